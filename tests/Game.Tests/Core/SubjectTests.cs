/*
 * Checks the order and membership rules of the Subject classes, which carry zero to three
 * arguments. The theories run through the Channel wrappers, one for each kind, so the same body
 * tests all four. Listeners append their names to one shared list, and the order of that list is
 * the evidence: the latest registered hears first, so a raise runs from the newest entry to the
 * oldest. Most edge cases change the registrations while a raise is under way. The nested raise
 * and the null entry are tested on a Subject directly.
 */
using Observable;

namespace Game.Tests.Core;

[Collection(GameStateCollection.Name)]
public sealed class SubjectTests
{
    /// <summary>
    /// One view of the four channel classes, so the delivery rules are checked on each. The same
    /// listener always maps to the same wrapped callback, keeping "a fresh delegate to the same
    /// method is equal" meaningful through the wrapper.
    /// </summary>
    public abstract class Channel
    {
        public abstract void Register(Action listener);

        public abstract void Unregister(Action listener);

        public abstract void Rise();

        public abstract int Count { get; }
    }

    private sealed class Channel0 : Channel
    {
        private readonly Subject _subject = new();

        public override void Register(Action listener) => _subject.Register(listener);

        public override void Unregister(Action listener) => _subject.Unregister(listener);

        public override void Rise() => _subject.Rise();

        public override int Count => _subject.ObserverCount;
    }

    private sealed class Channel1 : Channel
    {
        private readonly Subject<int> _subject = new();
        /// <summary>
        /// Keyed by the listener. Delegates are equal when target and method are equal, so a second
        /// a.Hear finds the wrapper stored for the first one.
        /// </summary>
        private readonly Dictionary<Action, Action<int>> _wrapped = [];

        public override void Register(Action listener) => _subject.Register(Wrap(listener));

        public override void Unregister(Action listener) => _subject.Unregister(Wrap(listener));

        public override void Rise() => _subject.Rise(7);

        public override int Count => _subject.ObserverCount;

        /// <summary>
        /// The first call stores a new wrapper and returns it, later calls return the stored one. A
        /// new lambda on each call would not equal the registered one, so Unregister would miss it
        /// and duplicates would get in. The wrapper checks the payload before it passes the call
        /// on.
        /// </summary>
        private Action<int> Wrap(Action listener) => _wrapped.TryGetValue(listener, out var w) ? w : _wrapped[listener] = v => { Assert.Equal(7, v); listener(); };
    }

    private sealed class Channel2 : Channel
    {
        private readonly Subject<int, string> _subject = new();
        private readonly Dictionary<Action, Action<int, string>> _wrapped = [];

        public override void Register(Action listener) => _subject.Register(Wrap(listener));

        public override void Unregister(Action listener) => _subject.Unregister(Wrap(listener));

        public override void Rise() => _subject.Rise(7, "b");

        public override int Count => _subject.ObserverCount;

        /// <summary>
        /// Both arguments are compared as one tuple, so swapped or lost values fail here before the
        /// listener is told.
        /// </summary>
        private Action<int, string> Wrap(Action listener) => _wrapped.TryGetValue(listener, out var w) ? w : _wrapped[listener] = (a, b) => { Assert.Equal((7, "b"), (a, b)); listener(); };
    }

    private sealed class Channel3 : Channel
    {
        private readonly Subject<int, string, bool> _subject = new();
        private readonly Dictionary<Action, Action<int, string, bool>> _wrapped = [];

        public override void Register(Action listener) => _subject.Register(Wrap(listener));

        public override void Unregister(Action listener) => _subject.Unregister(Wrap(listener));

        public override void Rise() => _subject.Rise(7, "b", true);

        public override int Count => _subject.ObserverCount;

        private Action<int, string, bool> Wrap(Action listener) => _wrapped.TryGetValue(listener, out var w) ? w : _wrapped[listener] = (a, b, c) => { Assert.Equal((7, "b", true), (a, b, c)); listener(); };
    }

    public static TheoryData<string> Kinds => ["0", "1", "2", "3"];

    /// <summary>
    /// The last arm takes "3" and anything else, so a new kind needs its own arm here as well as an
    /// entry in Kinds.
    /// </summary>
    private static Channel Make(string kind) => kind switch
    {
        "0" => new Channel0(),
        "1" => new Channel1(),
        "2" => new Channel2(),
        _ => new Channel3(),
    };

    /// <summary>A listener with a stable identity, as a component's method would be.</summary>
    private sealed class Listener(string name, List<string> heard, Action<Listener>? onHear = null)
    {
        public string Name { get; } = name;

        public void Hear()
        {
            // The name is recorded before the callback runs, so a listener that raises again
            // appears ahead of everything heard in the nested raise.
            heard.Add(Name);
            onHear?.Invoke(this);
        }
    }

