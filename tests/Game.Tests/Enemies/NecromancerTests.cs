/*
 * Checks how a necromancer raises fallen goblins, what happens when either side dies or vanishes
 * on the way, and how the tombstone moves. Most tests build a room, kill with OnExplosion, step
 * one frame so that the raising begins, and then run for RaiseTime plus a margin. Results are read
 * from the static counters ENEMIES_ALIVE and RESURRECTIONS_PENDING, which is why the class joins
 * the shared collection and each test starts its own GameHost.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Enemies;

namespace Game.Tests.Enemies;

/// <summary>
/// The necromancer raising the fallen, with the real templates on a floor: goblins are spawned first,
/// so the necromancer made after them watches them. Times are the template's: 3 s before a raising
/// begins, 0.8 s of fading, 1.2 s of travel.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class NecromancerTests
{
    public const string Necromancer = "Enemies/Necromancer";

    /// <summary>
    /// Goblins stand two units apart from x = -3, so two of them are at -3 and -1; a fifth would
    /// land on the necromancer at 5. The necromancer counts in ENEMIES_ALIVE too, so a room of two
    /// goblins starts at three.
    /// </summary>
    private static (EnemyController[] Goblins, EnemyNecroBehaviour Necro) Room(GameHost game, int goblins, bool raiseAll = false)
    {
        EnemyScene.Floor();
        var list = new EnemyController[goblins];
        for (var i = 0; i < goblins; i++)
            list[i] = EnemyScene.Spawn(game, at: new Vector2(-3f + (2f * i), 0f));
        var necro = EnemyScene.Spawn(game, Necromancer, new Vector2(5f, 0f)).GetComponent<EnemyNecroBehaviour>()!;
        necro.RessurectAll = raiseAll;
        return (list, necro);
    }

    /// <summary>
    /// The full length of one raising, counted from its start: 3 + 0.8 + 1.2 = 5 seconds with the
    /// template's times.
    /// </summary>
    private static float RaiseTime(EnemyNecroBehaviour necro) => necro.ressurectionDelay + necro.appearingTime + necro.travelTime;

    /// <summary>
    /// Single throws when there is no "torso" sprite or more than one, so a changed template fails
    /// here instead of giving a misleading alpha.
    /// </summary>
    private static float Alpha(EnemyController enemy) =>
        enemy.GetComponentsInChildren<SpriteRenderer>().Where(s => s.GameObject.Name == "torso").Select(s => s.Color.A).Single();

    /// <summary>
    /// Follows one raising through its phases, with checks placed just before and just after each
    /// change. The goblin gets a parent of its own so that the test can see where the tombstone is
    /// attached.
    /// </summary>
    [Fact]
    public void A_fallen_goblin_gets_a_tombstone_where_it_lies_fades_and_stands_again_at_its_start()
    {
        using var game = new GameHost();
        var log = new List<string>();
        game.Engine.Log.Logged += e => log.Add(e.Message);
        var level = new GameObject("Level").Transform;
        EnemyScene.Floor();
        var goblin = EnemyScene.Spawn(game, at: new Vector2(-1f, 0f), parent: level);
        var necro = EnemyScene.Spawn(game, Necromancer, new Vector2(4f, 0f)).GetComponent<EnemyNecroBehaviour>()!;
        using var watch = new DeathWatch();
        Assert.Contains(goblin, necro.Enemies);
        // The necromancer's list holds its own controller as well as the goblins.
        Assert.Contains(necro.EnemyController!, necro.Enemies);

        EnemyScene.Striker("Default", new Vector2(-0.2f, 1f), new Vector2(-9f, 0f));
        Assert.True(game.Host.RunUntil(() => goblin.IsDead, maxFrames: 60));
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        var tomb = goblin.Tombstone!.GetComponent<NecroTombstoneBehaviour>()!;
        // The stone hangs beside the goblin under the same parent, not under the goblin, so it can
        // stay where the body fell when the goblin goes back to its start.
        Assert.Same(level, goblin.Tombstone.Transform.Parent);
        Assert.Equal(0f, tomb.Raised);

        // the raising has begun: the goblin counts as standing from the frame after its death
        game.Step();
        Assert.True(necro.isRessurecting);
        Assert.Equal(1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        // At 2.8 of the 3 seconds of delay nothing may show yet: the body is still fully opaque.
        game.Host.RunSeconds(necro.ressurectionDelay - 0.2f);
        Assert.True(goblin.IsDead);
        Assert.Equal(1f, Alpha(goblin));

        // the stone rises where the body now lies and the body fades out
        game.Host.RunSeconds(0.2f + NecroTombstoneBehaviour.RiseTime + 0.05f);
        Assert.True(goblin.IsDead);
        Assert.Equal(1f, tomb.Raised, 3);
        Assert.True(Vector2.Distance(goblin.Transform.Position, tomb.Transform.Position) < 0.3f);
        // The body must lie away from its start here, or the later check that it returned there
        // would prove nothing.
        Assert.NotEqual(goblin.startingPos, goblin.Transform.Position);
        Assert.Equal(0f, Alpha(goblin));
        var energy = game.Engine.FindAll<Engine.Particles.ParticleSystem>().Single(p => p.GameObject.Name.StartsWith("RessurectParticles"));
        // The distance is taken before the travel and again halfway through it; it must shrink by
        // more than 0.2, so energy that stays in place fails.
        var before = Vector2.Distance(energy.Transform.Position, goblin.ragdoll!.ragdollBones[0].startingPos);
        game.Host.RunSeconds(necro.travelTime / 2f);
        Assert.True(Vector2.Distance(energy.Transform.Position, goblin.ragdoll.ragdollBones[0].startingPos) < before - 0.2f);

        game.Host.RunSeconds(necro.travelTime / 2f + 0.1f);
        Assert.False(goblin.IsDead);
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(0, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        // Exactly one resurrection is reported, although the raising has run through several
        // phases by now.
        Assert.Equal(1, watch.Ressurections);
        Assert.True(Vector2.Distance(new Vector2(-1f, 0f), goblin.Transform.Position) < 0.05f);
        Assert.False(EngineObject.IsAlive(energy));
        Assert.Contains("Tombstone Destroy", log);

        // Opacity, the sunken stone and the particle copies are checked only after a further 1.5
        // seconds, to give the fading in and the sinking time to end.
        game.Host.RunSeconds(1.5f);
        Assert.Equal(1f, Alpha(goblin));
        Assert.Equal(0f, tomb.Raised, 3);
        Assert.False(necro.isRessurecting);
        Assert.Equal(0, necro.LiveParticleCopies);
    }

    /// <summary>
    /// Both modes end with three alive but differ after the first 5.2 seconds. Together, two are
    /// pending and both goblins stand again; one after the other, one is pending, one goblin
    /// stands, and the second needs another full raising.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_fallen_goblins_come_back_together_or_one_raising_after_the_other(bool raiseAll)
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 2, raiseAll);
        goblins[0].OnExplosion();
        goblins[1].OnExplosion();
        // Both goblins fall within the same frame, before the raising can begin, so only the
        // necromancer is left.
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);

        game.Step();
        Assert.Equal(raiseAll ? 2 : 1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        game.Host.RunSeconds(RaiseTime(necro) + 0.2f);
        Assert.Equal(raiseAll ? 3 : 2, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(raiseAll ? 2 : 1, goblins.Count(g => !g.IsDead));

        game.Host.RunSeconds(RaiseTime(necro) + 0.2f);
        Assert.Equal(3, EnemyController.ENEMIES_ALIVE);
        Assert.All(goblins, g => Assert.False(g.IsDead));
        Assert.Equal(0, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
    }

    /// <summary>
    /// The order of deaths is the point: a necromancer already dead starts no raising. The wait is
    /// twice the full time, so a raising that starts late would show as well.
    /// </summary>
    [Fact]
    public void With_the_necromancer_dead_first_nobody_comes_back()
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 1);
        necro.EnemyController!.OnExplosion();
        game.Step();
        goblins[0].OnExplosion();

        game.Host.RunSeconds(2f * RaiseTime(necro));

        Assert.True(goblins[0].IsDead);
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(0, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        Assert.False(necro.isRessurecting);
    }

    /// <summary>
    /// The necromancer dies one second into the delay. The pending raising runs on without it, and
    /// after 1 + 5 seconds the first goblin stands, but neither the second goblin nor a second
    /// death of the first is answered.
    /// </summary>
    [Fact]
    public void A_raising_begun_before_the_necromancer_died_completes_and_no_new_one_follows()
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 2);
        goblins[0].OnExplosion();
        game.Step();
        game.Host.RunSeconds(1f);
        necro.EnemyController!.OnExplosion();
        // the second goblin falls after its master: it has no one to raise it
        goblins[1].OnExplosion();
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        // Nobody is alive, yet one enemy is still due to come back, so ENEMIES_ALIVE at zero does
        // not by itself mean that the room is settled.
        Assert.Equal(1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);

        game.Host.RunSeconds(RaiseTime(necro));
        Assert.False(goblins[0].IsDead);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);

        // The raised goblin is killed once more to show that the necromancer's death still holds
        // after the last raising has ended.
        goblins[0].OnExplosion();
        game.Host.RunSeconds(2f * RaiseTime(necro));
        Assert.True(goblins[0].IsDead);
        Assert.True(goblins[1].IsDead);
        Assert.True(necro.EnemyController.IsDead);
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE + EnemyNecroBehaviour.RESURRECTIONS_PENDING);
    }

    /// <summary>
    /// Even with raiseAll set, a raising takes only those who had fallen when it began. The second
    /// goblin falls one second later, so the pending count stays at one.
    /// </summary>
    [Fact]
    public void A_goblin_that_falls_during_a_raising_waits_for_the_next()
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 2, raiseAll: true);
        goblins[0].OnExplosion();
        game.Step();
        game.Host.RunSeconds(1f);
        goblins[1].OnExplosion();
        Assert.Equal(1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);

        // One second has already passed, so 5 - 1 + 0.2 brings the clock to 5.2: the first goblin
        // is up and the second is still down.
        game.Host.RunSeconds(RaiseTime(necro) - 1f + 0.2f);
        Assert.False(goblins[0].IsDead);
        Assert.True(goblins[1].IsDead);

        // The second goblin gets a full raising of its own, counted from the end of the first.
        game.Host.RunSeconds(RaiseTime(necro) + 0.2f);
        Assert.False(goblins[1].IsDead);
    }

    /// <summary>
    /// The tombstone belongs to the goblin for good: the second death must use the same object
    /// again. The last check looks through the whole scene, so an extra stone that the goblin no
    /// longer refers to would fail too.
    /// </summary>
    [Fact]
    public void A_goblin_raised_and_killed_again_keeps_its_one_tombstone()
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 1);
        goblins[0].OnExplosion();
        var tomb = goblins[0].Tombstone;
        game.Step();
        game.Host.RunSeconds(RaiseTime(necro) + 0.2f);
        Assert.False(goblins[0].IsDead);

        goblins[0].OnExplosion();
        game.Step();
        game.Host.RunSeconds(RaiseTime(necro) + 0.2f);

        Assert.False(goblins[0].IsDead);
        Assert.Same(tomb, goblins[0].Tombstone);
        Assert.Single(game.Engine.FindAll<NecroTombstoneBehaviour>());
    }

    [Fact]
    public void Without_a_necromancer_a_death_leaves_no_tombstone()
    {
        using var game = new GameHost();
        var goblin = EnemyScene.Spawn(game);
        goblin.OnExplosion();
        // The frame gives a stone made late the chance to appear before the checks.
        game.Step();
        Assert.Null(goblin.Tombstone);
        Assert.Empty(game.Engine.FindAll<NecroTombstoneBehaviour>());
    }

    // a death looks for a necromancer among those made and not destroyed: one gone or switched off no longer counts
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_necromancer_destroyed_or_switched_off_before_a_death_leaves_no_tombstone(bool destroyed)
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 2);
        goblins[0].OnExplosion();
        game.Step();
        // The first death does leave a stone, so its absence after the second can only come from
        // the necromancer being gone or off.
        Assert.NotNull(goblins[0].Tombstone);

        if (destroyed)
            GameObject.Destroy(necro.GameObject);
        else
            necro.GameObject.SetActive(false);
        // Lets the removal or the switching off take effect before the next death looks for a
        // necromancer.
        game.Step();
        goblins[1].OnExplosion();
        game.Step();
        Assert.Null(goblins[1].Tombstone);
        // Inactive stones are counted as well, so a hidden second one would be found. The first
        // goblin's stone outlasts its necromancer.
        Assert.Single(game.Engine.FindAll<NecroTombstoneBehaviour>(includeInactive: true));
    }

    /// <summary>
    /// Removing the goblin in the middle of its raising must still bring the pending count to zero,
    /// sink the stone, clear the particle copies and drop the goblin from the list, all without an
    /// error in the log.
    /// </summary>
    [Fact]
    public void A_fallen_goblin_removed_before_it_rises_is_dropped_and_the_raising_ends_once()
    {
        using var game = new GameHost();
        var (goblins, necro) = Room(game, 1);
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        // Counts how often a raising reports its end: two would mean it was closed twice, zero
        // that it was left hanging.
        var settled = 0;
        EnemyNecroBehaviour.OnResurrectionSettled.Register(() => settled++);
        goblins[0].OnExplosion();
        game.Step();
        Assert.Equal(1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);

        // At 3.3 seconds the delay is over and the stone is partly up, while most of the fading
        // and travel is still ahead.
        game.Host.RunSeconds(necro.ressurectionDelay + 0.3f);
        var tomb = goblins[0].Tombstone!.GetComponent<NecroTombstoneBehaviour>()!;
        Assert.True(tomb.Raised > 0.1f);
        GameObject.Destroy(goblins[0].GameObject);
        game.Host.RunSeconds(RaiseTime(necro));
        Assert.Equal(0f, tomb.Raised, 3);

        Assert.Equal(0, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        Assert.Equal(1, settled);
        Assert.False(necro.isRessurecting);
        Assert.DoesNotContain(goblins[0], necro.Enemies);
        Assert.Equal(0, necro.LiveParticleCopies);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Uses a stone made straight from its template, with no goblin or necromancer to drive it.
    /// Sinking is asked for while the rise is still running, and must take over from it; if both
    /// kept moving the stone, it could end above its start.
    /// </summary>
    [Fact]
    public void A_stone_asked_to_sink_while_it_rises_ends_down_with_one_tween()
    {
        using var game = new GameHost();
        var tomb = game.Engine.Resources.Require<Engine.Content.Template>(EnemyController.TombstonePath).Instantiate()
            .GetComponent<NecroTombstoneBehaviour>()!;
        tomb.ActivateTombstone();
        game.Host.RunSeconds(0.3f);
        Assert.InRange(tomb.Raised, 0.01f, 1f);

        tomb.DeactivateTombstone();
        game.Host.RunSeconds(NecroTombstoneBehaviour.SinkTime + 0.1f);

        Assert.Equal(0f, tomb.Raised, 3);
        Assert.False(tomb.IsPopping);
        // Compares the moved part's local position exactly, so the stone must land on its start
        // and not merely near it.
        Assert.Equal(tomb.startingPos, tomb.TombTransform!.LocalPosition);
    }
}
