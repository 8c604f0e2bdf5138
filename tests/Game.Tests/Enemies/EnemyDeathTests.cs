/*
 * Kills enemies by bullets, blasts, a saw, blows and leaving the screen, and checks the reported
 * cause, the count and the state of the body. Kill turns a Path into the action that starts a
 * death, and the host then runs until IsDead is set, since bullets, strikers and the screen check
 * need steps to act. A DeathWatch opened after the spawn collects the reports. Tests that measure
 * speeds switch off the root bone's gravity, and the last ones read the torso's angle once the
 * body has come down.
 */
using System.Numerics;
using Engine.Content;
using Game.Enemies;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class EnemyDeathTests
{
    public enum Path { Bullet, Explosion, Saw, Falling, StruckByEnemy, StruckByCrate }

    /// <summary>
    /// Leaving the screen is the one path here after which the ragdoll stays off; the others switch
    /// it on.
    /// </summary>
    [Theory]
    [InlineData(Path.Bullet, DeathCause.Bullet, true)]
    [InlineData(Path.Explosion, DeathCause.Grenade, true)]
    [InlineData(Path.Saw, DeathCause.DeadlySaw, true)]
    [InlineData(Path.Falling, DeathCause.Falling, false)]
    [InlineData(Path.StruckByEnemy, DeathCause.OtherEnemy, true)]
    [InlineData(Path.StruckByCrate, DeathCause.OtherObject, true)]
    public void Every_death_path_reports_its_cause_once_and_lowers_the_count_before_the_event(Path path, DeathCause cause, bool ragdollAfter)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(0f, 0f));
        using var watch = new DeathWatch();
        game.Step();

        Kill(game, enemy, path);
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 120), "the enemy did not die");
        // Gives a second report time to arrive, which would break the comparison with a single
        // entry below.
        game.Step(10);

        Assert.Equal([(enemy, cause)], watch.Causes);
        Assert.Equal([0], watch.AliveAtEachDeath);
        Assert.Equal([enemy.GameObject], watch.Specific);
        Assert.Equal(ragdollAfter, enemy.ragdoll!.RagdollEnabled);
        // Holds after leaving the screen too, where no ragdoll takes over from the animation.
        Assert.False(enemy.animator!.Enabled);
    }

    private static void Kill(GameHost game, EnemyController enemy, Path path)
    {
        var chest = enemy.Transform.Position + new Vector2(0f, 1f);
        switch (path)
        {
            case Path.Bullet:
                EnemyScene.Bullet(chest + new Vector2(2f, 0f), new Vector2(-1f, 0f));
                break;
            case Path.Explosion:
                // what an explosion's action list does with the operation it names
                OperationRegistry.FindOperation(typeof(EnemyController), "OnExplosion")!.Invoke(enemy);
                break;
            case Path.Saw:
                enemy.HitByDeadlySaw(chest + new Vector2(1f, 0f), 20f);
                break;
            case Path.Falling:
                var camera = EnemyScene.MainCamera(orthographicSize: 5f);
                // The half-size is 5, so x = 5.01 lies just outside the area.
                enemy.Transform.Position = new Vector2(camera.OrthographicSize + 0.01f, 0f);
                break;
            case Path.StruckByEnemy:
                // The striker's layer decides the cause: Enemy here gives OtherEnemy, and Default
                // below gives OtherObject for the same blow. A speed of 8 is twice what it takes
                // to kill.
                EnemyScene.Striker("Enemy", chest + new Vector2(1f, 0f), new Vector2(-8f, 0f));
                break;
            case Path.StruckByCrate:
                EnemyScene.Striker("Default", chest + new Vector2(1f, 0f), new Vector2(-8f, 0f));
                break;
        }
    }

    [Fact]
    public void The_camera_is_found_when_it_is_first_needed_and_a_body_that_leaves_the_screen_dead_is_not_reported_again()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(3f, 0f));
        using var watch = new DeathWatch();
        enemy.Transform.Position = new Vector2(3f, 0f);
        // There is no floor here, so without this the enemy would drop while the test waits for a
        // camera.
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        // With no camera there is no area to leave, so nothing may be reported yet.
        game.Step(2);
        Assert.False(enemy.IsDead);

        // the level's camera arrives after the enemy: 3 u off-centre is outside a half-size of 2.9
        EnemyScene.MainCamera(orthographicSize: 2.9f);
        game.Step();
        Assert.Equal([(enemy, DeathCause.Falling)], watch.Causes);

        // Far outside the area, but the enemy is already dead and its one report must stay the
        // only one.
        enemy.Transform.Position = new Vector2(50f, 50f);
        game.Step(3);
        Assert.Single(watch.Causes);
        Assert.Equal(1, watch.Deaths);
    }

    [Fact]
    public void An_enemy_inside_the_screen_area_stays_alive()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        EnemyScene.MainCamera(orthographicSize: 5f);
        // the area is |x| <= size and |y| <= size / aspect: x = 4.9 is inside, though off a portrait view
        var enemy = EnemyScene.Spawn(game, at: new Vector2(4.9f, 0f));
        game.Step(30);
        Assert.False(enemy.IsDead);
    }

    /// <summary>
    /// The pairs at 3.9 and 4.0 enclose the threshold and show that 4.0 itself kills. Prism stands
    /// for a layer without an exemption. The three exempt layers come at 40, ten times the
    /// threshold, and still do no harm.
    /// </summary>
    [Theory]
    [InlineData("Enemy", 3.9f, null)]
    [InlineData("Enemy", 4.0f, DeathCause.OtherEnemy)]
    [InlineData("Default", 3.9f, null)]
    [InlineData("Default", 4.0f, DeathCause.OtherObject)]
    [InlineData("Prism", 12f, DeathCause.OtherObject)]
    [InlineData("Grenade", 40f, null)]
    [InlineData("Rocket", 40f, null)]
    [InlineData("Trampoline", 40f, null)]
    public void A_blow_kills_from_the_speed_threshold_on_except_from_grenades_rockets_and_trampolines(string layer, float speed, DeathCause? cause)
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        // no gravity anywhere, so the striker's speed is the relative speed of the blow to the last bit
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        using var watch = new DeathWatch();
        EnemyScene.Striker(layer, new Vector2(0.8f, 1f), new Vector2(-speed, 0f));

        game.Step(20);

        Assert.Equal(cause is not null, enemy.IsDead);
        Assert.Equal(cause is null ? [] : [cause.Value], watch.Causes.Select(c => c.Cause));
    }

    [Fact]
    public void A_hostage_flung_into_a_goblin_kills_it_as_an_object_does_not_as_another_enemy()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        // The hostage's template sits among the enemies, yet the blow it deals must be reported as
        // OtherObject.
        var hostage = game.Engine.Resources.Require<Template>("Enemies/Hostage").Instantiate(new Vector2(0.9f, 0f), 0f);
        var body = hostage.GetComponent<Engine.Physics.Rigidbody2D>()!;
        body.GravityScale = 0f;
        using var watch = new DeathWatch();
        // Twice the speed of 4 from which a blow kills.
        body.Velocity = new Vector2(-8f, 0f);

        game.Step(20);

        Assert.True(enemy.IsDead);
        Assert.Equal([DeathCause.OtherObject], watch.Causes.Select(c => c.Cause));
    }

    [Fact]
    public void A_killing_blow_flings_the_root_along_the_contact_normal_at_four_times_the_impact_speed()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        EnemyScene.Striker("Default", new Vector2(0.8f, 1f), new Vector2(-5f, 0f));

        // Stops as soon as the enemy is dead, so the velocity is read before further steps can
        // change it.
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));

        // struck from the right: the normal points from the striker to the enemy, -x
        var velocity = enemy.ragdoll.rootBone.Velocity;
        // With a factor of 4, an impact at 5 gives an X velocity of -20. The sign comes from the
        // contact normal.
        Assert.Equal(-5f * EnemyController.fallingVelocityMultipler, velocity.X, 3);
        Assert.Equal(0f, velocity.Y, 3);
    }

    [Fact]
    public void A_body_already_loose_ignores_further_hard_blows()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        using var watch = new DeathWatch();
        enemy.OnExplosion();
        // Taken after the blast, which may show wounds of its own, so a later difference can only
        // come from the blow.
        var shown = enemy.woundsManager!.wounds.Count(w => w.IsShown);

        // Five times the killing speed, so it is the loose body and not a weak blow that keeps the
        // reports at one.
        EnemyScene.Striker("Enemy", new Vector2(0.8f, 1f), new Vector2(-20f, 0f));
        game.Step(20);

        Assert.Equal([DeathCause.Grenade], watch.Causes.Select(c => c.Cause));
        Assert.Equal(1, watch.Deaths);
        Assert.Equal(0, EnemyScene.CountEffects(game, "SmokeBurst"));
        Assert.Equal(shown, enemy.woundsManager.wounds.Count(w => w.IsShown));
    }

    [Fact]
    public void A_bullet_kill_counts_for_the_bullet_puffs_smoke_and_plays_the_bolt_sound_only_while_the_enemy_lives()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game);
        using var watch = new DeathWatch();
        game.Step();

        var firstSounds = new SoundWatch(game);
        var first = EnemyScene.Bullet(new Vector2(2f, 1f), new Vector2(-1f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        Assert.Equal(1, first.killedEnemyCount);
        Assert.Contains(EnemyController.BulletKillSound, firstSounds.Requested());
        Assert.Equal(1, EnemyScene.CountEffects(game, EnemyController.SmokeParticlesPath));
        // Waits until the first puff has faded, so that a puff from the second bullet could not be
        // mistaken for it.
        game.Step(120);
        Assert.Equal(0, EnemyScene.CountEffects(game, EnemyController.SmokeParticlesPath));

        // a corpse lying on the floor mostly bounces bullets off its limbs; one that still reaches
        // the hit box pushes the body but kills nothing
        var sounds = new SoundWatch(game);
        // Starts far away and flies further off, so it touches nothing by itself. The hit is
        // delivered by calling the trigger's handler directly.
        var second = EnemyScene.Bullet(new Vector2(-10f, 5f), new Vector2(-1f, 0f));
        enemy.triggerCollider!.OnBulletHitEnemyTrigger!(second.GetComponent<Engine.Physics.Collider2D>()!);
        game.Step();
        Assert.Equal(0, second.killedEnemyCount);
        Assert.Equal(0, EnemyScene.CountEffects(game, EnemyController.SmokeParticlesPath));
        Assert.DoesNotContain(EnemyController.BulletKillSound, sounds.Requested());
        Assert.Single(watch.Causes);
        Assert.Equal(1, watch.Deaths);
    }

    [Fact]
    public void A_bullet_kill_pushes_the_body_at_the_bullet_along_its_flight()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        enemy.ragdoll!.rootBone!.GravityScale = 0f;
        game.Step();

        EnemyScene.Bullet(new Vector2(2f, 1.1f), new Vector2(-1f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        // The enemy is dead by now; a few more steps let the push reach the limbs before their
        // velocities are read.
        game.Step(3);

        // every limb took the bullet's push towards -x
        foreach (var bone in enemy.ragdoll.ragdollBones)
            Assert.True(bone.boneRigidBody!.Velocity.X < 0f, bone.Name);
    }

    // (where the bolt starts, where it flies, which way the body must fall: +1 towards +x)
    [Theory]
    [InlineData(-2f, 1.1f, 1f, 0f, 1)]
    [InlineData(2f, 1.1f, -1f, 0f, -1)]
    [InlineData(-1.5f, 2.6f, 1f, -1f, 1)]
    // straight down just left of the middle: away from the struck side
    [InlineData(-0.12f, 4f, 0f, -1f, 1)]
    [InlineData(0.12f, 4f, 0f, -1f, -1)]
    public void A_bolt_kill_knocks_the_body_down_the_way_the_blow_travels(float x, float y, float dx, float dy, int side)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, EnemyScene.GoblinBig);
        game.Step();

        EnemyScene.Bullet(new Vector2(x, y), new Vector2(dx, dy));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        // Gives the body time to come down before its angle is read.
        game.Step(120);

        // a body lying on its side: the torso turned far from upright, the top of it on the side of the fall
        var torso = enemy.ragdoll!.ragdollBones[0].Transform;
        Assert.True(MathF.Abs(torso.Rotation) > 60f, $"torso at {torso.Rotation:0}°");
        // Rotation grows counter-clockwise, so a body lying with its head towards +x has a
        // negative angle. A torso at -90 gives side 1 once the sign is turned.
        Assert.Equal(side, -MathF.Sign(torso.Rotation));
        // Relies on the bone order: index 0 is the torso and index 1 the head.
        Assert.True(enemy.ragdoll.ragdollBones[1].Transform.Position.Y < 0.8f, "the head stays up");
    }

    // (the gap between the goblin and a wall on the far side of the blow, which way it must fall)
    [Theory]
    [InlineData(0.5f, -1)]
    [InlineData(0.7f, -1)]
    [InlineData(0.85f, -1)]
    [InlineData(3f, 1)]
    public void A_body_knocked_towards_a_near_wall_falls_the_other_way(float gap, int side)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var wall = new Engine.GameObject("Wall");
        // The wall is 1 unit wide, so adding half of that puts its near face at x = gap: for 0.5
        // the centre is at 1.0 and the face at 0.5.
        wall.Transform.Position = new Vector2(gap + 0.5f, 2f);
        wall.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(1f, 4f);
        var enemy = EnemyScene.Spawn(game);
        game.Step();

        // The bolt flies towards +x in all the cases, so -1 means a fall back against the blow.
        // With 3 units of room the body falls along with it.
        EnemyScene.Bullet(new Vector2(-2f, 1.1f), new Vector2(1f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));
        game.Step(120);

        var torso = enemy.ragdoll!.ragdollBones[0].Transform;
        Assert.True(MathF.Abs(torso.Rotation) > 60f, $"torso at {torso.Rotation:0}°");
        Assert.Equal(side, -MathF.Sign(torso.Rotation));
    }
}
