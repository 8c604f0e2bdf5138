/*
 * Feeds wall outlines to ShapeBuilder and checks the pieces that come out. Build maps an outline
 * without moving it and appends the pieces to a list, returning whether there were any. Three
 * tables supply concave, crossing and unusable outlines, and a seeded generator adds thousands
 * more. AssertSolverReady holds the rules each piece must meet, while Area gives an independent
 * figure to compare the pieces' total with. One test goes through a whole host to see what a wall
 * with a rejected outline does.
 */
using System.Numerics;
using Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Tests.Physics;

/// <summary>
/// Wall outlines become convex pieces for the solver. Outlines an author can write by accident
/// (a corner doubled a few millimetres apart, a point dragged across the wall) once sent the
/// decomposition into unbounded recursion, which ends the process; these must come out as
/// valid pieces or as nothing, never as a crash or a hang.
/// </summary>
public class PolygonOutlineTests
{
    /// <summary>
    /// The outlines here do not cross themselves, so each encloses one definite area that the
    /// pieces must add up to. One is clockwise, to show that the author's winding does not matter.
    /// </summary>
    public static TheoryData<string, Vector2[]> ConcaveOutlines() => new()
    {
        { "L shape", Pts(0, 0, 3, 0, 3, 1, 1, 1, 1, 3, 0, 3) },
        { "U shape clockwise", Reversed(Pts(0, 0, 6, 0, 6, 6, 4, 6, 4, 2, 2, 2, 2, 6, 0, 6)) },
        { "floor with a pit", Pts(-9.25f, -16, 9.25f, -16, 9.25f, -7, 5.6f, -7, 5.6f, -8.8f, 3.8f, -8.8f, 3.8f, -7, -9.25f, -7) },
        { "comb", Pts(0, 0, 10, 0, 10, 5, 9, 5, 8, 1, 7, 5, 6, 1, 5, 5, 4, 1, 3, 5, 2, 1, 1, 5, 0, 5) },
        { "star of 40 tips", Star(40, 2f, 5f) },
        // a corner doubled 2 mm from its twin, twice: the library's decomposer never returned from this
        { "corners doubled 2 mm apart", Pts(4.8071375f, 0, 3.617343f, 1.5220245f, 3.619343f, 1.5230246f, 7.4037685f, 3.115516f, 2.4275482f, 3.044049f,
            -0.7624144f, 3.3403559f, -1.5139464f, 2.2156763f, -2.2654784f, 1.0909969f, -3.5854769f, -1.7266747f, -5.602211f, -2.6978827f,
            -0.94592f, -4.144346f, -0.94392f, -4.1433463f, 3.011226f, -3.775958f) },
    };

    /// <summary>
    /// Asks for more than valid pieces. Their areas must add up to the outline's, and there must be
    /// fewer of them than plain triangulation gives: n corners make n - 2 triangles, so the
    /// six-point L shape may have at most three pieces.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConcaveOutlines))]
    public void A_concave_outline_becomes_convex_pieces_that_cover_it_exactly(string name, Vector2[] outline)
    {
        var shapes = new List<Shape>();

        Assert.True(Build(outline, shapes), name);

        double total = 0;
        foreach (var shape in shapes)
        {
            var vertices = Assert.IsType<PolygonShape>(shape).Vertices;
            AssertSolverReady(vertices, name);
            // Each piece has just been found to have positive area, so no piece can cancel another
            // in the sum.
            total += vertices.GetSignedArea();
        }
        double expected = Math.Abs(Area(outline));
        // A gap lowers the total and an overlap raises it. The tolerance is relative: the L shape
        // has an area of 5, so the sum may be off by 0.0005.
        Assert.Equal(expected, total, expected * 1e-4);
        // merged back into pieces, not left as one triangle per corner
        Assert.True(shapes.Count < outline.Length - 2 || outline.Length <= 4, $"{name}: {shapes.Count} pieces for {outline.Length} points");
    }

