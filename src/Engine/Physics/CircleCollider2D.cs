using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    private float _builtRadius;

    internal override void AddShapes(in Matrix3x2 toBody, float density, List<Shape> shapes)
    {
        var r = MathF.Abs(Radius) * MathF.Max(ScaleX(toBody), ScaleY(toBody));
        if (r < 1e-5f)
            return;
        shapes.Add(new CircleShape(r, density) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }

    internal override bool ShapeChanged() => Radius != _builtRadius;

    internal override void SnapshotShape() => _builtRadius = Radius;
}
