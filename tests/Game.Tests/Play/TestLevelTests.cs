using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Play;

namespace Game.Tests.Play;

/// <summary>
/// The free-play level end to end, headless: the real scene document, the wizard, the goblins and
/// the walls together, so a broken reference between them shows here first.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class TestLevelTests
{
    [Fact]
    public void The_level_loads_cleanly_and_a_direct_shot_fells_the_near_goblin()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        game.Engine.Scenes.Load("TestLevel");
        game.Host.RunSeconds(1f);

        Assert.Empty(errors);
        Assert.Equal(4, EnemyController.ENEMIES_ALIVE);
        // every goblin stands still on its surface: none died from its own landing
        Assert.All(game.Engine.FindAll<EnemyController>(), e => Assert.False(e.IsDead));

        var near = game.Engine.FindObject("GoblinNear")!;
        var target = near.Transform.Position + new Vector2(0f, 0.9f);
        game.Host.PointerDownWorld(target);
        game.Step(2);
        game.Host.PointerUp();
        game.Host.RunUntil(() => EnemyController.ENEMIES_ALIVE < 4, maxFrames: 120);

        Assert.Equal(3, EnemyController.ENEMIES_ALIVE);
        Assert.True(near.GetComponentInChildren<EnemyController>()!.IsDead);
        Assert.Empty(errors);
    }
}
