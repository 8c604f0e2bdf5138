/*
 * Drives iterator routines as coroutines: each pooled slot holds a stack of nested routines and
 * the wait last yielded by the top one. Start runs a routine at once up to its first wait. Later,
 * Run walks the handles in start order and passes those that are ready to Advance, which steps the
 * top routine and has Arm store its next wait. Routines that end, throw or are stopped go through
 * Finish, which retires the slot. Routines may start or stop sequences while they run, so Advance
 * takes its slot again and checks the generation after a step.
 */
namespace Engine.Sequences;

/// <summary>
/// Runs the timed sequences of every component. Slots are pooled and reused; each carries a
/// generation for its handles. Sequences are resumed in the order they were started.
/// <para>
/// Timing rules: every wait except <see cref="WaitKind.EndOfFrame"/> and
/// <see cref="WaitKind.PhysicsStep"/> is first looked at in the sequence phase of the frame after
/// the one in which it was yielded, so a zero-second wait still lasts one frame. A seconds wait
/// resumes in the first frame phase at which its clock has reached the target.
/// </para>
/// </summary>
public sealed class SequenceScheduler
{
    private readonly EngineContext _context;
    private Slot[] _slots = new Slot[64];
    private readonly Stack<int> _free = new();
    /// <summary>
    /// Handles in start order. Ended ones stay here, recognisable by their old generation, until
    /// Run prunes them.
    /// </summary>
    private readonly List<SequenceHandle> _order = new();
    /// <summary>
    /// Slots below this index have been handed out at least once and own a stack; those above are
    /// untouched.
    /// </summary>
    private int _nextUnused;
    private SequencePhase _currentPhase;
    private bool _inPhase;

