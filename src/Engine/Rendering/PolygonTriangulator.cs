using System.Buffers;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Splits a simple polygon (concave allowed, no holes, either winding) into triangles by ear
/// clipping. Level walls are authored as outlines; the renderer and the physics colliders both
/// need them as triangles.
/// </summary>
/// <remarks>
/// Output triangles are index triples into the input outline, always wound counter-clockwise
/// in a y-up frame (positive signed area), whatever the input winding. Repeated and collinear
/// vertices are dropped without emitting a triangle, so an outline of n points gives at most
/// n − 2 triangles. The cost is O(n²) in the worst case, which suits outlines of a few hundred
/// points; callers that draw the same outline every frame should keep the result.
/// </remarks>
public static class PolygonTriangulator
{
    /// <summary>Longer outlines are refused: clipping grows with the square of the points, and no wall needs this many.</summary>
    public const int MaxPoints = 4096;

    // outlines up to this size keep their working lists on the stack
    private const int StackLimit = 256;

    /// <summary>
    /// Appends the triangles of <paramref name="outline"/> to <paramref name="indices"/> as index
    /// triples. Returns false when the outline has no area (nothing is appended) or when
    /// clipping ran out of ears, which is how a self-crossing outline shows itself; the
    /// triangles appended then still cover it roughly, so a caller may draw them and report the
    /// bad outline. Not every self-crossing outline is caught. An outline with a coordinate that is
    /// not finite, or with more than <see cref="MaxPoints"/> points, also gives false and nothing.
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> outline, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        int n = outline.Length;
        if (n < 3 || n > MaxPoints)
        {
            return false;
        }

        foreach (Vector2 v in outline)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                return false;
            }
        }

        int[]? rented = null;
        Span<int> work = n <= StackLimit
            ? stackalloc int[n * 2]
            : (rented = ArrayPool<int>.Shared.Rent(n * 2)).AsSpan(0, n * 2);
        try
        {
            return Clip(outline, work[..n], work[n..(n * 2)], indices);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<int>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Convenience overload that returns the index triples as a new array.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vector2> outline)
    {
        var indices = new List<int>(Math.Max(0, (outline.Length - 2) * 3));
        Triangulate(outline, indices);
        return indices.ToArray();
    }

    /// <summary>Signed area (shoelace); positive for a counter-clockwise outline in a y-up frame.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        double sum = 0;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            sum += ((double)outline[j].X * outline[i].Y) - ((double)outline[i].X * outline[j].Y);
        }

        return (float)(sum * 0.5);
    }

    private static bool Clip(ReadOnlySpan<Vector2> p, Span<int> prev, Span<int> next, List<int> indices)
    {
        int n = p.Length;
        float area = SignedArea(p);
        double epsilon = AreaEpsilon(p);
        if (Math.Abs(area) <= epsilon)
        {
            return false;
        }

        bool counterClockwise = area > 0;

        // walk the ring in counter-clockwise order so "convex" means a left turn
        for (int i = 0; i < n; i++)
        {
            int before = i == 0 ? n - 1 : i - 1;
            int after = i == n - 1 ? 0 : i + 1;
            prev[i] = counterClockwise ? before : after;
            next[i] = counterClockwise ? after : before;
        }

        int remaining = n;
        int current = DropStraightCorners(p, prev, next, ref remaining, epsilon);
        bool simple = true;
        int sinceLastClip = 0;

        while (remaining > 2)
        {
            int a = prev[current];
            int c = next[current];
            double turn = Cross(p[a], p[current], p[c]);

            if (Math.Abs(turn) <= epsilon)
            {
                // clipping can leave a corner on a straight line; it covers no area
                Unlink(current, prev, next);
                remaining--;
                sinceLastClip = 0;
                current = c;
                continue;
            }

            // once a lap has found no ear the outline crosses itself, and looking for ears again
            // would cost a lap per corner; what is left is clipped corner by corner
            if (turn > 0 && (!simple || IsEar(p, a, current, c, next, epsilon)))
            {
                Emit(indices, a, current, c);
                Unlink(current, prev, next);
                remaining--;
                sinceLastClip = 0;
                current = c;
                continue;
            }

            current = c;
            if (++sinceLastClip >= remaining)
            {
                // a full lap without an ear: the outline crosses itself. Clip the first convex
                // corner anyway (or any corner) so the loop ends and something is drawn.
                simple = false;
                int forced = FirstConvex(p, current, remaining, prev, next, epsilon);
                Emit(indices, prev[forced], forced, next[forced]);
                Unlink(forced, prev, next);
                remaining--;
                sinceLastClip = 0;
                current = next[forced];
            }
        }

        return simple;
    }

    private static int DropStraightCorners(ReadOnlySpan<Vector2> p, Span<int> prev, Span<int> next, ref int remaining, double epsilon)
    {
        // removed up front, a point on a straight edge can never become the tip of a sliver
        int i = 0;
        int unchanged = 0;
        while (unchanged < remaining && remaining > 2)
        {
            if (Math.Abs(Cross(p[prev[i]], p[i], p[next[i]])) <= epsilon)
            {
                int back = prev[i];
                Unlink(i, prev, next);
                remaining--;
                unchanged = 0;
                i = back;
            }
            else
            {
                i = next[i];
                unchanged++;
            }
        }

        return i;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, int a, int b, int c, Span<int> next, double epsilon)
    {
        // only reflex corners can sit inside a convex corner's triangle; testing every remaining
        // corner is simpler and still O(n) per candidate
        for (int i = next[c]; i != a; i = next[i])
        {
            Vector2 q = p[i];
            if (q == p[a] || q == p[b] || q == p[c])
            {
                continue;
            }

            if (Cross(p[a], p[b], q) >= -epsilon
                && Cross(p[b], p[c], q) >= -epsilon
                && Cross(p[c], p[a], q) >= -epsilon)
            {
                return false;
            }
        }

        return true;
    }

    private static int FirstConvex(ReadOnlySpan<Vector2> p, int start, int remaining, Span<int> prev, Span<int> next, double epsilon)
    {
        int i = start;
        for (int k = 0; k < remaining; k++, i = next[i])
        {
            if (Cross(p[prev[i]], p[i], p[next[i]]) > epsilon)
            {
                return i;
            }
        }

        return start;
    }

    private static void Unlink(int i, Span<int> prev, Span<int> next)
    {
        next[prev[i]] = next[i];
        prev[next[i]] = prev[i];
    }

    private static void Emit(List<int> indices, int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    private static double AreaEpsilon(ReadOnlySpan<Vector2> p)
    {
        // collinearity is judged relative to the outline's size so metres and pixels both work
        float minX = p[0].X, maxX = p[0].X, minY = p[0].Y, maxY = p[0].Y;
        foreach (Vector2 v in p)
        {
            minX = Math.Min(minX, v.X);
            maxX = Math.Max(maxX, v.X);
            minY = Math.Min(minY, v.Y);
            maxY = Math.Max(maxY, v.Y);
        }

        double extent = Math.Max(maxX - minX, maxY - minY);
        return extent * extent * 1e-10;
    }
}
