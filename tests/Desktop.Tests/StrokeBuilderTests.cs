/*
 * Pins down the vertices StrokeBuilder writes for open and closed polylines. Point i yields the
 * pair at 2i and 2i + 1, one on each side of the line, so every buffer here holds twice as many
 * vertices as points. The cases go from a straight line and right-angled corners to sharp
 * reversals, where an unlimited mitre would run away.
 */
using System.Numerics;
using Engine.MonoGame;

namespace Desktop.Tests;

public class StrokeBuilderTests
{
    [Fact]
    public void Straight_line_is_offset_half_its_width_each_side()
    {
        var vertices = new Vector2[6];
        StrokeBuilder.Build([new(0, 0), new(5, 0), new(10, 0)], closed: false, 4f, vertices);

        Assert.Equal([new(0, 2), new(0, -2), new(5, 2), new(5, -2), new(10, 2), new(10, -2)], vertices);
    }

    [Fact]
    public void Corner_is_mitred_so_both_edges_keep_their_width()
    {
        // Half the width is 1. The corner (10, 0) moves by (-1, 1) and (1, -1), each √2 long,
        // which keeps both edges 1 away from the centre line.
        var vertices = new Vector2[6];
        StrokeBuilder.Build([new(0, 0), new(10, 0), new(10, 10)], closed: false, 2f, vertices);

        AssertNear(new Vector2(9, 1), vertices[2]); // inside of the turn
        AssertNear(new Vector2(11, -1), vertices[3]); // outside: √2 half-widths out
        AssertNear(new Vector2(9, 10), vertices[4]);
        AssertNear(new Vector2(11, 10), vertices[5]);
    }

    [Fact]
    public void Closed_square_outline_joins_at_every_corner()
    {
        // Four points need 8 vertices; the first point is not repeated to close the ring.
        var vertices = new Vector2[8];
        StrokeBuilder.Build([new(0, 0), new(4, 0), new(4, 4), new(0, 4)], closed: true, 2f, vertices);

        // inner ring 1 inside the square, outer ring 1 outside, in order
        Vector2[] inner = [vertices[0], vertices[2], vertices[4], vertices[6]];
        Vector2[] outer = [vertices[1], vertices[3], vertices[5], vertices[7]];
        Assert.Equal([new(1, 1), new(3, 1), new(3, 3), new(1, 3)], inner.Select(Round));
        Assert.Equal([new(-1, -1), new(5, -1), new(5, 5), new(-1, 5)], outer.Select(Round));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.01f)]
    public void Hairpin_mitre_is_clamped(float spread)
    {
        var vertices = new Vector2[6];
        // The arms meet at about 0.01 or 0.001 radians, so an unclamped mitre would reach about
        // 200 or 2000 units. With a half-width of 1 the reach compares directly with MiterLimit.
        StrokeBuilder.Build([new(0, 0), new(10, 0), new(0, spread)], closed: false, 2f, vertices);

        float reach = Vector2.Distance(new Vector2(10, 0), vertices[3]);
        Assert.InRange(reach, 0.99f, StrokeBuilder.MiterLimit + 0.001f);
    }

    [Fact]
    public void Line_that_doubles_back_stays_finite()
    {
        var vertices = new Vector2[6];
        // The two directions cancel out, so there is no mitre direction to normalise; the expected
        // offset is the first segment's own normal.
        StrokeBuilder.Build([new(0, 0), new(10, 0), new(0, 0)], closed: false, 2f, vertices);

        Assert.All(vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        AssertNear(new Vector2(10, 1), vertices[2]);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
