using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

public sealed partial class BoxCollider2D
{
    private static readonly QueryReportFixtureDelegate WakeCallback = fixture =>
    {
        if (fixture.Body.BodyType != BodyType.Static)
            fixture.Body.Awake = true;
        return true;
    };

    /// <summary>
    /// Gives the box a new size and offset by moving the corners of the shape it already has,
    /// instead of making new fixtures at the next step: what touches it stays in touch without an
    /// end and a new begin, and nothing is allocated. Used by colliders that grow every frame (a
    /// pillar rising). A box that is not built yet, one whose body is dynamic (its mass would no
    /// longer match the shape) or one with a change still pending is given the values the usual
    /// way, to be rebuilt at the next step; the result says which happened.
    /// </summary>
    public bool ResizeInPlace(Vector2 size, Vector2 offset)
    {
        if (_owner is null || _fixtures.Count != 1 || ShapeChanged() || Offset != _builtOffset
            || _owner.Body.BodyType == BodyType.Dynamic || _fixtures[0].Shape is not PolygonShape polygon
            || polygon.Vertices.Count != 4 || polygon.Normals.Count != 4)
        {
            Size = size;
            Offset = offset;
            return false;
        }

        var half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var center = Vector2.Transform(offset, _builtPose);
        var axisX = Vector2.TransformNormal(new Vector2(half.X, 0f), _builtPose);
        var axisY = Vector2.TransformNormal(new Vector2(0f, half.Y), _builtPose);
        // the solver welds corners closer than its slop: a box squashed flat keeps a sliver
        const float minHalfEdge = 0.003f;
        var lx = axisX.Length();
        var ly = axisY.Length();
        if (!(lx >= 1e-6f && ly >= 1e-6f) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
        {
            Size = size;
            Offset = offset;
            return false;
        }
        ShapeBuilder.PlaceBox(polygon, center, axisX, axisY, minHalfEdge);

        Size = size;
        Offset = offset;
        SnapshotShape();
        _builtOffset = offset;

        var fixture = _fixtures[0];
        var body = fixture.Body;
        var world = body.World;
        if (world is null)
            return true;
        body.GetTransform(out var xf);
        var broadPhase = world.ContactManager.BroadPhase;
        for (var i = 0; i < fixture.ProxyCount; i++)
        {
            ref var proxy = ref fixture.Proxies[i];
            fixture.Shape.ComputeAABB(out AABB aabb, ref xf, proxy.ChildIndex);
            proxy.AABB = aabb;
            broadPhase.MoveProxy(proxy.ProxyId, ref aabb, AVector2.Zero);
            // a grown box may now reach a sleeping body, which the world would never look at
            world.QueryAABB(WakeCallback, ref aabb);
        }
        return true;
    }
}
