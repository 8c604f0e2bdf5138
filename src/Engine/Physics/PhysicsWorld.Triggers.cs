using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Trigger pairs, kept here rather than as library contacts. The library tests a trigger contact's
/// overlap in every step through a routine that makes two new vertex arrays per call, so every
/// trigger near a moving body (a goblin's hit box by a bolt, a prism the bolt crosses) allocated in
/// every step. The library still finds the pairs: its broad phase offers each new one to the
/// contact filter, which keeps a trigger pair here and makes no contact of it. Just before each
/// world step the pairs are looked at as the library would have looked at its contacts in that
/// step: newest first, the filter again, the bounding boxes, whether either body moves, and then
/// the overlap, through the library's own distance routine on the same vertices. Nothing else in
/// the library changes: it never woke, solved or swept anything for a trigger contact.
/// <para>The order of the reports is kept too, as game code reacts to it (a bolt that kills the last
/// goblin and bounces in one step). The library updates its contacts newest first, so each pair the
/// library offers gets a serial number, trigger pairs and solid contacts alike, and a trigger's report
/// waits in <see cref="_pendingTriggerReports"/> until the solid reports of newer contacts are in.</para>
/// <para>Every shape the engine builds has one child (no chains), so a pair is two fixtures.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerPair> _triggerPairs = new(256);
    private readonly HashSet<long> _triggerKeys = new(256);
    private readonly AVector2[][] _proxyVerticesA = ProxyBuffers();
    private readonly AVector2[][] _proxyVerticesB = ProxyBuffers();

    private readonly Dictionary<Contact, long> _solidSerials = new(1024);
    private readonly List<TriggerReport> _pendingTriggerReports = new(64);
    private int _nextTriggerReport;
    private long _pairSerial;
    private long _unclaimedSerial;
    private long _lastSolidReportSerial;

    private struct TriggerPair
    {
        public Fixture A;
        public Fixture B;
        public long Key;
        public long Serial;
        public bool Touching;
    }

    private readonly record struct TriggerReport(Fixture A, Fixture B, bool Begins, long Serial);

    // one exact-length array per vertex count, as the distance routine takes the array's length as the count
    private static AVector2[][] ProxyBuffers()
    {
        var buffers = new AVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices + 1][];
        for (var i = 1; i < buffers.Length; i++)
            buffers[i] = new AVector2[i];
        return buffers;
    }

    /// <summary>Trigger pairs whose bounding boxes overlap, touching or not.</summary>
    internal int TriggerPairCount => _triggerPairs.Count;

    /// <summary>From the contact filter: the library makes a solid contact of this pair next, at the head of its list.</summary>
    private void CountSolidPair()
    {
        ClaimSolidSerial();
        _unclaimedSerial = ++_pairSerial;
    }

    /// <summary>The contact made since the last pair was counted is the newest in the library's list: it takes that serial.</summary>
    private void ClaimSolidSerial()
    {
        if (_unclaimedSerial == 0)
            return;
        var head = _world.ContactManager.ContactList.Next;
        if (head is not null && head != _world.ContactManager.ContactList)
            _solidSerials[head] = _unclaimedSerial;
        _unclaimedSerial = 0;
    }

    /// <summary>From the contact filter: a pair the library found, with a trigger in it, is kept here instead.</summary>
    private void KeepTriggerPair(Fixture a, Fixture b)
    {
        ClaimSolidSerial();
        if (a.ProxyCount == 0 || b.ProxyCount == 0)
            return;
        var key = PairKey(a.Proxies[0].ProxyId, b.Proxies[0].ProxyId);
        if (!_triggerKeys.Add(key))
            return;
        // the library's contact puts the shapes in this order, and reports the pair so
        var ta = a.Shape.ShapeType;
        var tb = b.Shape.ShapeType;
        if (!((ta >= tb || (ta == ShapeType.Edge && tb == ShapeType.Polygon)) && !(tb == ShapeType.Edge && ta == ShapeType.Polygon)))
            (a, b) = (b, a);
        // newest first, where the library puts a new contact in its list
        _triggerPairs.Insert(0, new TriggerPair { A = a, B = b, Key = key, Serial = ++_pairSerial });
    }

    /// <summary>
    /// Just before the world step: every trigger pair begins, goes on or ends as its contact would
    /// have in the step; the reports wait for their place among the step's solid ones.
    /// </summary>
    private void UpdateTriggerPairs()
    {
        ClaimSolidSerial();
        // the step would look for the pairs of new shapes first; they are needed before it
        if (HasNewFixture(_world))
        {
            FindNewContacts(_world.ContactManager);
            HasNewFixture(_world) = false;
            ClaimSolidSerial();
        }
        _pendingTriggerReports.Clear();
        _nextTriggerReport = 0;
        _lastSolidReportSerial = long.MaxValue;
        var broadPhase = _world.ContactManager.BroadPhase;
        for (var i = 0; i < _triggerPairs.Count;)
        {
            var a = _triggerPairs[i].A;
            var b = _triggerPairs[i].B;
            var bodyA = a.Body;
            var bodyB = b.Body;
            if (bodyA is null || bodyB is null || a.ProxyCount == 0 || b.ProxyCount == 0
                || !bodyB.ShouldCollideWith(bodyA) || !FixturesCollide(null, a, b) || IgnoredPair(a, b)
                || !broadPhase.TestOverlap(a.Proxies[0].ProxyId, b.Proxies[0].ProxyId))
            {
                var gone = _triggerPairs[i];
                RemoveTriggerPair(i);
                if (gone.Touching)
                    _pendingTriggerReports.Add(new TriggerReport(a, b, false, gone.Serial));
                continue;
            }
            i++;
            var activeA = bodyA.Awake && bodyA.BodyType != BodyType.Static;
            var activeB = bodyB.Awake && bodyB.BodyType != BodyType.Static;
            if (!activeA && !activeB)
                continue;
            var touching = Overlap(a, b);
            ref var pair = ref CollectionsMarshal.AsSpan(_triggerPairs)[i - 1];
            if (touching == pair.Touching)
                continue;
            pair.Touching = touching;
            _pendingTriggerReports.Add(new TriggerReport(a, b, touching, pair.Serial));
        }
    }

    /// <summary>
    /// In the step, before the library reports a solid contact: the trigger reports of newer pairs
    /// come first. Once the serials stop falling the contact update is over (what follows is the
    /// time-of-impact pass), and every trigger report comes first.
    /// </summary>
    internal void BeforeSolidReport(Contact contact)
    {
        if (!_inStep)
            return;
        var serial = _solidSerials.TryGetValue(contact, out var s) ? s : 0;
        if (serial > _lastSolidReportSerial)
            serial = 0;
        _lastSolidReportSerial = serial;
        ReportTriggersAbove(serial);
    }

    /// <summary>After the world step: the trigger reports still waiting.</summary>
    private void FinishTriggerReports()
    {
        ClaimSolidSerial();
        ReportTriggersAbove(0);
        _pendingTriggerReports.Clear();
        _nextTriggerReport = 0;
    }

    private void ReportTriggersAbove(long serial)
    {
        while (_nextTriggerReport < _pendingTriggerReports.Count && _pendingTriggerReports[_nextTriggerReport].Serial > serial)
        {
            var r = _pendingTriggerReports[_nextTriggerReport++];
            if (r.Begins)
                _ledger.TriggerBegin(r.A, r.B);
            else
                _ledger.TriggerEnd(r.A, r.B);
        }
    }

    /// <summary>The library drops a body's contacts when it goes, is switched off or changes type; its trigger pairs go with them.</summary>
    private void DropTriggerPairs(Body body)
    {
        ClaimSolidSerial();
        for (var i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = _triggerPairs[i];
            if (ReferenceEquals(pair.A.Body, body) || ReferenceEquals(pair.B.Body, body))
                EndTriggerPair(i);
        }
    }

    /// <summary>As <see cref="DropTriggerPairs(Body)"/>, for one fixture taken off its body.</summary>
    private void DropTriggerPairs(Fixture fixture)
    {
        ClaimSolidSerial();
        for (var i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var pair = _triggerPairs[i];
            if (ReferenceEquals(pair.A, fixture) || ReferenceEquals(pair.B, fixture))
                EndTriggerPair(i);
        }
    }

    /// <summary>Wakes the other bodies of a body's trigger pairs, as the library wakes those of its contacts after a teleport.</summary>
    private void WakeTriggerPartners(Body body)
    {
        foreach (var pair in _triggerPairs)
        {
            var other = ReferenceEquals(pair.A.Body, body) ? pair.B.Body
                : ReferenceEquals(pair.B.Body, body) ? pair.A.Body
                : null;
            if (other is not null && other.BodyType != BodyType.Static)
                other.Awake = true;
        }
    }

    private void EndTriggerPair(int index)
    {
        var pair = _triggerPairs[index];
        RemoveTriggerPair(index);
        if (pair.Touching)
            _ledger.TriggerEnd(pair.A, pair.B);
    }

    private void RemoveTriggerPair(int index)
    {
        _triggerKeys.Remove(_triggerPairs[index].Key);
        _triggerPairs.RemoveAt(index);
    }

    private static long PairKey(int x, int y) =>
        x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    /// <summary>The library's overlap test for a trigger contact, on buffers of our own.</summary>
    private bool Overlap(Fixture a, Fixture b)
    {
        var input = new DistanceInput { UseRadii = true };
        if (!Fill(ref input.ProxyA, a.Shape, _proxyVerticesA) || !Fill(ref input.ProxyB, b.Shape, _proxyVerticesB))
            return false;
        a.Body.GetTransform(out input.TransformA);
        b.Body.GetTransform(out input.TransformB);
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    // the vertices and radius the library's proxy takes from each kind of shape
    private static bool Fill(ref DistanceProxy proxy, Shape shape, AVector2[][] buffers)
    {
        AVector2[] vertices;
        switch (shape)
        {
            case CircleShape circle:
                vertices = buffers[1];
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
            {
                var n = polygon.Vertices.Count;
                if (n <= 0 || n >= buffers.Length)
                    return false;
                vertices = buffers[n];
                for (var i = 0; i < n; i++)
                    vertices[i] = polygon.Vertices[i];
                break;
            }
            case EdgeShape edge:
                vertices = buffers[2];
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            default:
                return false;
        }
        ProxyVertices(ref proxy) = vertices;
        ProxyRadius(ref proxy) = shape.Radius;
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool HasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    // the library's category and group test of two fixtures
    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "ShouldCollide")]
    private static extern bool FixturesCollide(ContactManager? manager, Fixture a, Fixture b);
}

internal static class BodyPairs
{
    /// <summary>The library's own test of two bodies: at least one dynamic, and no joint between them that keeps them apart.</summary>
    public static bool ShouldCollideWith(this Body body, Body other) => ShouldCollide(body, other);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ShouldCollide")]
    private static extern bool ShouldCollide(Body body, Body other);
}
