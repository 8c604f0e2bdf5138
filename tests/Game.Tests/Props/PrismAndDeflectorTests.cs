/*
 * Fires lightning bolts at the prismatic wall and the deflector and checks the velocity and path
 * they leave with. The flight tests place one prop at the origin, launch a bolt through PropScene,
 * run frames until it is past the prop or has collided, and then read its body. TryMirror is also
 * called directly with plain vectors, which covers paths a flight would not hit exactly. CrossingY
 * supports the flight tests by tracing a bolt's present path back to the wall's centre line.
 */
using System.Numerics;
using Engine;
using Game.Play;
using Game.Props;

namespace Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class PrismAndDeflectorTests
{
    private static readonly Vector2 DownRight = Vector2.Normalize(new Vector2(1f, -1f));

    // Where the bolt's straight path now crosses x = 0 (the upright wall's centre line).
    private static float CrossingY(BulletBehaviour bolt)
    {
        var p = bolt.Transform.Position;
        var v = bolt.physicalBody!.Velocity;
        // Solves p + t·v for x = 0: t is −p.X / v.X, put into the y part. At (1, −1) with a
        // velocity of equal parts right and down this gives −1 + 1 = 0. The velocity needs an x
        // part, as the division is by v.X.
        return p.Y - v.Y * (p.X / v.X);
    }

    // the start's phase against the physics step moves where the bolt is caught inside the slab
    [Theory]
    [InlineData(-2f)]
    [InlineData(-2.13f)]
    [InlineData(-2.27f)]
    [InlineData(-2.41f)]
    public void A_bolt_crossing_an_upright_prism_at_45_degrees_up_leaves_at_45_down_from_the_centre_line(float start)
    {
        using var game = new GameHost();
        PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);
        var bolt = PropScene.Bolt(game, new Vector2(start, start), new Vector2(1f, 1f));

        game.Host.RunUntil(() => bolt.Transform.Position.X > 1f, maxFrames: 60);

        var v = bolt.physicalBody!.Velocity;
        Assert.True(Vector2.Distance(Vector2.Normalize(v), DownRight) < 1e-3f, $"velocity {v}");
        Assert.Equal(25f, v.Length(), 2);
        // The start lies on the diagonal, so the incoming path meets x = 0 at y = 0. The outgoing
        // path must pass through the same point, wherever in the slab the bolt was caught.
        Assert.Equal(0f, CrossingY(bolt), 2);
    }

    [Fact]
    public void A_path_along_the_centre_line_goes_on_unchanged()
    {
        using var game = new GameHost();
        PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);
        // Position and direction both lie on the centre line, so a crossing ratio would be 0 over
        // 0; hence the NaN check below.
        var bolt = PropScene.Bolt(game, new Vector2(0f, -3f), new Vector2(0f, 1f));

        game.Host.RunUntil(() => bolt.Transform.Position.Y > 2f, maxFrames: 60);

        var p = bolt.Transform.Position;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
        Assert.Equal(0f, p.X, 3);
        Assert.True(Vector2.Distance(bolt.physicalBody!.Velocity, new Vector2(0f, 25f)) < 1e-2f);
    }

    [Theory]
    // parallel to the line: no crossing exists
    [InlineData(0f, -5f, 0f, 1f, false)]
    [InlineData(0.1f, -5f, 0f, 1f, false)]
    // through a corner, meeting the line's extension beyond the wall's end
    [InlineData(-3f, 0f, 1f, 0.5f, false)]
    // across the middle
    [InlineData(-3f, 0f, 1f, 0.2f, true)]
    public void The_mirror_happens_only_where_the_path_meets_the_centre_line_between_its_ends(float px, float py, float vx, float vy, bool mirrored)
    {
        using var game = new GameHost();
        var wall = PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);

        // From (−3, 0) the path reaches x = 0 after three units of x: a slope of 0.5 gives y =
        // 1.5, beyond the end, and 0.2 gives y = 0.6, on the wall.
        var crossed = PrismaticWall.TryMirror(wall.Transform, new Vector2(px, py), new Vector2(vx, vy), out var at, out var v);

        Assert.Equal(mirrored, crossed);
        Assert.False(float.IsNaN(at.X) || float.IsNaN(v.X));
        if (mirrored)
        {
            Assert.Equal(0f, at.X, 4);
            Assert.True(Vector2.Distance(new Vector2(vx, -vy), v) < 1e-5f, $"velocity {v}");
        }
    }

    [Fact]
    public void A_bullet_mirrored_once_is_not_mirrored_back_when_it_is_put_inside_the_slab()
    {
        using var game = new GameHost();
        // turned, so the crossing point is well inside the slab and the bolt overlaps it again after the move
        PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero, rotation: 20f);
        var bolt = PropScene.Bolt(game, new Vector2(-3f, 0f), new Vector2(1f, 0f));
        // Reflection v − 2(v·n)n, with n the wall's up axis turned by 20 degrees to 110. For (1,
        // 0) this gives about (0.766, 0.643), a heading of 40 degrees; a second mirroring would
        // give (1, 0) again.
        var expected = Vector2.Normalize(new Vector2(1f, 0f) - 2f * Vector2.Dot(new Vector2(1f, 0f), Mathf.Direction(110f)) * Mathf.Direction(110f));

        game.Host.RunUntil(() => bolt.Transform.Position.X > 2f, maxFrames: 60);

        Assert.True(Vector2.Distance(Vector2.Normalize(bolt.physicalBody!.Velocity), expected) < 1e-3f, $"velocity {bolt.physicalBody.Velocity}");
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.7f, 0.7f)]
    [InlineData(-0.7f, -0.7f)]
    [InlineData(-0.2f, -1f)]
    public void A_deflector_turned_90_sends_every_bullet_right_at_bullet_speed_over_the_solvers_bounce(float dx, float dy)
    {
        using var game = new GameHost();
        var deflector = PropScene.Place(game, "Props/Deflector", Vector2.Zero);
        deflector.GetComponent<BulletPathChanger>()!.reflectAngle = 90f;
        game.Step();
        // Starting 2.5 units back against the direction aims the bolt at the deflector's centre:
        // (−1, 0) starts at (2.5, 0).
        var bolt = PropScene.Bolt(game, -2.5f * Vector2.Normalize(new Vector2(dx, dy)), new Vector2(dx, dy));

        game.Host.RunUntil(() => bolt.bulletCollisionsCount > 0, maxFrames: 60);
        // The extra steps show that the deflected velocity lasts after the contact and is not
        // replaced by the solver's bounce.
        game.Step(3);

        var v = bolt.physicalBody!.Velocity;
        Assert.True(Vector2.Distance(v, new Vector2(25f, 0f)) < 0.05f, $"velocity {v}");
        Assert.True(Vector2.Distance(deflector.GetComponent<BulletPathChanger>()!.GetReflectionNormal(), Vector2.UnitX) < 1e-5f);
    }
}
