/*
 * Follows a golem through death, further blows and resurrection, reading the state of its bodies,
 * hinges and two birds at each stage. OnExplosion kills it and OnRessurected brings it back; a
 * frame or more is run after each before the physics is read. The last test needs no golem: it
 * drops a lone box with the fragment component to find when a landing is heard.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>The golem falling apart into heavy rocks and its bird flying off, once for every death.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GolemTests
{
    public const string Golem = "Enemies/Golem";

    private static EnemyGolemBehaviour GolemOf(EnemyController enemy) => enemy.GolemBehav!;

    /// <summary>
    /// Counts enabled bodies only, since switched-off ones remain on the objects as components.
    /// </summary>
    private static List<Rigidbody2D> LiveBodies(EnemyController enemy) =>
        enemy.GetComponentsInChildren<Rigidbody2D>(includeInactive: true).Where(b => b.Enabled).ToList();

    /// <summary>
    /// Destroyed hinges are filtered out with IsAlive, so that only working joints are counted.
    /// </summary>
    private static int Hinges(EnemyController enemy) =>
        enemy.GetComponentsInChildren<HingeJoint2D>(includeInactive: true).Count(EngineObject.IsAlive);

    [Fact]
    public void A_dead_golem_is_loose_heavy_rubble_and_its_bird_flies_off_once()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var golem = EnemyScene.Spawn(game, Golem);
        var behaviour = GolemOf(golem);
        Assert.Equal(5f, behaviour.MassModifier);
        Assert.True(behaviour.staticBird!.ActiveSelf);
        Assert.False(behaviour.animateBird!.ActiveSelf);
        Assert.All(EnemyScene.Bones(golem), b => Assert.NotNull(b.GetComponent<GolemFragmentBehaviour>()));
        // The perch is noted before the death, as the bird's height is later measured from it.
        var perch = behaviour.animateBird.Transform.Position;

        golem.OnExplosion();
        game.Step();

        var bodies = LiveBodies(golem);
        // One body for each bone plus the golem's root body.
        Assert.Equal(EnemyScene.Bones(golem).Count() + 1, bodies.Count);
        Assert.All(bodies, b => Assert.Equal(RagdollBone.BoneMass * 5f, b.Mass, 3));
        Assert.Equal(0, Hinges(golem));
        Assert.False(behaviour.staticBird.ActiveSelf);
        Assert.True(behaviour.animateBird.ActiveSelf);

        // later blows only push the rubble: the masses are multiplied once
        golem.OnExplosion();
        // The ragdoll is already enabled here; a second multiplication would give 25 times the
        // bone mass instead of 5.
        golem.EnableRagdoll();
        game.Host.RunSeconds(1f);
        Assert.All(LiveBodies(golem), b => Assert.Equal(RagdollBone.BoneMass * 5f, b.Mass, 3));
        Assert.True(behaviour.animateBird.Transform.Position.Y > perch.Y + 2f);
        // The flying bird has left the golem's hierarchy, so it no longer moves with the rubble.
        Assert.Null(behaviour.animateBird.Transform.Parent);
    }

    [Fact]
    public void A_raised_golem_is_whole_again_and_falls_apart_and_frees_its_bird_again()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var golem = EnemyScene.Spawn(game, Golem);
        var behaviour = GolemOf(golem);
        // The static bird's parent is kept to check that the freed bird is hung back on that same
        // object.
        var head = behaviour.staticBird!.Transform.Parent;
        // Read while alive: death changes the root's mass too, and rising must restore this value.
        var rootMass = golem.ragdoll!.rootBone!.Mass;
        golem.OnExplosion();
        game.Host.RunSeconds(1f);

        golem.OnRessurected();
        game.Step();

        Assert.False(behaviour.IsBroken);
        Assert.Equal(rootMass, golem.ragdoll.rootBone.Mass, 3);
        Assert.All(EnemyScene.Bones(golem), b => Assert.True(b.HasJoint, b.Name));
        Assert.True(behaviour.staticBird.ActiveSelf);
        Assert.False(behaviour.animateBird!.ActiveSelf);
        Assert.Same(head, behaviour.animateBird.Transform.Parent);

        // The second death must give five times the mass again, not 25, and must free the bird
        // once more.
        golem.OnExplosion();
        game.Step();
        Assert.All(LiveBodies(golem), b => Assert.Equal(RagdollBone.BoneMass * 5f, b.Mass, 3));
        Assert.Equal(0, Hinges(golem));
        Assert.True(behaviour.animateBird.ActiveSelf);
        Assert.False(behaviour.staticBird.ActiveSelf);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, true)]
    public void A_rock_landing_hard_sounds_and_a_soft_landing_is_silent(float speed, bool sounds)
    {
        using var game = new GameHost();
        var watch = new SoundWatch(game);
        EnemyScene.Floor();
        // The box is 0.3 high, so its underside starts 0.15 above the floor. At 1.5 units a second
        // it lands after about 0.1 s and at 3 after about 0.05 s, both within the 0.15 s run
        // below.
        var rock = EnemyScene.Striker("Default", new Vector2(0f, 0.3f), new Vector2(0f, -speed));
        rock.GameObject.AddComponent<GolemFragmentBehaviour>();

        game.Host.RunSeconds(0.15f);

        var played = watch.Requested().Where(n => n.StartsWith(GolemFragmentBehaviour.RockSoundPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(sounds, played.Count > 0);
    }
}
