/*
 * Checks data rather than play: the wiring of the goblin templates, the layer collision table and
 * the particle lists. The templates are spawned and stepped once, then read part by part against
 * the links and switched-off states expected of a living enemy. The layer test asks the physics
 * engine's table directly, so no body has to move.
 */
using Engine.Content;
using Engine.Physics;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the enemy count
/// and the event hub are static and shared.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class EnemyTemplateTests
{
    [Theory]
    [InlineData(EnemyScene.Goblin, null)]
    [InlineData(EnemyScene.GoblinBig, "GoblinBig")]
    [InlineData(EnemyScene.GoblinSmall, "GoblinSmall")]
    public void Each_goblin_is_wired_as_a_living_enemy_with_a_hit_box_wounds_and_loose_limbs(string path, string? parentName)
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game, path);
        // the limbs' switched-off bodies and hinges are made before the first frame's updates
        game.Step();

        // The plain goblin is its template's root, so its parent is null. The big and small ones
        // sit beneath a root named after the variant, which is why Spawn searches the children for
        // the enemy.
        Assert.Equal(parentName, enemy.Transform.Parent?.GameObject.Name);
        Assert.Equal(LayerMask.NameToLayer("Enemy"), enemy.GameObject.Layer);
        Assert.Equal("EnemyBulletHitBox", enemy.triggerCollider!.GameObject.Name);
        Assert.True(enemy.triggerCollider.GetComponent<BoxCollider2D>()!.IsTrigger);
        Assert.Same(enemy.GetComponent<Ragdoll2D>(), enemy.ragdoll);
        // The root bone is the enemy's own body and is not among the six limbs listed below.
        Assert.Same(enemy.GetComponent<Rigidbody2D>(), enemy.ragdoll!.rootBone);
        Assert.Equal(3, enemy.woundsManager!.wounds.Count);
        Assert.NotNull(enemy.animator);
        // The comparison is by sequence, so the order of the bones counts as well as their names.
        Assert.Equal(["torso", "head", "arm_left", "arm_right", "leg_left", "leg_right"], enemy.ragdoll.ragdollBones.Select(b => b.Name));
        foreach (var bone in enemy.ragdoll.ragdollBones)
        {
            // A limb may carry a body component while the goblin lives, but it must be disabled
            // and have no body in the physics world.
            Assert.DoesNotContain(bone.GameObject.GetComponents<Rigidbody2D>(), b => b.Enabled || b.HasBody);
            Assert.False(bone.GetComponent<Collider2D>()!.Enabled);
            Assert.NotNull(bone.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite);
        }
        Assert.All(enemy.woundsManager.wounds, w => Assert.False(w.IsShown));
    }

    [Fact]
    public void Bullets_meet_hit_boxes_dead_limbs_and_the_player_but_pass_living_bodies()
    {
        using var game = new GameHost();
        var layers = game.Engine.Physics.Layers;

        // A bullet passes through the living body's own layer; it meets the enemy by way of the
        // hit box layer tested below.
        Assert.False(layers.GetCollision(Layer("Bullet"), Layer("Enemy")));
        // a ricochet that comes back strikes the wizard
        Assert.True(layers.GetCollision(Layer("Bullet"), Layer("Player")));
        Assert.True(layers.GetCollision(Layer("Bullet"), Layer("EnemyHitBox")));
        Assert.True(layers.GetCollision(Layer("Bullet"), Layer("Ragdoll")));
        Assert.True(layers.GetCollision(Layer("Bullet"), Layer("Default")));
        // The hit box layer ignores all of these, itself included. The layer name is passed as the
        // message, so a failure tells which pair collides.
        foreach (var other in new[] { "Default", "Enemy", "Rocket", "Player", "Grenade", "Trampoline", "Prism", "EnemyHitBox", "Ragdoll" })
            Assert.False(layers.GetCollision(Layer("EnemyHitBox"), Layer(other)), other);
        Assert.True(layers.GetCollision(Layer("Ragdoll"), Layer("Enemy")));
        Assert.True(layers.GetCollision(Layer("Ragdoll"), Layer("Ragdoll")));
    }

    [Fact]
    public void The_particle_lists_name_blood_and_smoke_bursts()
    {
        using var game = new GameHost();
        var blood = game.Engine.Resources.Require<BloodPartcilesObject>(EnemyWound.BloodListPath);
        var smoke = game.Engine.Resources.Require<BloodPartcilesObject>(EnemyWound.SmokeListPath);

        Assert.NotEmpty(blood.partciles);
        Assert.NotEmpty(smoke.partciles);
        Assert.NotNull(game.Engine.Resources.Require<Template>(EnemyController.SmokeParticlesPath));
    }

    private static int Layer(string name) => LayerMask.NameToLayer(name);
}
