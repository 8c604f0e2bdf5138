using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The sweeps of fast bodies (<see cref="Rigidbody2D.IsBullet"/>). Before each step a round fast
/// body casts its circle along the step's motion; when it would reach something solid within the
/// step it is put where it first touches, so the step begins with that contact and the solver
/// reports it and bounces the body as it would any touching pair. The library's own
/// time-of-impact solver is left out for such bodies (it makes new objects for every pair it
/// sweeps). After the step, rays along the path (up to the touch, then on from it) find the
/// triggers the body crossed within the step without overlapping them at its end.
/// </summary>
public sealed partial class PhysicsWorld
{
    // placed this far inside the solver's contact margin, so the contact surely begins
    private const float TouchDepth = 0.002f;

    // steps a fast body is held at a trigger before a wall while the trigger reports it
    private const int MaxTriggerWaits = 3;

    private readonly RayCastReportFixtureDelegate _sweepCallback;
    private readonly QueryReportFixtureDelegate _castCallback;
    private readonly List<Fixture> _castCandidates = new();
    private bool _castFixedOnly;
    private Body? _sweepBody;
    private Fixture? _sweepFixture;
    private bool _castTriggers;
    private AVector2 _sweepEnd;
    private float _sweepRadius;
    private readonly List<Collider2D> _sweepHits = new();

