/*
 * Checks the particle simulation: how many particles are emitted, when they die, where they are,
 * and how play, stop and the stop action behave. Tests configure a ParticleSystem, put it on an
 * object, step the host and read the counts or the particles. Expected numbers follow from the
 * fixed 0.125 s frame, so changing that constant changes most of them. Still supplies emitters
 * whose particles neither move nor die during a short test, unless the test sets otherwise.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Eight frames are exactly 1 s. The value is exact in binary, which lets the tests below state
    /// on which frame something ends.
    /// </summary>
    private const float Frame = 0.125f;

    private static HeadlessHost NewHost(int seed = 1) => new(new HeadlessHostOptions { FrameSeconds = Frame, Seed = seed });

    /// <summary>A still, long-lived emitter with no rate; each test sets what it is about.</summary>
    private static ParticleSystem Still(ParticleSystem ps, string name = "fx")
    {
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.Shape = ParticleShape.Point;
        // Nothing is emitted until the host steps, so callers can still change the lifetime after
        // this returns.
        return new GameObject(name).AddComponent(ps);
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime_and_a_one_shot_system_stops_playing_when_the_last_dies()
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem { Looping = false, Duration = 0.5f, RateOverTime = 0f, Bursts = { new ParticleBurst(0f, 5) } });
        ps.StartLifetime = 1f;

        host.Step();
        Assert.Equal(5, ps.ParticleCount);

        // The burst came out in the first frame at age zero. After seven more it is 0.875 s old
        // and still alive, and the ninth frame brings it to its full 1 s and ends it.
        host.Step(7);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // The cycle ended at 0.5 s, but a system that runs out by itself counts as playing while
        // it has live particles.
        Assert.True(ps.IsPlaying);

        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Theory]
    [InlineData(10f, 5f, true, 10)]
    [InlineData(6f, 5f, true, 6)]
    // cycles of 0.5 s: the rate runs on across the cycle boundary
    [InlineData(10f, 0.5f, true, 10)]
    // one cycle of 0.5 s, then no more emission
    [InlineData(10f, 0.5f, false, 5)]
    public void The_rate_emits_its_count_per_second_over_the_cycles_it_plays(float rate, float duration, bool looping, int expectedAfterOneSecond)
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem { RateOverTime = rate, Duration = duration, Looping = looping });

        // A rate of 10 gives 1.25 particles per frame, so the fraction must be carried from frame
        // to frame. Dropping it would leave 8 after these eight frames and not 10. The 10 s
        // lifetime keeps deaths out of the count.
        host.Step(8);

        Assert.Equal(expectedAfterOneSecond, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, 6)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_ends_emission_and_either_lets_live_particles_play_out_or_clears_them(ParticleStopBehavior behavior, int left)
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem { RateOverTime = 8f, Bursts = { new ParticleBurst(0f, 4) } });
        host.Step(2);
        // The burst gives 4, and 8 per second over 0.25 s gives 2 more.
        Assert.Equal(6, ps.ParticleCount);

        ps.Stop(behavior: behavior);
        Assert.False(ps.IsEmitting);
        // An explicit stop ends playing at once, even with particles left. That differs from a
        // one-shot that runs out, which still plays until its last particle dies.
        Assert.False(ps.IsPlaying);
        Assert.Equal(left, ps.ParticleCount);

        host.Step(4);
        Assert.Equal(left, ps.ParticleCount);
        Assert.Equal(left > 0, ps.IsAlive());
    }

    [Fact]
    public void With_the_destroy_stop_action_the_object_goes_once_emission_has_ended_and_the_last_particle_died()
    {
        using var host = NewHost();
        var oneShot = Still(new ParticleSystem
        {
            Looping = false,
            Duration = 0.5f,
            RateOverTime = 0f,
            Bursts = { new ParticleBurst(0f, 3) },
            StopAction = ParticleStopAction.Destroy,
        }, "explosion");
        oneShot.StartLifetime = 0.25f;
        var stopped = Still(new ParticleSystem { RateOverTime = 8f, StopAction = ParticleStopAction.Destroy }, "trail");
        stopped.StartLifetime = 0.25f;

        // the burst has died by 0.25 s, but the cycle still runs until 0.5 s
        host.Step(3);
        Assert.Equal(0, oneShot.ParticleCount);
        Assert.False(oneShot.GameObject.IsDestroyed);
        // Stopped at 0.375 s, so the youngest particle, with its 0.25 s lifetime, can last until
        // 0.625 s.
        stopped.Stop();

        // The fourth frame ends the 0.5 s cycle. The burst is already dead, so the object goes
        // now.
        host.Step();
        Assert.True(oneShot.GameObject.IsDestroyed);
        // the trail's last particles are still alive
        Assert.False(stopped.GameObject.IsDestroyed);

        // Two more frames reach 0.75 s, past the end of the trail's last particle.
        host.Step(2);
        Assert.True(stopped.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it(ParticleSimulationSpace space, float expectedX)
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem { SimulationSpace = space, RateOverTime = 0f, Bursts = { new ParticleBurst(0f, 3) } });
        host.Step();

        ps.Transform.Position = new Vector2(10f, 0f);
        host.Step();

        Assert.Equal(3, ps.ParticleCount);
        // Positions are stored in the simulation space. ParticleToWorld brings both cases to world
        // coordinates, and only for local space does it carry the emitter's move to x = 10.
        foreach (var p in ps.Particles)
            Assert.Equal(new Vector2(expectedX, 0f), Vector2.Transform(p.Position, ps.ParticleToWorld));
    }

    [Fact]
    public void A_moving_world_space_emitter_spreads_its_particles_along_its_path()
    {
        using var host = NewHost();
        // 16 per second is two particles a frame, which makes the spacing below easy to read.
        var ps = Still(new ParticleSystem { SimulationSpace = ParticleSimulationSpace.World, RateOverTime = 16f });
        host.Step();
        for (var x = 1; x <= 2; x++)
        {
            ps.Transform.Position = new Vector2(x, 0f);
            host.Step();
        }

        var xs = new List<float>();
        foreach (var p in ps.Particles)
            xs.Add(p.Position.X);
        xs.Sort();
        // The first frame leaves two at 0. Moving from 0 to 1 places one halfway and one at the
        // end, 0.5 and 1, and the next move gives 1.5 and 2. Emitting from the frame's final
        // position alone would give pairs at 1 and 2.
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f, 1.5f, 2f }, xs);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // A fresh host for each run makes the seed the only thing that differs between runs.
        static Particle[] Run(int seed)
        {
            using var host = NewHost(seed);
            var ps = new GameObject("sparks").AddComponent(new ParticleSystem
            {
                RateOverTime = 20f,
                StartLifetime = new ParticleRange(0.5f, 2f),
                StartSpeed = new ParticleRange(1f, 3f),
                StartSize = new ParticleRange(0.1f, 0.3f),
                StartColor = new ColorRange(Color.Red, Color.Yellow),
                GravityModifier = 0.5f,
                Shape = ParticleShape.Circle,
            });
            host.Step(12);
            // Copied out because the host, and the system with it, is disposed on return.
            return ps.Particles.ToArray();
        }

        var first = Run(7);
        // Two empty arrays would be equal too, so the comparison needs this first.
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Colour_size_and_velocity_follow_the_particle_through_its_life()
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem
        {
            RateOverTime = 0f,
            Bursts = { new ParticleBurst(0f, 1) },
            StartSize = 2f,
            StartColor = Color.Red,
            GravityModifier = 2f,
            SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0f)),
            ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear)),
        });
        ps.StartLifetime = 1f;

        // The particle is emitted at age zero in the first frame. The other four frames age it by
        // 0.5 s, half of its 1 s life.
        host.Step(5);

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge);
        // The curve is a factor on the start size: halfway it is 0.5, times 2 is 1.
        Assert.Equal(1f, p.Size, 5);
        // The gradient is halfway from white to clear, 0.5 in each channel, and is multiplied with
        // red. Green and blue stay 0, and alpha drops to 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), p.Color);
        // Gravity is scaled by the modifier and acts over the particle's age of 0.5 s, which gives
        // -9.81.
        Assert.Equal(2f * -9.81f * 0.5f, p.Velocity.Y, 4);
        Assert.True(p.Position.Y < 0f);
    }

    [Fact]
    public void Stopping_a_system_before_it_is_first_enabled_cancels_its_automatic_start()
    {
        using var host = NewHost();
        var root = GameObject.CreateForConstruction(host.Context, "tombstone");
        root.AddComponent<StopsDustWhenCreated>();
        var dust = GameObject.CreateForConstruction(host.Context, "dust");
        dust.Transform.SetParent(root.Transform, worldPositionStays: false);
        var ps = dust.AddComponent(new ParticleSystem { RateOverTime = 8f });

        // Construction is held open until the tree is complete. Finishing it runs OnCreated on the
        // root, whose Stop reaches the dust system before that system has started by itself.
        host.Context.FinishConstruction(root);
        host.Step(4);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // The earlier stop cancels only the automatic start. An explicit Play still works, and 8
        // per second over 0.5 s gives 4.
        ps.Play();
        host.Step(4);
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_child_systems_unless_told_otherwise()
    {
        using var host = NewHost();
        // PlayOnAwake is off in both systems, so a child that plays was started by the parent's
        // call.
        var parent = Still(new ParticleSystem { PlayOnAwake = false, RateOverTime = 8f }, "parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var childSystem = child.AddComponent(new ParticleSystem { PlayOnAwake = false, RateOverTime = 8f, StartLifetime = 10f });

        parent.Play();
        Assert.True(childSystem.IsPlaying);

        host.Step(2);
        parent.Stop(withChildren: false, behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.True(childSystem.IsEmitting);
        Assert.False(parent.IsAlive(withChildren: false));
        // The parent has no particles of its own left, but IsAlive includes the children by
        // default, and the child is still emitting.
        Assert.True(parent.IsAlive());

        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(childSystem.IsEmitting);
        Assert.Equal(0, childSystem.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Detaching_keeps_the_world_pose_so_an_effect_can_outlive_its_carrier()
    {
        using var host = NewHost();
        var carrier = new GameObject("cannon ball");
        carrier.Transform.SetPositionAndRotation(new Vector2(5f, 5f), 90f);
        var trail = new GameObject("trail");
        trail.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        trail.Transform.LocalPosition = new Vector2(1f, 0f);
        var ps = trail.AddComponent(new ParticleSystem());

        // Detaching has to come before the carrier is destroyed, since an object goes with its
        // parent. The carrier is turned by 90°, so the local (1, 0) points up and the world
        // position is (5, 6).
        ps.DetachFromParent();
        GameObject.Destroy(carrier);
        host.Step();

        Assert.Null(trail.Transform.Parent);
        Assert.False(trail.IsDestroyed);
        Assert.Equal(5f, trail.Transform.Position.X, 4);
        Assert.Equal(6f, trail.Transform.Position.Y, 4);
        Assert.Equal(90f, trail.Transform.Rotation, 4);
    }

    [Fact]
    public void Emission_beyond_the_buffer_is_dropped()
    {
        using var host = NewHost();
        var ps = Still(new ParticleSystem { MaxParticles = 4, RateOverTime = 80f, Bursts = { new ParticleBurst(0f, 10) } });

        host.Step(3);

        // The burst alone offers 10, and the rate adds 10 a frame. Nothing dies within 3 frames,
        // so the count stays at the cap of 4.
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void A_simulation_step_allocates_nothing()
    {
        using var host = NewHost();
        var ps = new GameObject("smoke").AddComponent(new ParticleSystem
        {
            RateOverTime = 200f,
            Duration = 0.3f,
            StartLifetime = new ParticleRange(0.2f, 0.6f),
            Bursts = { new ParticleBurst(0.1f, 5) },
            SimulationSpace = ParticleSimulationSpace.World,
            SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(1f, 0f)),
            ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear)),
            Shape = ParticleShape.Polygon,
            ShapePoints = { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f) },
        });
        // Lets the system emit before measuring, so that its first-use allocations are not
        // counted.
        host.Step(4);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            ps.Simulate(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured steps had particles to work on. They lasted 2.5 s and lifetimes
        // end at 0.6 s, so emission must have gone on throughout.
        Assert.True(ps.ParticleCount > 0);
    }

    private sealed class StopsDustWhenCreated : Component
    {
        /// <summary>
        /// OnCreated runs before the child system is first enabled, which is the moment the test is
        /// about.
        /// </summary>
        protected internal override void OnCreated() => GetComponentInChildren<ParticleSystem>()?.Stop();
    }
}
