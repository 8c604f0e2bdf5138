/*
 * Calls OnRessurected directly, without a necromancer, on a dead enemy and on a living one. The
 * dead one must return whole to its creation place; the living one must be left alone.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Core;
using Game.Enemies;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class RessurectionTests
{
    [Fact]
    public void A_resurrected_enemy_stands_whole_and_still_at_its_creation_place_with_its_wounds_hidden()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(1f, 0f));
        // The limb poses are taken while the enemy still stands, to compare with after the
        // raising.
        var bones = enemy.ragdoll!.ragdollBones.Select(b => (b, b.Transform.Position, b.Transform.Rotation)).ToList();
        GameObject? resurrected = null;
        GameActions.OnSpecificEnemyRessurection.Register(go => resurrected = go);
        EnemyScene.Striker("Default", new Vector2(1.8f, 1f), new Vector2(-9f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        game.Step(90);
        // This and the next check prove that the body has moved and is wounded, so the later ones
        // cannot pass by default.
        Assert.NotEqual(new Vector2(1f, 0f), enemy.Transform.Position);
        Assert.Contains(enemy.woundsManager!.wounds, w => w.IsShown);

        // No frame is stepped afterwards: position, pose, velocities and wounds must be back when
        // the call returns.
        enemy.OnRessurected();

        Assert.False(enemy.IsDead);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        Assert.Same(enemy.GameObject, resurrected);
        Assert.Equal(new Vector2(1f, 0f), enemy.Transform.Position);
        Assert.Equal(0f, enemy.Transform.Rotation);
        Assert.False(enemy.ragdoll.RagdollEnabled);
        Assert.True(enemy.animator!.Enabled);
        Assert.Equal(Vector2.Zero, enemy.ragdoll.rootBone!.Velocity);
        Assert.Equal(0f, enemy.ragdoll.rootBone.AngularVelocity);
        Assert.All(enemy.woundsManager.wounds, w => Assert.False(w.IsShown));
        foreach (var (bone, position, rotation) in bones)
        {
            Assert.True(Vector2.Distance(position, bone.Transform.Position) < 1e-4f, bone.Name);
            Assert.Equal(rotation, bone.Transform.Rotation, 3);
        }
    }

    /// <summary>
    /// The enemy is moved half a unit off its creation place first, so a reset that ran by mistake
    /// would show in its position.
    /// </summary>
    [Fact]
    public void Resurrecting_a_living_enemy_changes_nothing()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        using var watch = new DeathWatch();
        enemy.Transform.Position = new Vector2(0.5f, 0f);

        enemy.OnRessurected();

        Assert.Equal(0, watch.Ressurections);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(new Vector2(0.5f, 0f), enemy.Transform.Position);
    }
}