    /// <summary>The solid circle a fast body sweeps with, or null when it has none (the library then sweeps it).</summary>
    private static Fixture? SweptCircle(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (var f in c._fixtures)
            {
                if (f.Shape is CircleShape)
                    return f;
            }
        }
        return null;
    }

    /// <summary>Puts every fast round body that would touch something solid within the coming step where it first touches.</summary>
    private void PlaceFastBodies(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (!pb.SweepThisStep)
                continue;
            pb.Placed = false;
            var waits = pb.TriggerWaits;
            pb.TriggerWaits = 0;
            var body = pb.Body;
            var circle = SweptCircle(pb);
            body.IgnoreCCD = circle is not null;
            if (circle is null)
                continue;
            var v = body.LinearVelocity;
            var length = MathF.Sqrt(v.X * v.X + v.Y * v.Y) * dt;
            if (length < 1e-6f)
                continue;
            var shape = (CircleShape)circle.Shape;
            var localCenter = shape.Position;
            var start = body.GetWorldPoint(ref localCenter).ToNumerics();
            var dir = new Vector2(v.X, v.Y) / (length / dt);
            var reach = FirstTouch(circle, start, dir, length, shape.Radius);
            if (reach is not { } d)
                continue;
            // a trigger on the way to the touch that holds fast bodies (a portal before a wall) must see the body
            // as it arrives, not after the bounce: the step ends inside that trigger, and the next
            // one barely moves it while the overlap is reported; a few steps at most, should a
            // trigger never report it
            if (waits < MaxTriggerWaits
                && FirstUnreportedTrigger(circle, start, dir, MathF.Min(length, d), shape.Radius) is { } e && e < d)
            {
                var scale = MathF.Min(length, e + TouchDepth) / length;
                pb.SweepVelocityScale = scale;
                pb.TriggerWaits = waits + 1;
                body.LinearVelocity = v * scale;
                continue;
            }
            var move = dir * MathF.Min(length, d + TouchDepth);
            var p = body.Position + move.ToAether();
            body.SetTransformIgnoreContacts(ref p, body.Rotation);
            pb.Placed = true;
            pb.PlacedCenter = body.WorldCenter;
            _needsPairFlush = true;
        }
    }

    /// <summary>
    /// How far the circle can move along the path before it overlaps a trigger it has not been
    /// reported in yet (0 when it overlaps one already), within <paramref name="length"/>; null when
    /// none lies on the way.
    /// </summary>
    private float? FirstUnreportedTrigger(Fixture mover, Vector2 start, Vector2 dir, float length, float radius)
    {
        if (mover.Tag is not Collider2D own)
            return null;
        var end = start + dir * length;
        var margin = radius + nkast.Aether.Physics2D.Settings.PolygonRadius;
        var aabb = new AABB(
            new AVector2(MathF.Min(start.X, end.X) - margin, MathF.Min(start.Y, end.Y) - margin),
            new AVector2(MathF.Max(start.X, end.X) + margin, MathF.Max(start.Y, end.Y) + margin));
        _sweepFixture = mover;
        _castTriggers = true;
        _castCandidates.Clear();
        _world.QueryAABB(_castCallback, ref aabb);
        _castTriggers = false;
        _sweepFixture = null;
        float? best = null;
        foreach (var f in _castCandidates)
        {
            if (f.Tag is not Collider2D trigger || !trigger.HoldsFastBodies || _ledger.HasPair(own, trigger))
                continue;
            if (Cast(f, start, dir, length, radius) is { } hit && (best is null || hit < best))
                best = hit;
        }
        _castCandidates.Clear();
        return best;
    }

    /// <summary>A body slowed to end its step inside a trigger gets its own speed back.</summary>
    private static void RestoreSweptVelocity(PhysicsBody pb)
    {
        if (pb.SweepVelocityScale is not { } scale)
            return;
        pb.SweepVelocityScale = null;
        var v = pb.Body.LinearVelocity;
        pb.Body.LinearVelocity = new AVector2(v.X / scale, v.Y / scale);
    }

    /// <summary>
    /// After the step: a fast body that bounced at the start of the step went on for the whole of
    /// it; should that have carried it into something solid (a corner), it is taken back to where
    /// it first touched that, and the next step begins with the contact.
    /// </summary>
    private void HoldFastBody(PhysicsBody pb)
    {
        var body = pb.Body;
        if (!body.IgnoreCCD || SweptCircle(pb) is not { } circle)
            return;
        var from = (pb.Placed ? pb.PlacedCenter : pb.PreStepCenter).ToNumerics();
        var to = body.WorldCenter.ToNumerics();
        var path = to - from;
        var length = path.Length();
        if (length < 1e-6f)
            return;
        var dir = path / length;
        var shape = (CircleShape)circle.Shape;
        // only what cannot have moved into the path during the step: walls, not props or limbs
        if (FirstTouch(circle, from, dir, length, shape.Radius, fixedOnly: true) is not { } d || d >= length - TouchDepth)
            return;
        var back = (dir * (length - (d + TouchDepth))).ToAether();
        var p = body.Position - back;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        _needsPairFlush = true;
    }

    /// <summary>
    /// How far a circle of <paramref name="radius"/> at <paramref name="start"/> can move along
    /// <paramref name="dir"/> (up to <paramref name="length"/>) before it first touches a solid
    /// shape it collides with, leaving out those it touches already; null when it reaches nothing.
    /// </summary>
    private float? FirstTouch(Fixture mover, Vector2 start, Vector2 dir, float length, float radius, bool fixedOnly = false)
    {
        _castFixedOnly = fixedOnly;
        var end = start + dir * length;
        var margin = radius + nkast.Aether.Physics2D.Settings.PolygonRadius;
        var aabb = new AABB(
            new AVector2(MathF.Min(start.X, end.X) - margin, MathF.Min(start.Y, end.Y) - margin),
            new AVector2(MathF.Max(start.X, end.X) + margin, MathF.Max(start.Y, end.Y) + margin));
        _sweepFixture = mover;
        _castCandidates.Clear();
        _world.QueryAABB(_castCallback, ref aabb);
        _sweepFixture = null;
        float? best = null;
        foreach (var f in _castCandidates)
        {
            // a shape it touches or overlaps already is the solver's business this step (a limb
            // that turned loose around it); what counts is the next one it would reach
            var d = Cast(f, start, dir, length, radius);
            if (d is { } hit && hit > 0f && (best is null || hit < best))
                best = hit;
        }
        _castCandidates.Clear();
        return best;
    }

    private bool OnCastCandidate(Fixture fixture)
    {
        var own = _sweepFixture!;
        if (fixture.IsSensor != _castTriggers || fixture.Body == own.Body || fixture.Body.Enabled == false
            || (_castFixedOnly && fixture.Body.BodyType == BodyType.Dynamic))
            return true;
        if ((fixture.CollidesWith & own.CollisionCategories) == 0 || (own.CollidesWith & fixture.CollisionCategories) == 0
            || IgnoredPair(own, fixture))
            return true;
        if (!_castCandidates.Contains(fixture))
            _castCandidates.Add(fixture);
        return true;
    }

    /// <summary>The circle cast against one shape as it stands now: the shape grown by the circle's radius, hit by the centre's ray.</summary>
    private static float? Cast(Fixture fixture, Vector2 start, Vector2 dir, float length, float radius)
    {
        var body = fixture.Body;
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                var local = circle.Position;
                var c = body.GetWorldPoint(ref local).ToNumerics();
                return RayCircle(start, dir, length, c, circle.Radius + radius);
            }
            case PolygonShape polygon:
            {
                var vertices = polygon.Vertices;
                var normals = polygon.Normals;
                var grown = polygon.Radius + radius;
                float? best = null;
                var n = vertices.Count;
                // within reach of the shape already (inside it, or nearer than the radius): leaving
                // it is no touch, and the solver has the contact
                var nearest = float.MaxValue;
                var inside = true;
                for (var i = 0; i < n; i++)
                {
                    var lv = vertices[i];
                    var ln = normals[i];
                    var lw = vertices[(i + 1) % n];
                    var a = body.GetWorldPoint(ref lv).ToNumerics();
                    var b = body.GetWorldPoint(ref lw).ToNumerics();
                    if (Vector2.Dot(start - a, body.GetWorldVector(ref ln).ToNumerics()) > 0f)
                        inside = false;
                    nearest = MathF.Min(nearest, SegmentDistance(start, a, b));
                }
                if (inside || nearest < grown)
                    return 0f;
                for (var i = 0; i < n; i++)
                {
                    var lv = vertices[i];
                    var ln = normals[i];
                    var lw = vertices[(i + 1) % n];
                    var a = body.GetWorldPoint(ref lv).ToNumerics();
                    var b = body.GetWorldPoint(ref lw).ToNumerics();
                    var normal = body.GetWorldVector(ref ln).ToNumerics();
                    Keep(ref best, RayOffsetEdge(start, dir, length, a, b, normal, grown));
                    Keep(ref best, RayCircle(start, dir, length, a, grown));
                }
                return best;
            }
            case EdgeShape edge:
            {
                var l1 = edge.Vertex1;
                var l2 = edge.Vertex2;
                var a = body.GetWorldPoint(ref l1).ToNumerics();
                var b = body.GetWorldPoint(ref l2).ToNumerics();
                var along = b - a;
                if (along.LengthSquared() < 1e-12f)
                    return RayCircle(start, dir, length, a, edge.Radius + radius);
                var normal = Vector2.Normalize(new Vector2(along.Y, -along.X));
                var grown = edge.Radius + radius;
                if (SegmentDistance(start, a, b) < grown)
                    return 0f;
                float? best = null;
                Keep(ref best, RayOffsetEdge(start, dir, length, a, b, normal, grown));
                Keep(ref best, RayOffsetEdge(start, dir, length, b, a, -normal, grown));
                Keep(ref best, RayCircle(start, dir, length, a, grown));
                Keep(ref best, RayCircle(start, dir, length, b, grown));
                return best;
            }
            default:
                return null;
        }

        static void Keep(ref float? best, float? d)
        {
            if (d is { } hit && (best is null || hit < best))
                best = hit;
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var span = ab.LengthSquared();
        var t = span > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / span, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where the ray reaches the side of edge a→b pushed out along its outward normal by <paramref name="offset"/>, moving inwards.</summary>
    private static float? RayOffsetEdge(Vector2 start, Vector2 dir, float length, Vector2 a, Vector2 b, Vector2 normal, float offset)
    {
        var gap = Vector2.Dot(start - a, normal) - offset;
        var closing = Vector2.Dot(dir, normal);
        var along = b - a;
        var span = along.LengthSquared();
        if (gap <= 0f)
        {
            // already within reach of this side: touching now if beside the edge and moving in
            if (gap > -offset && closing < 0f)
            {
                var s0 = Vector2.Dot(start - a, along);
                if (s0 >= 0f && s0 <= span)
                    return 0f;
            }
            return null;
        }
        if (closing >= 0f)
            return null;
        var d = gap / -closing;
        if (d > length)
            return null;
        var s = Vector2.Dot(start + dir * d - a, along);
        return s >= 0f && s <= span ? d : null;
    }

    /// <summary>Where the ray first reaches the circle of <paramref name="r"/> round <paramref name="c"/>; 0 when it starts inside moving in.</summary>
    private static float? RayCircle(Vector2 start, Vector2 dir, float length, Vector2 c, float r)
    {
        var m = start - c;
        var b = Vector2.Dot(m, dir);
        var k = m.LengthSquared() - r * r;
        if (k <= 0f)
            return b < 0f ? 0f : null;
        if (b >= 0f)
            return null;
        var disc = b * b - k;
        if (disc < 0f)
            return null;
        var d = -b - MathF.Sqrt(disc);
        return d <= length ? d : null;
    }

    /// <summary>
    /// A fast body may cross a thin trigger between two steps without ever overlapping it at a
    /// step. Rays along its path in the step (to where it was put to touch, then on from there
    /// while it flew straight) find such triggers, and they get an enter and an exit.
    /// </summary>
    private void SweepTriggers(PhysicsBody pb)
    {
        var body = pb.Body;
        if (pb.Teleported || pb.Colliders.Count == 0)
            return;
        Collider2D? mover = null;
        foreach (var c in pb.Colliders)
        {
            if (c._fixtures.Count == 0)
                continue;
            if (mover is null || (mover.IsTrigger && !c.IsTrigger))
                mover = c;
        }
        if (mover is null)
            return;

        var p1 = body.WorldCenter;
        _sweepBody = body;
        _sweepFixture = mover._fixtures[0];
        _sweepEnd = p1;
        _sweepRadius = mover.IsTrigger ? 0f : SweptCircle(pb)?.Shape is CircleShape sc ? sc.Radius : 0f;
        _sweepHits.Clear();
        var from = pb.PreStepCenter;
        if (pb.Placed)
        {
            RaySweep(from, pb.PlacedCenter);
            from = pb.PlacedCenter;
        }
        // the rest of the path is known only while it ran straight along the final velocity
        var dx = p1.X - from.X;
        var dy = p1.Y - from.Y;
        var v1 = body.LinearVelocity;
        var dot = dx * v1.X + dy * v1.Y;
        var straight = dot > 0f && dot * dot >= 0.9996f * (dx * dx + dy * dy) * (v1.X * v1.X + v1.Y * v1.Y);
        if (dx * dx + dy * dy >= 1e-8f && straight && (pb.Placed || Straight(pb.PreStepVelocity, v1)))
            RaySweep(from, p1);
        foreach (var trigger in _sweepHits)
        {
            if (!_ledger.HasPair(mover, trigger))
                _ledger.AddPassThrough(mover, trigger);
        }
        _sweepHits.Clear();
        _sweepBody = null;
        _sweepFixture = null;
        pb.Placed = false;
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="centre"/> overlaps the shape as it stands now.</summary>
    private static bool Overlaps(Fixture fixture, Vector2 centre, float radius)
    {
        if (radius <= 0f)
            return false;
        var body = fixture.Body;
        switch (fixture.Shape)
        {
            case CircleShape circle:
            {
                var local = circle.Position;
                var c = body.GetWorldPoint(ref local).ToNumerics();
                return Vector2.Distance(centre, c) < circle.Radius + radius;
            }
            case PolygonShape polygon:
            {
                var vertices = polygon.Vertices;
                var n = vertices.Count;
                for (var i = 0; i < n; i++)
                {
                    var lv = vertices[i];
                    var lw = vertices[(i + 1) % n];
                    var a = body.GetWorldPoint(ref lv).ToNumerics();
                    var b = body.GetWorldPoint(ref lw).ToNumerics();
                    if (SegmentDistance(centre, a, b) < polygon.Radius + radius)
                        return true;
                }
                return false;
            }
            case EdgeShape edge:
            {
                var l1 = edge.Vertex1;
                var l2 = edge.Vertex2;
                var a = body.GetWorldPoint(ref l1).ToNumerics();
                var b = body.GetWorldPoint(ref l2).ToNumerics();
                return SegmentDistance(centre, a, b) < edge.Radius + radius;
            }
            default:
                return false;
        }
    }

    private static bool Straight(AVector2 v0, AVector2 v1)
    {
        var dot = v0.X * v1.X + v0.Y * v1.Y;
        return dot > 0f && dot * dot >= 0.9996f * (v0.X * v0.X + v0.Y * v0.Y) * (v1.X * v1.X + v1.Y * v1.Y);
    }

    private void RaySweep(AVector2 from, AVector2 to)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        if (dx * dx + dy * dy < 1e-8f)
            return;
        _world.RayCast(_sweepCallback, from, to);
    }

    private float OnSweepHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var own = _sweepFixture!;
        if (!fixture.IsSensor || fixture.Body == _sweepBody || fixture.Tag is not Collider2D c)
            return -1f;
        if ((fixture.CollidesWith & own.CollisionCategories) == 0 || (own.CollidesWith & fixture.CollisionCategories) == 0)
            return -1f;
        // still overlapping it at the end of the step: the ordinary contact reports that one
        // (a trigger that holds fast bodies is sure to see the overlap: it keeps the body there)
        if (fixture.TestPoint(ref _sweepEnd) || (c.HoldsFastBodies && Overlaps(fixture, _sweepEnd.ToNumerics(), _sweepRadius)))
            return -1f;
        if (!_sweepHits.Contains(c))
            _sweepHits.Add(c);
        return 1f;
    }
}
