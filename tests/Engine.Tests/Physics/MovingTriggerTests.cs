/*
 * Moves a trigger box that sits on a child object while the rigid body is on the parent, and
 * checks what the physics world makes of it. Rig builds that pair, and each test steps once so the
 * box is first registered at the body's origin. The child's local pose is then changed, and after
 * further steps the result is read through point queries, through a ContactProbe's enter and exit
 * counts, or from the body's own state.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A trigger box on a child object that an animation moves about its body: it slides along with
/// the child, keeps reporting what it crosses, and leaves the body's mass and sleep alone.
/// </summary>
public class MovingTriggerTests
{
    private static (Rigidbody2D Body, Transform Child, BoxCollider2D Box) Rig()
    {
        var root = new GameObject("enemy");
        var body = root.AddComponent<Rigidbody2D>();
        // The mass is set by hand and gravity is off, so the body hangs where it is and a changed
        // mass or inertia can be put down to the trigger.
        body.Mass = 10f;
        body.GravityScale = 0f;
        var child = new GameObject("wound");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        var box = child.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.2f, 0.2f);
        return (body, child.Transform, box);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(180f)]
    public void A_trigger_moved_and_turned_on_its_body_is_found_where_it_now_is(float turn)
    {
        using var host = PhysicsScene.NewHost();
        var (_, child, box) = Rig();
        host.Step();

        child.LocalPosition = new Vector2(2f, 1f);
        child.LocalRotation = turn;
        child.LocalScale = new Vector2(-1f, 1f);
        host.Step();

        Assert.True(box.OverlapPoint(new Vector2(2f, 1f)));
        // The box's half side is 0.1, so its corner lies 0.141 out and this point, 0.13 along the
        // diagonal, is just inside. At 37 degrees the point is 0.129 above the centre, outside a
        // box left unturned, so the check fails if the rotation is lost.
        Assert.True(box.OverlapPoint(new Vector2(2f, 1f) + Mathf.Direction(turn + 45f) * 0.13f));
        Assert.False(box.OverlapPoint(Vector2.Zero));
        Assert.Same(box, host.Context.Physics.OverlapPoint(new Vector2(2f, 1f)));
        Assert.Null(host.Context.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_bullet_crossing_where_the_trigger_moved_to_enters_it_and_not_where_it_was()
    {
        using var host = PhysicsScene.NewHost();
        var (_, child, box) = Rig();
        var probe = box.GameObject.AddComponent<ContactProbe>();
        host.Step();
        // Ten moves of 0.3 slide the box from y = 0 to y = 3, with a step after each so that the
        // physics world follows it gradually.
        for (var i = 1; i <= 10; i++)
        {
            child.LocalPosition = new Vector2(0f, 0.3f * i);
            host.Step();
        }

        // along y = 0, where the box was, then along y = 3, where it is
        PhysicsScene.Bullet(new Vector2(-3f, 0f), new Vector2(25f, 0f), name: "low");
        PhysicsScene.Bullet(new Vector2(-3f, 3f), new Vector2(25f, 0f), name: "high");
        // At 25 units a second a bullet covers 0.5 a step, so 20 steps take it from x = -3 to x =
        // 7. That is past the box at x = 0, which lets the exit be counted too.
        host.Step(20);

        Assert.Equal(0, probe.Count("enter low"));
        Assert.Equal(1, probe.Count("enter high"));
        Assert.Equal(1, probe.Count("exit high"));
    }

    [Fact]
    public void Moving_the_trigger_keeps_the_body_asleep_and_its_mass_and_allocates_nothing()
    {
        using var host = PhysicsScene.NewHost();
        var (body, child, _) = Rig();
        host.Step();
        var inertia = body.Inertia;
        body.Sleep();
        // The counter is shared by both Animate calls, so the second carries on from step 5
        // instead of starting the pose sequence again.
        var t = 0;
        void Animate(int steps)
        {
            for (var i = 0; i < steps; i++, t++)
            {
                child.LocalPosition = new Vector2(0f, 0.05f * (t % 7));
                child.LocalRotation = 3f * (t % 5);
                host.Step();
            }
        }
        // A warm-up run, so that one-time work on the first moves is not counted by the allocation
        // check that follows.
        Animate(5);

        AllocationAssert.NoneIn(() => Animate(30));
        Assert.True(body.IsSleeping);
        Assert.Equal(10f, body.Mass);
        // Compared exactly: the inertia was read before the moves, and recomputing it from the
        // box's new place would change it.
        Assert.Equal(inertia, body.Inertia);
    }
}
