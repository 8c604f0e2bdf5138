/*
 * Builds the StressLayout scene directly from physics bodies, fixtures and joints, as the baseline
 * for EngineWorld. The constructor creates the whole world; after that Frame turns each frame's
 * time into fixed physics steps, carrying the remainder in the accumulator. Friction, damping and
 * density are set by hand here, so a change to the engine's defaults has to be repeated in this
 * class to keep the comparison fair.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Bench;

/// <summary>The stress scene built straight on the physics library, stepped with the same cadence.</summary>
internal sealed class RawWorld
{
    private readonly World _world = new(new AVector2(0, -9.81f));
    private double _accumulator;

    // the engine's body defaults, so that both worlds simulate the same thing
    private const float AngularDamping = 0.05f;

    public RawWorld(StressLayout layout)
    {
        foreach (var (c, h) in StressLayout.Walls())
        {
            var wall = _world.CreateBody(new AVector2(c.X, c.Y), 0, BodyType.Static);
            wall.CreateRectangle(h.X * 2, h.Y * 2, 1f, AVector2.Zero).Friction = 0.4f;
        }
        foreach (var (p, size, circle, angle) in layout.Props)
        {
            // The layout holds angles in degrees and the library works in radians; the joint
            // limits below are converted for the same reason.
            var body = _world.CreateBody(new AVector2(p.X, p.Y), angle * Mathf.Deg2Rad, BodyType.Dynamic);
            body.AngularDamping = AngularDamping;
            var f = circle ? body.CreateCircle(size / 2, 1f) : body.CreateRectangle(size, size, 1f, AVector2.Zero);
            f.Friction = 0.4f;
        }
        foreach (var (p, v) in layout.Bullets)
        {
            var body = _world.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Dynamic);
            var f = body.CreateCircle(StressLayout.BulletRadius, 1f);
            f.Restitution = 1f;
            f.Friction = 0f;
            body.IgnoreGravity = true;
            body.AngularDamping = AngularDamping;
            body.IsBullet = true;
            body.LinearVelocity = new AVector2(v.X, v.Y);
        }
        foreach (var origin in layout.Ragdolls)
        {
            var bones = new Body[StressLayout.Bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                var (center, half, parent, anchor, lower, upper) = StressLayout.Bones[i];
                var body = _world.CreateBody(new AVector2(origin.X + center.X, origin.Y + center.Y), 0, BodyType.Dynamic);
                body.AngularDamping = AngularDamping;
                body.CreateRectangle(half.X * 2, half.Y * 2, 1f, AVector2.Zero).Friction = 0.4f;
                bones[i] = body;
                if (parent < 0)
                    continue;
                // Here the anchor stays in world space, which the final true argument of the joint
                // tells the library. For a ragdoll at (-21, 54) the head's anchor is (-21, 54.55).
                var worldAnchor = new AVector2(origin.X + anchor.X, origin.Y + anchor.Y);
                var joint = new RevoluteJoint(bones[parent], body, worldAnchor, true)
                {
                    LimitEnabled = true,
                    LowerLimit = lower * Mathf.Deg2Rad,
                    UpperLimit = upper * Mathf.Deg2Rad,
                };
                _world.Add(joint);
            }
        }
    }

    /// <summary>
    /// Walls count too: the default layout gives 4 + 400 + 30 + 20 * 10 = 634.
    /// </summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>The same accumulator the engine runs: 0.02 s steps out of each frame's time.</summary>
    public void Frame(float dt)
    {
        _accumulator += dt;
        var steps = 0;
        // At 1/60 s a frame, the first call makes no step and the second makes one, leaving about
        // 0.0133 s; on average 50 steps fall in 60 frames. The small tolerance stops rounding from
        // delaying a step that is due, and the cap of 8 limits one call to 0.16 s of simulation.
        while (_accumulator + 1e-7 >= 0.02 && steps < 8)
        {
            _accumulator -= 0.02;
            steps++;
            _world.Step(0.02f);
        }
    }
}
