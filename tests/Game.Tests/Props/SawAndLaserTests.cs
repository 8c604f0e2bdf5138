/*
 * Puts saws, lasers, walls and a goblin into a stepped GameHost and checks deaths, flings, beam
 * length, effector calls and looped sounds. The saw and beam tests instantiate templates through
 * Place, while the sound tests go through Lasers, which wires two bare lasers under one level
 * object. A test builds its scene, advances the host and then reads the results, since beams and
 * contacts are worked out during steps. The class sits in a shared xUnit collection, which keeps
 * it from running in parallel with other tests that touch the same static state, such as the
 * bullet count and the audio controller.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Audio;
using Game.Enemies;
using Game.Levels;
using Game.Play;
using Game.Props;
using Game.Tests.Audio;
using Game.Tests.Enemies;

namespace Game.Tests.Props;

/// <summary>Deadly saws and lasers: what they do to what they touch, the beam's length and the lasers' shared loops.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SawAndLaserTests
{
    /// <summary>
    /// Rotation is in degrees. An unrotated laser fires downward, so the beam tests pass 90 to
    /// swing it round to the right.
    /// </summary>
    private static GameObject Place(GameHost game, string path, Vector2 at, float rotation = 0f) =>
        game.Engine.Resources.Require<Template>(path).Instantiate(at, rotation);

    [Fact]
    public void A_saw_kills_an_enemy_by_the_saw_and_flings_it_and_a_second_touch_flings_without_a_second_death()
    {
        using var game = new GameHost();
        // Declared after the host, so it is disposed first, while the game it watches is still
        // there.
        using var watch = new DeathWatch();
        EnemyScene.MainCamera(20f);
        EnemyScene.Floor();
        var goblin = EnemyScene.Spawn(game, at: new Vector2(0f, 0f));
        game.Step(10);
        // a saw swung into the goblin's side from the left
        var saw = Place(game, "Props/DeadlySaw", new Vector2(-2f, 0.9f));
        var sawBody = saw.GetComponent<Rigidbody2D>()!;
        // From 2 units away at 6 units a second, the saw reaches the goblin's centre line in about
        // a third of a second.
        sawBody.Velocity = new Vector2(6f, 0f);
        // Running out of frames does not fail by itself; the asserts below catch a death that
        // never came.
        game.Host.RunUntil(() => watch.Deaths > 0, maxFrames: 60);
        sawBody.Velocity = Vector2.Zero;

        Assert.Equal([(goblin, DeathCause.DeadlySaw)], watch.Causes);
        Assert.True(goblin.IsDead);
        // After death the motion is read from the ragdoll's root bone, which has a body of its
        // own.
        var root = goblin.ragdoll!.rootBone!.GetComponent<Rigidbody2D>()!;
        Assert.True(root.Velocity.X > 5f, $"not flung away from the saw: {root.Velocity}");

        // The touch point is one unit to the right, so the fling goes left. No step follows, so
        // the call itself has to set the velocity, and it has to replace the old one: adding −12
        // to an X of just over 5 would leave about −7, short of the −11 asked for.
        goblin.HitByDeadlySaw(goblin.Transform.Position + new Vector2(1f, 0f), 12f);
        Assert.Single(watch.Causes);
        Assert.Equal(1, watch.Deaths);
        Assert.True(root.Velocity.X < -11f, "a second touch flings the body again");
    }

    [Fact]
    public void A_bolt_that_touches_a_saw_is_gone()
    {
        using var game = new GameHost();
        PropScene.Camera();
        Place(game, "Props/DeadlySaw", new Vector2(3f, 0f));
        var bolt = PropScene.Bolt(game, new Vector2(-2f, 0f), Vector2.UnitX);
        // The count is static, so it has to be back at zero before this test for one bolt to read
        // as 1.
        Assert.Equal(1, BulletBehaviour.BULLETS_EXISTS);

        game.Host.RunSeconds(0.6f);

        Assert.False(EngineObject.IsAlive(bolt));
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
    }

    /// <summary>
    /// Builds a collider with no rigidbody. Size is the full width and height, so a face lies half
    /// the width away from the centre.
    /// </summary>
    private static GameObject Wall(Vector2 center, Vector2 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    }

    [Fact]
    public void The_beam_runs_to_the_first_wall_past_triggers_and_its_own_parts_or_twenty_units_with_none()
    {
        using var game = new GameHost();
        // aimed right: a trigger in the way, then a wall whose face is 6 units from the nozzle
        var laser = Place(game, "Props/Laser", new Vector2(0f, 0f), 90f).GetComponent<LaserBehaviour>()!;
        var nozzle = laser.beamTransform!.Position;
        // A beam stopped by this trigger would read 1.75 (2 − 0.25), while one stopped by the wall
        // reads 6 (6.5 − 0.5).
        var trigger = Wall(nozzle + new Vector2(2f, 0f), new Vector2(0.5f, 2f));
        trigger.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var wall = Wall(nozzle + new Vector2(6.5f, 0f), new Vector2(1f, 4f));
        game.Step(3);

        Assert.Equal(6f, laser.BeamDistance, 2);
        // The beam's collider is longer than the beam itself by TriggerReach, so that much comes
        // off before the comparison.
        Assert.Equal(6f, laser.beamCollider!.Size.Y - LaserBehaviour.TriggerReach, 2);
        Assert.Equal(nozzle + new Vector2(6f, 0f), laser.laserEndParticles!.Position, new Vector2Comparer(1e-3f));
        Assert.Same(wall.GetComponent<BoxCollider2D>(), laser.Blocker);

        GameObject.Destroy(wall);
        // The beam is measured afresh as the game steps, so taking the wall away needs no call on
        // the laser.
        game.Step(3);
        Assert.Equal(LaserBehaviour.MaxDistance, laser.BeamDistance, 3);
        Assert.Null(laser.Blocker);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_entering_the_beam_runs_its_effector_once_the_explosion_list_for_an_exploding_laser(bool explosion)
    {
        using var game = new GameHost();
        var laser = Place(game, "Props/Laser", new Vector2(0f, 0f), 90f).GetComponent<LaserBehaviour>()!;
        laser.PerformExplosion = explosion;
        // A backstop whose near face is at 9.5, so an uncut beam would be far longer than the 3.3
        // to 4 expected once the box is in it.
        Wall(new Vector2(10f, 0f), new Vector2(1f, 6f));
        // Starts 3 units above the beam and sinks at 2 units a second, so after 1.5 s its centre
        // is level with the beam.
        var box = PropScene.Box(new Vector2(4f, 3f), new Vector2(0f, -2f));
        var effector = box.GameObject.AddComponent<LaserEffector>();
        var enters = 0;
        var explosions = 0;
        effector.OnLaserEnterAction.AddListener(() => enters++);
        effector.OnLaserExplosionAction.AddListener(() => explosions++);

        // it drifts down through the beam and sits across it a while
        game.Host.RunSeconds(1.5f);
        // Stopping it here keeps it in the beam for the next second, which must not count as a
        // second entry.
        box.Velocity = Vector2.Zero;
        game.Host.RunSeconds(1f);

        // EnterCount goes up for either kind of laser; PerformExplosion decides which one of the
        // two lists runs.
        Assert.Equal(1, effector.EnterCount);
        Assert.Equal(explosion ? 0 : 1, enters);
        Assert.Equal(explosion ? 1 : 0, explosions);
        // the box cuts the beam short
        Assert.InRange(laser.BeamDistance, 3.3f, 4f);
        Assert.True(laser.IsInterrupted);
    }

    /// <summary>
    /// The wall stands in the beam from the first step and never moves, so contact has to be
    /// noticed without any motion, and a full second of it still counts as one entry.
    /// </summary>
    [Fact]
    public void A_wall_the_beam_rests_on_runs_its_effector_once()
    {
        using var game = new GameHost();
        var laser = Place(game, "Props/Laser", new Vector2(0f, 0f), 90f).GetComponent<LaserBehaviour>()!;
        var wall = Wall(new Vector2(5f, 0f), new Vector2(1f, 6f));
        var effector = wall.AddComponent<LaserEffector>();
        game.Host.RunSeconds(1f);
        Assert.Equal(1, effector.EnterCount);
    }

    /// <summary>
    /// LaserSounds is not added here: it is expected on the level object once the lasers have been
    /// stepped, and is fetched from there. The content root has to be set before anything asks for
    /// a clip.
    /// </summary>
    private static LaserSounds Lasers(GameHost game, AudioContent content, out LaserBehaviour first, out LaserBehaviour second)
    {
        // the sound-only content root has no templates: the lasers are built here, in one level
        game.Engine.Resources.ContentRoot = content.Root;
        // The value is thrown away; the read is there for its effect, ahead of the first laser.
        _ = AudioController.instance;
        var level = new GameObject("Level");
        level.AddComponent<LevelTemplateData>();
        first = Laser(level, new Vector2(-3f, 0f));
        second = Laser(level, new Vector2(3f, 0f));
        game.Step(2);
        return level.GetComponent<LaserSounds>()!;
    }

    private static LaserBehaviour Laser(GameObject level, Vector2 at)
    {
        var go = new GameObject("Laser");
        go.Transform.SetParent(level.Transform, worldPositionStays: false);
        go.Transform.Position = at;
        var beam = new GameObject("Beam");
        beam.Transform.SetParent(go.Transform, worldPositionStays: false);
        var core = new GameObject("Core");
        core.Transform.SetParent(beam.Transform, worldPositionStays: false);
        var sprite = core.AddComponent<Engine.Rendering.SpriteRenderer>();
        sprite.DrawMode = Engine.Rendering.SpriteDrawMode.Sliced;
        var laser = go.AddComponent<LaserBehaviour>();
        // Assigned before the next step, so that the laser already has its beam when it first
        // runs.
        laser.beamTransform = beam.Transform;
        laser.beamSpriteRenderer = sprite;
        return laser;
    }

    private static bool Playing(string name) =>
        AudioController.instance!.soundObjects.Any(s => s.Clip?.Name == name && s.IsPlaying);

    [Fact]
    public void The_hum_plays_once_for_two_lasers_and_stops_only_when_the_last_is_gone()
    {
        using var content = new AudioContent(("Audio/snd_laser_idle_loop", 0.5f), ("Audio/snd_laser_collision_loop", 0.5f),
            ("Audio/msc_game_1", 0.3f));
        // Declared after the content, so the host is disposed before the sounds it plays from.
        using var game = new GameHost();
        var sounds = Lasers(game, content, out var first, out var second);

        Assert.Equal(2, sounds.IdleReferences);
        // Two references share one playing sound object; a hum per laser would make this fail.
        Assert.Single(AudioController.instance!.soundObjects, s => s.Clip?.Name == LaserSounds.IdleSound && s.IsPlaying);

        GameObject.Destroy(first.GameObject);
        game.Step(2);
        Assert.Equal(1, sounds.IdleReferences);
        Assert.True(Playing(LaserSounds.IdleSound));
        // a loop: still going long after its clip's length
        game.Host.RunSeconds(1f);
        Assert.True(Playing(LaserSounds.IdleSound));

        GameObject.Destroy(second.GameObject);
        game.Step(2);
        Assert.Equal(0, sounds.IdleReferences);
        Assert.False(Playing(LaserSounds.IdleSound));
    }

    [Fact]
    public void The_collision_loop_plays_while_any_beam_is_cut_and_a_new_level_starts_with_none()
    {
        using var content = new AudioContent(("Audio/snd_laser_idle_loop", 0.5f), ("Audio/snd_laser_collision_loop", 0.5f),
            ("Audio/msc_game_1", 0.3f));
        using var game = new GameHost();
        var sounds = Lasers(game, content, out var first, out var second);
        Assert.Equal(0, sounds.InteractionSoundPlaying);

        // Unrotated lasers fire down, so each wall's top face cuts its beam. The lasers are 6
        // units apart and the walls 1 wide, so neither wall reaches the other's beam.
        var cutFirst = Wall(first.Transform.Position + new Vector2(0f, -4f), new Vector2(1f, 1f));
        var cutSecond = Wall(second.Transform.Position + new Vector2(0f, -4f), new Vector2(1f, 1f));
        game.Step(3);
        Assert.Equal(2, sounds.InteractionSoundPlaying);
        Assert.Single(AudioController.instance!.soundObjects, s => s.Clip?.Name == LaserSounds.CollisionSound && s.IsPlaying);

        GameObject.Destroy(cutFirst);
        game.Step(3);
        Assert.Equal(1, sounds.InteractionSoundPlaying);
        Assert.True(Playing(LaserSounds.CollisionSound));
        GameObject.Destroy(cutSecond);
        game.Step(3);
        Assert.Equal(0, sounds.InteractionSoundPlaying);
        Assert.False(Playing(LaserSounds.CollisionSound));

        // leaving the level stops the hum with it; the next level's lasers start from nothing
        GameObject.Destroy(sounds.GameObject);
        // The lasers are children of the level object, so they go with it.
        game.Step(2);
        Assert.False(Playing(LaserSounds.IdleSound));
        var next = Lasers(game, content, out _, out _);
        Assert.NotSame(sounds, next);
        // The new level has its own counter: 2 here, where one carried over and added to could
        // give more.
        Assert.Equal(2, next.IdleReferences);
        Assert.True(Playing(LaserSounds.IdleSound));
    }

    [Fact]
    public void A_laser_whose_hum_failed_to_start_holds_no_reference()
    {
        // The idle clip is left out of the content, so the hum has nothing to play.
        using var content = new AudioContent(("Audio/snd_laser_collision_loop", 0.5f), ("Audio/msc_game_1", 0.3f));
        using var game = new GameHost();
        var sounds = Lasers(game, content, out var first, out _);
        Assert.Equal(0, sounds.IdleReferences);
        // A laser that gave back a reference it never took would push the count to −1.
        GameObject.Destroy(first.GameObject);
        game.Step(2);
        Assert.Equal(0, sounds.IdleReferences);
    }
}
