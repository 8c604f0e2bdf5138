/*
 * Tries each way a hostage can die: a bullet, a blast, an exploding crate and a body striking it,
 * and also that it survives when left alone. Each test spawns one hostage on a floor and sets off
 * the cause, then compares IsDead with the deaths a HostageWatch has counted. The watch must be
 * made before the cause, or the report would be missed.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Game.Core;
using Game.Enemies;
using Game.Props;

namespace Game.Tests.Enemies;

/// <summary>
/// The hostage event and the enemy count are static, so these tests share a collection with the
/// others that use them and do not run beside them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HostageTests
{
    public const string HostagePath = "Enemies/Hostage";

    /// <summary>
    /// The controller sits on the template's root, so no search through the children is needed.
    /// </summary>
    private static HostageController Spawn(GameHost game, Vector2 at = default) =>
        game.Engine.Resources.Require<Template>(HostagePath).Instantiate(at, 0f).GetComponent<HostageController>()!;

    /// <summary>
    /// Counts reports on the static event and unregisters when disposed, so that a later test's
    /// hostage does not reach this counter.
    /// </summary>
    private sealed class HostageWatch : IDisposable
    {
        public int Deaths;

        public HostageWatch() => GameActions.OnHostageDie.Register(OnDie);

        private void OnDie() => Deaths++;

        public void Dispose() => GameActions.OnHostageDie.Unregister(OnDie);
    }

    [Fact]
    public void A_bolt_through_the_hit_box_kills_once_pushes_the_body_and_counts_no_enemy()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var hostage = Spawn(game);
        using var watch = new HostageWatch();
        game.Step();
        // A spawned hostage does not raise the enemy count, and its death below must not lower it.
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);

        var bolt = EnemyScene.Bullet(new Vector2(2f, 1f), new Vector2(-1f, 0f));
        // Runs until the hit rather than for a fixed time; the bolt starts 2 units to the right
        // and has at most 60 frames to arrive.
        Assert.True(game.Host.RunUntil(() => hostage.IsDead, maxFrames: 60), "the bolt did not kill the hostage");
        Assert.Equal(1, watch.Deaths);
        Assert.True(hostage.ragdoll!.RagdollEnabled);
        Assert.False(hostage.animator!.Enabled);
        // the bolt is not stopped by the hostage: it flies on
        Assert.True(EngineObject.IsAlive(bolt));

        game.Step(40);
        // The first bone is taken as the torso. The hostage stood at x = 0 and the bolt flew left,
        // so a torso beyond -0.1 has been carried along with it.
        var torso = hostage.ragdoll.ragdollBones[0].Transform.Position;
        Assert.True(torso.X < -0.1f, $"the body was not pushed along the bolt's flight: torso at {torso}");

        // a second bolt through the body raises nothing
        EnemyScene.Bullet(torso + new Vector2(2f, 0f), new Vector2(-1f, 0f));
        // The body is still struck by the second bolt's path, but the death count must stay at
        // one.
        game.Step(30);
        Assert.Equal(1, watch.Deaths);
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
    }

    [Fact]
    public void A_blast_reaching_the_hostage_kills_it_and_opens_its_wounds_without_particles()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var hostage = Spawn(game);
        using var watch = new HostageWatch();
        game.Step();
        // Counted before the blast, so that effects already present do not matter and only a
        // change would fail the test.
        var effectsBefore = game.Engine.FindAll<Engine.Particles.ParticleSystem>().Count;

        // what an explosive crate beside it does: the blast raises every Explodable it reaches
        Blast.Explode(game.Engine, new Vector2(1.2f, 0.5f), 2f, Blast.PushRule.GrowingForce, 500f);

        // No frame is run in between: the blast kills within the call itself.
        Assert.True(hostage.IsDead);
        Assert.Equal(1, watch.Deaths);
        Assert.All(hostage.woundsManager!.wounds, w => Assert.True(w.IsShown));
        Assert.Equal(effectsBefore, game.Engine.FindAll<Engine.Particles.ParticleSystem>().Count);

        // The same blast again on a dead hostage must not report a second death.
        Blast.Explode(game.Engine, new Vector2(1.2f, 0.5f), 2f, Blast.PushRule.GrowingForce, 500f);
        Assert.Equal(1, watch.Deaths);
    }

    [Fact]
    public void An_exploding_crate_beside_the_hostage_kills_it()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var hostage = Spawn(game);
        var crate = game.Engine.Resources.Require<Template>("Props/ExplosiveCrate").Instantiate(new Vector2(1.4f, 0.5f), 0f);
        using var watch = new HostageWatch();
        game.Step();

        // Unlike the test above, this goes through the real crate, and two frames are run before
        // the outcome is read.
        crate.GetComponent<ExplosionBox>()!.Explode();
        game.Step(2);

        Assert.True(hostage.IsDead);
        Assert.Equal(1, watch.Deaths);
    }

    /// <summary>
    /// The cases close in on the limit from both sides, 3.9 spares and 4.2 kills, and the 3.5 case
    /// shows that a Grenade body is held to a limit as well.
    /// </summary>
    [Theory]
    [InlineData("Default", 3.9f, false)]
    [InlineData("Default", 4.2f, true)]
    [InlineData("Default", 8f, true)]
    // unlike an enemy, a hostage is killed by rockets, potions and trampolines too
    [InlineData("Rocket", 5f, true)]
    [InlineData("Grenade", 5f, true)]
    [InlineData("Trampoline", 5f, true)]
    [InlineData("Grenade", 3.5f, false)]
    public void A_body_striking_the_hostage_kills_it_from_four_units_a_second(string layer, float speed, bool dies)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var hostage = Spawn(game);
        using var watch = new HostageWatch();
        game.Step(5);

        // The striker has no gravity, so it flies level at y = 1 and arrives with the speed it was
        // given.
        EnemyScene.Striker(layer, new Vector2(1.2f, 1f), new Vector2(-speed, 0f));
        game.Step(60);

        Assert.Equal(dies, hostage.IsDead);
        Assert.Equal(dies ? 1 : 0, watch.Deaths);
        Assert.Equal(dies, hostage.ragdoll!.RagdollEnabled);
        if (dies)
            Assert.All(hostage.woundsManager!.wounds, w => Assert.True(w.IsShown));
    }

    [Fact]
    public void A_hostage_left_alone_on_the_floor_stays_alive()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var hostage = Spawn(game);
        using var watch = new HostageWatch();
        // Three seconds of standing show that contact with the floor does not count as a deadly
        // strike.
        game.Host.RunSeconds(3f);
        Assert.False(hostage.IsDead);
        Assert.Equal(0, watch.Deaths);
    }
}
