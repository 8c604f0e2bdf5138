/*
 * Puts a headless engine into awkward situations and checks that it ends in a consistent state. A
 * test usually builds a host, adds objects, runs frames with Step or RunFrame, and then inspects
 * the hierarchy, a journal or the captured errors. Probe lets a test run its own code inside the
 * disabled and destroyed hooks, the point at which the tree is being taken down. Exceptions thrown
 * in hooks, listeners and frame-end systems do not reach the test; they appear as error entries in
 * the log, so a test that cares about them calls CaptureErrors first.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// Faults found in review of the core: what hooks may do to a tree that is being destroyed or
/// unloaded, the fixed-step clock, the sequence pool, lookups, random ranges and frame garbage.
/// </summary>
public class ReviewFindingsTests
{
    /// <summary>Journals its hooks like <see cref="Recorder"/> and runs a test's code inside them.</summary>
    private sealed class Probe : Component
    {
        public List<string>? Journal;
        public string Label = "?";
        /// <summary>
        /// Both callbacks run after the hook is journaled, so a hook that fires a second time shows
        /// up in the journal even if the callback then does nothing.
        /// </summary>
        public Action<Probe>? InDisabled;
        public Action<Probe>? InDestroyed;

        private void Note(string hook) => Journal?.Add($"{Label}.{hook}");

        protected internal override void OnEnabled() => Note("enabled");

        protected internal override void OnStart() => Note("start");

        protected internal override void OnUpdate() => Note("update");

        protected internal override void OnDisabled()
        {
            Note("disabled");
            InDisabled?.Invoke(this);
        }

        protected internal override void OnDestroyed()
        {
            Note("destroyed");
            InDestroyed?.Invoke(this);
        }
    }

    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Returns a list that keeps filling as the host logs. Call it before the action under test,
    /// since errors logged earlier are not in it.
    /// </summary>
    private static List<LogEntry> CaptureErrors(HeadlessHost host)
    {
        var errors = new List<LogEntry>();
        host.Context.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e);
        };
        return errors;
    }

    // ---- hooks of a dying tree --------------------------------------------------------------------

    [Theory]
    [InlineData("object", "toggle-active")]
    [InlineData("object", "toggle-parent")]
    [InlineData("object", "reparent-to-live")]
    [InlineData("object", "reparent-to-root")]
    [InlineData("component", "toggle-active")]
    [InlineData("component", "toggle-parent")]
    public void A_disabled_hook_of_something_being_destroyed_cannot_bring_it_back(string destroyed, string action)
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        var live = new GameObject("live");
        var victim = new GameObject("victim");
        victim.Transform.SetParent(holder.Transform);
        var probe = victim.AddComponent<Probe>();
        var journal = new List<string>();
        probe.Journal = journal;
        probe.Label = "v";
        // The action may itself disable the object again and re-enter this callback, so it runs
        // only the first time. A repeated hook would still be journaled and fail the comparison
        // below.
        var once = false;
        probe.InDisabled = p =>
        {
            if (once)
                return;
            once = true;
            switch (action)
            {
                case "toggle-active": p.GameObject.SetActive(false); p.GameObject.SetActive(true); break;
                case "toggle-parent": holder.SetActive(false); holder.SetActive(true); break;
                case "reparent-to-live": p.Transform.SetParent(live.Transform); break;
                case "reparent-to-root": p.Transform.SetParent(null); break;
            }
        };
        host.Step();
        // Drops the start and update entries of the set-up frame, so that the journal holds only
        // what follows the destroy call.
        journal.Clear();

        if (destroyed == "object")
            GameObject.Destroy(victim);
        else
            GameObject.Destroy(probe);
        // Destruction waits for the end of the first frame, hence one more update before disabled
        // and destroyed. The second frame is there to expose a revived probe, which would add
        // another update.
        host.Step(2);

        Assert.Equal(new[] { "v.update", "v.disabled", "v.destroyed" }, journal);
        Assert.True(probe.IsDestroyed);
        Assert.False(probe.IsActiveAndEnabled);
        // Destroying just the component leaves its object alive, so the checks on the object and
        // the hierarchy apply only when the object was the target.
        if (destroyed == "object")
        {
            Assert.True(victim.IsDestroyed);
            Assert.Null(host.Context.FindObject("victim"));
            Assert.DoesNotContain(victim, host.Context.Scenes.ActiveScene.GetRootObjects());
            // Neither the old parent nor the one the hook tried to move to may keep the dead
            // object as a child.
            Assert.Equal(0, holder.Transform.ChildCount);
            Assert.Equal(0, live.Transform.ChildCount);
        }
    }

    [Fact]
    public void Nothing_can_be_hung_on_a_tree_while_its_destroy_hooks_run()
    {
        using var host = new HeadlessHost();
        var errors = CaptureErrors(host);
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var outsider = new GameObject("outsider");
        // Starts as null so that a hook that never ran is told apart from one that saw an inactive
        // child; Assert.False rejects null as well as true.
        bool? childActiveSeenByParent = null;
        var probe = parent.AddComponent<Probe>();
        probe.InDisabled = _ =>
        {
            childActiveSeenByParent = child.ActiveInHierarchy;
            // Tries to hang a live object on a child of the dying tree. The attempt must fail, or
            // the outsider would be lost along with the tree.
            outsider.Transform.SetParent(child.Transform);
        };
        probe.InDestroyed = p => p.GameObject.AddComponent<Plain>();
        host.Step();

        GameObject.Destroy(parent);
        host.Step();

        // the whole tree is out of the hierarchy before its first hook runs
        Assert.False(childActiveSeenByParent);
        // One error comes from the refused SetParent in the disabled hook, the other from the
        // refused AddComponent in the destroyed hook.
        Assert.Equal(2, errors.Count);
        Assert.All(parent.Components, c => Assert.True(c.IsDestroyed));
        Assert.False(outsider.IsDestroyed);
        Assert.Null(outsider.Transform.Parent);
        Assert.Same(outsider, host.Context.FindObject("outsider"));

        // a parent that is gone takes no children afterwards either
        Assert.Throws<InvalidOperationException>(() => new GameObject("late").Transform.SetParent(child.Transform));
    }

    // ---- scene loads --------------------------------------------------------------------------

    [Fact]
    public void A_scene_load_also_sweeps_objects_that_destroy_hooks_create_and_spares_those_they_keep()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        ctx.Scenes.Register("A", _ => { });
        ctx.Scenes.Register("B", _ => new GameObject("b-root"));
        // Loading A first makes the objects created next part of a registered scene that the later
        // load has to sweep.
        ctx.Scenes.LoadImmediately("A");

        var journal = new List<string>();
        var first = new GameObject("first").AddComponent<Probe>();
        var waiting = new GameObject("waiting");
        GameObject? litter = null;
        GameObject? service = null;
        first.InDestroyed = _ =>
        {
            // a leftover effect, a lazily made service that keeps itself, and a rescue of an
            // object still waiting its turn in the sweep
            litter = new GameObject("litter");
            var p = litter.AddComponent<Probe>();
            p.Journal = journal;
            p.Label = "litter";
            service = new GameObject("service");
            service.KeepAcrossSceneLoads();
            waiting.KeepAcrossSceneLoads();
        };
        host.Step();

        ctx.Scenes.Load("B");
        host.Step(2);

        Assert.True(litter!.IsDestroyed);
        // The missing start and update entries show that the litter was swept during the load
        // itself and never lived into a frame, although two frames were run.
        Assert.Equal(new[] { "litter.disabled", "litter.destroyed" }, journal);
        Assert.Same(service, ctx.FindObject("service"));
        Assert.Same(waiting, ctx.FindObject("waiting"));
        Assert.NotNull(ctx.FindObject("b-root"));
        // The two survivors are the service and the rescued object; b-root belongs to the new
        // scene and is not counted here.
        Assert.Equal(2, ctx.Scenes.Survivors.RootCount);
    }

    [Fact]
    public void A_throwing_scene_listener_is_logged_and_the_others_still_hear_of_the_load()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        var errors = CaptureErrors(host);
        var heard = new List<string>();
        ctx.Scenes.Register("Next", _ => { });
        // Registered first on purpose: the second listener of the same event and the listener of
        // the later SceneLoaded event must still be called.
        ctx.Scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("listener broke");
        ctx.Scenes.ActiveSceneChanged += (_, to) => heard.Add("changed " + to.Name);
        ctx.Scenes.SceneLoaded += s => heard.Add("loaded " + s.Name);

        ctx.Scenes.Load("Next");
        host.Step();

        Assert.Equal(new[] { "changed Next", "loaded Next" }, heard);
        Assert.Contains(errors, e => e.Message.Contains("listener broke"));
    }

    [Fact]
    public void A_throwing_frame_end_system_is_logged_and_the_ones_after_it_still_run()
    {
        using var host = new HeadlessHost();
        var errors = CaptureErrors(host);
        var ticks = 0;
        host.Context.AddFrameEndSystem(_ => throw new InvalidOperationException("end of track handler broke"));
        host.Context.AddFrameEndSystem(_ => ticks++);

        host.Step(2);

        // Two frames give two ticks and two errors, so the failing system stays registered and is
        // called again in the next frame.
        Assert.Equal(2, ticks);
        Assert.Equal(2, errors.Count(e => e.Message.Contains("end of track handler broke")));
    }

    // ---- lookups ------------------------------------------------------------------------------

    [Fact]
    public void FindObject_is_not_hidden_by_an_inactive_namesake_earlier_in_the_tree()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        // The inactive object comes first under the root, so a search that stopped at the first
        // matching name would miss the visible one.
        var hidden = new GameObject("Target");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var underHidden = new GameObject("Other");
        underHidden.Transform.SetParent(hidden.Transform);
        var visible = new GameObject("Target");
        visible.Transform.SetParent(root.Transform);

        Assert.Same(visible, host.Context.FindObject("Target"));
        // This object was never switched off itself, but its parent is inactive, and that is
        // enough to keep it from being found.
        Assert.Null(host.Context.FindObject("Other"));
    }

    // ---- sequences ----------------------------------------------------------------------------

    [Theory]
    [InlineData("stop-all-in-finally")]
    [InlineData("stop-handle-in-finally")]
    [InlineData("add-component-in-finally")]
    public void A_routine_whose_finally_block_acts_on_the_engine_ends_cleanly(string action)
    {
        using var host = new HeadlessHost();
        var errors = CaptureErrors(host);
        var runner = new GameObject("runner").AddComponent<Plain>();
        // Declared before the routine because the finally block captures the variable, not its
        // value. By the time the block runs, it holds the handle that StartSequence returned.
        SequenceHandle self = default;
        IEnumerator<Wait> Guarded()
        {
            try
            {
                yield return Wait.ForSeconds(100f);
            }
            finally
            {
                switch (action)
                {
                    case "stop-all-in-finally": runner.StopAllSequences(); break;
                    case "stop-handle-in-finally": runner.StopSequence(self); break;
                    case "add-component-in-finally": runner.GameObject.AddComponent<Plain>(); break;
                }
            }
        }
        self = runner.StartSequence(Guarded());

        // Two ways to end the routine from outside: switching its object off, or stopping it by
        // handle. In both, the finally block calls back into the engine while the sequence is
        // being removed, and the count must still come down to exactly 0.
        if (action == "add-component-in-finally")
            runner.GameObject.SetActive(false);
        else
            runner.StopSequence(self);

        Assert.Equal(0, host.Context.Sequences.Count);
        Assert.Empty(errors);

        // the pool still hands out one slot per sequence
        runner.GameObject.SetActive(true);
        var log = new List<string>();
        IEnumerator<Wait> Tick(string name)
        {
            yield return Wait.NextFrame;
            log.Add(name);
        }
        var a = runner.StartSequence(Tick("a"));
        var b = runner.StartSequence(Tick("b"));
        // If ending the routine had released its slot twice, two new sequences could be given the
        // same one. Running both to the end then shows that neither overwrote the other.
        Assert.NotEqual(a.Slot, b.Slot);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.Equal(0, host.Context.Sequences.Count);
    }

    [Fact]
    public void Physics_step_waits_resume_inside_the_step_and_see_its_delta_time()
    {
        // 60 fps frames over a 50 Hz step: the frame delta and the step delta differ
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 1f / 60f });
        var runner = new GameObject("runner").AddComponent<Plain>();
        var deltas = new List<float>();
        var inStep = new List<bool>();
        IEnumerator<Wait> PerStep()
        {
            while (true)
            {
                yield return Wait.NextPhysicsStep;
                deltas.Add(host.Time.DeltaTime);
                inStep.Add(host.Time.InFixedStep);
            }
        }
        runner.StartSequence(PerStep());
        host.Step(30);

        // The routine must resume exactly once per physics step. Frames of 1/60 s are shorter than
        // a 0.02 s step, so some frames have none: 30 frames cover 0.5 s, or about 25 steps. The
        // test therefore compares with the engine's own step count and not with the number of
        // frames.
        Assert.Equal(host.Time.PhysicsStepCount, deltas.Count);
        Assert.All(deltas, d => Assert.Equal(host.Time.FixedDeltaTime, d));
        Assert.All(inStep, Assert.True);
        // Back outside the frame, the flag must be cleared again.
        Assert.False(host.Time.InFixedStep);
    }

    // ---- time -----------------------------------------------------------------------------------

    private sealed class StepClock : Component
    {
        /// <summary>
        /// Stays NaN until the first physics step; a clock that never ran makes the lag NaN, which
        /// falls outside the asserted range.
        /// </summary>
        public double LastStepTime = double.NaN;

        protected internal override void OnFixedUpdate() => LastStepTime = Time.GameTime;
    }

    [Theory]
    [InlineData("stalled-frame")]
    [InlineData("physics-off-for-a-while")]
    public void The_physics_clock_keeps_up_with_game_time_after_a_dropped_backlog(string cause)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.02f });
        var clock = new GameObject("clock").AddComponent<StepClock>();
        host.Step(5);

        if (cause == "stalled-frame")
        {
            // a third of a second owes 16 steps; 8 run and the rest is dropped
            host.Context.RunFrame(1f / 3f);
        }
        else
        {
            // A step length of zero stops physics while game time runs on, here for 20 frames of
            // 0.02 s, or 0.4 s without a step.
            host.Time.FixedDeltaTime = 0f;
            host.Step(20);
            host.Time.FixedDeltaTime = 0.02f;
        }
        host.Step(5);

        // a time stamped in a physics callback is comparable with one taken in a frame update
        var lag = host.Time.GameTime - clock.LastStepTime;
        // The last step may trail the frame by at most one step length, with 1e-6 s allowed for
        // rounding. A physics clock that did not skip the dropped time would be about 0.16 s
        // behind after the stall (8 steps of 0.02 s) and about 0.4 s after the pause.
        Assert.InRange(lag, -1e-6, host.Time.FixedDeltaTime + 1e-6);
    }

    // a frame without a step must not keep the last step's figure, or a benchmark would count it twice
    [Fact]
    public void The_physics_time_of_a_frame_is_its_own_steps_and_zero_without_one()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("Falling");
        body.AddComponent<Rigidbody2D>();
        body.AddComponent<BoxCollider2D>();
        // Exactly one step length, so this frame runs a step and leaves a figure above zero, which
        // the shorter frame below must not inherit.
        host.Context.RunFrame(host.Time.FixedDeltaTime);
        Assert.True(host.Context.LastFramePhysicsMilliseconds > 0);

        // A quarter of a step is too little time to owe a step.
        host.Context.RunFrame(host.Time.FixedDeltaTime / 4f);
        Assert.Equal(0, host.Context.LastFramePhysicsMilliseconds);
    }

    // ---- random ---------------------------------------------------------------------------------

    // the first draw of this seed is the generator's largest 24-bit value, so Range lands on its top end
    private const int TopDrawSeed = 2168589;

    /// <summary>
    /// Scaling a draw below 1 to a float range can still round past the upper bound, so the ends
    /// are tested with values that are not exact in binary. The second case passes the bounds in
    /// reverse, which Range must accept; the assertion sorts them itself.
    /// </summary>
    [Theory]
    [InlineData(-61.311214f, 23.31041f)]
    [InlineData(23.31041f, -61.311214f)]
    [InlineData(-1f, 0.3f)]
    public void Float_range_stays_inside_its_bounds_on_the_top_draw(float min, float max)
    {
        var value = new GameRandom(TopDrawSeed).Range(min, max);
        Assert.InRange(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    // ---- garbage ------------------------------------------------------------------------------

    private sealed class Busy : Component
    {
        public int Frames;

        protected internal override void OnFixedUpdate() { }

        protected internal override void OnUpdate() => Frames++;

        protected internal override void OnLateUpdate() { }
    }

    [Fact]
    public void A_frame_in_which_nothing_changes_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 5; i++)
        {
            var go = new GameObject("busy" + i);
            go.AddComponent<Busy>();
            new GameObject("child").Transform.SetParent(go.Transform);
        }
        var cam = new GameObject("camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        new GameObject("sprite").AddComponent<SpriteRenderer>();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(20, 1);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector2(0, 1);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        // A delayed destroy that is still far off keeps one pending timer in play during the
        // measured frames.
        GameObject.Destroy(new GameObject("later"), 1000f);
        var canvas = GameObject.CreateUi("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = GameObject.CreateUi("panel");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<Image>();
        var label = GameObject.CreateUi("label");
        label.Transform.SetParent(panel.Transform, false);
        label.AddComponent<Text>().Content = "Level 1";

        // Warm-up frames take the one-time costs, such as start hooks and first-use compilation,
        // out of the measurement. They also give the crate time to come to rest on the ground.
        host.Step(60);
        AllocationAssert.NoneIn(() => host.Step(100));
    }
}
