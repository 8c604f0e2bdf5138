/*
 * Fires small fast bullets at thin walls and checks that none gets through, whatever kind of body
 * the wall has and wherever in a step the impact falls. The tests sample the bullet after every
 * step and keep the extreme values, since its final state alone would not show a brief pass or a
 * passing change of speed. The last test adds that a bouncing bullet neither gains nor loses
 * speed.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContinuousCollisionTests
{
    /// <summary>
    /// Four kinds of wall, four angles and three starts give 48 cases.
    /// </summary>
    public static TheoryData<RigidbodyType2D?, float, float> WallCases()
    {
        var data = new TheoryData<RigidbodyType2D?, float, float>();
        // null: a lone collider (implicit static body)
        foreach (var kind in new RigidbodyType2D?[] { null, RigidbodyType2D.Static, RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic })
        {
            foreach (var angle in new[] { 0f, 25f, 50f, 70f })
            {
                // where the bullet starts shifts the moment of impact within a step
                foreach (var start in new[] { 0f, 0.17f, 0.41f })
                    data.Add(kind, angle, start);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WallCases))]
    public void A_bullet_at_25_units_per_second_never_passes_a_wall_a_fifth_of_a_unit_thick(RigidbodyType2D? wallKind, float angle, float start)
    {
        using var host = PhysicsScene.NewHost();
        const float wallX = 3f;
        var wall = PhysicsScene.Wall(new Vector2(wallX, 0f), new Vector2(0.2f, 40f));
        var probe = wall.GameObject.AddComponent<ContactProbe>();
        if (wallKind is { } kind)
        {
            var body = wall.GameObject.AddComponent<Rigidbody2D>();
            body.BodyType = kind;
            // These two matter for the dynamic wall: without gravity it does not drop away, and at
            // mass 1000 the bullet hardly shifts it, so its near face can be taken as fixed at x =
            // 2.9.
            body.GravityScale = 0f;
            body.Mass = 1000f;
        }
        var bullet = PhysicsScene.Bullet(new Vector2(start, 0f), 25f * Mathf.Direction(angle));

        // The bullet bounces back, so only its largest x tells whether it went too far. The limit
        // is the wall's centre less half its thickness and the bullet's radius, 3 - 0.1 - 0.1,
        // plus 0.02 of slack: 2.82.
        var furthest = float.MinValue;
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, bullet.Position.X);
        }

        Assert.Equal(1, probe.Count("begin bullet"));
        // the bullet's edge may not go past the wall's near face, give or take the solver's skin
        Assert.True(furthest < wallX - 0.1f - 0.1f + 0.02f, $"bullet reached x = {furthest}");
        Assert.True(bullet.Velocity.X < 0f);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    [InlineData(0.25f)]
    [InlineData(0.35f)]
    [InlineData(0.45f)]
    public void A_bullet_bouncing_off_the_floor_into_a_thin_wall_in_the_same_step_stays_on_its_side(float shortOfWall)
    {
        using var host = PhysicsScene.NewHost();
        const float wallX = 3f;
        PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(20f, 1f), name: "floor");
        // Here wallX is the near face, not the centre as in the test above, so the limit below
        // subtracts only the bullet's radius and comes to 2.92.
        PhysicsScene.Wall(new Vector2(wallX + 0.1f, 2f), new Vector2(0.2f, 4f), name: "wall");
        // down to the floor at 45°, meeting it just short of the wall
        var touch = new Vector2(wallX - 0.1f - shortOfWall, 0.1f);
        // Starting 2 left of and 2 above the touching point puts the bullet on a 45 degree line to
        // it. For a shortOfWall of 0.05 it touches the floor at (2.85, 0.1), with its edge 0.05
        // from the wall, so the second hit follows almost at once.
        var bullet = PhysicsScene.Bullet(touch + new Vector2(-2f, 2f), 25f * Mathf.Direction(-45f));

        var furthest = float.MinValue;
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, bullet.Position.X);
        }

        Assert.True(furthest < wallX - 0.1f + 0.02f, $"bullet reached x = {furthest}");
        Assert.True(bullet.Velocity.X < 0f);
    }

    [Fact]
    public void A_fully_elastic_bullet_keeps_its_speed_over_many_bounces()
    {
        using var host = PhysicsScene.NewHost();
        // the walls keep the default bounciness of 0: the larger of the two wins
        PhysicsScene.Wall(new Vector2(0f, 3f), new Vector2(10.2f, 0.2f));
        PhysicsScene.Wall(new Vector2(0f, -3f), new Vector2(10.2f, 0.2f));
        PhysicsScene.Wall(new Vector2(5f, 0f), new Vector2(0.2f, 6.2f));
        PhysicsScene.Wall(new Vector2(-5f, 0f), new Vector2(0.2f, 6.2f));
        var bullet = PhysicsScene.Bullet(Vector2.Zero, 25f * Mathf.Direction(37f));
        var probe = bullet.GameObject.AddComponent<ContactProbe>();

        float slowest = float.MaxValue, fastest = 0f;
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            var speed = bullet.Velocity.Length();
            slowest = MathF.Min(slowest, speed);
            fastest = MathF.Max(fastest, speed);
        }

        // Guards the speed checks, which would also hold for a bullet that never hit anything.
        Assert.True(probe.Begins.Count >= 10, $"only {probe.Begins.Count} bounces");
        Assert.InRange(slowest, 24.9f, 25.1f);
        Assert.InRange(fastest, 24.9f, 25.1f);
        Assert.InRange(MathF.Abs(bullet.Position.X), 0f, 5f);
        Assert.InRange(MathF.Abs(bullet.Position.Y), 0f, 3f);
    }
}
