using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Turns Aether's contact callbacks into the engine's paired begin/end and enter/exit reports.
/// Aether raises them during the step, per fixture pair; the ledger counts touching fixture pairs
/// per collider pair (a concave polygon or an edge chain has several fixtures), queues one report
/// when a pair starts or stops touching, and delivers the queue after the step, when callbacks may
/// create and destroy bodies. Trigger pairs come from the world's own pair list (see
/// <c>PhysicsWorld.Triggers</c>), not from Aether.
/// <para>Fixtures that are rebuilt (a resized collider, a body switching type, a collider moving to
/// another body) lose their contacts and regain them in the next step. Ends raised while such a
/// rebuild runs are parked: if the pair touches again in the next step nothing is reported; if not,
/// the end is delivered after that step.</para>
/// </summary>
internal sealed class ContactLedger
{
    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, PairState> _pairs = new();
    private readonly List<ParkedPair> _parked = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly ContactReport _report = new();
    private int _structural;

    public ContactLedger(PhysicsWorld world)
    {
        _world = world;
        BeginHandler = OnBegin;
        EndHandler = OnEnd;
    }

    public nkast.Aether.Physics2D.Dynamics.BeginContactDelegate BeginHandler { get; }

    public nkast.Aether.Physics2D.Dynamics.EndContactDelegate EndHandler { get; }

    public int PendingCount => _events.Count;

    public void BeginStructural() => _structural++;

    public void EndStructural() => _structural--;

    public bool IsTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(Key(a, b), out var st) && st.Count > 0;

    public bool HasPair(Collider2D a, Collider2D b) => _pairs.ContainsKey(Key(a, b));

    private bool OnBegin(Contact contact)
    {
        _world.BeforeSolidReport(contact);
        Begin(contact.FixtureA, contact.FixtureB, contact);
        return true;
    }

    private void OnEnd(Contact contact)
    {
        _world.BeforeSolidReport(contact);
        End(contact.FixtureA, contact.FixtureB);
    }

    /// <summary>A trigger pair the engine keeps itself (not the library) started to overlap.</summary>
    public void TriggerBegin(Fixture a, Fixture b) => Begin(a, b, null);

    /// <summary>A trigger pair the engine keeps itself stopped overlapping, or went.</summary>
    public void TriggerEnd(Fixture a, Fixture b) => End(a, b);

