/*
 * Follows the static count of living enemies through spawns, deaths, resurrections and the loss of
 * the level, with a DeathWatch noting the count seen by each death event.
 */
using System.Numerics;
using Engine;
using Game.Enemies;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class EnemyCountTests
{
    [Fact]
    public void The_count_follows_creation_deaths_resurrection_and_destruction()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var level = new GameObject("Level1");
        var enemies = new[] { -2f, 0f, 2f }.Select(x => EnemyScene.Spawn(game, at: new Vector2(x, 0f), parent: level.Transform)).ToArray();
        using var watch = new DeathWatch();
        Assert.Equal(3, EnemyController.ENEMIES_ALIVE);

        enemies[0].OnExplosion();
        enemies[1].OnExplosion();
        enemies[1].OnExplosion();
        // Three less two deaths: the second blast on enemies[1] finds it dead and changes nothing.
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        Assert.Equal([2, 1], watch.AliveAtEachDeath);

        // This enemy is alive, so raising it neither adds to the count nor is reported; only
        // enemies[1] below counts.
        enemies[2].OnRessurected();
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        enemies[1].Ressurect();
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(1, watch.Ressurections);

        // the level goes with two living enemies and one dead one
        GameObject.Destroy(level);
        // Destroying the level lowers the count for its two living enemies and reports no deaths.
        game.Step();
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(2, watch.Deaths);
    }

    [Fact]
    public void An_enemy_resurrected_and_killed_again_is_reported_for_each_life()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        using var watch = new DeathWatch();

        enemy.OnExplosion();
        enemy.OnRessurected();
        enemy.HitByDeadlySaw(new Vector2(1f, 1f), 5f);

        Assert.Equal([DeathCause.Grenade, DeathCause.DeadlySaw], watch.Causes.Select(c => c.Cause));
        // The count is back at 1 between the deaths, so both events see 0.
        Assert.Equal([0, 0], watch.AliveAtEachDeath);
        Assert.True(enemy.IsDead);
    }
}
