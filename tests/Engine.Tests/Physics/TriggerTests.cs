/*
 * Checks when triggers report bodies entering and leaving them, and in what order. Zone builds the
 * trigger, and a ContactProbe added to one side records each report as text in its Journal, which
 * the tests compare whole or in part. The scenes cover slow bodies, sleeping bodies, bullets that
 * cross a zone within one step, and pairs that change kind or end together. A bullet at speed 25
 * covers 0.5 units per step, and the start positions and step counts of the bullet tests are
 * worked out from that.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// A static wall turned into a trigger. Its name is what a probe on the other body writes, as
    /// in "enter zone".
    /// </summary>
    private static BoxCollider2D Zone(Vector2 center, Vector2 size)
    {
        var zone = PhysicsScene.Wall(center, size, name: "zone");
        zone.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        using var host = PhysicsScene.NewHost();
        var zone = Zone(new Vector2(0, 2f), new Vector2(2, 0.5f));
        var zoneProbe = zone.GameObject.AddComponent<ContactProbe>();
        var ball = PhysicsScene.Ball(new Vector2(0, 4f));
        var ballProbe = ball.GameObject.AddComponent<ContactProbe>();

        host.Step(60);

        // Comparing the whole journal also rules out repeated enters while the ball is inside the
        // zone, which spans y 1.75 to 2.25.
        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneProbe.Journal);
        Assert.Equal(new[] { "enter zone", "exit zone" }, ballProbe.Journal);
        Assert.True(ball.Position.Y < 0f);
    }

    // each case: where the zone starts, how it comes to cover the resting (sleeping) box, and how it stops covering it
    public static TheoryData<string> Ways => new() { "enable", "teleport body", "resize", "move trigger" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_trigger_reports_a_sleeping_body_it_comes_to_cover_in_the_next_step(string way)
    {
        using var host = PhysicsScene.NewHost();
        PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(20, 1), name: "ground");
        // The ground's top is at y = 0 and the box is 0.5 high, so it starts 0.01 above the ground
        // and settles. For the teleport case it settles at x = 6, clear of the zone.
        var box = PhysicsScene.Box(new Vector2(way == "teleport body" ? 6f : 0f, 0.26f), new Vector2(1, 0.5f));
        // Each zone starts clear of the box, or disabled over it. For "resize" it spans x 1.5 to
        // 2.5 while the box ends at 0.5; widened to 4 around the same centre it spans 0 to 4 and
        // covers half the box.
        var zone = way switch
        {
            "resize" => Zone(new Vector2(2f, 0.25f), new Vector2(1f, 1f)),
            "move trigger" => Zone(new Vector2(6f, 0.25f), new Vector2(1.5f, 1.5f)),
            _ => Zone(new Vector2(0f, 0.25f), new Vector2(1.5f, 1.5f)),
        };
        zone.Enabled = way != "enable";
        var probe = zone.GameObject.AddComponent<ContactProbe>();
        // The box has to be asleep first, since a resting body brings about no new overlap by its
        // own movement. The empty journal then shows that nothing was reported while it settled.
        Assert.True(host.RunUntil(() => box.IsSleeping, 300));
        Assert.Empty(probe.Journal);

        switch (way)
        {
            case "enable": zone.Enabled = true; break;
            case "teleport body": box.Transform.Position = new Vector2(0f, 0.26f); break;
            case "resize": zone.Size = new Vector2(4f, 1f); break;
            case "move trigger": zone.Transform.Position = new Vector2(0f, 0.25f); break;
        }
        // A single step, because the report is due in the very next one and not some steps later.
        host.Step();

        Assert.Equal(new[] { "enter box" }, probe.Journal);

        // Waits for sleep again, in case the change woke the box, so that leaving is tested from
        // the same resting state as entering. The second switch then undoes what the first one
        // did.
        Assert.True(host.RunUntil(() => box.IsSleeping, 300));
        switch (way)
        {
            case "enable": zone.Enabled = false; break;
            case "teleport body": box.Transform.Position = new Vector2(6f, 0.26f); break;
            case "resize": zone.Size = new Vector2(1f, 1f); break;
            case "move trigger": zone.Transform.Position = new Vector2(6f, 0.25f); break;
        }
        host.Step();

        Assert.Equal(new[] { "enter box", "exit box" }, probe.Journal);
    }

    [Fact]
    public void A_bullet_that_crosses_a_thin_trigger_between_two_steps_still_enters_and_exits()
    {
        using var host = PhysicsScene.NewHost();
        var zone = Zone(Vector2.Zero, new Vector2(0.05f, 2f));
        var probe = zone.GameObject.AddComponent<ContactProbe>();
        // at 0.5 units per step from here the bullet is never over the zone at the end of a step
        var bullet = PhysicsScene.Bullet(new Vector2(-3.23f, 0f), new Vector2(25f, 0f));

        // From -3.23, six steps end at -0.23 and the seventh at 0.27, on either side of a zone
        // that spans -0.025 to 0.025. Fifteen steps reach about 4.27, beyond the 2 checked below.
        host.Step(15);

        Assert.True(bullet.Position.X > 2f);
        Assert.Equal(new[] { "enter bullet", "exit bullet" }, probe.Journal);
    }

    public static TheoryData<float, float> BounceNearZoneCases()
    {
        var data = new TheoryData<float, float>();
        // the zone 0.2 before the wall, or right on it; starts that put the bounce at every point of a step
        foreach (var gap in new[] { 0.2f, 0.02f })
        {
            // Starts 0.1 apart divide the 0.5 units of one step into five, so with two gaps there
            // are ten cases.
            foreach (var start in new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f })
                data.Add(gap, start);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BounceNearZoneCases))]
    public void A_bullet_bouncing_off_a_wall_in_the_step_it_crosses_a_thin_trigger_still_enters_and_exits_it(float gap, float start)
    {
        using var host = PhysicsScene.NewHost();
        const float wallFace = 3f;
        // The wall is one unit thick, so its centre goes half a unit behind the face that the
        // bullet hits.
        PhysicsScene.Wall(new Vector2(wallFace + 0.5f, 0f), new Vector2(1f, 40f));
        // Places the zone's far side at the given gap before x = 2.86, where the bullet's centre
        // is taken to be when it touches the wall (0.14 before the face). With a gap of 0.2 the
        // centre is 2.635 and the zone spans 2.61 to 2.66.
        var zone = Zone(new Vector2(wallFace - 0.14f - gap - 0.025f, 0f), new Vector2(0.05f, 2f));
        var probe = zone.GameObject.AddComponent<ContactProbe>();
        var bullet = PhysicsScene.Bullet(new Vector2(start, 0f), new Vector2(25f, 0f));

        host.Step(25);

        // Proves that the bullet did bounce: 25 steps are 12.5 units of travel, under 3 of them
        // towards the wall.
        Assert.True(bullet.Position.X < -2f, $"the bullet is at {bullet.Position}");
        // in and out again: twice, or once when both crossings fall within the step of the bounce
        Assert.Contains(probe.Journal.Count, new[] { 2, 4 });
        // Even entries must be enters and odd ones exits. Together with the even count this means
        // that each enter is closed by an exit before the next begins.
        for (var i = 0; i < probe.Journal.Count; i++)
            Assert.Equal(i % 2 == 0 ? "enter bullet" : "exit bullet", probe.Journal[i]);
    }

    [Theory]
    [MemberData(nameof(BounceNearZoneCases))]
    public void A_bullet_enters_a_trigger_before_a_wall_as_it_arrives_not_after_its_bounce(float gap, float start)
    {
        using var host = PhysicsScene.NewHost();
        const float wallFace = 3f;
        PhysicsScene.Wall(new Vector2(wallFace + 0.5f, 0f), new Vector2(1f, 40f));
        // The same placement for a zone 0.3 wide, hence the 0.15 for half of it. With a gap of 0.2
        // the centre is 2.51 and the zone spans 2.36 to 2.66.
        var zoneCentre = wallFace - 0.14f - gap - 0.15f;
        var zone = Zone(new Vector2(zoneCentre, 0f), new Vector2(0.3f, 2f));
        // The previous test leaves this unset and checks the journal alone. Here the bullet's
        // state at the moment of the report matters too.
        zone.HoldsFastBodies = true;
        var probe = zone.GameObject.AddComponent<ContactProbe>();
        var bullet = PhysicsScene.Bullet(new Vector2(start, 0f), new Vector2(25f, 0f));
        Vector2? velocity = null, position = null;
        probe.OnEnter = other =>
        {
            // Keeps the first enter. The bullet may cross the zone again on its way back, and that
            // report would overwrite the incoming velocity with the outgoing one.
            if (velocity is not null)
                return;
            velocity = bullet.Velocity;
            position = bullet.Position;
        };

        host.Step(25);

        Assert.NotNull(velocity);
        // what acts on the bullet there (a portal, a prism) must see it coming in, and over the zone
        Assert.True(velocity!.Value.X > 24.9f, $"the bullet entered with {velocity}");
        // The bullet overlaps the zone while its centre is within half the zone's width plus 0.14
        // of the zone's centre. For a centre of 2.51 that is 2.22 to 2.80.
        Assert.InRange(position!.Value.X, zoneCentre - 0.15f - 0.14f, zoneCentre + 0.15f + 0.14f);
        Assert.True(bullet.Position.X < -2f, $"the bullet is at {bullet.Position}");
        // Compares the length, since the direction has turned: reporting the enter on the way in
        // must not cost the bullet any speed.
        Assert.Equal(25f, bullet.Velocity.Length(), 2);
    }

    [Fact]
    public void Turning_a_touching_collider_into_a_trigger_ends_the_contact_and_enters()
    {
        using var host = PhysicsScene.NewHost();
        var ground = PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(20, 1), name: "ground");
        var probe = ground.GameObject.AddComponent<ContactProbe>();
        var ball = PhysicsScene.Ball(new Vector2(0, 0.26f));
        // Without gravity the ball stays by the ground, so the change to a trigger is what ends
        // the contact.
        ball.GravityScale = 0f;
        host.Step(5);

        ball.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        host.Step(2);

        // The end of the solid contact must come before the enter of the trigger pair, and no
        // second begin may appear.
        Assert.Equal(new[] { "begin ball", "end ball", "enter ball" }, probe.Journal);
    }

    [Fact]
    public void A_body_moving_about_inside_a_trigger_allocates_nothing_per_step()
    {
        using var host = PhysicsScene.NewHost();
        host.Context.Physics.Gravity = Vector2.Zero;
        Zone(Vector2.Zero, new Vector2(6f, 6f));
        var box = PhysicsScene.Box(new Vector2(-2f, 0f), new Vector2(0.5f, 0.5f));
        var ball = PhysicsScene.Ball(new Vector2(2f, 0f));
        box.Velocity = new Vector2(0.5f, 0.1f);
        ball.Velocity = new Vector2(-0.4f, 0.2f);
        // The pairs with the zone form in these steps, so what their start allocates falls outside
        // the measured part.
        host.Step(5);

        AllocationAssert.NoneIn(() => host.Step(20));
        // One pair for each body with the zone. It shows that trigger pairs are counted and that
        // both bodies were still inside during the measurement.
        Assert.Equal(2, host.Context.Physics.ContactCount);
    }

    // the ball rests on the floor inside the zone; whichever of the two pairs began later is reported first
    [Theory]
    [InlineData(true, new[] { "exit zone", "end floor" })]
    [InlineData(false, new[] { "end floor", "exit zone" })]
    public void The_reports_of_one_step_come_newest_pair_first_triggers_among_contacts(bool zoneLast, string[] expected)
    {
        using var host = PhysicsScene.NewHost();
        var floor = PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(20, 1), name: "floor");
        var zone = Zone(new Vector2(0f, 0.5f), new Vector2(2f, 2f));
        // The chosen collider is disabled for the first three steps, so the ball's pair with the
        // other one begins first and the chosen pair is the newer.
        var later = zoneLast ? (Collider2D)zone : floor;
        later.Enabled = false;
        var ball = PhysicsScene.Ball(new Vector2(0, 0.25f));
        ball.GravityScale = 0f;
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        host.Step(3);
        later.Enabled = true;
        host.Step(3);
        // Both pairs must have begun by now, because the final check skips exactly these two
        // entries.
        Assert.Equal(2, probe.Journal.Count);

        // Lifts the ball clear of floor and zone at once, so both pairs end in the same step and
        // their order can be compared.
        ball.Transform.Position = new Vector2(0f, 8f);
        host.Step();

        Assert.Equal(expected, probe.Journal.Skip(2));
    }
}
