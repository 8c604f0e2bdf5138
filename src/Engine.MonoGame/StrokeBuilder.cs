namespace Engine.MonoGame;

using System.Numerics;

/// <summary>
/// Turns a polyline into a strip of quads with mitred joins: two vertices per point, the left
/// one first, <c>width / 2</c> either side of the line. Sharp corners clamp the mitre so a
/// hairpin turn does not shoot a spike across the screen.
/// </summary>
internal static class StrokeBuilder
{
    /// <summary>Longest mitre, in half-widths, before it is clamped.</summary>
    public const float MiterLimit = 4f;

    /// <summary>
    /// Writes <c>2 × points.Length</c> vertices. Consecutive repeated points must be removed by
    /// the caller; a closed line must not repeat its first point at the end.
    /// </summary>
    public static void Build(ReadOnlySpan<Vector2> points, bool closed, float width, Span<Vector2> vertices)
    {
        int n = points.Length;
        if (n < 2)
        {
            throw new ArgumentException("a line needs two points", nameof(points));
        }

        if (vertices.Length < n * 2)
        {
            throw new ArgumentException("vertex span too small", nameof(vertices));
        }

        float half = width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            bool hasBefore = closed || i > 0;
            bool hasAfter = closed || i < n - 1;
            Vector2 p = points[i];
            Vector2 incoming = hasBefore ? Direction(points[(i - 1 + n) % n], p) : Vector2.Zero;
            Vector2 outgoing = hasAfter ? Direction(p, points[(i + 1) % n]) : Vector2.Zero;

            Vector2 offset;
            if (!hasBefore || incoming == Vector2.Zero)
            {
                offset = Left(outgoing) * half;
            }
            else if (!hasAfter || outgoing == Vector2.Zero)
            {
                offset = Left(incoming) * half;
            }
            else
            {
                Vector2 sum = Left(incoming) + Left(outgoing);
                if (sum.LengthSquared() < 1e-8f)
                {
                    // the line doubles back on itself: square it off
                    offset = Left(incoming) * half;
                }
                else
                {
                    Vector2 miter = Vector2.Normalize(sum);
                    float length = half / Vector2.Dot(miter, Left(outgoing));
                    offset = miter * MathF.Min(length, half * MiterLimit);
                }
            }

            vertices[2 * i] = p + offset;
            vertices[(2 * i) + 1] = p - offset;
        }
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length > 0 ? d / length : Vector2.Zero;
    }

    // a quarter turn counter-clockwise in a y-up frame
    private static Vector2 Left(Vector2 d) => new(-d.Y, d.X);
}
