/*
 * Loads the "NecromancerShowcase" scene, kills one goblin with a bolt and waits for the
 * necromancer to raise it. The error list is taken before the load, so the two empty checks cover
 * both the loading and the raising.
 */
using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Tests.Props;

namespace Game.Tests.Enemies;

/// <summary>The free-play room of the necromancer and the golem, loaded whole.</summary>
[Collection(GameStateCollection.Name)]
public sealed class NecromancerShowcaseTests
{
    [Fact]
    public void The_room_loads_cleanly_and_a_bolted_goblin_is_raised_by_the_necromancer()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("NecromancerShowcase");
        game.Host.RunSeconds(1f);
        Assert.Empty(errors);
        Assert.Equal(4, EnemyController.ENEMIES_ALIVE);
        var necro = game.Engine.FindFirst<EnemyNecroBehaviour>()!;
        Assert.Equal(4, necro.Enemies.Count);
        var goblin = game.Engine.FindObject("Goblin1")!.GetComponent<EnemyController>()!;

        // On a straight line the bolt drifts 0.625 right while it drops 2.5, so it passes within
        // 0.025 of the goblin's position.
        PropScene.Bolt(game, goblin.Transform.Position + new Vector2(-0.6f, 2.5f), new Vector2(0.25f, -1f));
        Assert.True(game.Host.RunUntil(() => goblin.IsDead, maxFrames: 120));
        // Read from the necromancer's own fields, so retiming the scene does not break the wait.
        game.Host.RunSeconds(necro.ressurectionDelay + necro.appearingTime + necro.travelTime + 0.5f);

        Assert.False(goblin.IsDead);
        Assert.True(Vector2.Distance(goblin.startingPos, goblin.Transform.Position) < 0.05f);
        Assert.Empty(errors);
    }
}
