/*
 * Checks what happens when the wizard is hit: lives are counted through the OnPlayerLostLife event
 * and blood through its particle system. Each test starts a GameHost, registers the bullet
 * template, lets 1.5 s pass and then calls the wizard's hit methods directly, so no collision has
 * to be staged. GameActions and the engine state are static, so the tests share one xUnit
 * collection and never run in parallel.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class CharacterHitTests
{
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1.1f, 2)]
    public void A_second_hit_within_a_second_costs_no_life_and_spills_no_blood(float secondsBetweenHits, int expectedLivesLost)
    {
        using var game = new GameHost();
        PlayFixtures.RegisterBullet(game.Engine);
        var wizard = PlayFixtures.Wizard(game.Engine);
        var livesLost = 0;
        GameActions.OnPlayerLostLife.Register(() => livesLost++);
        var bloodPlays = 0;
        game.Host.RunSeconds(1.5f);

        wizard.OnExplosion();
        var blood = wizard.bloodParticles!;
        if (blood.IsPlaying)
            bloodPlays++;
        Assert.Equal(new Vector2(0f, 1f), blood.Transform.Position);
        // Cleared so that IsPlaying after the second hit can come only from that hit; otherwise
        // blood left from the first would be counted twice.
        blood.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);

        game.Host.RunSeconds(secondsBetweenHits);
        wizard.OnDeadlySawHit();
        if (blood.IsPlaying)
            bloodPlays++;

        Assert.Equal(expectedLivesLost, livesLost);
        Assert.Equal(expectedLivesLost, bloodPlays);
    }

    [Fact]
    public void The_wizards_own_new_bullet_is_no_hit_but_an_older_one_is_and_is_destroyed()
    {
        using var game = new GameHost();
        PlayFixtures.RegisterBullet(game.Engine);
        var wizard = PlayFixtures.Wizard(game.Engine);
        var livesLost = 0;
        GameActions.OnPlayerLostLife.Register(() => livesLost++);
        game.Host.RunSeconds(1.5f);

        var fresh = PlayFixtures.SpawnBullet(game.Engine, new Vector2(0.5f, 1f), new Vector2(1f, 0f));
        wizard.OnBulletHit(fresh.GameObject);
        game.Step();
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.Equal(0, livesLost);

        // The same bullet is now three frames old instead of zero, and that alone turns the
        // ignored hit into a real one.
        game.Step(2);
        wizard.OnBulletHit(fresh.GameObject);
        var hitAt = fresh.Transform.Position;
        game.Step();
        Assert.False(EngineObject.IsAlive(fresh));
        Assert.Equal(1, livesLost);
        Assert.Equal(hitAt, wizard.bloodParticles!.Transform.Position);
    }
}
