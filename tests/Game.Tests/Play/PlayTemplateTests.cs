/*
 * Checks the game's own bullet and wizard templates rather than the code-built ones in
 * PlayFixtures. One test reads the physics settings of each bullet template; the other puts the
 * wizard in a small scene, fires by pointer and follows the bolt from the wand tip through its
 * first bounce.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class PlayTemplateTests
{
    [Theory]
    [InlineData("Bullets/LightningBolt")]
    [InlineData("Bullets/Fireball")]
    [InlineData("Bullets/Potion")]
    public void Each_bullet_is_a_weightless_elastic_body_on_the_bullet_layer(string path)
    {
        using var game = new GameHost();
        var bullet = game.Engine.Resources.Require<Template>(path).Instantiate(Vector2.Zero, 0f);

        Assert.NotNull(bullet.GetComponent<BulletBehaviour>()!.bulletHitParticles);
        var body = bullet.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0f, body.GravityScale);
        Assert.True(body.IsBullet);
        var collider = bullet.GetComponent<Collider2D>()!;
        // Full bounciness with no friction lets a bolt keep its speed through a ricochet; the
        // scene test below measures this.
        Assert.Equal(1f, collider.Bounciness);
        Assert.Equal(0f, collider.Friction);
        Assert.Equal(LayerMask.NameToLayer("Bullet"), bullet.Layer);
    }

    [Fact]
    public void The_wizard_in_a_scene_fires_a_lightning_bolt_that_ricochets_with_sparks()
    {
        using var game = new GameHost();
        PlayFixtures.Camera();
        var wizard = game.Engine.Resources.Require<Template>("Characters/Wizard").Instantiate(new Vector2(-3f, -6f), 0f);
        new GameObject("Input").AddComponent<InputController>();
        // The wall spans x 3.75 to 4.25 and y -7.5 to -1.5, so a bolt aimed at (3, -4.5) meets its
        // left face just beyond the pointer.
        PlayFixtures.Wall(new Vector2(4f, -4.5f), new Vector2(0.5f, 6f));
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            // the sound content is not this test's business
            if (e.Level == LogLevel.Error && !e.Message.StartsWith("No SoundClip", StringComparison.Ordinal))
                errors.Add(e.Message);
        };
        GameObject? shot = null;
        GameActions.OnPlayerShoot.Register(b => shot = b);
        Assert.Equal(LayerMask.NameToLayer("Player"), wizard.Layer);
        game.Host.RunSeconds(0.5f);

        game.Host.PointerDownWorld(new Vector2(3f, -4.5f));
        game.Step(3);
        // The shot leaves on release; the press and the steps before it only aim.
        game.Host.PointerUp();
        game.Step();

        Assert.NotNull(shot);
        Assert.Equal("LightningBolt", shot.Name);
        var wandTip = wizard.Transform.Find("ShootPoint")!.Position;
        // At 25 units a second a bolt covers about 0.4 units per frame, so this holds only while
        // it has not yet moved from the wand tip.
        Assert.True(Vector2.Distance(wandTip, shot.Transform.Position) < 0.01f);
        Assert.True(wizard.Transform.Find("GunFire")!.GameObject.GetComponent<Engine.Particles.ParticleSystem>()!.IsPlaying);
        var bullet = shot.GetComponent<BulletBehaviour>()!;
        Assert.True(game.Host.RunUntil(() => bullet.bulletCollisionsCount > 0, maxFrames: 60));
        // Either name is accepted, with or without the suffix an instantiated copy may carry.
        Assert.NotNull(game.Engine.FindObject("BulletHit(Clone)") ?? game.Engine.FindObject("BulletHit"));
        game.Step(2);
        // Still the full 25 units a second after the bounce, to two decimals.
        Assert.Equal(25f, bullet.physicalBody!.Velocity.Length(), 2);
        Assert.Empty(errors);
    }
}
