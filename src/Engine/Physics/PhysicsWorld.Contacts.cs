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

/// <summary>Touching pairs, and waking what a moved body or shape reaches.</summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private Collider2D? _wakeFilter;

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
        if (ReferenceEquals(other.Body, mover._owner?.Body) || mover._fixtures.Count == 0
            || (other.Tag is Collider2D c && Ignores(mover, c)))
            return false;
        var own = mover._fixtures[0];
        return (other.CollidesWith & own.CollisionCategories) != 0 && (own.CollidesWith & other.CollisionCategories) != 0;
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
        WakeTriggerPartners(body);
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
