/*
 * Checks that a pair of colliders told to ignore each other stops making contacts while other
 * pairs still collide. Each test builds a scene through PhysicsScene, puts a ContactProbe on the
 * moving body, sets the pair with IgnoreCollision and steps the host. The probe's journal entries,
 * such as "begin floor" and "end floor", then show which contacts came and went, and in what
 * order.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class IgnoreCollisionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_ball_flies_through_a_wall_it_ignores_and_bounces_off_one_it_does_not(bool fast)
    {
        using var host = PhysicsScene.NewHost();
        var ignored = PhysicsScene.Wall(new Vector2(2f, 0f), new Vector2(0.5f, 4f), name: "ignored");
        var solid = PhysicsScene.Wall(new Vector2(6f, 0f), new Vector2(0.5f, 4f), name: "solid");
        var ball = fast ? PhysicsScene.Bullet(Vector2.Zero, new Vector2(20f, 0f)) : PhysicsScene.Ball(Vector2.Zero, 0.1f);
        if (!fast)
        {
            ball.GravityScale = 0f;
            ball.Velocity = new Vector2(10f, 0f);
            ball.GetComponent<CircleCollider2D>()!.Bounciness = 1f;
        }
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        var own = ball.GetComponent<CircleCollider2D>()!;
        host.Context.Physics.IgnoreCollision(own, ignored);
        // The arguments are swapped against the call above, so this also checks that the pair has
        // no order.
        Assert.True(host.Context.Physics.GetIgnoreCollision(ignored, own));
        Assert.False(host.Context.Physics.GetIgnoreCollision(own, solid));

        // The solid wall's near face is at x = 5.75, so a ball of radius 0.1 meets it with its
        // centre at 5.65. At 0.2 units a step the slow ball needs about 29 steps, and at 0.4 the
        // fast one about 15.
        host.RunUntil(() => probe.Count("begin solid") > 0, maxFrames: 200);

        Assert.Equal(0, probe.Count("begin ignored"));
        Assert.Equal(1, probe.Count("begin solid"));
        Assert.True(ball.Velocity.X < 0f, "the ball did not bounce off the wall it meets");
        // a query still sees the wall the ball ignores
        Assert.True(host.Context.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f));
    }

    [Fact]
    public void Ignoring_a_touching_pair_ends_its_contact_and_letting_it_meet_again_begins_one()
    {
        using var host = PhysicsScene.NewHost();
        var floor = PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(10f, 1f), name: "floor");
        var box = PhysicsScene.Box(new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        // Without gravity the box stays at the floor's surface while the pair is ignored. With it
        // the box would sink through, and the last part could not see a second "begin floor".
        box.GravityScale = 0f;
        var probe = box.GameObject.AddComponent<ContactProbe>();
        var own = box.GetComponent<BoxCollider2D>()!;
        host.Step(3);
        Assert.Equal(["begin floor"], probe.Journal);

        host.Context.Physics.IgnoreCollision(own, floor);
        host.Step(2);
        Assert.Equal(["begin floor", "end floor"], probe.Journal);
        Assert.False(own.IsTouching(floor));

        host.Context.Physics.IgnoreCollision(floor, own, ignore: false);
        host.Step(2);
        Assert.Equal(["begin floor", "end floor", "begin floor"], probe.Journal);
        Assert.True(own.IsTouching(floor));
    }
}
