using Engine;
using Game.Enemies;
using Game.Play;
using Game.Tests.Enemies;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>When the level controller calls enemy rockets off and when it lets them fly again.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RocketFlagTests
{
    [Fact]
    public void Rockets_are_let_fly_at_the_start_called_off_by_the_last_death_and_let_fly_again_by_a_revive()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        // left over from an earlier attempt
        RocketBehaviour.DESTROY_ROCKETS = true;
        run.Open();
        Assert.False(RocketBehaviour.DESTROY_ROCKETS);

        // misses spend the budget with the goblin alive: nothing is called off
        for (var i = 0; i < 3; i++)
            run.Miss();
        Assert.False(RocketBehaviour.DESTROY_ROCKETS);
        var panel = run.Find<UI_LosePanel>()!;
        run.Record.money = GameData.REVIVE_PRICE;
        run.Game.Host.RunSeconds(1f);
        // as if the flag had stayed up from a rocket of the attempt before the loss
        RocketBehaviour.DESTROY_ROCKETS = true;
        panel.OnReviveButtonPressed();
        Assert.False(RocketBehaviour.DESTROY_ROCKETS);
        run.Game.Host.RunUntil(() => !EngineObject.IsAlive(panel), maxFrames: 300);

        run.Kill();
        Assert.True(RocketBehaviour.DESTROY_ROCKETS);
        Assert.True(BulletBehaviour.DESTROY_BULLETS);
    }

    [Fact]
    public void A_death_that_leaves_an_enemy_alive_does_not_call_the_rockets_off()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();
        // a second goblin beside the level's own; no frame runs between the deaths
        var extra = EnemyScene.Spawn(run.Game, at: run.Goblin + new System.Numerics.Vector2(0f, 3f));
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);

        run.Engine.FindObject("Goblin")!.GetComponent<EnemyController>()!.OnExplosion();
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        Assert.False(RocketBehaviour.DESTROY_ROCKETS);
        extra.OnExplosion();
        Assert.True(RocketBehaviour.DESTROY_ROCKETS);
    }
}
