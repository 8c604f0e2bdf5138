/*
 * Checks that EffectPool.Spawn reuses effects that have ended. HitEffect registers a template made
 * of two one-shot systems, a short flash on the root and long-lived sparks on a child. The tests
 * spawn it, step until the flash has ended and the object is switched off, then spawn again and
 * see which object comes back. Frames have to be stepped between spawns, since an effect still
 * playing is not reused.
 */
using System.Numerics;
using Engine.Content;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class EffectPoolTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames make exactly the 0.5 s cycle, with
    /// no rounding at the boundary.
    /// </summary>
    private const float Frame = 0.125f;

    // a flash that ends itself after half a second, with sparks below it that outlive it
    private static Template HitEffect(HeadlessHost host)
    {
        host.Context.Resources.RegisterTemplate("Effects/Hit", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Hit");
            // The Destroy action marks the end of the whole effect. For a pooled object that end
            // shows as being switched off: the tests below find it inactive but not destroyed.
            root.AddComponent(OneShot(burst: 1, lifetime: 0.25f, ParticleStopAction.Destroy));
            var sparks = GameObject.CreateForConstruction(ctx, "Sparks");
            sparks.Transform.SetParent(root.Transform, false);
            sparks.AddComponent(OneShot(burst: 6, lifetime: 2f, ParticleStopAction.None));
            return root;
        });
        return host.Context.Resources.Load<Template>("Effects/Hit")!;
    }

    /// <summary>
    /// The burst at time zero is the only emission. With no speed and in world space the particles
    /// stay where they were emitted, so leftovers from an earlier place would be easy to spot.
    /// </summary>
    private static ParticleSystem OneShot(int burst, float lifetime, ParticleStopAction stop) => new()
    {
        Looping = false,
        Duration = 0.5f,
        RateOverTime = 0f,
        Bursts = { new ParticleBurst(0f, burst) },
        StartLifetime = lifetime,
        StartSpeed = 0f,
        Shape = ParticleShape.Point,
        SimulationSpace = ParticleSimulationSpace.World,
        StopAction = stop,
    };

    [Fact]
    public void A_finished_effect_is_switched_off_and_played_again_where_the_next_one_is_wanted()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = Frame });
        var template = HitEffect(host);

        var first = EffectPool.Spawn(template, new Vector2(1f, 2f), 0f);
        host.Step();
        var sparks = first.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(6, sparks.ParticleCount);
        // still playing: a second one at once is a new object
        var second = EffectPool.Spawn(template, new Vector2(-1f, 0f), 0f);
        Assert.NotSame(first, second);

        // The first effect has now run 6 frames (0.75 s) and the second 5 (0.625 s). Both are past
        // the 0.5 s cycle, while their 2 s sparks would still be alive.
        host.Step(5);
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        var again = EffectPool.Spawn(template, new Vector2(4f, -3f), 90f);
        host.Step();
        // Two effects are at rest, and the test leaves open which one is picked.
        Assert.True(again == first || again == second);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector2(4f, -3f), again.Transform.Position);
        Assert.Equal(90f, again.Transform.Rotation, 3);
        var flash = again.GetComponent<ParticleSystem>()!;
        var againSparks = again.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(1, flash.ParticleCount);
        // the sparks cut short last time are gone; only the new burst, here, is left
        Assert.Equal(6, againSparks.ParticleCount);
        foreach (var p in againSparks.Particles)
            Assert.True(Vector2.Distance(p.Position, new Vector2(4f, -3f)) < 1e-3f, $"a spark at {p.Position}");
    }

    [Fact]
    public void Playing_a_rested_effect_again_allocates_nothing()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = Frame });
        var template = HitEffect(host);
        EffectPool.Spawn(template, Vector2.Zero, 0f);
        // The first spawn has to build the object, so it is kept out of the measurement. Six
        // frames, 0.75 s, put it to rest.
        host.Step(6);

        AllocationAssert.NoneIn(() =>
        {
            for (var i = 0; i < 4; i++)
            {
                EffectPool.Spawn(template, new Vector2(i, 0f), 0f);
                // Without these frames the effect would still be playing, and the next Spawn would
                // have to build a new object and allocate.
                host.Step(6);
            }
        });
    }

    [Fact]
    public void Effects_taken_away_with_their_scene_are_not_handed_out_again()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = Frame });
        var template = HitEffect(host);
        var first = EffectPool.Spawn(template, Vector2.Zero, 0f);
        host.Step(6);
        // The effect is at rest by now, so it is destroyed while it is a candidate for reuse. The
        // step lets the destruction take effect before the next Spawn.
        GameObject.Destroy(first);
        host.Step();

        var next = EffectPool.Spawn(template, Vector2.One, 0f);
        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
    }
}
