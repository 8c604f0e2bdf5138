/*
 * Checks when a sequence, an iterator that yields Wait values, is resumed and what ends it. Tests
 * build a host and a component through NewHost, start iterators on that component, then advance
 * frames by hand with host.Step and read a log. The log is the evidence: an entry shows that the
 * iterator got past the wait before it. Nothing moves on between steps, so the number of frames
 * stepped is part of what is asserted. The handle from StartSequence serves to ask whether a
 * sequence still runs, or to stop it.
 */
using Engine.Sequences;

namespace Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The host is made before the object because the GameObject constructor is given no host to
    /// belong to. The caller gets the host back and has to dispose it, which the tests do with a
    /// using declaration.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) NewHost(float frame = 0.1f)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = frame });
        var runner = new GameObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    /// <summary>
    /// Being an iterator, this logs nothing until it is first advanced. Entry "after{i}" appears
    /// only once waits[i] is over, so the log holds one entry plus one for each wait finished.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        log.Add("begin");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after{i}");
        }
    }

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var log = new List<string>();
        var h = runner.StartSequence(Steps(log, Wait.NextFrame));
        // No frame has been stepped yet, so "begin" can only come from StartSequence itself
        // advancing the iterator.
        Assert.Equal(new[] { "begin" }, log);
        Assert.True(host.Context.Sequences.IsRunning(h));
        host.Step();
        Assert.Equal(new[] { "begin", "after0" }, log);
        Assert.False(host.Context.Sequences.IsRunning(h));
    }

    [Fact]
    public void At_time_scale_zero_game_waits_hold_and_real_waits_run()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        host.Time.TimeScale = 0f;
        var game = new List<string>();
        var real = new List<string>();
        runner.StartSequence(Steps(game, Wait.ForSeconds(0.25f)));
        runner.StartSequence(Steps(real, Wait.ForRealSeconds(0.25f)));
        // Ten frames of 0.1 s are 1 s of real time, well past 0.25 s, while game time stands still
        // at scale zero.
        host.Step(10);
        Assert.Equal(new[] { "begin" }, game);
        Assert.Equal(new[] { "begin", "after0" }, real);
        host.Time.TimeScale = 1f;
        // The held wait still needs its full 0.25 s of game time: two frames give 0.2 s, the third
        // gives 0.3 s.
        host.Step(3);
        Assert.Equal(new[] { "begin", "after0" }, game);
    }

    /// <summary>
    /// The count is the time divided by 0.1 s frames, rounded up, and at least one: 0.25 s needs 3
    /// frames, and a wait of zero still costs a frame. The 1.0 s row also guards against summed
    /// rounding errors that would push the resume to frame 11.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(1.0f, 10)]
    public void Game_seconds_wait_resumes_in_the_first_frame_its_time_is_reached(float seconds, int frames)
    {
        var (host, runner) = NewHost(0.1f);
        using var _ = host;
        var log = new List<string>();
        runner.StartSequence(Steps(log, Wait.ForSeconds(seconds)));
        // Stops one frame short to show the wait does not end early. With frames = 1 this is
        // Step(0), which must leave the log at "begin".
        host.Step(frames - 1);
        Assert.Single(log);
        host.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Until_while_end_of_frame_and_physics_waits()
    {
        var (host, runner) = NewHost(0.02f);
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        runner.StartSequence(Steps(log, Wait.Until(() => flag), Wait.While(() => flag), Wait.EndOfFrame, Wait.NextPhysicsStep));
        host.Step(3);
        Assert.Single(log);
        flag = true;
        host.Step();
        // Only the until-wait has ended. The while-wait that follows it holds because the flag is
        // now true.
        Assert.Equal(2, log.Count);
        flag = false;
        // the while-wait ends in this frame; the end-of-frame wait it yields resumes in the same frame
        host.Step();
        Assert.Equal(4, log.Count);
        // This single frame has to contain a physics step, which is why the host runs at 0.02 s
        // here and not at the default of NewHost.
        host.Step();
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Nested_sequence_runs_to_its_end_before_the_outer_resumes()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add("inner-begin");
            yield return Wait.NextFrame;
            log.Add("inner-end");
        }
        IEnumerator<Wait> Outer()
        {
            log.Add("outer-begin");
            // The inner iterator is advanced as soon as it is yielded, so both begin entries are
            // there before any frame. The single step then ends the inner wait and resumes the
            // outer in the same frame.
            yield return Wait.For(Inner());
            log.Add("outer-end");
        }
        runner.StartSequence(Outer());
        Assert.Equal(new[] { "outer-begin", "inner-begin" }, log);
        host.Step();
        Assert.Equal(new[] { "outer-begin", "inner-begin", "inner-end", "outer-end" }, log);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_sequence_that_reuses_its_slot()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var first = runner.StartSequence(Steps(new List<string>(), Wait.NextFrame));
        host.Step();
        Assert.False(host.Context.Sequences.IsRunning(first));

        var log = new List<string>();
        var second = runner.StartSequence(Steps(log, Wait.NextFrame, Wait.NextFrame));
        // Equal slots are what give the test its point: the handles must differ in something
        // besides the slot, or stopping the first would end the second after "begin".
        Assert.Equal(first.Slot, second.Slot);
        runner.StopSequence(first);
        host.Step(2);
        Assert.Equal(new[] { "begin", "after0", "after1" }, log);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var log = new List<string>();
        // Ten waits are more than the frames stepped below, so a sequence that falls silent was
        // stopped and did not simply run out.
        var waits = Enumerable.Repeat(Wait.NextFrame, 10).ToArray();

        runner.StartSequence(Steps(log, waits));
        runner.Enabled = false;
        host.Step();
        Assert.Contains("after0", log);

        runner.GameObject.SetActive(false);
        host.Step(3);
        Assert.DoesNotContain("after2", log);
        Assert.Equal(0, host.Context.Sequences.Count);

        runner.GameObject.SetActive(true);
        var other = new List<string>();
        runner.StartSequence(Steps(other, waits));
        GameObject.Destroy(runner.GameObject);
        host.Step(3);
        // Destroy takes effect within the next frame, after the sequence has had its turn, hence
        // one "after0" and nothing later.
        Assert.Equal(new[] { "begin", "after0" }, other);
        Assert.Equal(0, host.Context.Sequences.Count);
    }

    [Fact]
    public void A_sequence_that_stops_itself_ends_there()
    {
        var (host, runner) = NewHost();
        using var _ = host;
        var log = new List<string>();
        // Declared ahead of the iterator so that it can be captured. The first wait in Routine is
        // needed because the handle is only assigned once StartSequence has returned.
        SequenceHandle self = default;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.NextFrame;
            runner.StopSequence(self);
            // Stopping does not cut off code that is already running. The iterator goes on to its
            // next yield and is then not resumed.
            log.Add("ran-after-stop");
            yield return Wait.NextFrame;
            log.Add("never");
        }
        self = runner.StartSequence(Routine());
        host.Step(3);
        Assert.Equal(new[] { "ran-after-stop" }, log);
    }

    [Fact]
    public void Yielding_waits_does_not_allocate()
    {
        var (host, runner) = NewHost(0.02f);
        using var _ = host;
        // The condition is false, so the while-wait does not hold the loop up, and one delegate
        // made out here serves all the loops.
        Func<bool> never = () => false;
        IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.ForSeconds(0.01f);
                yield return Wait.ForRealSeconds(0.01f);
                yield return Wait.While(never);
            }
        }
        for (var i = 0; i < 20; i++)
            runner.StartSequence(Loop());
        // Runs the loops through their waits before measuring, so that one-time allocations fall
        // outside the measured frames.
        host.Step(30);
        AllocationAssert.NoneIn(() => host.Step(100));
    }
}
