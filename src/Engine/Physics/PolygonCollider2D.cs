/*
 * Turns an editable outline into solver shapes and detects edits by comparing the live points with
 * a private copy. SnapshotShape refreshes that copy, and ShapeChanged stays true after an edit
 * until it does.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A closed outline through <see cref="Points"/> (local space, either winding, concave allowed),
/// split into convex pieces for the solver. The outline must not cross itself.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>
    /// A copy rather than a reference, so writing a single element of Points in place still counts
    /// as a change.
    /// </summary>
    private Vector2[] _builtPoints = [];
    /// <summary>
    /// Never reset, so one collider logs a bad outline at most once.
    /// </summary>
    private bool _warned;

    internal override void AddShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        if (Points is null || Points.Length < 3)
            return;
        var v = ShapeBuilder.Map(Points, Offset, toBody, closed: true);
        if (!ShapeBuilder.AddPolygon(v, density, shapes) && !_warned)
        {
            _warned = true;
            Engine.Log.Warning($"{this}: its outline of {Points.Length} points has no area the physics can use; it collides with nothing.");
        }
    }

    internal override bool ShapeChanged() => !PointsEqual(Points, _builtPoints);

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

    /// <summary>
    /// Null matches an empty snapshot, which is what SnapshotShape stores for null; otherwise
    /// length, order and values must all agree.
    /// </summary>
    internal static bool PointsEqual(Vector2[]? points, Vector2[] built) =>
        points is null ? built.Length == 0 : points.AsSpan().SequenceEqual(built);
}
