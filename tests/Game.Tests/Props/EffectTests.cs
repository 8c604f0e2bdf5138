/*
 * Tests three small moving effects by stepping the game and reading transforms: a spark emitter
 * running round an outline, a particle trail that outlives its carrier, and a gear driven by a
 * platform on a rail. Each test builds its objects from a template or by hand, and sets the fields
 * it depends on before time runs. Where timing matters, the durations are chosen against the
 * speeds and lifetimes in the test.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>The small effect pieces: sparks run round a shape, a particle effect detached from what carried it, gears.</summary>
[Collection(GameStateCollection.Name)]
public sealed class EffectTests
{
    [Fact]
    public void The_emitter_runs_round_every_corner_of_its_outline_in_order_and_comes_back()
    {
        using var game = new GameHost();
        var runner = game.Engine.Resources.Require<Template>("Props/SparkRunner").Instantiate(new Vector2(2f, 1f), 0f);
        var follower = runner.GetComponent<EmmiterFollower>()!;
        var sparks = follower.Emmiter!.Transform;
        Assert.Equal(new Vector2(-0.5f, -0.5f), sparks.LocalPosition);

        // one side per 1 / (0.02 × 3) ≈ 17 frames: four sides take about 68
        var corners = new List<Vector2>();
        // Eighty steps lie between four sides (about 67) and five (about 83), so the run comes
        // back to the first corner but does not reach the second again.
        for (var i = 0; i < 80; i++)
        {
            game.Step();
            // Only changes are recorded. Comparing with the last entry, and not with the whole
            // list, lets the first corner appear again as the fifth entry when the round closes.
            if (corners.Count == 0 || corners[^1] != follower.previousPoint)
                corners.Add(follower.previousPoint);
            Assert.InRange(sparks.LocalPosition.X, -0.501f, 0.501f);
            Assert.InRange(sparks.LocalPosition.Y, -0.501f, 0.501f);
        }
        Assert.Equal([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(-0.5f, -0.5f)], corners);
    }

    [Fact]
    public void A_detached_effect_stays_where_it_was_stops_emitting_and_is_removed_after_its_duration()
    {
        using var game = new GameHost();
        var carrier = new GameObject("CannonBall");
        carrier.Transform.Position = new Vector2(1f, 1f);
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        trail.Transform.LocalPosition = new Vector2(0.5f, 0f);
        var system = trail.AddComponent<ParticleSystem>();
        system.Duration = 0.5f;
        system.RateOverTime = 50f;
        var detacher = trail.AddComponent<ParticleDetacher>();
        detacher.stopEmitting = true;
        // At 50 particles a second, 0.3 seconds gives about 15, so there is something left to
        // outlive the carrier.
        game.Host.RunSeconds(0.3f);
        Assert.True(system.ParticleCount > 0);

        // Detach must come before Destroy, because destroying an object takes its children with
        // it. The trail then keeps its world position, (1, 1) + (0.5, 0) = (1.5, 1).
        detacher.Detach();
        GameObject.Destroy(carrier);
        game.Step();

        Assert.True(EngineObject.IsAlive(trail));
        Assert.Null(trail.Transform.Parent);
        Assert.Equal(new Vector2(1.5f, 1f), trail.Transform.Position);
        Assert.False(system.IsEmitting);
        // Longer than the system's duration of 0.5 seconds, after which the detached trail has to
        // remove itself.
        game.Host.RunSeconds(0.6f);
        Assert.False(EngineObject.IsAlive(trail));
    }

    [Fact]
    public void A_rail_walkers_gear_turns_only_while_it_moves()
    {
        using var game = new GameHost();
        var rail = new GameObject("Rail").AddComponent<Guideway>();
        rail.points = [new(0, 0), new(10, 0)];
        rail.ApplyPoints();
        // Build and FinishConstruction are called separately so that the walker already has its
        // guideway when construction is finished; Instantiate would leave no gap to set it.
        var platform = game.Engine.Resources.Require<Template>("Props/GuidewayPlatform").Build();
        var walker = platform.GetComponent<GuidewayWalker>()!;
        walker.guideway = rail;
        game.Engine.FinishConstruction(platform, null, Vector2.Zero, 0f);
        var gear = platform.Transform.Find("Gear")!;
        game.Host.RunSeconds(0.5f);
        var turned = gear.LocalRotation;
        Assert.True(turned > 30f);

        // Direction 0 stops the walker. The gear's angle must then stay as it was for another half
        // second.
        walker.SetMoveDirection(0);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(turned, gear.LocalRotation, 3);
    }
}
