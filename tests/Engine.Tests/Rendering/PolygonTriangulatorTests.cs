/*
 * Checks that outlines are cut into triangles that cover them, and that bad outlines are refused.
 * Triangulate appends indices into the outline to a list and returns whether the outline was
 * simple. The tests judge the result by geometry of their own, TriangleArea and Inside, instead of
 * comparing fixed index lists, so another valid way of cutting still passes. The remaining helpers
 * build the outlines from coordinates.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PolygonTriangulatorTests
{
    /// <summary>
    /// An outline of n real corners gives n - 2 triangles: the U has 8 corners and gives 6, the
    /// comb 13 and 11. A repeated or collinear point adds none, so those squares have 5 points and
    /// still give 2.
    /// </summary>
    public static TheoryData<string, Vector2[], int> SimpleOutlines()
    {
        var data = new TheoryData<string, Vector2[], int>
        {
            { "square", Pts(0, 0, 4, 0, 4, 4, 0, 4), 2 },
            { "U shape", Pts(0, 0, 6, 0, 6, 6, 4, 6, 4, 2, 2, 2, 2, 6, 0, 6), 6 },
            { "L shape clockwise", Reversed(Pts(0, 0, 5, 0, 5, 1, 1, 1, 1, 5, 0, 5)), 4 },
            { "comb", Pts(0, 0, 10, 0, 10, 5, 9, 5, 8, 1, 7, 5, 6, 1, 5, 5, 4, 1, 3, 5, 2, 1, 1, 5, 0, 5), 11 },
            { "dart", Pts(0, 0, 4, 2, 0, 4, 2, 2), 2 },
            // the middle point of the bottom edge lies on a straight line and gives no triangle
            { "square with collinear point", Pts(0, 0, 2, 0, 4, 0, 4, 4, 0, 4), 2 },
            { "repeated point", Pts(0, 0, 4, 0, 4, 0, 4, 4, 0, 4), 2 },
            // wall-sized coordinates in metres far from the origin
            { "offset small C", Offset(Pts(0, 0, 0.3f, 0, 0.3f, 0.1f, 0.1f, 0.1f, 0.1f, 0.2f, 0.3f, 0.2f, 0.3f, 0.3f, 0, 0.3f), 1000, -500), 6 },
            { "star 9 points", Star(9, 1f, 3f), 16 },
            { "star 400 points clockwise", Reversed(Star(200, 2f, 5f)), 398 },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(SimpleOutlines))]
    public void Triangles_tile_the_outline_exactly(string name, Vector2[] outline, int expectedTriangles)
    {
        var indices = new List<int> { 99, 98, 97 }; // appending must keep what was there
        bool simple = PolygonTriangulator.Triangulate(outline, indices);

        Assert.True(simple, name);
        Assert.Equal([99, 98, 97], indices.Take(3));
        // Drops the three entries that were in the list beforehand; the rest are read in groups of
        // three as positions in the outline.
        var triangles = indices.Skip(3).ToArray();
        Assert.Equal(expectedTriangles * 3, triangles.Length);

        double total = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = outline[triangles[t]], b = outline[triangles[t + 1]], c = outline[triangles[t + 2]];
            double area = TriangleArea(a, b, c);
            // Strictly positive, so triangles without area fail too. Clockwise outlines must give
            // counter-clockwise triangles as well.
            Assert.True(area > 0, $"{name}: triangle {t / 3} is not counter-clockwise (area {area})");
            // a triangle that bridges a notch has its centroid outside the outline
            Assert.True(Inside(outline, (a + b + c) / 3), $"{name}: triangle {t / 3} leaves the outline");
            total += area;
        }

        // The signed area is negative for clockwise outlines, hence the absolute value. The
        // tolerance grows with the shape: for the 4 by 4 square of area 16 it is 0.00016.
        // Overlapping triangles would push the sum above this area and gaps would leave it below.
        double expectedArea = Math.Abs(PolygonTriangulator.SignedArea(outline));
        Assert.Equal(expectedArea, total, expectedArea * 1e-5);
    }

    [Fact]
    public void Signed_area_is_positive_for_counter_clockwise()
    {
        var square = Pts(0, 0, 4, 0, 4, 4, 0, 4);
        Assert.Equal(16f, PolygonTriangulator.SignedArea(square));
        Assert.Equal(-16f, PolygonTriangulator.SignedArea(Reversed(square)));
    }

    /// <summary>
    /// The last row asks Star for half of MaxPoints plus one tips, and each tip takes two points,
    /// so the outline is over the limit whether MaxPoints is odd or even.
    /// </summary>
    public static TheoryData<string, Vector2[]> DegenerateOutlines() => new()
    {
        { "empty", [] },
        { "two points", Pts(0, 0, 1, 1) },
        { "all on a line", Pts(0, 0, 1, 1, 2, 2, 3, 3) },
        { "one point repeated", Pts(2, 2, 2, 2, 2, 2) },
        { "a point that is not a number", Pts(0, 0, 4, 0, float.NaN, 4, 0, 4) },
        { "a point at infinity", Pts(0, 0, float.NegativeInfinity, 0, 4, 4, 0, 4) },
        { "more points than any outline", Star((PolygonTriangulator.MaxPoints / 2) + 1, 2f, 5f) },
    };

    [Fact]
    public void A_point_a_million_kilometres_out_still_gives_a_covering()
    {
        // a slip of the exponent in a wall point: the outline is absurd, but clipping must end
        var outline = Pts(-1e9f, -16, 9.25f, -16, 9.25f, -7, 5.6f, -7, 5.6f, -8.8f, 3.8f, -8.8f, 3.8f, -7, -9.25f, -7);
        var indices = new List<int>();

        // The returned flag is ignored on purpose. What counts is that the call ends, with at most
        // (8 - 2) * 3 = 18 indices, each pointing into the outline.
        PolygonTriangulator.Triangulate(outline, indices);

        Assert.True(indices.Count <= (outline.Length - 2) * 3);
        Assert.All(indices, i => Assert.InRange(i, 0, outline.Length - 1));
    }

    [Theory]
    [MemberData(nameof(DegenerateOutlines))]
    public void Outlines_without_area_give_no_triangles(string name, Vector2[] outline)
    {
        var indices = new List<int>();
        Assert.False(PolygonTriangulator.Triangulate(outline, indices), name);
        // A refused outline must leave nothing half done in the list, since callers append to
        // lists that may already hold other shapes.
        Assert.Empty(indices);
    }

    [Fact]
    public void Self_crossing_outline_is_reported_but_still_covered()
    {
        // a figure eight: no ear exists once the convex tips are gone
        var bowtie = Pts(0, 0, 4, 4, 4, 0, 0, 4, -1, 2);
        var indices = new List<int>();

        bool simple = PolygonTriangulator.Triangulate(bowtie, indices);

        // False here does not mean an empty result, unlike for the outlines without area: a
        // crossing outline still gives triangles, at most (5 - 2) * 3 = 9 indices for these five
        // points.
        Assert.False(simple);
        Assert.NotEmpty(indices);
        Assert.True(indices.Count <= (bowtie.Length - 2) * 3);
        Assert.All(indices, i => Assert.InRange(i, 0, bowtie.Length - 1));
    }

    [Fact]
    public void Array_overload_matches_list_overload()
    {
        var outline = Star(7, 1f, 2f);
        var list = new List<int>();
        PolygonTriangulator.Triangulate(outline, list);

        Assert.Equal(list, PolygonTriangulator.Triangulate(outline));
    }

    /// <summary>
    /// Reads the numbers as x, y pairs, so 0, 0, 4, 0 gives the points (0, 0) and (4, 0). An odd
    /// number at the end would be dropped by the integer division.
    /// </summary>
    private static Vector2[] Pts(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        return points;
    }

    /// <summary>
    /// Turns a counter-clockwise outline into a clockwise one, in a new array.
    /// </summary>
    private static Vector2[] Reversed(Vector2[] points) => points.Reverse().ToArray();

    /// <summary>
    /// Near 1000 neighbouring floats are about 0.00006 apart, so shifted shapes lose fine digits
    /// and test the rounding.
    /// </summary>
    private static Vector2[] Offset(Vector2[] points, float dx, float dy) =>
        points.Select(p => p + new Vector2(dx, dy)).ToArray();

    /// <summary>
    /// Alternates outer and inner radius at equal angles once round the origin, counter-clockwise,
    /// starting at (outer, 0). With 9 tips there are 18 points, 20 degrees apart.
    /// </summary>
    private static Vector2[] Star(int tips, float inner, float outer)
    {
        var points = new Vector2[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = MathF.PI * i / tips;
            points[i] = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }

        return points;
    }

    /// <summary>
    /// Widens to double before subtracting, so the check adds little rounding of its own. Positive
    /// for counter-clockwise order: (0, 0), (4, 0), (4, 4) gives 0.5 * (4 * 4 - 0 * 4) = 8.
    /// </summary>
    private static double TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        0.5 * ((((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X)));

    /// <summary>
    /// Counts the edges crossed by a ray from q towards +x; an odd number means inside. For (1, 1)
    /// in the 4 by 4 square the right edge counts and the left one does not, so the answer is true.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            // Comparing both ends with the same strict test counts a corner at the ray's height
            // once for edges that pass through it. It also skips level edges, whose equal heights
            // would divide by zero.
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < ((b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
