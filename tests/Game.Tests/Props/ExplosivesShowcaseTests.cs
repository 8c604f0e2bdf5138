/*
 * Loads two whole scenes, plays one action in each and checks that no errors were collected from
 * loading to the end. In the first, a single bolt has to destroy three crates and kill the only
 * enemy; in the second, a pointer press and release has to throw one grenade, which is gone again
 * within four seconds. The static counters ENEMIES_ALIVE and GRENADES_EXISTS tell how many are
 * left.
 */
using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Play;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>The free-play rooms of explosives and of the grenade thrower, loaded whole.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ExplosivesShowcaseTests
{
    [Fact]
    public void A_bolt_into_the_first_crate_runs_the_chain_to_the_goblin()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("ExplosivesShowcase");
        game.Host.RunSeconds(1f);
        Assert.Empty(errors);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        // The crates are looked up by name while they still exist; these references are what the
        // checks for destruction use later.
        var crates = new[] { "Crate1", "Crate2", "Crate3" }.Select(n => game.Engine.FindObject(n)!.GetComponent<ExplosionBox>()!).ToArray();
        var wall = game.Engine.FindFirst<DestructibleWall>()!;
        Assert.Equal("3", wall.text!.Text);

        var crate = crates[0].Transform.Position;
        // The bolt starts three units above the first crate and flies straight down, so the other
        // two crates have to be set off by the chain.
        PropScene.Bolt(game, crate + new Vector2(0f, 3f), Vector2.Normalize(new Vector2(0f, -1f)));
        game.Host.RunSeconds(1f);

        Assert.All(crates, c => Assert.False(EngineObject.IsAlive(c)));
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_grenade_room_loads_its_thrower_and_a_throw_leaves_one_grenade_in_flight()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("GrenadeShowcase");
        game.Host.RunSeconds(1f);
        Assert.Empty(errors);
        var thrower = game.Engine.FindFirst<CharacterWithGrenadeController>()!;
        Assert.Null(game.Engine.FindFirst<CharacterController>());

        // The press is held for two steps before the release, so the game sees the aim and the
        // throw in different frames.
        game.Host.PointerDownWorld(thrower.Transform.Position + new Vector2(-3f, -3f));
        game.Step(2);
        game.Host.PointerUp();
        game.Step();

        Assert.Equal(1, GrenadeBehaviour.GRENADES_EXISTS);
        // Gives the grenade time to end by itself; the counter must fall back to zero without
        // further input.
        game.Host.RunSeconds(4f);
        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
        Assert.Empty(errors);
    }
}
