/*
 * Turns the box settings into a centre and two half-edge vectors in the body's frame, which either
 * build a new shape or move the existing one. SnapshotShape records the size that ShapeChanged
 * later compares against.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, turned and scaled with its transform.</summary>
public sealed partial class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    private Vector2 _builtSize;

    internal override void AddShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        // A negative size counts as its magnitude: (-2, 4) gives half extents (1, 2).
        var half = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;
        var center = Vector2.Transform(Offset, toBody);
        // TransformNormal leaves out the translation, which only the centre may carry.
        var axisX = Vector2.TransformNormal(new Vector2(half.X, 0f), toBody);
        var axisY = Vector2.TransformNormal(new Vector2(0f, half.Y), toBody);
        ShapeBuilder.AddBox(center, axisX, axisY, density, shapes);
    }

    internal override bool TryMoveInPlace(in Matrix3x2 toBody)
    {
        // An unbuilt box has no fixture to move.
        if (_fixtures.Count != 1)
            return false;
        var half = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;
        var center = Vector2.Transform(Offset, toBody);
        var axisX = Vector2.TransformNormal(new Vector2(half.X, 0f), toBody);
        var axisY = Vector2.TransformNormal(new Vector2(0f, half.Y), toBody);
        return ShapeBuilder.MoveBox(_fixtures[0].Shape, center, axisX, axisY);
    }

    internal override bool ShapeChanged() => Size != _builtSize;

    /// <summary>
    /// ResizeInPlace also calls this, so its new size doesn't read as a pending change.
    /// </summary>
    internal override void SnapshotShape() => _builtSize = Size;
}
