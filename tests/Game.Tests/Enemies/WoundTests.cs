/*
 * Tests when an enemy's wounds open and which particle bursts come with it. A hard blow gives
 * bursts chosen by the blood setting, a bullet kill shows the wounds without any, and a bullet
 * through a single wound opens it once. Bursts are counted by effect name in the scene.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;
using Game.Persistence;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class WoundTests
{
    /// <summary>
    /// A blood burst may carry either name, so the tests add up the counts of both.
    /// </summary>
    private static readonly string[] BloodBursts = ["BloodBurst", "BloodSplash"];
    private static readonly string[] SmokeBursts = ["SmokeBurst"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_blow_opens_every_wound_with_a_burst_the_blood_setting_picks_and_each_burst_goes_after_two_seconds(bool blood)
    {
        using var game = new GameHost();
        // Set before the spawn, because the wounds take reactOnBullet from it, as checked below.
        UserPreferences.instance!.playerData.blood = blood;
        var enemy = EnemyScene.Spawn(game);
        // There is no floor in this test, so gravity is off to keep the enemy in the striker's
        // path.
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        Assert.All(enemy.woundsManager!.wounds, w => Assert.Equal(blood, w.reactOnBullet));

        EnemyScene.Striker("Default", new Vector2(0.8f, 1f), new Vector2(-9f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));

        Assert.All(enemy.woundsManager.wounds, w => Assert.True(w.IsShown));
        var expected = blood ? BloodBursts : SmokeBursts;
        var other = blood ? SmokeBursts : BloodBursts;
        // Three bursts in all, however they divide between the names, and none of the other kind.
        Assert.Equal(3, expected.Sum(name => EnemyScene.CountEffects(game, name)));
        Assert.Equal(0, other.Sum(name => EnemyScene.CountEffects(game, name)));

        // All three are still there after 1.9 seconds and gone at 2.05, which brackets their
        // two-second life.
        game.Host.RunSeconds(1.9f);
        Assert.Equal(3, expected.Sum(name => EnemyScene.CountEffects(game, name)));
        game.Host.RunSeconds(0.15f);
        Assert.Equal(0, expected.Sum(name => EnemyScene.CountEffects(game, name)));
    }

    /// <summary>
    /// Blood is switched on, so the missing particles come from the way of dying and not from the
    /// setting.
    /// </summary>
    [Fact]
    public void A_bullet_kill_shows_every_wound_without_particles()
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.blood = true;
        var enemy = EnemyScene.Spawn(game);
        enemy.ragdoll!.rootBone!.GravityScale = 0f;

        // between the wounds of the chest and the head, so the hit box is the first thing it enters
        EnemyScene.Bullet(new Vector2(2f, 1.25f), new Vector2(-1f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        game.Step(10);

        Assert.All(enemy.woundsManager!.wounds, w => Assert.True(w.IsShown));
        Assert.Equal(0, BloodBursts.Sum(name => EnemyScene.CountEffects(game, name)));
    }

    /// <summary>
    /// Sends three bullets at one wound from different sides. The first opens it with a burst, the
    /// second finds it open and adds none, and the third comes after it was hidden with
    /// reactOnBullet off, so it stays shut.
    /// </summary>
    [Fact]
    public void A_passing_bullet_opens_a_wound_once_until_it_is_hidden_again()
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.blood = true;
        var wound = LoneWound(new Vector2(0f, 0f));
        Assert.False(wound.IsShown);

        EnemyScene.Bullet(new Vector2(2f, 0f), new Vector2(-1f, 0f));
        game.Step(12);
        Assert.True(wound.IsShown);
        Assert.Equal(1, BloodBursts.Sum(name => EnemyScene.CountEffects(game, name)));

        EnemyScene.Bullet(new Vector2(0f, 2f), new Vector2(0f, -1f));
        game.Step(12);
        Assert.Equal(1, BloodBursts.Sum(name => EnemyScene.CountEffects(game, name)));

        wound.DisableWound();
        wound.reactOnBullet = false;
        EnemyScene.Bullet(new Vector2(-2f, 0f), new Vector2(1f, 0f));
        game.Step(12);
        Assert.False(wound.IsShown);
    }

    /// <summary>
    /// A wound with no enemy around it. The sprite and the small trigger on the "EnemyHitBox" layer
    /// are added before EnemyWound, so they exist when it is attached.
    /// </summary>
    private static EnemyWound LoneWound(Vector2 at)
    {
        var go = new GameObject("wound") { Layer = LayerMask.NameToLayer("EnemyHitBox") };
        go.Transform.Position = at;
        go.AddComponent<SpriteRenderer>();
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(0.2f, 0.2f);
        return go.AddComponent<EnemyWound>();
    }
}
