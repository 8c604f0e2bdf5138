using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class PortalTests
{
    private static (Portal a, Portal b) Pair(GameHost game, Vector2 aAt, float aRotation, Vector2 bAt, float bRotation)
    {
        var a = PropScene.Place(game, "Props/Portal", aAt, aRotation).GetComponent<Portal>()!;
        var b = PropScene.Place(game, "Props/PortalOrange", bAt, bRotation).GetComponent<Portal>()!;
        a.TargetPortal = b;
        b.TargetPortal = a;
        return (a, b);
    }

    // entry and exit frames, a velocity into the entry, and what comes out of the exit
    [Theory]
    // head-on into an upright entry, out of an exit turned a quarter: along the exit's up (−x)
    [InlineData(0f, 90f, 0f, -25f, -25f, 0f)]
    // oblique: the part along the face is kept, the part into the face comes out along the exit's up
    [InlineData(0f, 0f, 10f, -10f, 10f, 10f)]
    // an exit turned half round (a mirrored pair: both mouths face each other)
    [InlineData(0f, 180f, 10f, -10f, -10f, -10f)]
    // both turned: head-on into the entry leaves along the exit's up, speed kept
    [InlineData(30f, -45f, 12.5f, -21.650635f, 17.677670f, 17.677670f)]
    public void The_velocity_is_mirrored_in_the_entry_face_and_turned_into_the_exit_frame(
        float entryRotation, float exitRotation, float vx, float vy, float outX, float outY)
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, entryRotation, new Vector2(10f, 0f), exitRotation);

        var v = b.GetBulletVelocity(a, new Vector2(vx, vy));

        Assert.Equal(outX, v.X, 3);
        Assert.Equal(outY, v.Y, 3);
        Assert.Equal(new Vector2(vx, vy).Length(), v.Length(), 3);
    }

    [Fact]
    public void The_offset_along_the_face_is_carried_over_and_the_depth_mirrored()
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(10f, 0f), 90f);

        // 0.5 to the entry's right, 0.1 in front of its face
        var p = b.GetBulletPosition(a, new Vector2(0.5f, 0.1f));

        // the exit's right axis is +y, its up −x: 0.5 along +y, 0.1 behind the face
        Assert.Equal(10.1f, p.X, 4);
        Assert.Equal(0.5f, p.Y, 4);
    }

    [Fact]
    public void A_bolt_shot_into_one_portal_flies_out_of_the_other_along_its_up_axis_at_bullet_speed()
    {
        using var game = new GameHost();
        var errors = PropScene.Errors(game);
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(6f, 4f), 90f);
        var bolt = PropScene.Bolt(game, new Vector2(0.4f, 3f), new Vector2(0f, -1f));

        game.Host.RunUntil(() => bolt.Transform.Position.X > 3f, maxFrames: 60);
        game.Step(5);

        var body = bolt.physicalBody!;
        Assert.True(Vector2.Distance(Vector2.Normalize(body.Velocity), new Vector2(-1f, 0f)) < 1e-3f, $"velocity {body.Velocity}");
        Assert.Equal(25f, body.Velocity.Length(), 2);
        // 0.4 to the entry's right comes out 0.4 along the exit's right (+y)
        Assert.Equal(4.4f, bolt.Transform.Position.Y, 2);
        Assert.True(bolt.Transform.Position.X < 6f);
        Assert.Empty(errors);
        Assert.Equal(0, a.ServedCount);
    }

    [Fact]
    public void A_body_touching_both_portals_in_one_step_is_moved_once()
    {
        using var game = new GameHost();
        // two mouths on one spot, the second turned half round: going through twice would undo the first
        var (a, b) = Pair(game, Vector2.Zero, 0f, Vector2.Zero, 180f);
        var box = PropScene.Box(new Vector2(0.3f, 0.2f), new Vector2(1f, -1f), size: 0.2f);

        game.Host.RunUntil(() => a.ServedCount + b.ServedCount > 0, maxFrames: 5);
        game.Step();

        Assert.True(a.ServedCount + b.ServedCount == 1, $"served by {a.ServedCount} and {b.ServedCount}");
        Assert.True(Vector2.Distance(Vector2.Normalize(box.Velocity), Vector2.Normalize(new Vector2(-1f, -1f))) < 1e-3f, $"velocity {box.Velocity}");
        Assert.True(box.Position.X < 0f, $"at {box.Position}");
    }

    [Fact]
    public void A_destroyed_body_leaves_no_entry_behind()
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(8f, 0f), 0f);
        var box = PropScene.Box(new Vector2(0f, 0.5f), new Vector2(0f, -3f), size: 0.3f);
        game.Host.RunUntil(() => b.ServedCount == 1, maxFrames: 30);
        Assert.True(b.IsServing(box));

        GameObject.Destroy(box.GameObject);
        game.Step(4);

        Assert.Equal(0, b.ServedCount);
    }

    [Fact]
    public void A_body_put_down_outside_the_exit_is_not_ignored_for_good()
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(8f, 0f), 0f);
        // a body nowhere near the entry: its mapped place is far outside the exit's area
        var box = PropScene.Box(new Vector2(0f, 5f), Vector2.Zero, size: 0.3f);
        game.Step();
        b.TeleportBullet(a, box.GameObject);
        Assert.True(b.IsServing(box));

        game.Step(2);
        Assert.False(b.IsServing(box));

        // falling into the exit later, it is carried like anything else
        box.Position = new Vector2(8f, 0.6f);
        box.Velocity = new Vector2(0f, -3f);
        game.Host.RunUntil(() => a.IsServing(box), maxFrames: 30);
        Assert.True(a.IsServing(box));
        Assert.True(box.Position.X < 1f);
    }

    [Fact]
    public void A_jointed_pair_of_bodies_goes_through_together_keeping_its_pose()
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(8f, 3f), 90f);
        var lower = PropScene.Box(new Vector2(0f, 0.6f), new Vector2(0f, -2f), size: 0.3f);
        var upper = PropScene.Box(new Vector2(0f, 1.2f), new Vector2(0f, -2f), size: 0.3f);
        var hinge = upper.GameObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = lower;
        game.Step();
        var gap = upper.Position - lower.Position;

        game.Host.RunUntil(() => b.IsServing(lower), maxFrames: 60);

        Assert.True(b.IsServing(upper));
        // the pair turned with the exit, a quarter counter-clockwise
        var turned = upper.Position - lower.Position;
        Assert.True(Vector2.Distance(turned, Engine.Mathf.Rotate(gap, 90f)) < 0.05f, $"gap {gap} became {turned}");
        Assert.True(lower.Position.X > 6f);
    }

    [Fact]
    public void A_body_hinged_to_the_world_is_left_where_it_is()
    {
        using var game = new GameHost();
        var (a, b) = Pair(game, Vector2.Zero, 0f, new Vector2(8f, 0f), 0f);
        var pendulum = PropScene.Box(new Vector2(0f, 0.1f), Vector2.Zero, size: 0.3f);
        pendulum.GameObject.AddComponent<HingeJoint2D>().Anchor = new Vector2(0f, 1f);

        game.Step(5);

        Assert.Equal(0, b.ServedCount);
        Assert.True(pendulum.Position.X < 1f);
    }
}
