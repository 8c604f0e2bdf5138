/*
 * Loads the MechanismShowcase scene into a 540 by 960 host, lets it settle, then triggers one
 * mechanism and checks what follows from it. Objects are found by name or by component type, so
 * renaming one in the scene breaks these tests. Each test first checks the resting state, so that
 * a later change can be put down to the trigger.
 */
using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>The free-play room of mechanisms, loaded whole: it builds cleanly and its wiring works.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MechanismShowcaseTests
{
    [Fact]
    public void The_showcase_loads_cleanly_and_its_mechanisms_run()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        // Collection starts before the scene loads, so errors raised while loading count as well;
        // the same collection is checked again at the end.
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("MechanismShowcase");
        game.Host.RunSeconds(2f);

        Assert.Empty(errors);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        var laser = game.Engine.FindFirst<LaserBehaviour>()!;
        // the beam crosses from the right wall to the steel block
        Assert.InRange(laser.BeamDistance, 9.5f, 10.3f);
        var held = game.Engine.FindObject("HeldCrate")!;
        Assert.InRange(held.Transform.Position.Y, 6.0f, 7.2f);
        var rider = game.Engine.FindObject("RiderTop")!.GetComponent<GuidewayWalker>()!;
        Assert.NotEqual(0, rider.moveDirection);

        // the lever on the left wall turns the points switch both ways
        var points = game.Engine.FindFirst<GuidewaySwitch>()!;
        var lever = game.Engine.FindFirst<Lever>()!;
        lever.ToggleLever();
        Assert.True(points.switched);
        // Half a second passes between the two pulls, so the second one reaches a lever that has
        // had time to finish the first.
        game.Host.RunSeconds(0.5f);
        lever.ToggleLever();
        Assert.False(points.switched);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_bolt_through_the_breakable_rope_drops_its_crate_into_the_beam_which_removes_it()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        game.Engine.Scenes.Load("MechanismShowcase");
        game.Host.RunSeconds(1.5f);
        var crate = game.Engine.FindObject("DroppingCrate")!;
        // The crate must still hang from its rope here, otherwise its removal would say nothing
        // about the bolt.
        Assert.InRange(crate.Transform.Position.Y, 6.0f, 7.0f);

        PropScene.Bolt(game, new Vector2(2.5f, 7.9f), Vector2.UnitX);
        var gone = game.Host.RunUntil(() => !EngineObject.IsAlive(crate), maxFrames: 300);

        Assert.True(gone, $"the crate was not removed by the beam: at {crate.Transform.Position}, joints {game.Engine.FindObject("BreakableRope")!.GetComponentsInChildren<Engine.Physics.HingeJoint2D>().Count}");
        var rope = game.Engine.FindObject("BreakableRope")!.GetComponent<Rope>()!;
        game.Host.RunSeconds(0.3f);
        Assert.True(rope.fadingOutRope);
    }

    [Fact]
    public void The_button_sends_the_saw_into_the_goblin_which_dies_by_the_saw()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        // Watching begins before the load, so a death during loading would be recorded and fail
        // the empty check below.
        using var watch = new Game.Tests.Enemies.DeathWatch();
        game.Engine.Scenes.Load("MechanismShowcase");
        game.Host.RunSeconds(1f);
        Assert.Empty(watch.Causes);

        game.Engine.FindFirst<ButtonBehaviour>()!.PressButton();
        // Returns as soon as a death is seen, or after 200 frames; the single-cause check then
        // fails if nothing died.
        game.Host.RunUntil(() => watch.Deaths > 0, maxFrames: 200);

        Assert.Single(watch.Causes);
        Assert.Equal(DeathCause.DeadlySaw, watch.Causes[0].Cause);
    }
}
