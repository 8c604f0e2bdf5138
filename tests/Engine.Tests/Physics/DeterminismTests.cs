/*
 * Runs one crowded scene twice in fresh hosts and demands the same result to the last bit. Run
 * builds the scene in a fixed order, steps it 300 times and returns the final poses as integers,
 * which the test compares element by element. Everything that varies between bodies is computed
 * from loop indices, and the platform moves by its own step count, so both runs get the same
 * input.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void Two_runs_of_the_same_scene_end_with_the_same_bits()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Length, second.Length);
        Assert.Equal(first, second);
    }

    /// <summary>Stacks, a chain of hinges, bullets, triggers and a moving platform; every pose as raw bits.</summary>
    private static int[] Run()
    {
        using var host = PhysicsScene.NewHost();
        PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(30f, 1f));
        PhysicsScene.Wall(new Vector2(-10f, 5f), new Vector2(0.5f, 12f));
        PhysicsScene.Wall(new Vector2(10f, 5f), new Vector2(0.5f, 12f));
        var zone = PhysicsScene.Wall(new Vector2(0f, 3f), new Vector2(4f, 1f), name: "zone");
        zone.IsTrigger = true;
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 40; i++)
        {
            // Ten columns 1.7 apart and four rows 1.3 apart: i = 23 is column 3 of row 2, at
            // (-2.9, 4.6).
            var at = new Vector2(-8f + (i % 10) * 1.7f, 2f + (i / 10) * 1.3f);
            var body = i % 3 == 0 ? PhysicsScene.Ball(at, 0.3f) : PhysicsScene.Box(at, new Vector2(0.6f, 0.4f));
            body.Transform.Rotation = i * 17f;
            bodies.Add(body);
        }
        Rigidbody2D? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var link = PhysicsScene.Box(new Vector2(-3f + i * 0.8f, 9f), new Vector2(0.8f, 0.15f), "link");
            var hinge = link.GameObject.AddComponent<HingeJoint2D>();
            // The anchor is the left end of a link 0.8 wide, which meets the right end of the one
            // before. The first link has no connected body and so hangs from a fixed point in the
            // world.
            hinge.Anchor = new Vector2(-0.4f, 0f);
            hinge.ConnectedBody = previous;
            hinge.UseLimits = true;
            hinge.LowerAngle = -35f;
            hinge.UpperAngle = 35f;
            bodies.Add(link);
            previous = link;
        }
        for (var i = 0; i < 5; i++)
            bodies.Add(PhysicsScene.Bullet(new Vector2(-5f + i * 2f, 6f), 25f * Mathf.Direction(30f + i * 47f)));
        var platform = PhysicsScene.Box(new Vector2(0f, 1.5f), new Vector2(3f, 0.2f), "platform");
        platform.BodyType = RigidbodyType2D.Kinematic;
        platform.GameObject.AddComponent<Shuttle>();
        bodies.Add(platform);

        host.Step(300);

        var bits = new List<int>();
        foreach (var b in bodies)
        {
            // Raw bits allow no tolerance, and even 0 and -0 count as different.
            bits.Add(BitConverter.SingleToInt32Bits(b.Position.X));
            bits.Add(BitConverter.SingleToInt32Bits(b.Position.Y));
            bits.Add(BitConverter.SingleToInt32Bits(b.Rotation));
            bits.Add(BitConverter.SingleToInt32Bits(b.Transform.Position.X));
        }
        // Shows that the simulation really ran: the first body starts at y = 2 and must have
        // fallen, or two motionless scenes would compare equal.
        Assert.True(bodies[0].Position.Y < 1f);
        return bits.ToArray();
    }

    private sealed class Shuttle : Component
    {
        private int _steps;

        protected internal override void OnFixedUpdate()
        {
            _steps++;
            var rb = GetComponent<Rigidbody2D>()!;
            rb.MovePosition(new Vector2(MathF.Sin(_steps * 0.05f) * 4f, 1.5f));
        }
    }
}
