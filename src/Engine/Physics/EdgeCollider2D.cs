using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// An open polyline through <see cref="Points"/> (local space): a wall of zero thickness, solid from
/// both sides. It collides with circles and polygons, never with other edges, and adds no mass.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    private Vector2[] _builtPoints = [];

    internal override void AddShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        if (Points is null || Points.Length < 2)
            return;
        ShapeBuilder.AddChain(ShapeBuilder.Map(Points, Offset, toBody, closed: false), shapes);
    }

    internal override bool ShapeChanged() => !PolygonCollider2D.PointsEqual(Points, _builtPoints);

    internal override void SnapshotShape()
    {
        if (Points is null)
        {
            _builtPoints = [];
            return;
        }
        if (_builtPoints.Length != Points.Length)
            _builtPoints = new Vector2[Points.Length];
        Points.CopyTo(_builtPoints, 0);
    }
}
