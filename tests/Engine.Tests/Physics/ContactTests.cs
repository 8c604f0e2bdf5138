/*
 * Checks what contact hooks report and how often, by dropping simple bodies onto a static ground
 * and reading the journals of ContactProbe components on either side. Most tests build a scene,
 * step until a first contact or for a fixed time, change something, step again and compare the
 * whole journal, so an extra or missing report fails as surely as a wrong one. The last test uses
 * an edge polyline as its ground. Changes to bodies and colliders are followed by further steps
 * before their end reports are checked.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The ground is 1 high and centred at y = -0.5, so its top face lies at y = 0; the heights and
    /// contact points expected in the tests count from there.
    /// </summary>
    private static (BoxCollider2D Ground, ContactProbe Probe) Ground()
    {
        var ground = PhysicsScene.Wall(new Vector2(0, -0.5f), new Vector2(20, 1), name: "ground");
        return (ground, ground.GameObject.AddComponent<ContactProbe>());
    }

    [Fact]
    public void Begin_and_end_arrive_once_each_after_the_world_step_with_poses_already_written()
    {
        using var host = PhysicsScene.NewHost();
        var (_, groundProbe) = Ground();
        var ball = PhysicsScene.Ball(new Vector2(0, 1f));
        var ballProbe = ball.GameObject.AddComponent<ContactProbe>();
        var transformMatchedBody = false;
        // The comparison has to be made inside the hook: by the time the test reads the flag,
        // later steps would have hidden a transform that lagged behind its body.
        ballProbe.OnBegin = _ => transformMatchedBody = ball.Transform.Position == ball.Position;

        Assert.True(host.RunUntil(() => ballProbe.Begins.Count > 0, 200));
        host.Step(30);

        Assert.Equal(new[] { "begin ball" }, groundProbe.Journal);
        Assert.Equal(new[] { "begin ground" }, ballProbe.Journal);
        // DuringStep is Physics.IsSimulating as sampled inside the hook, so false shows that the
        // report came once the world had finished stepping.
        Assert.False(ballProbe.Begins[0].DuringStep);
        Assert.True(transformMatchedBody);

        // Without gravity or speed the ball stays where it is put, so the move alone ends the
        // contact and no second begin can follow.
        ball.GravityScale = 0f;
        ball.Velocity = Vector2.Zero;
        ball.Transform.Position = new Vector2(0, 5f);
        host.Step(3);

        Assert.Equal(new[] { "begin ball", "end ball" }, groundProbe.Journal);
        Assert.Equal(new[] { "begin ground", "end ground" }, ballProbe.Journal);
    }

    [Fact]
    public void Normal_points_from_the_other_collider_towards_the_receiver_and_relative_velocity_is_the_approach()
    {
        using var host = PhysicsScene.NewHost();
        var (ground, groundProbe) = Ground();
        const float drop = 2f;
        // The 0.25 is the ball's radius, which makes the free fall before impact exactly the drop
        // of 2.
        var ball = PhysicsScene.Ball(new Vector2(0, 0.25f + drop));
        var ballProbe = ball.GameObject.AddComponent<ContactProbe>();

        Assert.True(host.RunUntil(() => ballProbe.Begins.Count > 0, 200));

        // Free fall gives v = sqrt(2gh) = sqrt(39.24), about 6.26, and the ten percent margin
        // accepts 5.64 to 6.89. The value is positive for a falling ball because the relative
        // velocity is seen along the normal that points up at it.
        var impact = MathF.Sqrt(2f * 9.81f * drop);
        var seenByBall = ballProbe.Begins[0];
        Assert.Equal(0f, seenByBall.Normal.X, 3);
        Assert.Equal(1f, seenByBall.Normal.Y, 3);
        Assert.InRange(seenByBall.RelativeVelocity.Y, impact * 0.9f, impact * 1.1f);
        Assert.Equal(1, seenByBall.PointCount);
        Assert.Equal(0f, seenByBall.Point.Y, 1);
        Assert.Same(ground, seenByBall.Other);
        Assert.Null(seenByBall.OtherBody);

        var seenByGround = groundProbe.Begins[0];
        Assert.Equal(-1f, seenByGround.Normal.Y, 3);
        // Both sides get the same contact mirrored: the normal and the relative velocity change
        // sign, while the other body is null for the bare ground and the ball for the ground's own
        // report.
        Assert.Equal(-seenByBall.RelativeVelocity, seenByGround.RelativeVelocity);
        Assert.Same(ball, seenByGround.OtherBody);
    }

    [Fact]
    public void A_box_landing_flat_reports_two_points_on_the_ground()
    {
        using var host = PhysicsScene.NewHost();
        var (_, groundProbe) = Ground();
        PhysicsScene.Box(new Vector2(0, 1f), new Vector2(1, 0.5f));

        Assert.True(host.RunUntil(() => groundProbe.Begins.Count > 0, 200));

        // A flat face meets the ground along an edge, whose two ends make the two points; the
        // round ball in the test above gives one.
        Assert.Equal(2, groundProbe.Begins[0].PointCount);
        Assert.Equal(0f, groundProbe.Begins[0].Point.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reports_reach_the_collider_object_and_the_body_object_once_each(bool colliderOnChild)
    {
        using var host = PhysicsScene.NewHost();
        var (_, groundProbe) = Ground();
        var root = new GameObject("car");
        root.Transform.Position = new Vector2(0, 1f);
        root.AddComponent<Rigidbody2D>();
        var rootProbe = root.AddComponent<ContactProbe>();
        var holder = root;
        ContactProbe? childProbe = null;
        if (colliderOnChild)
        {
            holder = new GameObject("wheel");
            holder.Transform.SetParent(root.Transform, false);
            holder.Transform.LocalPosition = new Vector2(0.5f, 0f);
            childProbe = holder.AddComponent<ContactProbe>();
        }
        holder.AddComponent<CircleCollider2D>().Radius = 0.25f;

        Assert.True(host.RunUntil(() => groundProbe.Journal.Count > 0, 200));
        host.Step(10);

        Assert.Equal(new[] { "begin ground" }, rootProbe.Journal);
        if (childProbe is not null)
            Assert.Equal(new[] { "begin ground" }, childProbe.Journal);
        // The other side is told the name of the object that holds the collider, so the ground
        // reads "wheel" for the child case and "car" otherwise, not the body's object in both.
        Assert.Equal(new[] { "begin " + holder.Name }, groundProbe.Journal);
    }

    [Fact]
    public void Callbacks_may_destroy_the_other_object_and_create_new_bodies()
    {
        using var host = PhysicsScene.NewHost();
        var errors = new List<string>();
        // Collects logged errors for the whole run, so trouble that is logged instead of thrown
        // out of Step still fails the test at the end.
        host.Context.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        Ground();
        var crate = PhysicsScene.Box(new Vector2(0, 0.5f), new Vector2(1, 1), "crate");
        var ball = PhysicsScene.Ball(new Vector2(0, 3f));
        var probe = ball.GameObject.AddComponent<ContactProbe>();
        Rigidbody2D? spawned = null;
        probe.OnBegin = contact =>
        {
            // Once the crate is gone the ball falls on to the ground and the hook runs again;
            // without this check it would disable and destroy the ground as well.
            if (contact.GameObject.Name != "crate")
                return;
            // the crate's collider goes away at once; its object at the end of the frame
            contact.Collider.Enabled = false;
            GameObject.Destroy(contact.GameObject);
            spawned = PhysicsScene.Ball(new Vector2(3, 3f), name: "spawned");
        };

        Assert.True(host.RunUntil(() => spawned is not null, 200));
        var spawnedStart = spawned!.Position.Y;
        host.Step(20);

        Assert.True(crate.GameObject.IsDestroyed);
        Assert.Equal(1, probe.Count("begin crate"));
        // The crate's collider is disabled and its object then destroyed, two ways of leaving that
        // together must give one end report.
        Assert.Equal(1, probe.Count("end crate"));
        Assert.True(spawned.Position.Y < spawnedStart - 0.1f);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Each label must match a case of the switch in the test below. A label without one would
    /// change nothing, and the test would fail for want of "end ball".
    /// </summary>
    public static TheoryData<string> WaysToLeave => new()
    {
        "disable collider",
        "destroy collider",
        "disable body",
        "stop simulating",
        "deactivate object",
        "destroy object",
    };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_leaves_the_world_while_touching_ends_its_contact_once(string how)
    {
        using var host = PhysicsScene.NewHost();
        var (_, groundProbe) = Ground();
        // The ball starts 0.01 above the ground, so after 30 steps it is already touching and the
        // begin report is out of the way.
        var ball = PhysicsScene.Ball(new Vector2(0, 0.26f));
        host.Step(30);
        Assert.Equal(new[] { "begin ball" }, groundProbe.Journal);

        var collider = ball.GetComponent<CircleCollider2D>()!;
        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "destroy collider": GameObject.Destroy(collider); break;
            case "disable body": ball.Enabled = false; break;
            case "stop simulating": ball.Simulated = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            case "destroy object": GameObject.Destroy(ball.GameObject); break;
        }
        host.Step(5);

        Assert.Equal(new[] { "begin ball", "end ball" }, groundProbe.Journal);
        // After "destroy collider" or "destroy object" the lookup may find no collider, and the
        // pattern then counts as not touching; a collider that is still found must itself deny the
        // contact.
        Assert.False(ball.GetComponent<CircleCollider2D>() is { } c && c.IsTouching(groundProbe.GetComponent<BoxCollider2D>()!));
    }

    [Fact]
    public void Resizing_a_touching_collider_keeps_the_contact_without_new_reports()
    {
        using var host = PhysicsScene.NewHost();
        var (ground, groundProbe) = Ground();
        var box = PhysicsScene.Box(new Vector2(0, 0.26f), new Vector2(1, 0.5f));
        var collider = box.GetComponent<BoxCollider2D>()!;
        host.Step(30);

        // The box rests with its centre near 0.25, so a height of 0.6 puts its lower face about
        // 0.05 into the ground. The solver has to push it out without the contact ending and
        // beginning anew.
        collider.Size = new Vector2(1.5f, 0.6f);
        host.Step(30);

        Assert.Equal(new[] { "begin box" }, groundProbe.Journal);
        Assert.True(collider.IsTouching(ground));
        Assert.True(collider.TryGetBounds(out var min, out var max));
        // the bounds include the solver's thin skin around polygons
        Assert.InRange(max.X - min.X, 1.5f, 1.53f);
    }

    [Fact]
    public void Switching_body_type_ends_only_the_contacts_the_new_type_cannot_have()
    {
        using var host = PhysicsScene.NewHost();
        var (_, groundProbe) = Ground();
        var lower = PhysicsScene.Box(new Vector2(0, 0.26f), new Vector2(2, 0.5f), "lower");
        // The lower box spans y = 0.01 to 0.51 and the upper one starts at 0.52, so both settle
        // across gaps of 0.01 into a stack with one contact each way.
        var upper = PhysicsScene.Box(new Vector2(0, 0.77f), new Vector2(1, 0.5f), "upper");
        var upperProbe = upper.GameObject.AddComponent<ContactProbe>();
        host.Step(40);
        Assert.Equal(new[] { "begin lower" }, groundProbe.Journal);
        Assert.Equal(new[] { "begin lower" }, upperProbe.Journal);

        // kinematic against static: no contact; kinematic against dynamic: still touching
        lower.BodyType = RigidbodyType2D.Kinematic;
        host.Step(5);

        Assert.Equal(new[] { "begin lower", "end lower" }, groundProbe.Journal);
        Assert.Equal(new[] { "begin lower" }, upperProbe.Journal);

        // Turning dynamic again makes the ground contact possible, so it begins a second time,
        // while the contact between the boxes has lasted through both switches and stays at one
        // begin.
        lower.BodyType = RigidbodyType2D.Dynamic;
        host.Step(5);

        Assert.Equal(new[] { "begin lower", "end lower", "begin lower" }, groundProbe.Journal);
        Assert.Equal(new[] { "begin lower" }, upperProbe.Journal);
    }

    [Fact]
    public void An_edge_polyline_is_a_thin_wall_that_bodies_rest_on_and_rays_hit()
    {
        using var host = PhysicsScene.NewHost();
        var go = new GameObject("valley");
        var edge = go.AddComponent<EdgeCollider2D>();
        // The points form a V with both arms at 45 degrees and its lowest point at the origin,
        // where the ball must come to rest.
        edge.Points = [new(-4f, 4f), new(0f, 0f), new(4f, 4f)];
        var probe = go.AddComponent<ContactProbe>();
        var ball = PhysicsScene.Ball(new Vector2(-2f, 5f));

        host.Step(300);

        Assert.Equal(0f, ball.Position.X, 1);
        // In a right-angled V a ball of radius 0.25 rests with its centre at 0.25 * sqrt(2), about
        // 0.354.
        Assert.InRange(ball.Position.Y, 0.3f, 0.4f);
        // At the bottom the ball touches both arms, yet the polyline is one collider and reports
        // one begin.
        Assert.Equal(1, probe.Count("begin ball"));
        // The right arm follows y = x, so a ray straight down at x = 2 must hit it at y = 2.
        var hit = host.Context.Physics.Raycast(new Vector2(2f, 10f), -Vector2.UnitY, 20f, LayerMask.DefaultRaycastLayers, false, ball.GetComponent<CircleCollider2D>());
        Assert.Same(edge, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 3);
    }
}
