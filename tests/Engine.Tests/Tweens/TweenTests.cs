/*
 * Checks the tween manager frame by frame: values, callbacks, delays, loops, cancelling and the
 * reuse of slots. Each test makes a host whose frame lasts 0.125 s, starts tweens on game objects
 * through host.Context.Tweens, steps a known number of frames and looks at the values or journals
 * collected by the callbacks. A tween of 1 s therefore takes 8 updates. Tests that expect silence
 * step well beyond the tween's end, so a late callback would show. TweenStarter covers the case of
 * a tween made while a frame is running.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    // 1/8 s is exact in binary, so frame counts and tween times line up without rounding
    private const float Frame = 0.125f;

    private static HeadlessHost NewHost() => new(new HeadlessHostOptions { FrameSeconds = Frame });

    [Fact]
    public void A_value_tween_eases_linearly_by_default_and_its_last_update_is_exactly_the_end_value()
    {
        using var host = NewHost();
        var journal = new List<string>();
        var values = new List<float>();
        var go = new GameObject("panel");
        var h = host.Context.Tweens.Value(go, 0.7f, 0.1f, 1f, values.Add)
            .SetOnComplete(() => journal.Add($"complete after {values.Count}"));

        host.Step(4);
        // Four of eight frames are half the way: 0.7 + (0.1 - 0.7) * 0.5 = 0.4.
        Assert.Equal(0.4f, values[^1], 5);

        host.Step(4);
        Assert.Equal(8, values.Count);
        // 0.7 + (0.1 − 0.7) × 1 is not 0.1 in floats; the end value must still be hit exactly
        Assert.Equal(0.1f, values[^1]);
        // The callback records how many values had arrived, so 8 proves that it runs after the
        // last update and not before it.
        Assert.Equal(new[] { "complete after 8" }, journal);
        Assert.False(h.IsActive);

        // Steps on past the end: no more updates, no second completion, and the manager must hold
        // no tween any more.
        host.Step(4);
        Assert.Equal(8, values.Count);
        Assert.Single(journal);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void A_delay_holds_the_tween_back_and_the_start_callback_runs_just_before_its_first_update()
    {
        using var host = NewHost();
        var journal = new List<string>();
        var go = new GameObject("star");
        host.Context.Tweens.Value(go, 0f, 1f, 1f, v => journal.Add($"update {v} at frame {host.Time.FrameCount}"))
            .SetDelay(0.5f)
            .SetOnStart(() => journal.Add($"start at frame {host.Time.FrameCount}"))
            .SetOnComplete(() => journal.Add($"complete at frame {host.Time.FrameCount}"));

        // The delay of 0.5 s is four frames, so after three nothing may have run, not even the
        // start callback.
        host.Step(3);
        Assert.Empty(journal);

        host.Step(1);
        // Frame 4 uses up the delay exactly, which leaves no time for the tween itself: its first
        // update shows the start value. The eight frames of its duration then end at frame 12.
        Assert.Equal(new[] { "start at frame 4", "update 0 at frame 4" }, journal);

        host.Step(8);
        Assert.Equal("update 1 at frame 12", journal[^2]);
        Assert.Equal("complete at frame 12", journal[^1]);
    }

    [Fact]
    public void At_time_scale_0_only_unscaled_tweens_move()
    {
        using var host = NewHost();
        host.Time.TimeScale = 0f;
        var go = new GameObject("loading");
        float scaled = -1f, unscaled = -1f;
        var scaledDone = false;
        var unscaledDone = false;
        var tweens = host.Context.Tweens;
        tweens.Value(go, 0f, 1f, 0.5f, v => scaled = v).SetOnComplete(() => scaledDone = true);
        tweens.Value(go, 0f, 1f, 0.5f, v => unscaled = v).SetUnscaled().SetOnComplete(() => unscaledDone = true);

        host.Step(2);
        // The variable began at -1, so 0 shows that the scaled tween did get its update with the
        // start value, although its time stands still.
        Assert.Equal(0f, scaled);
        // Two frames are 0.25 s of the 0.5 s duration, counted in unscaled time.
        Assert.Equal(0.5f, unscaled, 5);

        host.Step(2);
        Assert.True(unscaledDone);
        Assert.Equal(1f, unscaled);
        Assert.False(scaledDone);
        Assert.Equal(0f, scaled);
        Assert.True(tweens.IsTweening(go));
    }

    [Fact]
    public void A_tween_made_during_a_frame_shows_its_start_value_at_once_and_counts_time_from_the_next_frame()
    {
        using var host = NewHost();
        var go = new GameObject("banner");
        var starter = go.AddComponent<TweenStarter>();

        // The component makes the tween during this frame. The start value appears in the same
        // frame, but the frame's 0.125 s is not counted.
        host.Step();
        Assert.Equal(new[] { 0f }, starter.Values);

        // Seven counted frames give 7 * 0.125 = 0.875, so the end takes nine steps in all. A tween
        // made between frames, as in the first test, needs eight.
        host.Step(7);
        Assert.Equal(0.875f, starter.Values[^1], 5);
        Assert.False(starter.Completed);

        host.Step();
        Assert.Equal(1f, starter.Values[^1]);
        Assert.True(starter.Completed);
    }

    [Fact]
    public void Cancelling_an_object_stops_all_its_tweens_silently_and_leaves_other_objects_alone()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var a = new GameObject("a");
        var b = new GameObject("b");
        var aUpdates = 0;
        var aCompleted = false;
        float bValue = 0f;
        tweens.Value(a, 0f, 1f, 1f, _ => aUpdates++).SetOnComplete(() => aCompleted = true);
        // A second kind of tween on the same object shares the completion flag, so cancelling has
        // to stop both.
        tweens.MoveTo(a, new Vector2(10f, 0f), 1f).SetOnComplete(() => aCompleted = true);
        tweens.Value(b, 0f, 1f, 1f, v => bValue = v);

        host.Step(2);
        tweens.Cancel(a);
        var updatesAtCancel = aUpdates;
        var positionAtCancel = a.Transform.Position;
        // Twelve frames in all, more than the eight either tween needs, so one that survived would
        // have completed by now.
        host.Step(10);

        Assert.Equal(updatesAtCancel, aUpdates);
        Assert.Equal(positionAtCancel, a.Transform.Position);
        Assert.False(aCompleted);
        Assert.False(tweens.IsTweening(a));
        Assert.Equal(1f, bValue);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_tweens_without_any_callback_after()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var go = new GameObject("popup");
        var updates = 0;
        var completed = false;
        tweens.Value(go, 0f, 1f, 1f, _ => updates++).SetOnComplete(() => completed = true);

        host.Step(2);
        GameObject.Destroy(go);
        // destruction happens at the end of this frame; the tween still runs in it
        host.Step();
        var updatesAtDestroy = updates;
        host.Step(10);

        // Two updates before the call to Destroy and one in the frame that carries it out.
        Assert.Equal(3, updatesAtDestroy);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.False(completed);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Destroying_the_target_component_ends_a_colour_tween()
    {
        using var host = NewHost();
        var go = new GameObject("sprite");
        var target = go.AddComponent<ColorProbe>();
        var completed = false;
        host.Context.Tweens.ColorTo(target, Color.Red, 1f).SetOnComplete(() => completed = true);

        host.Step(2);
        // Destroys the component and leaves its game object alive, so the tween has to watch its
        // target and not just the object that owns it.
        GameObject.Destroy(target);
        host.Step();
        // Read after the frame of the destruction, because the tween may still change the colour
        // during that frame.
        var colourAtDestroy = target.TweenColor;
        host.Step(10);

        Assert.Equal(colourAtDestroy, target.TweenColor);
        Assert.False(completed);
        Assert.Equal(0, host.Context.Tweens.Count);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var go = new GameObject("a");
        var old = tweens.Value(go, 0f, 1f, 1f);
        old.Cancel();
        host.Step();

        var fresh = tweens.Value(go, 0f, 1f, 0.5f);
        // Makes sure that the slot really is reused; otherwise the calls on the old handle below
        // would prove nothing.
        Assert.Equal(old.Slot, fresh.Slot);

        var lateCallback = false;
        // Each call in the chain must do nothing and still return a handle for the next. If one of
        // them reached the slot, the fresh tween would be delayed by 10 s, lose its callback or be
        // cancelled.
        old.SetOnComplete(() => lateCallback = true).SetDelay(10f).Cancel();
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);

        var freshCompleted = false;
        fresh.SetOnComplete(() => freshCompleted = true);
        // Four frames are exactly the 0.5 s of the fresh tween, so completing here also shows that
        // the delay did not reach it.
        host.Step(4);
        Assert.True(freshCompleted);
        Assert.False(lateCallback);
    }

    [Fact]
    public void Restarting_loops_carry_the_time_left_over_at_the_end_of_each_cycle()
    {
        using var host = NewHost();
        var values = new List<float>();
        var completed = false;
        var go = new GameObject("pulse");
        // A cycle of 0.3 s does not fit into whole frames, so each cycle ends in the middle of
        // one. Restarting at zero each time would drop the remainder and slow the loop down.
        host.Context.Tweens.Value(go, 0f, 1f, 0.3f, values.Add).SetLoops(3).SetOnComplete(() => completed = true);

        host.Step(7);
        // 0.375 s is 0.075 s into the second cycle (a quarter), not the start of it
        Assert.Equal(0.25f, values[2], 4);
        // 0.875 s is 0.275 s into the third cycle
        Assert.Equal(0.275f / 0.3f, values[6], 4);
        Assert.False(completed);

        // The eighth frame is at 1 s, beyond the 0.9 s of three cycles. What is left over must not
        // start a fourth cycle: the value stops at 1.
        host.Step();
        Assert.Equal(1f, values[^1]);
        Assert.True(completed);
    }

    [Fact]
    public void Ping_pong_cycles_go_there_and_back_and_end_exactly_on_the_last_cycle_end()
    {
        using var host = NewHost();
        var values = new List<float>();
        var go = new GameObject("swing");
        host.Context.Tweens.Value(go, 0f, 1f, 0.5f, values.Add).SetLoops(2, TweenLoop.PingPong);

        // Each direction counts as one cycle of four frames, so two loops are there and back in
        // eight. The two extra steps must add no values.
        host.Step(10);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f }, values);
    }

    [Fact]
    public void Added_rotation_lands_exactly_and_keeps_turns_made_by_others_meanwhile()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var arm = new GameObject("arm");
        arm.Transform.LocalRotation = 10f;
        // the bazooka's kick: up by 45 then back by 45, each on completion of the other
        tweens.RotateBy(arm, 45f, 0.5f).SetEase(Ease.OutSine)
            .SetOnComplete(() => tweens.RotateBy(arm, -45f, 0.5f).SetEase(Ease.OutSine));

        host.Step(4);
        // The first turn ends in frame 4, at exactly 10 + 45. The turn back is made in its
        // completion callback and counts its time from frame 5.
        Assert.Equal(55f, arm.Transform.LocalRotation);

        host.Step(2);
        // someone else turns the arm half-way down; the tween's own share stays on top of that
        arm.Transform.LocalRotation += 100f;
        host.Step(2);
        // 10 + 45 - 45 + 100: the tween adds its own share frame by frame. Had it written absolute
        // angles, the outside turn of 100 would be lost.
        Assert.Equal(110f, arm.Transform.LocalRotation, 3);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void Ready_made_tweens_move_scale_and_turn_their_object_from_where_it_is_when_they_start()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector2(10f, 0f);
        var mover = new GameObject("mover");
        // Keeps the local position at zero, so the mover starts at its parent's world position
        // (10, 0). World and local values then differ and cannot be mixed up unnoticed.
        mover.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var local = new GameObject("local");
        var scaler = new GameObject("scaler");
        var turner = new GameObject("turner");

        tweens.MoveTo(mover, new Vector2(20f, 4f), 0.5f).SetDelay(0.25f);
        tweens.MoveLocalTo(local, new Vector2(-2f, 2f), 1f);
        tweens.ScaleTo(scaler, new Vector2(3f, 5f), 1f);
        tweens.RotateTo(turner, 90f, 1f);
        host.Step();
        // moved during the delay: the tween starts from here
        mover.Transform.Position = new Vector2(12f, 0f);

        host.Step(3);
        // The delay takes two of the four frames and the other two are half of the 0.5 s. Half-way
        // from (12, 0) to (20, 4) is (16, 2); from the old place (10, 0) it would have been (15,
        // 2).
        Assert.Equal(new Vector2(16f, 2f), mover.Transform.Position);
        Assert.Equal(new Vector2(-1f, 1f), local.Transform.LocalPosition);
        // Half-way from the starting scale of (1, 1) to (3, 5).
        Assert.Equal(new Vector2(2f, 3f), scaler.Transform.LocalScale);
        Assert.Equal(45f, turner.Transform.LocalRotation);

        host.Step(4);
        Assert.Equal(new Vector2(20f, 4f), mover.Transform.Position);
        // World 20 minus the parent's 10: MoveTo aims at a world position even for a child object.
        Assert.Equal(new Vector2(10f, 4f), mover.Transform.LocalPosition);
        Assert.Equal(new Vector2(-2f, 2f), local.Transform.LocalPosition);
        Assert.Equal(new Vector2(3f, 5f), scaler.Transform.LocalScale);
        Assert.Equal(90f, turner.Transform.LocalRotation);
    }

    [Fact]
    public void Alpha_tweens_keep_the_colour_and_overshooting_curves_are_not_clamped()
    {
        using var host = NewHost();
        var go = new GameObject("image");
        var image = go.AddComponent<ColorProbe>();
        image.TweenColor = new Color(0.2f, 0.4f, 0.6f, 0f);
        var seen = new List<float>();
        host.Context.Tweens.AlphaTo(image, 1f, 1f).SetEase(Ease.OutBack).SetOnUpdate(seen.Add);

        host.Step(4);
        // Half-way through OutBack the curve is at 1.0876975, and alpha runs from 0 to 1, so it
        // takes that very value. Clamping would give 1.
        Assert.Equal(1.0876975f, image.TweenColor.A, 5);
        Assert.True(seen.Max() > 1f);

        host.Step(4);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.TweenColor);
    }

    [Fact]
    public void An_update_callback_of_the_wrong_kind_is_refused()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        var move = host.Context.Tweens.MoveTo(go, Vector2.One, 1f);

        // A move produces Vector2 values, so callbacks for float and Color must be refused when
        // they are set, not at the first update. The written parameter types choose the overload.
        Assert.Throws<InvalidOperationException>(() => move.SetOnUpdate((float _) => { }));
        Assert.Throws<InvalidOperationException>(() => move.SetOnUpdate((Color _) => { }));
        move.SetOnUpdate((Vector2 _) => { });
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        using var host = NewHost();
        var errors = new List<string>();
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        var go = new GameObject("a");
        var other = 0f;
        var bad = host.Context.Tweens.Value(go, 0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        host.Context.Tweens.Value(go, 0f, 1f, 1f, v => other = v);

        host.Step(8);

        // One error over eight frames: the tween is ended at its first exception and does not
        // throw again each frame, while its neighbour on the same object runs to its end.
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Updating_running_tweens_allocates_nothing()
    {
        using var host = NewHost();
        var tweens = host.Context.Tweens;
        var go = new GameObject("a");
        var sink = new float[1];
        // The delegates are made once before the loop and write into an existing array, so the
        // callbacks themselves allocate nothing while measuring.
        Action<float> onUpdate = v => sink[0] = v;
        Action<Vector2> onMove = v => sink[0] = v.X;
        // The tweens last 100 s and the test runs 21 frames, under 3 s, so none completes and all
        // 100 are still there at the end.
        for (var i = 0; i < 50; i++)
        {
            tweens.Value(go, 0f, 1f, 100f, onUpdate).SetEase(Ease.OutElastic).SetLoops(0, TweenLoop.PingPong);
            tweens.MoveTo(go, new Vector2(i, i), 100f).SetOnUpdate(onMove);
        }
        // the first update takes start values; what is measured is the steady state after it
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Update directly instead of stepping the host, so that allocations elsewhere in a
        // frame do not count.
        for (var i = 0; i < 20; i++)
            tweens.Update(Frame, Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(100, tweens.Count);
    }

    /// <summary>
    /// Makes its tween from within a frame's update, which a test that starts tweens between steps
    /// cannot do.
    /// </summary>
    private sealed class TweenStarter : Component
    {
        public readonly List<float> Values = new();
        public bool Completed;
        private bool _started;

        protected internal override void OnUpdate()
        {
            // OnUpdate runs each frame; without this guard each one would start another tween and
            // mix its values into the same list.
            if (_started)
                return;
            _started = true;
            Engine.Tweens.Value(GameObject, 0f, 1f, 1f, Values.Add).SetOnComplete(() => Completed = true);
        }
    }
}
