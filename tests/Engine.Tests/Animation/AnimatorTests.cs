/*
 * Tests the animator's state machine and clip playback by stepping a headless host in fixed frames
 * of 0.125 s. Most tests build a small character with Character and the shared Controller, set a
 * trigger or call Play, step a counted number of frames and compare state, time and pose with
 * values worked out by hand. A transition enters its new state at time 0 within the frame that
 * takes it, while Play takes effect at once and the next step already advances the clip. The frame
 * counts below depend on that difference.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Tests.Tweens;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A power of two, so sums of frames are exact in floating point and clip ends, events and exit
    /// times fall precisely on a frame.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Runs before the first test, so AnimStep is registered by the time a clip event names it.
    /// </summary>
    static AnimatorTests()
    {
        // registering is idempotent and the registry only holds code, so parallel tests are safe
        OperationRegistry.Register<EventSink, int>("AnimStep", (sink, n) => sink.Calls.Add(n));
    }

    /// <summary>
    /// Tests create the host before their GameObjects, which are built without being passed one
    /// although host.Step is what advances them.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HeadlessHostOptions { FrameSeconds = Frame });

    private static AnimationTrack Track(string path, AnimatedProperty property, params Keyframe[] keys) =>
        new() { Path = path, Property = property, Keys = keys.ToList() };

    /// <summary>Idle turns the root (looping, 1 s); Jump lifts the child "Body" (0.5 s, once); Hidden switches Body off.</summary>
    private static AnimatorController Controller() => new()
    {
        DefaultState = "Idle",
        States =
        {
            new AnimatorState
            {
                // The empty track path means the animator's own object. The second event's
                // argument is the double 1.0 on purpose: the operation takes an int and must
                // receive 1.
                Name = "Idle",
                Clip = new AnimationClip
                {
                    Length = 1f,
                    Loop = true,
                    Tracks = { Track("", AnimatedProperty.Rotation, new Keyframe { Time = 0f, Value = 0f }, new Keyframe { Time = 1f, Value = 90f }) },
                    Events =
                    {
                        new AnimationEvent { Time = 0f, Operation = "AnimStep", Argument = 0 },
                        new AnimationEvent { Time = 0.5f, Operation = "AnimStep", Argument = 1.0 },
                    },
                },
            },
            new AnimatorState
            {
                Name = "Jump",
                Clip = new AnimationClip
                {
                    Length = 0.5f,
                    Tracks = { Track("Body", AnimatedProperty.LocalPosition, new Keyframe { Time = 0f }, new Keyframe { Time = 0.5f, Vector = new Vector2(0f, 2f) }) },
                },
            },
            new AnimatorState
            {
                Name = "Hidden",
                Clip = new AnimationClip
                {
                    Length = 0.25f,
                    Tracks = { Track("Body", AnimatedProperty.Active, new Keyframe { Time = 0f, Active = false }) },
                },
            },
        },
        Transitions =
        {
            new AnimatorTransition { From = "Idle", To = "Jump", Trigger = "Jump" },
            new AnimatorTransition { From = "Jump", To = "Idle", HasExitTime = true, ExitTime = 1f },
            new AnimatorTransition { From = AnimatorTransition.AnyState, To = "Hidden", Trigger = "Hide" },
        },
    };

    /// <summary>
    /// Builds a new root and child, and by default a new controller, so a test can change its own
    /// without affecting others.
    /// </summary>
    private static (GameObject Root, GameObject Body, Animator Animator) Character(AnimatorController? controller = null)
    {
        var root = new GameObject("necromancer");
        // Tracks find this child by name, so it must match the path "Body" in Controller.
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? Controller();
        return (root, body, animator);
    }

    [Fact]
    public void Starts_in_the_default_state_and_writes_its_pose_every_frame()
    {
        using var host = NewHost();
        var (root, _, animator) = Character();

        host.Step(2);

        Assert.Equal("Idle", animator.CurrentStateName);
        // Two frames make 0.25 s of a 1 s clip, and 90 × 0.25 = 22.5 degrees.
        Assert.Equal(0.25f, animator.NormalizedTime, 5);
        Assert.Equal(22.5f, root.Transform.LocalRotation, 4);

        host.Step(10);
        // looping: 1.5 s is half-way through the second cycle
        Assert.Equal(1.5f, animator.NormalizedTime, 5);
        Assert.Equal(45f, root.Transform.LocalRotation, 4);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_exit_time_brings_it_back_with_an_end_callback()
    {
        using var host = NewHost();
        var (_, body, animator) = Character();
        var ended = new List<string>();
        animator.ClipEnded += ended.Add;
        var states = new List<string?>();

        host.Step(2);
        animator.SetTrigger("Jump");
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            states.Add(animator.CurrentStateName);
            // The first of these steps enters Jump at time 0, so the fourth is at 0.375 s and the
            // height is 2 × 0.375 / 0.5 = 1.5.
            if (i == 3)
                Assert.Equal(new Vector2(0f, 1.5f), body.Transform.LocalPosition);
        }

        // The fifth step brings Jump to 0.5 s, its exit time, and Idle is current in that same
        // frame.
        Assert.Equal(new[] { "Jump", "Jump", "Jump", "Jump", "Idle" }, states);
        Assert.False(animator.IsTriggerSet("Jump"));
        Assert.Equal(new[] { "Jump" }, ended);
    }

    [Fact]
    public void Triggers_wait_until_a_transition_uses_them_and_reset_clears_them()
    {
        using var host = NewHost();
        var (_, _, animator) = Character();
        animator.Play("Jump");
        host.Step();

        // no transition leaves Jump on this trigger: it waits
        animator.SetTrigger("Jump");
        // With the step above this makes four frames, 0.5 s, so Jump ends and returns to Idle with
        // the trigger still set.
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Jump"));
        // Idle does have a transition on Jump, so the waiting trigger is used one frame later.
        host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);

        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        // Four of these steps finish the jump. The remaining ones, and the four after them, would
        // show a second jump if the reset had not cleared the trigger.
        host.Step(6);
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Step(4);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void An_any_state_transition_fires_from_every_state_and_drives_a_child_active_flag()
    {
        using var host = NewHost();
        var (_, body, animator) = Character();
        host.Step();
        animator.SetTrigger("Hide");
        host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);
        // The key sits at time 0, so the child is already off in the frame that enters Hidden.
        Assert.False(body.ActiveSelf);

        // Switched on again so that the last check proves a second write, this time entering
        // Hidden from Jump.
        body.SetActive(true);
        animator.Play("Jump");
        animator.SetTrigger("Hide");
        host.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.False(body.ActiveSelf);
    }

    [Fact]
    public void Play_switches_state_at_once_and_an_unknown_state_is_logged_and_ignored()
    {
        using var host = NewHost();
        var warnings = new List<string>();
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var (_, body, animator) = Character();
        host.Step();

        // The second argument is normalized: 0.5 of a 0.5 s clip starts it at 0.25 s.
        animator.Play("Jump", 0.5f);
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.Equal(0.5f, animator.NormalizedTime);

        animator.Play("Fly");
        Assert.Equal("Jump", animator.CurrentStateName);
        Assert.Contains(warnings, w => w.Contains("'Fly'"));

        // One frame on from 0.25 s is 0.375 s, so the height is 1.5; the failed Play did not
        // disturb the clip.
        host.Step();
        Assert.Equal(new Vector2(0f, 1.5f), body.Transform.LocalPosition);
    }

    [Fact]
    public void Clip_events_call_the_registered_operation_with_their_argument_every_cycle()
    {
        using var host = NewHost();
        var warnings = new List<string>();
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var (root, _, animator) = Character();
        var sink = root.AddComponent<EventSink>();
        // a component without the operation sits beside it and is skipped
        root.AddComponent<ColorProbe>();

        // 20 frames are 2.5 s. The events fall at 0, 0.5, 1, 1.5, 2 and 2.5 s, so six calls are
        // due, including those exactly on the first and last moments.
        host.Step(20);

        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1 }, sink.Calls);
        Assert.Empty(warnings);
        Assert.Equal(2.5f, animator.NormalizedTime, 5);
    }

    [Fact]
    public void An_event_nobody_handles_is_reported_once()
    {
        using var host = NewHost();
        var warnings = new List<string>();
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var controller = Controller();
        controller.States[0].Clip.Events.Add(new AnimationEvent { Time = 0.25f, Operation = "NoSuchOperation" });
        Character(controller);

        // 24 frames are 3 s, so the event comes round three times, at 0.25, 1.25 and 2.25 s, and
        // may warn only once.
        host.Step(24);

        // This character has no EventSink either, so only warnings that name this operation are
        // counted.
        Assert.Single(warnings, w => w.Contains("NoSuchOperation"));
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_resumes_where_it_stopped()
    {
        using var host = NewHost();
        var (root, _, animator) = Character();
        host.Step(2);

        animator.Enabled = false;
        // A trigger set while the animator is disabled is kept, and is used by the first step
        // after it is enabled again.
        animator.SetTrigger("Jump");
        host.Step(4);
        Assert.Equal(22.5f, root.Transform.LocalRotation, 4);
        Assert.Equal(0.25f, animator.NormalizedTime, 5);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.Enabled = true;
        host.Step();
        Assert.Equal("Jump", animator.CurrentStateName);
    }

    [Fact]
    public void Sprite_and_colour_tracks_reach_their_targets_and_constant_tracks_hold_each_key()
    {
        using var host = NewHost();
        var controller = new AnimatorController
        {
            States =
            {
                new AnimatorState
                {
                    // The controller sets no DefaultState, so the checks below rely on its only
                    // state starting by itself.
                    Name = "Blink",
                    Clip = new AnimationClip
                    {
                        Length = 1f,
                        Tracks =
                        {
                            Track("", AnimatedProperty.Sprite, new Keyframe { Time = 0f, Sprite = "open" }, new Keyframe { Time = 0.25f, Sprite = "shut" }),
                            Track("", AnimatedProperty.Color, new Keyframe { Time = 0f, Color = Color.White }, new Keyframe { Time = 0.5f, Color = Color.Red }),
                            new AnimationTrack
                            {
                                Property = AnimatedProperty.Rotation,
                                Interpolation = KeyInterpolation.Constant,
                                Keys = { new Keyframe { Time = 0f, Value = 0f }, new Keyframe { Time = 0.5f, Value = 90f } },
                            },
                        },
                    },
                },
            },
        };
        var go = new GameObject("eye");
        var probe = go.AddComponent<ColorProbe>();
        go.AddComponent<Animator>().Controller = controller;

        host.Step(2);
        // Two frames reach 0.25 s, exactly the second sprite key, which already applies at its own
        // time.
        Assert.Equal("shut", probe.SpriteName);
        // 0.25 s is half-way from white to red, so green and blue have dropped to 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), probe.TweenColor);
        // Linear interpolation would give 45 here; a constant track stays at 0 until its key at
        // 0.5 s.
        Assert.Equal(0f, go.Transform.LocalRotation);

        // Eight frames in all reach the clip's end at 1 s, where values past the last key are
        // held.
        host.Step(6);
        Assert.Equal(90f, go.Transform.LocalRotation);
        Assert.Equal(Color.Red, probe.TweenColor);
        // the name is handed over when the key changes, not every frame
        Assert.Equal(new[] { "open", "shut" }, probe.SpriteChanges);
    }

    public sealed class EventSink : Component
    {
        /// <summary>
        /// Arguments in the order the events fired, so tests can check both count and sequence.
        /// </summary>
        public readonly List<int> Calls = new();
    }
}
