using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Core;
using Game.Play;

namespace Game.Tests.Play;

/// <summary>
/// The wizard struck by bolts: the real wizard and bolt templates on a floor, bolts sent back at him
/// from the right, and his own shots fired down past his body.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class WizardStruckTests
{
    private const string BoltPath = "Bullets/LightningBolt";

    private static CharacterController SpawnWizard(GameHost game)
    {
        PlayFixtures.Wall(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        return game.Engine.Resources.Require<Template>("Characters/Wizard").Instantiate(Vector2.Zero, 0f)
            .GetComponent<CharacterController>()!;
    }

    private static BulletBehaviour BoltFromTheRight(GameHost game, float height = 1.2f)
    {
        var bolt = game.Engine.Resources.Require<Template>(BoltPath).Instantiate(new Vector2(3f, height), 0f)
            .GetComponent<BulletBehaviour>()!;
        bolt.ShootBullet(new Vector2(-1f, 0f));
        return bolt;
    }

    [Theory]
    [InlineData(25f, 0.5f, 1)]  // the second bolt comes within the safe second: blood, but no second life
    [InlineData(25f, 1.2f, 2)]
    [InlineData(3f, 1.2f, 0)]   // a bolt slower than 4 u/s ends on him and bleeds him, but costs nothing
    public void A_bolt_that_strikes_the_wizard_ends_there_spills_blood_and_costs_a_life_when_fast(float speed, float secondsApart, int livesLost)
    {
        using var game = new GameHost();
        var wizard = SpawnWizard(game);
        var lives = 0;
        GameActions.OnPlayerLostLife.Register(() => lives++);
        game.Host.RunSeconds(1.5f);
        BulletBehaviour.bulletSpeed = speed;
        var blood = wizard.bloodParticles!;

        var bleeds = 0;
        for (var shot = 0; shot < 2; shot++)
        {
            if (shot == 1)
                game.Host.RunSeconds(secondsApart - 2.6f / speed);
            var bolt = BoltFromTheRight(game);
            Assert.True(game.Host.RunUntil(() => !EngineObject.IsAlive(bolt), maxFrames: 120), "the bolt did not end on the wizard");
            Assert.True(blood.IsPlaying);
            Assert.InRange(blood.Transform.Position.X, 0.2f, 0.6f);
            Assert.InRange(blood.Transform.Position.Y, 0.9f, 1.5f);
            bleeds++;
            blood.Stop(withChildren: true, Engine.Particles.ParticleStopBehavior.StopEmittingAndClear);
        }

        Assert.Equal(2, bleeds);
        Assert.Equal(livesLost, lives);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-28f)]
    public void The_bolt_he_fires_down_past_his_own_body_is_not_turned_by_him(float degreesFromStraightDown)
    {
        using var game = new GameHost();
        // no floor here: the shot is to fly on once it is clear of him
        var wizard = game.Engine.Resources.Require<Template>("Characters/Wizard").Instantiate(Vector2.Zero, 0f)
            .GetComponent<CharacterController>()!;
        var lives = 0;
        GameActions.OnPlayerLostLife.Register(() => lives++);
        game.Host.RunSeconds(1.5f);

        var radians = degreesFromStraightDown * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var shoulder = wizard.armTransform!.Position;
        wizard.OnAimBegin(shoulder + direction * 3f);
        wizard.OnAimEnd(shoulder + direction * 3f);
        var bolt = wizard.loadedBullet!;
        var body = wizard.GetComponent<BoxCollider2D>()!;
        var boltCollider = bolt.GetComponent<CircleCollider2D>()!;
        // it leaves the wand reaching into his body (0.7 wide, 1.9 tall, feet at the origin)
        var start = bolt.Transform.Position;
        Assert.True(MathF.Abs(start.X) - boltCollider.Radius < body.Size.X / 2f && start.Y > 0f && start.Y < body.Size.Y, $"the bolt starts clear of him at {start}");

        game.Step(12);

        Assert.True(EngineObject.IsAlive(bolt));
        Assert.Equal(Vector2.Normalize(direction).X, Vector2.Normalize(bolt.physicalBody!.Velocity).X, 3);
        Assert.Equal(0, bolt.bulletCollisionsCount);
        Assert.Equal(0, lives);
        Assert.False(wizard.bloodParticles!.IsPlaying);
        // once it is older than the safe moment the pair may meet again
        Assert.False(game.Engine.Physics.GetIgnoreCollision(body, boltCollider));
    }
}
