/*
 * Checks hinge joints through their whole life: limits, motor, breaking, late creation and
 * removal. The tests mostly use bars made by the Bar helper, hinged at their left end to the world
 * or to another body, and judge the joint by where gravity or the motor takes the bar. Joint
 * settings are made before the first step, because the joint only becomes active during a step and
 * takes its reference pose then.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class HingeJointTests
{
    /// <summary>A 2 × 0.2 bar lying along +x from <paramref name="pivot"/>, hinged there.</summary>
    private static (Rigidbody2D Bar, HingeJoint2D Hinge) Bar(Vector2 pivot, Rigidbody2D? connectedTo = null, string name = "bar")
    {
        var bar = PhysicsScene.Box(pivot + new Vector2(1f, 0f), new Vector2(2f, 0.2f), name);
        var hinge = bar.GameObject.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1f, 0f);
        // Null ties the bar to a fixed point in the world; otherwise it hangs from the given body.
        hinge.ConnectedBody = connectedTo;
        return (bar, hinge);
    }

    [Theory]
    [InlineData(-30f, 30f)]
    [InlineData(-10f, 45f)]
    public void Limits_hold_the_angle_relative_to_the_pose_when_the_joint_was_made(float lower, float upper)
    {
        using var host = PhysicsScene.NewHost();
        var (bar, hinge) = Bar(new Vector2(0f, 5f));
        bar.Transform.Rotation = 20f;
        hinge.Anchor = new Vector2(-1f, 0f);
        // Turning the bar about its centre moved its left end off the pivot. Placing the centre at
        // the pivot plus (1, 0) turned by 20 degrees, about (0.94, 5.34), brings it back before
        // the joint is made.
        bar.Transform.Position = new Vector2(0f, 5f) + Mathf.Rotate(new Vector2(1f, 0f), 20f);
        hinge.UseLimits = true;
        hinge.LowerAngle = lower;
        hinge.UpperAngle = upper;

        var lowest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // Gravity swings the bar clockwise, to negative angles, so this phase tests the lower
            // limit and the fling below tests the upper one.
            lowest = MathF.Min(lowest, hinge.JointAngle);
        }
        // now fling it the other way (spun about its centre, the pivot takes most of that away)
        bar.AngularVelocity = 1200f;
        var highest = float.MinValue;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            highest = MathF.Max(highest, hinge.JointAngle);
        }
        host.Step(150);

        // Aether lets a limit give by up to 2° before it pushes back, and may overrun it by about
        // one step's turn when the body is slammed into it
        Assert.InRange(lowest, lower - 2.5f, lower + 1f);
        Assert.InRange(highest, upper - 1f, upper + 5f);
        Assert.InRange(hinge.JointAngle, lower - 2.5f, lower + 1f);
        // The joint angle counts from the starting pose: resting near a lower limit of -30, the
        // bar itself is turned by about -10 degrees.
        Assert.Equal(20f + hinge.JointAngle, bar.Rotation, 3);
        Assert.True(Vector2.Distance(hinge.WorldAnchor, new Vector2(0f, 5f)) < 0.02f);
    }

    [Fact]
    public void A_hinge_between_two_bodies_keeps_their_anchors_together()
    {
        using var host = PhysicsScene.NewHost();
        var (upper, _) = Bar(new Vector2(0f, 5f), name: "upper");
        // The upper bar reaches from x = 0 to 2, so this pivot is its right end, the local point
        // (1, 0) checked below.
        var (lower, hinge) = Bar(new Vector2(2f, 5f), upper, "lower");

        host.Step(120);

        Assert.True(Vector2.Distance(hinge.WorldAnchor, hinge.WorldConnectedAnchor) < 0.02f);
        Assert.True(Vector2.Distance(hinge.WorldAnchor, upper.Transform.TransformPoint(new Vector2(1f, 0f))) < 0.02f);
        Assert.True(lower.Position.Y < 4f);
    }

    [Fact]
    public void A_motor_turns_the_body_at_its_speed()
    {
        using var host = PhysicsScene.NewHost();
        // Without gravity no weight works against the motor, so the bar can hold a steady speed.
        host.Context.Physics.Gravity = Vector2.Zero;
        var (bar, hinge) = Bar(Vector2.Zero);
        hinge.UseMotor = true;
        hinge.MotorSpeed = 90f;

        host.Step(50);

        Assert.Equal(90f, bar.AngularVelocity, 1);
        Assert.Equal(90f, hinge.JointSpeed, 1);
    }

    [Fact]
    public void A_joint_pulled_harder_than_its_break_force_breaks_and_tells_its_object()
    {
        using var host = PhysicsScene.NewHost();
        var (weak, weakHinge) = Bar(new Vector2(0f, 5f), name: "weak");
        // released level, the pivot of a bar carries a quarter of its weight at first
        weakHinge.BreakForce = 1f;
        var receiver = weak.GameObject.AddComponent<BreakReceiver>();
        var broken = 0;
        weakHinge.Broken += _ => broken++;
        var (strong, strongHinge) = Bar(new Vector2(5f, 5f), name: "strong");
        strongHinge.BreakForce = 100f;

        host.Step();
        // After a single step the break must show in four places: the flag, the event, the
        // receiver on the same object and the destroyed joint.
        Assert.True(weakHinge.IsBroken);
        Assert.Equal(1, broken);
        Assert.Same(weakHinge, Assert.Single(receiver.Broken));
        Assert.True(weakHinge.IsDestroyed);

        host.Step(60);
        Assert.True(weak.Position.Y < 0f);
        Assert.False(strongHinge.IsBroken);
        // A bar that still hangs from y = 5 has its centre no lower than about 4, while the freed
        // one has dropped below 0.
        Assert.True(strong.Position.Y > 3f);
    }

    [Fact]
    public void Joints_come_and_go_at_run_time()
    {
        using var host = PhysicsScene.NewHost();
        var box = PhysicsScene.Box(new Vector2(0f, 5f), new Vector2(0.5f, 0.5f));
        host.Step(10);
        Assert.True(box.Position.Y < 5f);

        var hinge = box.GameObject.AddComponent<HingeJoint2D>();
        // Adding the component does not yet make the joint; the next step does, so the position to
        // hold is read only after that step.
        Assert.False(hinge.IsActive);
        host.Step();
        var held = box.Position;
        host.Step(30);
        Assert.True(hinge.IsActive);
        Assert.True(Vector2.Distance(held, box.Position) < 0.05f);

        GameObject.Destroy(hinge);
        host.Step(30);
        Assert.True(box.Position.Y < held.Y - 1f);
    }

    [Fact]
    public void A_joint_whose_connected_body_is_destroyed_goes_inactive_and_does_not_pin_to_the_world()
    {
        using var host = PhysicsScene.NewHost();
        var (anchor, _) = Bar(new Vector2(0f, 5f), name: "anchor");
        var (hanging, hinge) = Bar(new Vector2(2f, 5f), anchor, "hanging");
        host.Step(5);
        Assert.True(hinge.IsActive);

        GameObject.Destroy(anchor.GameObject);
        host.Step(80);

        Assert.False(hinge.IsActive);
        // An unset connected body means the world, and a destroyed one must not be taken for it:
        // the bar would then stay near y = 5 instead of falling below 0.
        Assert.True(hanging.Position.Y < 0f);
        Assert.False(EngineObject.IsAlive(hinge.ConnectedBody));
    }

    /// <summary>
    /// Keeps every joint it is told about, so the test can check both that the call came once and
    /// that it named the right hinge.
    /// </summary>
    public sealed class BreakReceiver : Component, IJointBreakReceiver
    {
        public readonly List<HingeJoint2D> Broken = new();

        public void OnJointBreak(HingeJoint2D joint) => Broken.Add(joint);
    }
}
