/*
 * Accumulates bounds from Empty through Include, then tests or clips them against other boxes.
 */
namespace Engine.MonoGame;

using NVector2 = System.Numerics.Vector2;

/// <summary>An axis-aligned box in target pixels (y down), for culling and batching.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Inverted extremes let the first Include collapse to exactly its point.
    /// </summary>
    public static Box Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MaxX < MinX || MaxY < MinY;

    public Box Include(NVector2 p) => new(MathF.Min(MinX, p.X), MathF.Min(MinY, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxY, p.Y));

    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    /// <summary>
    /// Boxes that only touch still overlap.
    /// </summary>
    public bool Overlaps(Box other) => other.MaxX >= MinX && other.MinX <= MaxX && other.MaxY >= MinY && other.MinY <= MaxY;

    /// <summary>
    /// Disjoint inputs come out inverted, so IsEmpty holds: X 0..1 with 2..3 gives 2..1.
    /// </summary>
    public Box Intersect(Box other) =>
        new(MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY));
}
