using Engine;
using Game.Core;
using Game.KillingSpree;
using Game.Levels;
using Game.Play;
using Game.UI;

namespace Game.Tests.KillingSpree;

/// <summary>
/// The target scheduler driven headless through a real killing-spree level with time advanced:
/// which targets come, where, for how long, and what brings the next one.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KillingSpreeSchedulerTests
{
    private const KillingSpreeSpawnTargetType E = KillingSpreeSpawnTargetType.Enemy;
    private const KillingSpreeSpawnTargetType EE = KillingSpreeSpawnTargetType.DoubleEnemy;
    private const KillingSpreeSpawnTargetType H = KillingSpreeSpawnTargetType.Hostage;

    private static SpreeFixture Open(int level, params KillingSpreeSpawnTargetType[] sequence)
    {
        var run = new SpreeFixture(level, l =>
        {
            l.levelTime = 60f;
            l.enemiesToKill = 50;
            l.bulletsOnStart = 30;
            l.spawnSequence = [.. sequence];
        });
        run.Open();
        return run;
    }

    // what is up, as "E" and "H" per target in scene order, e.g. "EH"
    private static string Up(SpreeFixture run) => string.Concat(run.Targets.Select(t => t.isHostage ? "H" : "E"));

    [Fact]
    public void Targets_follow_the_sequence_each_staying_three_seconds_and_the_next_comes_half_a_second_after_a_vanish()
    {
        using var run = Open(5, E, EE, H, E);
        Assert.Equal("E", Up(run));
        var first = run.Targets[0];

        run.Run(2.9f);
        Assert.True(EngineObject.IsAlive(first));
        run.Run(0.2f);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal("", Up(run));

        run.Run(0.35f);
        Assert.Equal("", Up(run));
        run.Run(0.2f);
        Assert.Equal("EE", Up(run));
        var pair = run.Targets;
        Assert.Same(pair[0].group, pair[1].group);

        // the pair leaves together and schedules one next entry: the hostage with the enemy after it
        run.Run(3.6f);
        Assert.Equal(2, run.Targets.Count);
        Assert.Single(run.Hostages);
        Assert.Single(run.Enemies);
        Assert.All(pair, t => Assert.False(EngineObject.IsAlive(t)));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_kill_frees_the_spot_at_once_removes_the_body_and_brings_the_next_target_after_seven_tenths()
    {
        using var run = Open(3, E);
        var target = run.Enemies[0];
        var spot = target.itsTargetSpawn!;

        run.Kill(target);
        Assert.True(spot.IsAvailable);
        Assert.Equal(1, run.Controller.enemiesKilled);
        Assert.Equal("1/50", run.Hud.EnemiesKilled!.enemiesKilledText!.Content);

        run.Run(0.6f);
        Assert.Empty(run.Enemies);
        Assert.True(EngineObject.IsAlive(target));
        run.Run(0.2f);
        Assert.False(EngineObject.IsAlive(target));
        Assert.Single(run.Enemies);
    }

    [Fact]
    public void The_first_of_a_pair_to_go_brings_the_next_pair_and_the_second_brings_nothing()
    {
        using var run = Open(8, EE);
        var pair = run.Enemies;
        Assert.Equal(2, pair.Count);

        run.Kill(pair[0]);
        run.Run(0.8f);
        var next = run.Enemies.Where(t => !pair.Contains(t)).ToList();
        Assert.Equal(2, next.Count);
        Assert.NotSame(pair[0].group, next[0].group);

        run.Kill(pair[1]);
        run.Run(1f);
        Assert.Equal(next, run.Enemies);

        // back to back, unshot: each wave of two is followed by exactly one more
        var seen = new HashSet<TargetSpawnElement>(run.Targets);
        for (var frame = 0; frame < 60 * 7; frame++)
        {
            run.Game.Step();
            seen.UnionWith(run.Targets);
            Assert.True(run.Enemies.Count <= 2);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void The_same_spot_is_never_chosen_twice_in_a_row()
    {
        using var run = Open(12, E);
        var spots = new List<TargetSpawn>();
        for (var i = 0; i < 12; i++)
        {
            var target = run.Enemies.Single();
            spots.Add(target.itsTargetSpawn!);
            run.Kill(target);
            Assert.True(run.RunUntil(() => run.Enemies.Count == 1, 1f));
        }
        for (var i = 1; i < spots.Count; i++)
            Assert.NotSame(spots[i - 1], spots[i]);
        Assert.True(spots.Distinct().Count() >= 3);
    }

    [Fact]
    public void With_one_spot_the_previous_spot_serves_again_and_a_pair_that_finds_no_second_spot_still_moves_on()
    {
        using var run = Open(1, EE);
        // leave the level one spot: the pair up now and the two other spots are forgotten
        var spot = run.Enemies[0].itsTargetSpawn!;
        run.Spots.spawns = [spot];
        foreach (var target in run.Targets)
        {
            if (target.itsTargetSpawn != spot)
                target.itsTargetSpawn!.ClearSpawn();
        }

        for (var i = 0; i < 3; i++)
        {
            var target = run.Enemies.Single(t => t.itsTargetSpawn == spot);
            run.Kill(target);
            Assert.True(run.RunUntil(() => run.Enemies.Any(t => t.itsTargetSpawn == spot && t != target), 1f), "no target came back at the only spot");
            Assert.Single(run.Enemies);
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_spot_taken_and_the_other_kind_missing_reschedules_instead_of_stopping()
    {
        // level 1 has no hostage spot: the hostage entries are skipped and the enemies still come
        using var run = Open(1, H, E);
        Assert.Equal("E", Up(run));
        run.Kill(run.Enemies[0]);
        Assert.True(run.RunUntil(() => run.Enemies.Count == 1, 1f));
        Assert.Empty(run.Hostages);
    }

    [Fact]
    public void Stays_stand_still_behind_the_pause_panel_and_run_on_behind_the_lose_panel()
    {
        using var run = Open(3, E);
        var target = run.Enemies[0];
        var pause = run.Hud.Pause();
        Assert.NotNull(pause);
        run.Run(5f);
        Assert.True(EngineObject.IsAlive(target));
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        // the whole stay is still ahead once the panel has closed (0.2 s)
        pause.OnResumeButtonPressed();
        run.Run(3.1f);
        Assert.True(EngineObject.IsAlive(target));
        run.Run(0.2f);
        Assert.False(EngineObject.IsAlive(target));

        // behind a lose panel game time stops, but the stays are real time and expire
        Assert.True(run.RunUntil(() => run.Enemies.Count == 1, 1f));
        var next = run.Enemies[0];
        run.Controller.OnLoseNoLifes();
        Assert.NotNull(run.Engine.FindFirst<UI_LosePanel>());
        run.Run(3.2f);
        Assert.False(EngineObject.IsAlive(next));
        run.Run(2f);
        Assert.Empty(run.Targets);
    }
}
