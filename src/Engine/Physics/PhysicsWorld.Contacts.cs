using System.Numerics;
using Engine.Content;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Touching pairs, the trigger sweep of fast bodies, and waking what a moved body or shape reaches.</summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private readonly RayCastReportFixtureDelegate _sweepCallback;
    private Collider2D? _wakeFilter;
    private Body? _sweepBody;
    private Fixture? _sweepFixture;
    private AVector2 _sweepEnd;
    private readonly List<Collider2D> _sweepHits = new();

    /// <summary>True while the two colliders touch (or overlap, for triggers), as of the last step.</summary>
    public bool IsTouching(Collider2D a, Collider2D b) => _ledger.IsTouching(a, b);

    private bool OnWake(Fixture fixture)
    {
        if (_wakeFilter is { } mover && !CanMeet(mover, fixture))
            return true;
        if (fixture.Body.BodyType != BodyType.Static)
            fixture.Body.Awake = true;
        return true;
    }

    private static bool CanMeet(Collider2D mover, Fixture other)
    {
        if (ReferenceEquals(other.Body, mover._owner?.Body) || mover._fixtures.Count == 0)
            return false;
        var own = mover._fixtures[0];
        return (other.CollidesWith & own.CollisionCategories) != 0 && (own.CollidesWith & other.CollisionCategories) != 0;
    }

    /// <summary>
    /// A fast body may cross a thin trigger between two steps without ever overlapping it at a
    /// step. When it flew straight through the step, a ray along its path finds such triggers and
    /// they get an enter and an exit.
    /// </summary>
    private void SweepTriggers(PhysicsBody pb)
    {
        var body = pb.Body;
        if (pb.Teleported || pb.Colliders.Count == 0)
            return;
        var p0 = pb.PreStepCenter;
        var p1 = body.WorldCenter;
        var dx = p1.X - p0.X;
        var dy = p1.Y - p0.Y;
        if (dx * dx + dy * dy < 1e-8f)
            return;
        var v0 = pb.PreStepVelocity;
        var v1 = body.LinearVelocity;
        var dot = v0.X * v1.X + v0.Y * v1.Y;
        // a bounce within the step bends the path; only a straight flight is swept
        if (dot <= 0f || dot * dot < 0.9996f * (v0.X * v0.X + v0.Y * v0.Y) * (v1.X * v1.X + v1.Y * v1.Y))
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

        _sweepBody = body;
        _sweepFixture = mover._fixtures[0];
        _sweepEnd = p1;
        _sweepHits.Clear();
        _world.RayCast(_sweepCallback, p0, p1);
        foreach (var trigger in _sweepHits)
        {
            if (!_ledger.HasPair(mover, trigger))
                _ledger.AddPassThrough(mover, trigger);
        }
        _sweepHits.Clear();
        _sweepBody = null;
        _sweepFixture = null;
    }

    private float OnSweepHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var own = _sweepFixture!;
        if (!fixture.IsSensor || fixture.Body == _sweepBody || fixture.Tag is not Collider2D c)
            return -1f;
        if ((fixture.CollidesWith & own.CollisionCategories) == 0 || (own.CollidesWith & fixture.CollisionCategories) == 0)
            return -1f;
        // still inside at the end of the step: the ordinary contact reports that one
        if (fixture.TestPoint(ref _sweepEnd))
            return -1f;
        if (!_sweepHits.Contains(c))
            _sweepHits.Add(c);
        return 1f;
    }

    /// <summary>After a teleport: wake what the body touched (or it would not notice the contact going) and what it lands on.</summary>
    private void WakeTouching(PhysicsBody pb)
    {
        var body = pb.Body;
        if (body.BodyType != BodyType.Static)
            body.Awake = true;
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            if (ce.Other.BodyType != BodyType.Static)
                ce.Other.Awake = true;
        }
        foreach (var c in pb.Colliders)
            WakeOverlapping(c);
    }

    /// <summary>
    /// Aether wakes the bodies of a new solid pair itself, but not those of a trigger pair, and it
    /// never looks at a pair of a sleeping and a static body: a trigger that appears over a sleeping
    /// body, or moves onto one, would never report it.
    /// </summary>
    private void WakeOverlapping(Collider2D c)
    {
        foreach (var f in c._fixtures)
        {
            if (f.ProxyCount == 0)
                continue;
            // the fixture's own proxy box is not kept up to date by Aether after a teleport
            f.Body.GetTransform(out var xf);
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var aabb, ref xf, i);
                _world.QueryAABB(_wakeCallback, ref aabb);
            }
        }
    }
}