    private void Begin(Fixture fa, Fixture fb, Contact? contact)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
            return;
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out _);
        st.Count++;
        if (st.Count != 1)
            return;
        if (st.Parked)
        {
            // the pair touched before a rebuild and touches again: nothing happened for the game
            st.Parked = false;
            return;
        }
        var trigger = fa.IsSensor || fb.IsSensor;
        st.Trigger = trigger;
        var e = new PhysicsEvent
        {
            Kind = trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.ContactBegin,
            A = a,
            B = b,
            BodyA = a.AttachedRigidbody,
            BodyB = b.AttachedRigidbody,
        };
        if (!trigger && contact is not null)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = normal.ToNumerics();
            e.PointCount = contact.Manifold.PointCount;
            e.Point0 = points[0].ToNumerics();
            e.Point1 = points[1].ToNumerics();
            // called from the contact update, before the solver: these are the approach velocities
            e.VelocityA = fa.Body.LinearVelocity.ToNumerics();
            e.VelocityB = fb.Body.LinearVelocity.ToNumerics();
        }
        _events.Add(e);
    }

    private void End(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b)
            return;
        var key = Key(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
        if (Unsafe.IsNullRef(ref st))
            return;
        if (st.Count > 0)
            st.Count--;
        if (st.Count > 0)
            return;
        if (_structural > 0)
        {
            if (!st.Parked)
            {
                st.Parked = true;
                _parked.Add(new ParkedPair(key, a, b, a.AttachedRigidbody, b.AttachedRigidbody));
            }
            return;
        }
        if (st.Parked)
            return;
        var trigger = st.Trigger;
        _pairs.Remove(key);
        _events.Add(new PhysicsEvent
        {
            Kind = trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.ContactEnd,
            A = a,
            B = b,
            BodyA = a.AttachedRigidbody,
            BodyB = b.AttachedRigidbody,
        });
    }

    /// <summary>Turns ends parked before the step just taken into real ends unless the pair touches again.</summary>
    public void ResolveParked()
    {
        if (_parked.Count == 0)
            return;
        var n = _parked.Count;
        for (var i = 0; i < n; i++)
        {
            var p = _parked[i];
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, p.Key);
            if (Unsafe.IsNullRef(ref st) || !st.Parked || st.Count > 0)
                continue;
            var trigger = st.Trigger;
            _pairs.Remove(p.Key);
            _events.Add(new PhysicsEvent
            {
                Kind = trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.ContactEnd,
                A = p.A,
                B = p.B,
                BodyA = p.BodyA,
                BodyB = p.BodyB,
            });
        }
        _parked.RemoveRange(0, n);
    }

    /// <summary>A trigger crossed completely within one step: an enter and an exit, back to back.</summary>
    public void AddPassThrough(Collider2D mover, Collider2D trigger)
    {
        var e = new PhysicsEvent
        {
            Kind = PhysicsEventKind.TriggerEnter,
            A = mover,
            B = trigger,
            BodyA = mover.AttachedRigidbody,
            BodyB = trigger.AttachedRigidbody,
        };
        _events.Add(e);
        e.Kind = PhysicsEventKind.TriggerExit;
        _events.Add(e);
    }

    public void AddJointBreak(HingeJoint2D joint) =>
        _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.JointBreak, Joint = joint });

    /// <summary>Delivers every queued report, including those that the callbacks themselves cause.</summary>
    public void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin:
                case PhysicsEventKind.ContactEnd:
                    var end = e.Kind == PhysicsEventKind.ContactEnd;
                    _report.Set(e.A!, e.BodyA, e.B!, e.BodyB, end, -e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityB - e.VelocityA);
                    Dispatch(e.Kind, e.A!, e.BodyA, e.B!);
                    _report.Set(e.B!, e.BodyB, e.A!, e.BodyA, end, e.Normal, e.PointCount, e.Point0, e.Point1, e.VelocityA - e.VelocityB);
                    Dispatch(e.Kind, e.B!, e.BodyB, e.A!);
                    break;
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    Dispatch(e.Kind, e.A!, e.BodyA, e.B!);
                    Dispatch(e.Kind, e.B!, e.BodyB, e.A!);
                    break;
                case PhysicsEventKind.JointBreak:
                    _world.DeliverJointBreak(e.Joint!);
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>Forgets every pair (the world is being cleared).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _parked.Clear();
        _events.Clear();
    }

    private void Dispatch(PhysicsEventKind kind, Collider2D self, Rigidbody2D? selfBody, Collider2D other)
    {
        var go = self.GameObject;
        CallAll(go, kind, other);
        if (selfBody is not null && !ReferenceEquals(selfBody.GameObject, go))
            CallAll(selfBody.GameObject, kind, other);
    }

    private void CallAll(GameObject go, PhysicsEventKind kind, Collider2D other)
    {
        if (go._destroyed || !go._activeInHierarchy)
            return;
        var comps = go.ComponentList;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._enabledActive)
                continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.ContactBegin: c.OnContactBegin(_report); break;
                    case PhysicsEventKind.ContactEnd: c.OnContactEnd(_report); break;
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"{kind} of '{c}' threw");
            }
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var x = a._id;
        var y = b._id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private struct PairState
    {
        public int Count;
        public bool Trigger;
        public bool Parked;
    }

    private readonly record struct ParkedPair(long Key, Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB);

    private enum PhysicsEventKind : byte
    {
        ContactBegin,
        ContactEnd,
        TriggerEnter,
        TriggerExit,
        JointBreak,
    }

    private struct PhysicsEvent
    {
        public PhysicsEventKind Kind;
        public Collider2D? A;
        public Collider2D? B;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public HingeJoint2D? Joint;

        // from A towards B, as Aether's manifold has it
        public Vector2 Normal;
        public int PointCount;
        public Vector2 Point0;
        public Vector2 Point1;
        public Vector2 VelocityA;
        public Vector2 VelocityB;
    }
}