    /// <summary>
    /// The repeated A must neither add a fourth entry nor move A to the front: the list would then
    /// start with A instead of C.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_latest_registered_hears_first_and_a_second_registration_of_the_same_method_is_ignored(string kind)
    {
        var channel = Make(kind);
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        var c = new Listener("C", heard);
        channel.Register(a.Hear);
        channel.Register(b.Hear);
        channel.Register(c.Hear);
        channel.Register(a.Hear); // a fresh delegate to a method already there

        channel.Rise();

        Assert.Equal(["C", "B", "A"], heard);
        Assert.Equal(3, channel.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Unregistering_with_a_fresh_delegate_removes_the_entry_and_an_unknown_one_changes_nothing(string kind)
    {
        var channel = Make(kind);
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        channel.Register(a.Hear);
        // Same method but another target, so this delegate equals none of those registered and A
        // must stay.
        channel.Unregister(new Listener("never registered", heard).Hear);
        Assert.Equal(1, channel.Count);

        channel.Unregister(a.Hear);
        // B was never registered, and by now the channel is empty, which covers removal from an
        // empty list.
        channel.Unregister(b.Hear);
        channel.Rise();

        Assert.Empty(heard);
        Assert.Equal(0, channel.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_listener_leaving_during_a_raise_still_lets_the_earlier_ones_hear_it(string kind)
    {
        var channel = Make(kind);
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        // The callback makes a fresh delegate from self.Hear, so leaving depends on delegate
        // equality too.
        var leaver = new Listener("Leaver", heard, self => channel.Unregister(self.Hear));
        channel.Register(a.Hear);
        channel.Register(b.Hear);
        channel.Register(leaver.Hear);

        channel.Rise();
        channel.Rise();

        // The first raise gives Leaver, B, A even though Leaver removes itself before B is
        // reached; the second gives B, A.
        Assert.Equal(["Leaver", "B", "A", "B", "A"], heard);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_listener_added_during_a_raise_first_hears_the_next_raise(string kind)
    {
        var channel = Make(kind);
        var heard = new List<string>();
        var late = new Listener("Late", heard);
        // Adder registers Late on every raise. The second time Late is already there and the call
        // is ignored, so it is not entered twice.
        var adder = new Listener("Adder", heard, _ => channel.Register(late.Hear));
        channel.Register(adder.Hear);

        channel.Rise();
        Assert.Equal(["Adder"], heard);

        channel.Rise();
        // Late is the newer entry, so it comes before Adder in the second raise.
        Assert.Equal(["Adder", "Late", "Adder"], heard);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_listener_unregistering_one_still_to_come_removes_it_from_this_raise_and_nobody_hears_twice(string kind)
    {
        var channel = Make(kind);
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        var c = new Listener("C", heard);
        // With A, B, C, Remover at positions 0 to 3, removing B moves Remover down to 2. A walk
        // that simply stepped from 3 to 2 would call Remover a second time, which the expected
        // list rules out.
        var remover = new Listener("Remover", heard, _ => channel.Unregister(b.Hear));
        channel.Register(a.Hear);
        channel.Register(b.Hear);
        channel.Register(c.Hear);
        channel.Register(remover.Hear);

        channel.Rise();

        Assert.Equal(["Remover", "C", "A"], heard);
    }

    [Fact]
    public void A_raise_from_inside_a_raise_keeps_both_walks_in_order_when_an_entry_below_goes()
    {
        var channel = new Subject();
        var heard = new List<string>();
        var depth = 0;
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        Listener? reentrant = null;
        reentrant = new Listener("R", heard, _ =>
        {
            // Only the first call goes on to unregister and raise. The nested call finds depth at
            // 1 and returns, which ends the recursion.
            if (depth++ > 0)
                return;
            channel.Unregister(b.Hear);
            channel.Rise();
        });
        channel.Register(a.Hear);
        channel.Register(b.Hear);
        channel.Register(reentrant.Hear);

        channel.Rise();

        // outer: R (inner: R, A), then A; B went before either walk reached it
        Assert.Equal(["R", "R", "A", "A"], heard);
    }

    [Fact]
    public void A_null_entry_is_accepted_and_pruned_by_the_next_raise()
    {
        var channel = new Subject<int>();
        var heard = new List<int>();
        channel.Register(heard.Add);
        // Null is registered last, so the raise meets it before the real listener and must get
        // past it to deliver the 3.
        channel.Register(null);
        Assert.Equal(2, channel.ObserverCount);

        channel.Rise(3);

        Assert.Equal([3], heard);
        // The count falls from 2 to 1, so the raise removes the null entry and does not merely
        // skip it.
        Assert.Equal(1, channel.ObserverCount);
    }
}