    /// <summary>
    /// Edges cross here, so the corners' signed area no longer tells how much ground is covered.
    /// The test using this table therefore checks the pieces' validity and leaves out their total.
    /// </summary>
    public static TheoryData<string, Vector2[]> CrossingOutlines() => new()
    {
        { "bow tie", Pts(0, 0, 4, 4, 4, 0, 0, 4, -1, 2) },
        // a jog of 2 mm that folds back over the next edge: the library's decomposer overflowed the stack
        { "jog folding back", Pts(3.1510825f, 0, 4.708764f, 2.4713502f, 2.0629022f, 2.9886298f, 0.20593181f, 1.696001f, 0.20793182f, 1.6970011f,
            -0.9338984f, 2.4624877f, -0.9318984f, 2.4634876f, -2.0687063f, 1.8327137f, -2.0667062f, 1.8337138f, -3.5f, -1.2f, 0.5f, -3.9f) },
        { "spike dragged across", Pts(3.0789685f, 0, 2.1113894f, 1.771666f, 0.57999486f, 3.2893143f, -0.6704158f, 1.1611943f, -3.1474736f, 1.1455867f,
            -4.0354795f, -1.4687943f, -2.3544827f, -4.0780835f, 0.2878054f, -1.6322255f, -27.40798f, -3.775892f) },
    };

    [Theory]
    [MemberData(nameof(CrossingOutlines))]
    public void A_crossing_outline_still_gives_solver_ready_pieces(string name, Vector2[] outline)
    {
        var shapes = new List<Shape>();

        Assert.True(Build(outline, shapes), name);

        Assert.All(shapes, s => AssertSolverReady(Assert.IsType<PolygonShape>(s).Vertices, name));
    }

    [Fact]
    public void A_rectangle_made_of_a_notch_free_outline_stays_one_piece()
    {
        // collinear points on its edges do not force a split
        var shapes = new List<Shape>();

        // Seven points describe a 4 by 4 square: (2, 0), (4, 2) and (0, 2) lie on straight edges,
        // and the area stays 16.
        Assert.True(Build(Pts(0, 0, 2, 0, 4, 0, 4, 2, 4, 4, 0, 4, 0, 2), shapes));

        var only = Assert.IsType<PolygonShape>(Assert.Single(shapes));
        Assert.Equal(16f, only.Vertices.GetSignedArea(), 3);
    }

    /// <summary>
    /// Each outline must be turned down as a whole. The star has two corners per tip, so asking for
    /// MaxOutlinePoints tips gives twice the permitted number of points. The last outline has all
    /// its points on the line y = x.
    /// </summary>
    public static TheoryData<string, Vector2[]> UnusableOutlines() => new()
    {
        { "a point a million kilometres out", Pts(-1e9f, -16, 9.25f, -16, 9.25f, -7, 5.6f, -7, 5.6f, -8.8f, 3.8f, -8.8f, 3.8f, -7, -9.25f, -7) },
        { "a point at infinity", Pts(0, 0, float.PositiveInfinity, 0, 4, 4, 2, 1, 0, 4) },
        { "a point that is not a number", Pts(0, 0, 4, 0, float.NaN, 4, 2, 1, 0, 4) },
        { "more points than any wall", Star(ShapeBuilder.MaxOutlinePoints, 2f, 5f) },
        { "no area", Pts(0, 0, 1, 1, 2, 2, 3, 3) },
    };

    [Theory]
    [MemberData(nameof(UnusableOutlines))]
    public void An_unusable_outline_gives_no_pieces(string name, Vector2[] outline)
    {
        var shapes = new List<Shape>();

        Assert.False(Build(outline, shapes), name);
        // A refusal must also leave the list untouched, with no half-built pieces in it.
        Assert.Empty(shapes);
    }

    [Fact]
    public void A_wall_with_an_unusable_outline_collides_with_nothing_and_says_so()
    {
        using var host = PhysicsScene.NewHost();
        var warnings = new List<string>();
        // Subscribed before the collider is given its points, so a warning is caught whether it is
        // raised then or during the steps.
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        var wall = new GameObject("wall").AddComponent<PolygonCollider2D>();
        wall.Points = Pts(-1e9f, -1, 4, -1, 4, 0, 1, 0, 1, 2, -4, 2);
        var ball = PhysicsScene.Ball(new Vector2(0, 4));

        host.Step(60);

        Assert.Contains(warnings, w => w.Contains("wall", StringComparison.Ordinal) && w.Contains("collides with nothing", StringComparison.Ordinal));
        // At x = 0 the outline would span y = -1 to y = 2, so a ball dropped from 4 gets below -1
        // only if nothing stops it.
        Assert.True(ball.Transform.Position.Y < -1f, "the ball fell through where the wall would be");
    }

