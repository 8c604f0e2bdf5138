/*
 * Steps scenes with bazooka goblins and with single rockets, and checks how rockets leave, bounce
 * and end. SpawnBazooka changes a goblin's settings before it is created, and its rockets are then
 * found through the engine. Other tests place the rocket template themselves, set it up with
 * Configure before ShootRocket, and run until a flag changes. IsGone marks any end of a flight,
 * and exploding tells a blast from a quiet one. Contacts with an enemy within the first 0.3 s do
 * not set a rocket off, so start distances and waiting times are chosen around that limit.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;
using Game.Play;
using Game.Props;
using Game.Tests.Play;
using Game.Tests.Props;

namespace Game.Tests.Enemies;

/// <summary>
/// The bazooka goblin and its rockets with the real templates: facing and aim, the launch with its
/// trail, bounces and the blast, the quiet end after the last enemy died, and bazookas that keep
/// their own settings.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class BazookaTests
{
    public const string Bazooka = "Enemies/GoblinBazooka";

    /// <summary>A bazooka goblin on a floor, built with its settings changed before it is created.</summary>
    private static EnemyBazookaBehaviour SpawnBazooka(GameHost game, int angle, Vector2 at = default, float speed = 6f,
        float shotDelay = 2.5f, int limit = 3)
        => PropScene.PlaceSetUp<EnemyBazookaBehaviour>(game, Bazooka, bazooka =>
        {
            bazooka.angle = angle;
            bazooka.rocketSpeed = speed;
            bazooka.shotDelay = shotDelay;
            bazooka.CollisionsLimit = limit;
        }, at, 0f);

    /// <summary>
    /// Searches afresh on each call, so a rocket launched since the last call is included.
    /// </summary>
    private static List<RocketBehaviour> Rockets(GameHost game) => game.Engine.FindAll<RocketBehaviour>();

    /// <summary>
    /// Angles are degrees counter-clockwise from +x: 135 is up and left, 300 down and right. At 270
    /// the shot goes straight down and neither side is favoured; the goblin is expected to face
    /// left.
    /// </summary>
    [Theory]
    [InlineData(180, false)]
    [InlineData(135, false)]
    [InlineData(270, false)]
    [InlineData(0, true)]
    [InlineData(45, true)]
    [InlineData(300, true)]
    public void The_goblin_faces_its_firing_side_and_the_first_rocket_leaves_the_muzzle_along_the_angle(int angle, bool facesRight)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var bazooka = SpawnBazooka(game, angle);
        var sounds = new SoundWatch(game);
        var tube = bazooka.bazookaTransform!.GameObject.GetComponentInChildren<SpriteRenderer>()!;
        var head = bazooka.Transform.Find("head")!;

        Assert.Equal(facesRight, bazooka.FacesRight);
        // the art faces -x: a goblin firing right is drawn mirrored, its head forward of the hips on its side
        Assert.Equal(facesRight, tube.FlipX);
        Assert.Equal(facesRight, head.GameObject.GetComponent<SpriteRenderer>()!.FlipX);
        // Facing and mirroring are settled before the first step, but there is no rocket yet. The
        // first one comes with that step, without waiting for shotDelay.
        Assert.Empty(Rockets(game));

        game.Step();
        var rocket = Assert.Single(Rockets(game));
        // The expected direction is worked out apart from the game code. For 135 it is about
        // (-0.707, 0.707), which at the default speed of 6 gives a velocity of about (-4.243,
        // 4.243).
        var radians = angle * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        Assert.Equal(along.X * 6f, rocket.rocketRig!.Velocity.X, 3);
        Assert.Equal(along.Y * 6f, rocket.rocketRig.Velocity.Y, 3);
        // it starts at the muzzle, which the weapon has turned to the angle, nose first
        Assert.True(Vector2.Distance(bazooka.shootingPoint!.Position, rocket.Transform.Position) < 0.2f);
        // Projects the offset from weapon to muzzle onto the firing direction. A tube that was not
        // turned, or was mirrored the wrong way, would give a small or negative value.
        Assert.True(Vector2.Dot(bazooka.shootingPoint.Position - bazooka.bazookaTransform!.Position, along) > 0.5f);
        // The rocket's nose points up at rotation 0, hence the 90 degrees taken off: firing at
        // angle 0 needs a rotation of -90. DeltaAngle lets -90 and 270 count as the same.
        Assert.Equal(0f, Mathf.DeltaAngle(angle - 90f, rocket.Transform.Rotation), 2);
        Assert.Contains(RocketBehaviour.ReleaseSound, sounds.Requested());
        Assert.True(bazooka.shootingPoint.GameObject.GetComponentInChildren<Engine.Particles.ParticleSystem>()!.IsPlaying, "no muzzle flash");

        game.Host.RunSeconds(0.3f);
        Assert.True(rocket.TrailParticle!.IsEmitting);
        Assert.True(rocket.TrailParticle.ParticleCount > 0, "the rocket left no trail");
    }

    // the hips fold towards the face: -x as goblins are drawn, +x for one mirrored to fire right
    [Theory]
    [InlineData(180, false)]
    [InlineData(0, true)]
    public void Its_corpse_bends_forward_at_the_hips_the_way_it_faces(int angle, bool facesRight)
    {
        using var game = new GameHost();
        var bazooka = SpawnBazooka(game, angle);
        var ragdoll = bazooka.GetComponent<Ragdoll2D>()!;

        // The joint limits are read with no step in between, so EnableRagdoll itself has to set
        // them.
        ragdoll.EnableRagdoll();

        // Leg bones are recognised by their name, so renaming them in the template takes them out
        // of this check.
        foreach (var bone in ragdoll.ragdollBones.Where(b => b.GameObject.Name.StartsWith("leg", StringComparison.Ordinal)))
        {
            var hip = bone.GetComponent<HingeJoint2D>()!;
            // The side the goblin faces gets the hipFlexion limit and the other keeps the general
            // joint limit. Mirroring therefore swaps the ends and the sign: facing right the upper
            // limit is +hipFlexion, facing left the lower one is -hipFlexion.
            var expected = facesRight ? (RagdollBone.JointLowerAngle, ragdoll.hipFlexion) : (-ragdoll.hipFlexion, RagdollBone.JointUpperAngle);
            Assert.Equal(expected, (hip.LowerAngle, hip.UpperAngle));
        }
    }

    [Fact]
    public void It_fires_once_per_delay_while_it_lives_kicks_at_each_shot_and_falls_silent_when_dead()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var bazooka = SpawnBazooka(game, 180, shotDelay: 1f);
        var kick = bazooka.bazookaTransformAnimation!.Transform;
        var launched = 0;
        var seen = new HashSet<RocketBehaviour>();
        // A rocket stays in flight over many steps and is found again each time, so rockets are
        // counted by identity. Count has to run often enough that no rocket comes and goes between
        // two calls.
        void Count()
        {
            foreach (var r in Rockets(game))
                if (seen.Add(r))
                    launched++;
        }

        game.Step();
        Count();
        Assert.Equal(1, launched);
        game.Host.RunSeconds(0.1f);
        // mid-kick the muzzle is lifted: a goblin facing -x turns clockwise to raise it
        Assert.True(kick.LocalRotation < -10f, $"no kick: {kick.LocalRotation}");
        // Now about 0.6 s after the shot and still short of the 1 s delay, so the weapon must have
        // settled before the next shot kicks it again.
        game.Host.RunSeconds(0.5f);
        Assert.Equal(0f, kick.LocalRotation, 1);

        // Shots are due at about 0, 1 and 2 s. These steps carry the clock past the third shot but
        // not as far as a fourth.
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            Count();
        }
        Assert.Equal(3, launched);

        bazooka.enemyController!.OnExplosion();
        // More than twice the steps that covered two shots above, so silence here cannot be just a
        // pause between shots.
        for (var i = 0; i < 300; i++)
        {
            game.Step();
            Count();
        }
        Assert.Equal(3, launched);
        // raised again, it stays silent
        bazooka.enemyController.OnRessurected();
        for (var i = 0; i < 150; i++)
        {
            game.Step();
            Count();
        }
        Assert.Equal(3, launched);
    }

    [Fact]
    public void A_rocket_between_walls_explodes_at_its_limit_with_sparks_and_clanks_before()
    {
        using var game = new GameHost();
        // The walls are 1 unit wide and centred at x = -2.5 and 2.5, which leaves a gap from -2 to
        // 2 for the rocket to bounce in.
        PlayFixtures.Wall(new Vector2(-2.5f, 0f), new Vector2(1f, 4f));
        PlayFixtures.Wall(new Vector2(2.5f, 0f), new Vector2(1f, 4f));
        var rocket = PropScene.Place(game, "Bullets/Rocket", Vector2.Zero).GetComponent<RocketBehaviour>()!;
        rocket.Configure(speed: 8f, collisionsLimit: 3, power: 100f, radius: 1f);
        rocket.ShootRocket(new Vector2(1f, 0f));
        var sounds = new SoundWatch(game);
        var sparks = 0;
        var contacts = 0;

        // Follows the first two contacts one by one, since both must bounce with sparks and a
        // clank. The third reaches the limit of 3 and is left to the wait below.
        while (contacts < 2)
        {
            game.Step();
            if (rocket.rocketCollisionsCount != contacts)
            {
                contacts = rocket.rocketCollisionsCount;
                // Taken in the step of the contact, while the effect is there to be counted. It
                // holds the number at the latest contact, not a running total.
                sparks = EnemyScene.CountEffects(game, "BulletHit");
                Assert.False(rocket.exploding);
                Assert.Contains(RocketBehaviour.WallSound, sounds.Requested());
            }
            // The loop has no frame limit of its own, so this ends the test if the rocket stops
            // touching walls.
            Assert.True(game.Engine.Time.GameTime < 5f, "the rocket stopped bouncing");
        }
        Assert.True(sparks > 0);
        Assert.True(game.Host.RunUntil(() => rocket.exploding, maxFrames: 120));
        Assert.Equal(3, rocket.rocketCollisionsCount);
        // Gone means spent, not destroyed: the sprite is hidden at once while the object still
        // exists, as the checks below show.
        Assert.True(rocket.IsGone);
        Assert.False(rocket.RocketSprite!.Enabled);
        Assert.Contains(RocketBehaviour.ExplodeSound, sounds.Requested());
        // the trail is left to fade, then the rocket goes
        Assert.True(EngineObject.IsAlive(rocket));
        game.Host.RunSeconds(1.1f);
        Assert.False(EngineObject.IsAlive(rocket));
    }

    [Fact]
    public void An_armed_rocket_on_an_enemy_blasts_it_pushes_bodies_and_raises_what_it_reaches_once()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var goblin = EnemyScene.Spawn(game, at: new Vector2(3f, 0f));
        // The box stands 0.8 units behind the goblin, inside the blast radius of 1.5. The rocket
        // comes from the left, so away from the blast is +x.
        var crate = PropScene.Box(new Vector2(3.8f, 0.3f), Vector2.Zero);
        var raised = 0;
        crate.GameObject.AddComponent<Explodable>().OnExplosionEvent.AddListener(() => raised++);
        using var watch = new DeathWatch();
        game.Step();

        // Starting 3 units off at speed 6, the rocket flies for nearly half a second and is past
        // its first 0.3 s when it touches the goblin.
        var rocket = PropScene.Place(game, "Bullets/Rocket", new Vector2(0f, 1f)).GetComponent<RocketBehaviour>()!;
        rocket.Configure(speed: 6f, collisionsLimit: 3, power: 300f, radius: 1.5f);
        rocket.ShootRocket(new Vector2(1f, 0f));
        Assert.True(game.Host.RunUntil(() => rocket.exploding, maxFrames: 120));
        game.Step();

        Assert.Equal([(goblin, DeathCause.Grenade)], watch.Causes);
        // The blast may reach several things and still must raise the box's event a single time.
        Assert.Equal(1, raised);
        Assert.True(crate.Velocity.X > 0f, "the blast did not push the box away");
    }

    [Fact]
    public void An_armed_rocket_on_the_wizard_blasts_and_costs_him_a_life()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        PropScene.Place(game, "Characters/Wizard", new Vector2(3f, 0f));
        var livesLost = 0;
        Game.Core.GameActions.OnPlayerLostLife.Register(() => livesLost++);
        // a life is lost at most once a second from the start of play
        game.Host.RunSeconds(1.2f);

        var rocket = PropScene.Place(game, "Bullets/Rocket", new Vector2(0f, 1f)).GetComponent<RocketBehaviour>()!;
        rocket.Configure(speed: 6f, collisionsLimit: 3, power: 300f, radius: 1.5f);
        rocket.ShootRocket(new Vector2(1f, 0f));
        Assert.True(game.Host.RunUntil(() => rocket.exploding, maxFrames: 120));
        game.Step();

        // One contact is enough although the limit is 3: the wizard sets off an armed rocket at
        // once, where a wall would let it bounce.
        Assert.Equal(1, rocket.rocketCollisionsCount);
        Assert.Equal(1, livesLost);
    }

    [Fact]
    public void A_young_rocket_on_an_enemy_flies_on_and_an_armed_one_on_a_bullet_takes_the_bullet_with_it()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var goblin = EnemyScene.Spawn(game, at: new Vector2(0.6f, 0f));
        using var watch = new DeathWatch();
        game.Step();

        // fired from right beside the goblin: it touches within the first 0.3 s and that does not count
        var young = PropScene.Place(game, "Bullets/Rocket", new Vector2(0.1f, 1f)).GetComponent<RocketBehaviour>()!;
        // The gap of 0.5 units takes less than 0.1 s at speed 6, so the touch comes while the
        // rocket is young. The limit of 5 keeps the contact count from ending the flight.
        young.Configure(speed: 6f, collisionsLimit: 5, power: 300f, radius: 1f);
        young.ShootRocket(new Vector2(1f, 0f));
        game.Host.RunUntil(() => young.rocketCollisionsCount > 0, maxFrames: 20);
        Assert.True(young.rocketCollisionsCount > 0);
        Assert.False(young.exploding);
        Assert.False(goblin.IsDead);
        // Taken away so that its later contacts cannot kill the goblin or disturb the second half.
        GameObject.Destroy(young.GameObject);

        var rocket = PropScene.Place(game, "Bullets/Rocket", new Vector2(-4f, 3f)).GetComponent<RocketBehaviour>()!;
        rocket.Configure(speed: 5f, collisionsLimit: 5, power: 300f, radius: 0.5f);
        rocket.ShootRocket(new Vector2(1f, 0f));
        // Lets the rocket get past its first 0.3 s before the bolt is sent at it from 2 units
        // ahead.
        game.Host.RunSeconds(0.4f);
        var bolt = PropScene.Bolt(game, rocket.Transform.Position + new Vector2(2f, 0f), new Vector2(-1f, 0f));
        Assert.True(game.Host.RunUntil(() => rocket.exploding, maxFrames: 60));
        game.Step();
        Assert.False(EngineObject.IsAlive(bolt));
        // The counter is static, so a bolt destroyed without lowering it would still be counted
        // afterwards.
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    [Fact]
    public void Once_the_rockets_are_called_off_a_rocket_vanishes_at_its_next_contact_without_a_blast()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var goblin = EnemyScene.Spawn(game, at: new Vector2(3f, 0f));
        using var watch = new DeathWatch();
        game.Step();
        var rocket = PropScene.Place(game, "Bullets/Rocket", new Vector2(-1f, 1f)).GetComponent<RocketBehaviour>()!;
        rocket.Configure(speed: 6f, collisionsLimit: 3, power: 300f, radius: 1.5f);
        rocket.ShootRocket(new Vector2(1f, 0f));
        // In 0.4 s the rocket flies 2.4 units, from x = -1 to about 1.4. It is armed by then but
        // still short of the goblin at 3, so the contact to come would otherwise be a blast.
        game.Host.RunSeconds(0.4f);
        // Opened after the launch, so what it hears belongs to the contact and not to the shot.
        var sounds = new SoundWatch(game);

        // The flag is static and reaches rockets already in flight. It does not end them by
        // itself: the rocket goes on to its next contact.
        RocketBehaviour.DESTROY_ROCKETS = true;
        Assert.True(game.Host.RunUntil(() => rocket.IsGone, maxFrames: 120));
        game.Step();

        Assert.False(rocket.exploding);
        Assert.False(goblin.IsDead);
        Assert.Empty(watch.Causes);
        Assert.DoesNotContain(RocketBehaviour.ExplodeSound, sounds.Requested());
        Assert.DoesNotContain(RocketBehaviour.WallSound, sounds.Requested());
    }

    [Fact]
    public void A_rocket_far_from_the_middle_of_the_world_goes_quietly()
    {
        using var game = new GameHost();
        var rocket = PropScene.Place(game, "Bullets/Rocket", new Vector2(14.5f, 0f)).GetComponent<RocketBehaviour>()!;
        // Configure is left out, so the rocket flies with the template's own speed. It touches
        // nothing, and its distance from the middle is what ends it.
        rocket.ShootRocket(new Vector2(1f, 0f));
        Assert.True(game.Host.RunUntil(() => rocket.IsGone, maxFrames: 60));
        Assert.False(rocket.exploding);
    }

    [Fact]
    public void Two_bazookas_keep_their_own_rocket_speed_contact_limit_and_blast()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        // The two fire in opposite directions, so the sign of the X velocity tells later which
        // rocket belongs to which goblin.
        var slow = SpawnBazooka(game, 180, new Vector2(-3f, 0f), speed: 4f, limit: 2);
        var fast = SpawnBazooka(game, 0, new Vector2(3f, 0f), speed: 9f, limit: 5);
        // Changed after creation but before the first step fires the rocket, so the launch has to
        // read the goblin's present value.
        fast.explosionRadius = 2.5f;
        game.Step();

        var rockets = Rockets(game);
        Assert.Equal(2, rockets.Count);
        var left = rockets.Single(r => r.rocketRig!.Velocity.X < 0f);
        var right = rockets.Single(r => r.rocketRig!.Velocity.X > 0f);
        Assert.Equal(4f, left.rocketRig!.Velocity.Length(), 3);
        Assert.Equal(9f, right.rocketRig!.Velocity.Length(), 3);
        // The radius of 1.5 was never set here. Together with the 2.5 below it shows that changing
        // one goblin leaves the other's blast alone.
        Assert.Equal((2, 1.5f), (left.rocketCollisionsLimit, left.explosionRadius));
        Assert.Equal((5, 2.5f), (right.rocketCollisionsLimit, right.explosionRadius));
    }
}