    internal SequenceScheduler(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Number of sequences currently running.</summary>
    public int Count { get; private set; }

    public bool IsRunning(SequenceHandle handle) =>
        !handle.IsNone && handle.Slot < _nextUnused && _slots[handle.Slot].Generation == handle.Generation && _slots[handle.Slot].Active;

    /// <summary>
    /// Returns None also when the routine ran to its end, threw or was stopped before its first
    /// wait, because no running sequence is left to name.
    /// </summary>
    internal SequenceHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner._lcDying || !owner.GameObject.ActiveInHierarchy)
        {
            _context.Log.Warning($"Sequence not started: '{owner}' is inactive or destroyed.");
            return SequenceHandle.None;
        }

        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            if (_nextUnused == _slots.Length)
                Array.Resize(ref _slots, _slots.Length * 2);
            index = _nextUnused++;
            _slots[index].Stack = new Stack<IEnumerator<Wait>>(4);
        }

        ref var slot = ref _slots[index];
        // The generation rises on start and again on finish: a first use runs as 1, ends as 2, and
        // the next use runs as 3. Zero is skipped on wrap-around because it marks the None handle.
        slot.Generation++;
        if (slot.Generation == 0)
            slot.Generation = 1;
        slot.Active = true;
        slot.Owner = owner;
        slot.Stack!.Clear();
        slot.Stack.Push(routine);
        owner._lcSequences++;
        Count++;

        var handle = new SequenceHandle(index, slot.Generation);
        _order.Add(handle);
        // The handle is listed before the routine runs, so sequences started by the routine come
        // after it. The slot reference must not be used past this call, since such starts can
        // resize the array.
        Advance(index, handle.Generation);
        return IsRunning(handle) ? handle : SequenceHandle.None;
    }

    internal void Stop(SequenceHandle handle)
    {
        if (IsRunning(handle))
            Finish(handle.Slot);
    }

    internal void StopAll(Component owner)
    {
        if (owner._lcSequences == 0)
            return;
        // The owner's own counter ends the scan as soon as its last sequence is finished.
        for (var i = 0; i < _nextUnused && owner._lcSequences > 0; i++)
        {
            if (_slots[i].Active && ReferenceEquals(_slots[i].Owner, owner))
                Finish(i);
        }
    }

    internal void Run(SequencePhase phase)
    {
        if (Count == 0)
        {
            _order.Clear();
            return;
        }

        _currentPhase = phase;
        _inPhase = true;
        var frame = _context.Time.FrameCount;
        // The count is fixed up front, so sequences started during this pass are appended beyond
        // it and not visited until a later one.
        var n = _order.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _order[i];
            if (!IsRunning(h))
                continue;
            ref var s = ref _slots[h.Slot];
            if (IsReady(ref s, phase, frame))
                Advance(h.Slot, h.Generation);
        }
        _inPhase = false;
        // Removal waits until the walk is over so that indexes stay valid; RemoveAll keeps the
        // start order of the rest.
        _order.RemoveAll(_notRunning ??= h => !IsRunning(h));
    }

    private Predicate<SequenceHandle>? _notRunning;

    private bool IsReady(ref Slot s, SequencePhase phase, long frame)
    {
        var time = _context.Time;
        switch (s.Kind)
        {
            case WaitKind.EndOfFrame:
                return phase == SequencePhase.EndOfFrame && frame >= s.ReadyFrame;
            case WaitKind.PhysicsStep:
                // A wait armed at step count 5 is ready once the count reaches 6, so one armed
                // after a step waits for the following step.
                return phase == SequencePhase.PhysicsStep && time.PhysicsStepCount > s.ReadyStep;
        }

        if (phase != SequencePhase.Frame || frame < s.ReadyFrame)
            return false;
        return s.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => time.GameTime >= s.ResumeAt,
            WaitKind.RealSeconds => time.RealTimeSinceStartup >= s.ResumeAt,
            WaitKind.Until => Evaluate(ref s, expected: true),
            WaitKind.While => Evaluate(ref s, expected: false),
            _ => true,
        };
    }

    private bool Evaluate(ref Slot s, bool expected)
    {
        try
        {
            return s.Condition!() == expected;
        }
        catch (Exception ex)
        {
            _context.Log.Exception(ex, $"Sequence condition of '{s.Owner}' threw");
            // A throwing condition counts as met: the sequence resumes instead of throwing again
            // every frame.
            return true;
        }
    }

    private void Advance(int index, int generation)
    {
        while (true)
        {
            ref var slot = ref _slots[index];
            var top = slot.Stack!.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, $"Sequence of '{slot.Owner}' threw and was stopped");
                if (_slots[index].Generation == generation && _slots[index].Active)
                    Finish(index);
                return;
            }

            // the routine may have stopped itself (or its owner) while it ran
            slot = ref _slots[index];
            if (slot.Generation != generation || !slot.Active)
                return;

            if (!moved)
            {
                // A finished nested routine gives way to its parent, which continues in this same
                // loop without losing a frame.
                slot.Stack!.Pop();
                (top as IDisposable)?.Dispose();
                if (slot.Stack.Count == 0)
                {
                    Finish(index);
                    return;
                }
                continue;
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Nested)
            {
                slot.Stack!.Push(wait.Nested!);
                continue;
            }

            Arm(ref slot, wait);
            return;
        }
    }

    private void Arm(ref Slot slot, Wait wait)
    {
        var time = _context.Time;
        slot.Kind = wait.Kind;
        slot.Condition = wait.Condition;
        slot.ReadyFrame = time.FrameCount + 1;
        slot.ReadyStep = time.PhysicsStepCount;
        switch (wait.Kind)
        {
            case WaitKind.GameSeconds:
                // With the clock at 2.0 and a wait of 0.5 the target is 2.5; if later frames read
                // 2.2, 2.4 and 2.6, it resumes at 2.6.
                slot.ResumeAt = time.GameTime + wait.Seconds;
                break;
            case WaitKind.RealSeconds:
                slot.ResumeAt = time.RealTimeSinceStartup + wait.Seconds;
                break;
            case WaitKind.EndOfFrame:
                // Yielded in frame 10 before the end-of-frame phase, the wait is ready in frame
                // 10; yielded during that phase, in frame 11.
                var pastEnd = _inPhase && _currentPhase == SequencePhase.EndOfFrame;
                slot.ReadyFrame = pastEnd ? time.FrameCount + 1 : time.FrameCount;
                break;
        }
    }

    private void Finish(int index)
    {
        // the slot is retired before the routines are disposed: disposing runs their finally
        // blocks, which may stop sequences (this one included) or start new ones
        ref var slot = ref _slots[index];
        var stack = slot.Stack!;
        var owner = slot.Owner;
        slot.Active = false;
        slot.Condition = null;
        slot.Owner = null;
        // Outstanding handles go stale here, so a stop issued from a finally block below finds
        // nothing to finish twice.
        slot.Generation++;
        if (slot.Generation == 0)
            slot.Generation = 1;
        if (owner is not null)
            owner._lcSequences--;
        Count--;
        while (stack.Count > 0)
        {
            // The innermost routine is disposed first, and one that throws does not keep its
            // parents from being disposed.
            var routine = stack.Pop();
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, $"Ending a sequence of '{owner}' threw");
            }
        }
        // only now may the slot (and its stack) be handed to a new sequence
        _free.Push(index);
    }

    /// <summary>
    /// A mutable struct kept in an array: change it through a ref, because writes to a copy are
    /// lost.
    /// </summary>
    private struct Slot
    {
        public int Generation;
        public bool Active;
        public Component? Owner;
        public Stack<IEnumerator<Wait>>? Stack;
        public WaitKind Kind;
        public Func<bool>? Condition;
        /// <summary>
        /// Target on the game or real clock, depending on Kind; other kinds leave an old value here
        /// unread.
        /// </summary>
        public double ResumeAt;
        public long ReadyFrame;
        public long ReadyStep;
    }
}
