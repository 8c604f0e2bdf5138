/*
 * Turns the shared StressLayout into game objects with colliders, rigid bodies and hinges, so the
 * engine can be timed against RawWorld on the same scene. The constructor builds everything inside
 * a headless host, and each Frame call then advances that host by one step of 1/60 second. Shapes,
 * speeds and limits must stay in line with RawWorld, or the overhead ratio compares two different
 * scenes.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Bench;

/// <summary>The stress scene built from engine objects and components, run through whole frames.</summary>
internal sealed class EngineWorld : IDisposable
{
    private readonly HeadlessHost _host;

    public EngineWorld(StressLayout layout)
    {
        _host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 1f / 60f, Seed = 7 });
        var arena = new GameObject("Arena");
        foreach (var (c, h) in StressLayout.Walls())
        {
            var wall = new GameObject("Wall");
            wall.Transform.SetParent(arena.Transform);
            wall.Transform.Position = c;
            // The layout stores half extents while Size is the full width and height, hence the
            // doubling here and for the bones.
            wall.AddComponent<BoxCollider2D>().Size = h * 2;
        }
        var props = new GameObject("Props");
        foreach (var (p, size, circle, angle) in layout.Props)
        {
            var go = new GameObject(circle ? "Ball" : "Crate");
            go.Transform.SetParent(props.Transform);
            go.Transform.SetPositionAndRotation(p, angle);
            var body = go.AddComponent<Rigidbody2D>();
            body.UseAutoMass = true;
            if (circle)
                go.AddComponent<CircleCollider2D>().Radius = size / 2;
            else
                go.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        }
        foreach (var (p, v) in layout.Bullets)
        {
            var go = new GameObject("Bullet");
            go.Transform.Position = p;
            var body = go.AddComponent<Rigidbody2D>();
            body.UseAutoMass = true;
            // No gravity, full bounce and no friction keep the bullets fast for the whole run, as
            // in RawWorld.
            body.GravityScale = 0f;
            body.IsBullet = true;
            var col = go.AddComponent<CircleCollider2D>();
            col.Radius = StressLayout.BulletRadius;
            col.Bounciness = 1f;
            col.Friction = 0f;
            body.Velocity = v;
        }
        foreach (var origin in layout.Ragdolls)
        {
            var root = new GameObject("Ragdoll");
            root.Transform.Position = origin;
            var bones = new Rigidbody2D[StressLayout.Bones.Length];
            // The table lists each parent before its children, so bones[parent] is already filled
            // when a hinge needs it.
            for (var i = 0; i < bones.Length; i++)
            {
                var (center, half, parent, anchor, lower, upper) = StressLayout.Bones[i];
                var bone = new GameObject($"Bone{i}");
                bone.Transform.SetParent(root.Transform, worldPositionStays: false);
                bone.Transform.LocalPosition = center;
                var body = bone.AddComponent<Rigidbody2D>();
                body.UseAutoMass = true;
                bone.AddComponent<BoxCollider2D>().Size = half * 2;
                bones[i] = body;
                // The torso has parent -1 and gets no hinge.
                if (parent < 0)
                    continue;
                var hinge = bone.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = bones[parent];
                // The table gives the anchor relative to the ragdoll's origin, the hinge wants it
                // relative to its own bone. For the head that is 0.55 - 0.8 = -0.25, a point below
                // its centre.
                hinge.Anchor = anchor - center;
                hinge.UseLimits = true;
                hinge.LowerAngle = lower;
                hinge.UpperAngle = upper;
            }
        }
    }

    public HeadlessHost Host => _host;

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
