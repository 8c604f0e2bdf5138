/*
 * Holds four edge distances as a plain value, zero by default. LayoutGroup adds the per-axis sums
 * to the space its content needs, and compares whole values with its snapshot to notice a changed
 * padding.
 */
namespace Engine.UI;

/// <summary>Padding inside a layout group's rect, in canvas units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    /// <summary>
    /// Both horizontal edges come first, then the vertical ones.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;

    /// <summary>
    /// Exact float comparison; a NaN edge never equals itself, so it would report a layout change
    /// at every check.
    /// </summary>
    public readonly bool Equals(RectOffset other) =>
        Left == other.Left && Right == other.Right && Top == other.Top && Bottom == other.Bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);

    public override readonly string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