    [Fact]
    public void Random_outlines_with_near_twin_corners_and_crossings_always_give_valid_pieces()
    {
        // The fixed seed gives the same outlines on each run. The failure message prints the trial
        // and its points, so a bad outline can be copied into one of the tables above.
        var rng = new Random(20261225);
        var shapes = new List<Shape>();
        int built = 0;
        for (int trial = 0; trial < 3000; trial++)
        {
            var outline = RandomOutline(rng);
            // Build appends to the list, so pieces of the previous trial would otherwise be
            // checked again.
            shapes.Clear();

            if (Build(outline, shapes))
                built++;

            foreach (var shape in shapes)
                AssertSolverReady(((PolygonShape)shape).Vertices, $"trial {trial}: {string.Join(' ', outline)}");
        }
        // Refusing an outline is allowed, but a builder that refused them all would pass the loop
        // above with nothing to check. This floor on the count rules that out.
        Assert.True(built > 2500, $"only {built} of 3000 outlines gave pieces");
    }

    /// <summary>
    /// Starts from 4 to 13 corners in order of angle around the origin, 1 to 6 units out, which by
    /// themselves do not cross. Extra points are then slipped in between neighbours to imitate an
    /// author's slips.
    /// </summary>
    private static Vector2[] RandomOutline(Random rng)
    {
        int n = rng.Next(4, 14);
        var points = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            double angle = 2 * Math.PI * i / n;
            double r = 1 + (rng.NextDouble() * 5);
            var p = new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
            if (points.Count > 0)
            {
                // Taken before anything is inserted, so all the extras derive from the true
                // previous corner. When a midpoint and a twin are both added, the path goes out to
                // the midpoint and back beside the corner, folding over itself.
                var last = points[^1];
                if (rng.Next(3) == 0)
                    points.Add((last + p) / 2);
                // The twin lies about 2.2 mm from its corner, the same offset as in the doubled
                // corners of the concave table.
                if (rng.Next(4) == 0)
                    points.Add(last + new Vector2(0.002f, 0.001f));
                // A spike straight away from the origin, 1 to 11 times as far out as the previous
                // corner.
                if (rng.Next(6) == 0)
                    points.Add(last * (float)(1 + (10 * rng.NextDouble())));
            }
            points.Add(p);
        }
        if (rng.Next(4) == 0)
        {
            // a point dragged to the wrong place: the outline now crosses itself
            int a = rng.Next(points.Count), b = rng.Next(points.Count);
            (points[a], points[b]) = (points[b], points[a]);
        }
        return points.ToArray();
    }

    /// <summary>
    /// The limits a piece must keep: from three corners up to the library's maximum, convex,
    /// counter-clockwise (a positive signed area) and finite. It is used for all the outlines that
    /// give pieces, however odd they are.
    /// </summary>
    private static void AssertSolverReady(Vertices vertices, string what)
    {
        Assert.InRange(vertices.Count, 3, nkast.Aether.Physics2D.Settings.MaxPolygonVertices);
        Assert.True(vertices.IsConvex(), $"{what}: a piece is not convex");
        Assert.True(vertices.GetSignedArea() > 0, $"{what}: a piece is not counter-clockwise");
        foreach (var v in vertices)
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), what);
    }

    /// <summary>
    /// The zero offset and identity matrix leave the points where they are, so the pieces' areas
    /// can be compared directly with the outline's.
    /// </summary>
    private static bool Build(Vector2[] outline, List<Shape> shapes) =>
        ShapeBuilder.AddPolygon(ShapeBuilder.Map(outline, Vector2.Zero, Matrix3x2.Identity, closed: true), 1f, shapes);

    /// <summary>
    /// The shoelace formula: j trails i and starts at the last point, so the closing edge is
    /// counted. The result is positive for counter-clockwise outlines and negative for clockwise
    /// ones; the unit square from (0, 0) sums to 2 and gives 1. Doubles keep rounding well below
    /// the test's tolerance.
    /// </summary>
    private static double Area(Vector2[] p)
    {
        double sum = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            sum += ((double)p[j].X * p[i].Y) - ((double)p[i].X * p[j].Y);
        return sum / 2;
    }

    /// <summary>
    /// Reads the numbers as x, y pairs, so they must come in even count: a leftover last number
    /// would be dropped by the integer division.
    /// </summary>
    private static Vector2[] Pts(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        return points;
    }

    private static Vector2[] Reversed(Vector2[] points) => points.Reverse().ToArray();

    /// <summary>
    /// Corners alternate between the outer and inner radius, counter-clockwise through a full turn.
    /// With 40 tips that is 80 points, 4.5 degrees apart, and each inner corner is a notch.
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
}
