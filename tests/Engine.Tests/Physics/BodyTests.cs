/*
 * Checks Rigidbody2D against a stepped physics world: body types, transforms moved by code or by
 * physics, collider ownership, mass, forces, sleep and nested bodies. Tests build shapes with
 * PhysicsScene, step the host and compare the pose or velocity with a value worked out by hand. A
 * step is 0.02 s, so 50 steps are one second, and most expected numbers rest on that. Some changes
 * are asserted before any step because they must show at once, and others need a step to take
 * effect.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Body_type_can_change_at_run_time()
    {
        using var host = PhysicsScene.NewHost();
        var box = PhysicsScene.Box(new Vector2(0, 10f), Vector2.One);
        // Ten steps of gravity give about 9.81 × 0.2 = 1.96 units per second downwards, clear of
        // the limit of 1.
        host.Step(10);
        Assert.True(box.Velocity.Y < -1f);

        box.BodyType = RigidbodyType2D.Static;
        host.Step();
        // Read one step after the change, so the position compared later is that of a body which
        // is already static.
        var frozen = box.Position;
        host.Step(10);
        Assert.Equal(frozen, box.Position);
        Assert.Equal(Vector2.Zero, box.Velocity);

        box.IsKinematic = true;
        box.Velocity = new Vector2(2f, 0f);
        // One second at 2 units per second, hence x + 2. The height stays, because gravity does
        // not act on a kinematic body.
        host.Step(50);
        Assert.Equal(frozen.X + 2f, box.Position.X, 3);
        Assert.Equal(frozen.Y, box.Position.Y, 5);

        box.BodyType = RigidbodyType2D.Dynamic;
        // Back under gravity, 0.2 s of falling covers about 0.2 units, twice what is asked for.
        host.Step(10);
        Assert.True(box.Position.Y < frozen.Y - 0.1f);
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_ones_and_is_not_pushed()
    {
        using var host = PhysicsScene.NewHost();
        var paddle = PhysicsScene.Box(Vector2.Zero, new Vector2(0.5f, 2f), "paddle");
        paddle.BodyType = RigidbodyType2D.Kinematic;
        paddle.Velocity = new Vector2(3f, 0f);
        var ball = PhysicsScene.Ball(new Vector2(1.5f, 0f));
        ball.GravityScale = 0f;

        host.Step(50);

        // Meeting the ball must not slow the paddle, so it covers exactly its 3 units in one
        // second.
        Assert.Equal(3f, paddle.Velocity.X, 4);
        Assert.Equal(3f, paddle.Position.X, 3);
        // The ball started at 1.5 with no gravity, so being ahead of a paddle at 3 means that it
        // was pushed.
        Assert.True(ball.Position.X > paddle.Position.X + 0.4f);
    }

    // a limb flung by a blast (they reach 40 u/s) at the thinnest kinematic prop, still or moving to meet it
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(25f, -3f)]
    [InlineData(12f, 0f)]
    public void A_small_fast_body_does_not_pass_through_a_thin_kinematic_platform(float speed, float platformSpeed)
    {
        using var host = PhysicsScene.NewHost();
        host.Context.Physics.Gravity = Vector2.Zero;
        var platform = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(3f, 0.3f), "platform");
        platform.BodyType = RigidbodyType2D.Kinematic;
        platform.Velocity = new Vector2(0f, platformSpeed);
        var limb = PhysicsScene.Box(new Vector2(0.3f, 3f), new Vector2(0.12f, 0.12f), "limb");
        // At 40 units per second the limb moves 0.8 in a step, more than the platform's 0.3 and
        // its own 0.12 together. Testing for overlap at the end of a step alone could miss the
        // contact.
        limb.Velocity = new Vector2(0f, -speed);

        // The gap between the surfaces is 2.79. Even the slowest case, at 12 units per second,
        // closes it in about 12 steps, so 20 are enough for the limb to have met the platform.
        host.Step(20);

        Assert.True(limb.Position.Y > platform.Position.Y, $"the limb is at {limb.Position}, the platform at {platform.Position}");
    }

    [Fact]
    public void MovePosition_and_MoveRotation_reach_their_targets_in_the_next_step()
    {
        using var host = PhysicsScene.NewHost();
        var platform = PhysicsScene.Box(Vector2.Zero, new Vector2(2f, 0.2f), "platform");
        platform.BodyType = RigidbodyType2D.Kinematic;
        // The platform's top is at 0.1 and the rider's half height is 0.25, so it starts 0.01
        // above contact and settles during the 20 steps.
        var rider = PhysicsScene.Box(new Vector2(0f, 0.36f), new Vector2(0.5f, 0.5f), "rider");
        host.Step(20);

        platform.MovePosition(new Vector2(0.5f, 0.25f));
        platform.MoveRotation(10f);
        host.Step();

        Assert.Equal(new Vector2(0.5f, 0.25f), platform.Position);
        Assert.Equal(new Vector2(0.5f, 0.25f), platform.Transform.Position);
        Assert.Equal(10f, platform.Rotation, 4);
        // The move lasts for one step only. A velocity left over from it would carry the platform
        // past its target.
        Assert.Equal(Vector2.Zero, platform.Velocity);
        Assert.Equal(0f, platform.AngularVelocity);
        // it was pushed along, not left behind or thrown
        Assert.InRange(rider.Position.Y, 0.4f, 0.9f);
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_its_body_and_the_write_back_does_not_count_as_such_a_move()
    {
        using var host = PhysicsScene.NewHost();
        var ground = PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(4, 1), name: "ground");
        var ball = PhysicsScene.Ball(new Vector2(0, 2f));
        host.Step(5);
        var velocity = ball.Velocity;

        // The step has moved the transform to follow the body. If that write were marked as a
        // change, it would be taken for a move by code, which teleports the body.
        Assert.False(ball.Transform.HasChanged);
        Assert.Equal(ball.Position, ball.Transform.Position);

        ball.Transform.Position = new Vector2(10f, 2f);
        // The ground has to move along, or the ball would have nothing below it at x = 10. This
        // also covers a static collider moved by its transform.
        ground.Transform.Position = new Vector2(10f, -0.5f);
        host.Step();

        Assert.Equal(10f, ball.Position.X, 4);
        // velocity survives a teleport
        Assert.Equal(velocity.Y - 9.81f * 0.02f, ball.Velocity.Y, 3);
        host.Step(100);
        Assert.Equal(10f, ball.Position.X, 2);
        // The ground's top is at y = 0, so the ball comes to rest with its centre about one radius
        // above it.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Setting_the_body_position_moves_body_and_transform_at_once()
    {
        using var host = PhysicsScene.NewHost();
        var ball = PhysicsScene.Ball(Vector2.Zero);
        host.Step();

        // No step follows these writes: the transform and the overlap query have to see the new
        // pose straight away.
        ball.Position = new Vector2(4f, 5f);
        ball.Rotation = 30f;

        Assert.Equal(new Vector2(4f, 5f), ball.Position);
        Assert.Equal(new Vector2(4f, 5f), ball.Transform.Position);
        Assert.Equal(30f, ball.Transform.Rotation, 4);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), host.Context.Physics.OverlapPoint(new Vector2(4f, 5.2f)));
    }

    [Fact]
    public void Child_colliders_join_the_nearest_body_placed_and_scaled_by_their_transforms()
    {
        using var host = PhysicsScene.NewHost();
        var root = new GameObject("root");
        root.Transform.SetPositionAndRotation(new Vector2(1f, 1f), 90f);
        root.Transform.LocalScale = new Vector2(2f, 2f);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var arm = new GameObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        // Scaled by 2 and turned by 90°, this offset becomes (0, 2), which puts the arm at (1, 3).
        // The box then covers x from 0 to 2 and y from 2 to 4.
        arm.Transform.LocalPosition = new Vector2(1f, 0f);
        var box = arm.AddComponent<BoxCollider2D>();
        var lone = PhysicsScene.Wall(new Vector2(-5f, 0f), Vector2.One, name: "lone");
        var physics = host.Context.Physics;
        host.Step();

        Assert.Same(body, box.AttachedRigidbody);
        Assert.Null(lone.AttachedRigidbody);
        // the arm sits 2 units above the root (turned 90°, scaled 2) and is 2 units wide
        Assert.Same(box, physics.OverlapPoint(new Vector2(1f, 3.9f)));
        Assert.Same(box, physics.OverlapPoint(new Vector2(1.9f, 3f)));
        Assert.Null(physics.OverlapPoint(new Vector2(1f, 4.1f)));

        // The opposite offset puts the arm at (1, -1), covering y from -2 to 0. The old place must
        // be empty after the step.
        arm.Transform.LocalPosition = new Vector2(-1f, 0f);
        host.Step();
        Assert.Same(box, physics.OverlapPoint(new Vector2(1f, -0.9f)));
        Assert.Null(physics.OverlapPoint(new Vector2(1f, 3.5f)));
    }

    [Fact]
    public void Colliders_move_to_a_body_added_above_them_and_back_when_it_goes()
    {
        using var host = PhysicsScene.NewHost();
        var root = new GameObject("root");
        root.Transform.Position = new Vector2(0f, 5f);
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var circle = child.AddComponent<CircleCollider2D>();
        host.Step(5);
        Assert.Null(circle.AttachedRigidbody);
        // With no body above it, the collider is fixed in the world and does not fall.
        Assert.Equal(5f, child.Transform.Position.Y);

        var body = root.AddComponent<Rigidbody2D>();
        // Falling for 0.2 s covers about 0.2 units, which takes the child below 4.9 along with its
        // parent.
        host.Step(10);
        Assert.Same(body, circle.AttachedRigidbody);
        Assert.True(child.Transform.Position.Y < 4.9f);

        GameObject.Destroy(body);
        // The destroyed body goes during this step, so the resting height is read only after it.
        host.Step();
        var y = child.Transform.Position.Y;
        host.Step(10);
        Assert.Null(circle.AttachedRigidbody);
        Assert.Equal(y, child.Transform.Position.Y);
        Assert.Same(circle, host.Context.Physics.OverlapPoint(child.Transform.Position));
    }

    [Fact]
    public void Mass_is_explicit_or_from_area_and_density_and_sets_the_response_to_impulses()
    {
        using var host = PhysicsScene.NewHost();
        var explicitBody = PhysicsScene.Box(new Vector2(0f, 0f), new Vector2(2f, 1f), "explicit");
        explicitBody.GravityScale = 0f;
        explicitBody.Mass = 4f;
        var autoBody = PhysicsScene.Box(new Vector2(5f, 0f), new Vector2(2f, 1f), "auto");
        autoBody.GravityScale = 0f;
        autoBody.UseAutoMass = true;
        autoBody.GetComponent<BoxCollider2D>()!.Density = 3f;

        explicitBody.AddForce(new Vector2(8f, 0f), ForceMode2D.Impulse);
        // Auto mass is area times density, 2 × 1 × 3 = 6, so an impulse of 12 gives a speed of 2,
        // just as 8 does on the explicit mass of 4. Impulses change the velocity at once, so no
        // step is needed.
        autoBody.AddForce(new Vector2(12f, 0f), ForceMode2D.Impulse);

        Assert.Equal(2f, explicitBody.Velocity.X, 4);
        Assert.Equal(6f, autoBody.Mass, 3);
        Assert.Equal(2f, autoBody.Velocity.X, 3);
        // a box's inertia, m (w² + h²) / 12, scaled with the mass
        Assert.Equal(4f * 5f / 12f, explicitBody.Inertia, 2);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_a_torque_turns()
    {
        using var host = PhysicsScene.NewHost();
        var box = PhysicsScene.Box(Vector2.Zero, Vector2.One);
        box.GravityScale = 0f;
        box.AngularDamping = 0f;
        host.Step();

        box.AddForce(new Vector2(50f, 0f));
        box.AddTorque(1f);
        host.Step();
        var v = box.Velocity.X;
        var w = box.AngularVelocity;
        // If the force or the torque lasted beyond its step, the velocities would go on growing
        // here. Gravity and angular damping are off so that nothing else changes them.
        host.Step(5);

        Assert.Equal(50f * 0.02f, v, 4);
        Assert.Equal(v, box.Velocity.X);
        // A unit box of mass 1 has an inertia of 1/6, so a torque of 1 gives 6 rad/s², or 0.12
        // rad/s after one step. AngularVelocity is in degrees, hence the conversion to about 6.9.
        Assert.Equal(1f / (1f / 6f) * 0.02f * Mathf.Rad2Deg, w, 2);
        Assert.Equal(w, box.AngularVelocity, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    public void Gravity_scale_multiplies_the_world_gravity(float scale)
    {
        using var host = PhysicsScene.NewHost();
        host.Context.Physics.Gravity = new Vector2(0f, -10f);
        var ball = PhysicsScene.Ball(Vector2.Zero);
        ball.GravityScale = scale;

        // One second of falling makes the speed equal to the acceleration. A scale of -2 gives
        // +20, so the ball rises.
        host.Step(50);

        Assert.Equal(-10f * scale * 1f, ball.Velocity.Y, 3);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        using var host = PhysicsScene.NewHost();
        var ball = PhysicsScene.Ball(new Vector2(0f, 3f));
        host.Step(5);

        ball.Sleep();
        var y = ball.Position.Y;
        // A sleeping body is left out of the simulation, so gravity does not move it until WakeUp.
        host.Step(5);
        Assert.True(ball.IsSleeping);
        Assert.Equal(y, ball.Position.Y);

        ball.WakeUp();
        host.Step(5);
        Assert.True(ball.IsAwake);
        Assert.True(ball.Position.Y < y);
    }

    [Fact]
    public void Settings_made_before_the_body_exists_are_kept_and_velocities_survive_a_disable()
    {
        using var host = PhysicsScene.NewHost();
        var go = new GameObject("late");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1f, 0f);
        body.FixedRotation = true;
        // An inactive object has no body in the physics world yet, so the component has to keep
        // the settings above and apply them on activation.
        Assert.False(body.HasBody);

        go.SetActive(true);
        host.Step(50);
        Assert.Equal(1f, body.Position.X, 3);

        body.Enabled = false;
        host.Step(10);
        body.Enabled = true;
        host.Step(50);
        // One second before the disable and one after it make 2 units. The 10 steps in between add
        // nothing, or x would be 2.2.
        Assert.Equal(2f, body.Position.X, 3);
        Assert.Equal(new Vector2(1f, 0f), body.Velocity);
    }

    [Fact]
    public void A_kinematic_child_body_rides_on_its_moving_parent_and_a_dynamic_child_keeps_its_own_motion()
    {
        using var host = PhysicsScene.NewHost();
        var root = PhysicsScene.Box(new Vector2(0f, 10f), Vector2.One, "root");
        var rider = new GameObject("rider");
        rider.Transform.SetParent(root.Transform, false);
        // The kinematic rider keeps this offset by following its parent, although it has no
        // velocity of its own.
        rider.Transform.LocalPosition = new Vector2(0f, 1.5f);
        var riderBody = rider.AddComponent<Rigidbody2D>();
        riderBody.BodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var floater = new GameObject("floater");
        floater.Transform.SetParent(root.Transform, false);
        floater.Transform.LocalPosition = new Vector2(3f, 0f);
        var floaterBody = floater.AddComponent<Rigidbody2D>();
        floaterBody.GravityScale = 0f;
        floater.AddComponent<CircleCollider2D>().Radius = 0.2f;

        host.Step(30);

        // Thirty steps are 0.6 s, a fall of about 1.8 units from 10. By then the root moves about
        // 0.12 per step, so a lag of one step fits in the 0.25 allowed below.
        Assert.True(root.Position.Y < 9f);
        // one step behind at most: the rider follows its parent's pose from before the step
        Assert.InRange(riderBody.Position.Y - root.Position.Y, 1.5f, 1.5f + 0.25f);
        // The floater has no gravity and is dynamic, so it stays at its world position while its
        // parent falls. Its local offset is what has to change.
        Assert.Equal(new Vector2(3f, 10f), floaterBody.Position);
        Assert.Equal(new Vector2(3f, 10f), floater.Transform.Position);
    }
}
