/*
 * Checks that achievements advance with play and that their state reaches disk at the right
 * moments. Some tests open a headless level through GameControllerFixture, others raise
 * GameActions events by hand on a bare GameHost. The order is the same throughout: build the
 * fixture or host, call LoadingSceneController.InitAchievements, then play or raise events. Live
 * records are read from AchievementsManager.instance, saved ones from
 * UserPreferences.LoadFromFile. Managers and events are static, so the class joins the shared
 * GameStateCollection.
 */
using Game.Achievements;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.Tests.Persistence;
using Game.Tests.Play;
using Game.UI;
using Game.UI.Notices;

namespace Game.Tests.Achievements;

/// <summary>Real play advancing achievements: a headless level won with the pointer, and the hub's events.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AchievementsPlayTests
{
    /// <summary>
    /// Reads the manager's live record, not the file, so a check through it says nothing about
    /// saving. A missing record would fail as a null reference.
    /// </summary>
    private static AchievementSaveData Record(string id) => AchievementsManager.instance!.GetAchievementSaveData(id)!;

    /// <summary>
    /// Takes the fixture from opening the level to the win panel. Once the bullets are gone, 2.1
    /// simulated seconds are enough for UI_WinPanel to appear; the last check stops the test here
    /// if the level was not won.
    /// </summary>
    private static void WinLevelOne(GameControllerFixture run)
    {
        run.Open();
        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);
        Assert.NotNull(run.Find<UI_WinPanel>());
    }

    [Fact]
    public void Winning_a_level_with_one_bolt_advances_wins_kills_stars_coins_and_the_world_and_shows_the_notice()
    {
        using var run = new GameControllerFixture((1, 1, 1));
        LoadingSceneController.InitAchievements();
        var unlocks = new List<string>();
        AchievementsManager.instance!.OnUnlockedCountChanged.Register(n => unlocks.Add(n.ToString()));

        WinLevelOne(run);

        Assert.True(Record(AchievementIds.FirstVictory).IsUnlocked());
        Assert.Equal(1f, Record(AchievementIds.Apprentice).completionValue);
        Assert.Equal(1f, Record(AchievementIds.GoblinHunter).completionValue);
        Assert.Equal(1f, Record(AchievementIds.DoubleTrouble).completionValue);
        // the golden bullet did it: three stars, the coins they pay, and world 1 is this one level
        Assert.Equal(3f, Record(AchievementIds.StarGazer).completionValue);
        Assert.Equal(1f, Record(AchievementIds.Perfectionist).completionValue);
        Assert.True(Record(AchievementIds.GoldenTouch).IsUnlocked());
        Assert.True(Record(AchievementIds.ForestExplorer).IsUnlocked());
        Assert.False(Record(AchievementIds.DesertWanderer).IsUnlocked());
        Assert.Equal(300f, Record(AchievementIds.TreasureHunter).completionValue);
        Assert.Equal(10f, Record(AchievementIds.GemCollector).completionValue);
        Assert.Equal(0f, Record(AchievementIds.Grenadier).completionValue);
        // FirstVictory, GoldenTouch and ForestExplorer unlock, and the event carries the running
        // total, hence 1, 2, 3. A further unlock from this win would add a fourth entry and fail
        // here.
        Assert.Equal(["1", "2", "3"], unlocks);

        var notice = run.Find<AchievementUnlockNotice>();
        Assert.NotNull(notice);
        // Three unlocks share one notice: the first is on show and two wait. After 3.5 more
        // seconds the second has taken its place, leaving one.
        Assert.Equal(2, notice.Waiting);
        run.Game.Host.RunSeconds(3.5f);
        Assert.Equal(1, notice.Waiting);

        var saved = UserPreferences.instance!.LoadFromFile().achievements;
        Assert.Equal(AchievementsManager.instance!.saveData.Count, saved.Count);
        Assert.True(saved.Single(d => d.serviceId == AchievementIds.FirstVictory).IsUnlocked());
    }

    /// <summary>
    /// A crash between two separate commits could keep the stars and lose the achievements. A dry
    /// run counts the file steps up to the end of the commit that carries the stars; a second run,
    /// set up the same way, crashes on the step after it, and the disk must then hold both.
    /// </summary>
    [Fact]
    public void A_win_writes_its_achievements_in_the_commit_that_writes_its_stars()
    {
        // Returns how many file steps have happened once the journal is deleted, which ends the
        // commit. FindIndex is zero-based, so the added 1 turns an index into a count: a delete at
        // index 11 gives 12, and the second run crashes at step 13.
        int StepsToFirstWinCommit()
        {
            using var dry = new GameControllerFixture((1, 1, 1));
            LoadingSceneController.InitAchievements();
            // the fresh progress file is written on first use, before play
            _ = dry.Progress;
            var layer = new FailingFileSystem();
            using (FailingFileSystem.Install(layer))
            {
                dry.Open();
                // Steps made while opening the level are skipped by searching from this count.
                var before = layer.Steps.Count;
                dry.Kill();
                dry.RunUntilBulletsGone();
                dry.Game.Host.RunSeconds(2.1f);
                var starsMoved = layer.Steps.FindIndex(before, s => s == "move pgrs_1.bin.tmp > pgrs_1.bin");
                Assert.True(starsMoved >= 0, string.Join("\n", layer.Steps));
                return layer.Steps.FindIndex(starsMoved, s => s == "delete saves.journal") + 1;
            }
        }

        var steps = StepsToFirstWinCommit();
        using var run = new GameControllerFixture((1, 1, 1));
        LoadingSceneController.InitAchievements();
        // Same warm-up as in the dry run, before the failing layer goes in. Without it the first
        // write of the progress file would shift the step numbers and the crash would hit another
        // step.
        _ = run.Progress;
        // the process dies at the first step after the commit that carried the stars
        var crash = new FailingFileSystem { CrashAtStep = steps + 1 };
        using (FailingFileSystem.Install(crash))
            WinLevelOne(run);
        // Proves the crash point was reached; otherwise the checks below would describe an
        // undisturbed run.
        Assert.True(crash.Crashed);

        Assert.Equal(3, GameModeProgress.Build(GameMode.Standard).GetLevelStatus(1).levelScore);
        var saved = UserPreferences.instance!.LoadFromFile();
        Assert.True(saved.achievements.Single(d => d.serviceId == AchievementIds.FirstVictory).IsUnlocked());
        Assert.Equal(1f, saved.achievements.Single(d => d.serviceId == AchievementIds.GoblinHunter).completionValue);
    }

    [Fact]
    public void Going_back_to_the_menu_saves_the_kills_of_a_level_not_won()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        LoadingSceneController.InitAchievements();
        run.Open();
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.Bullet);
        // A missing record and a record at zero both count as not saved, since the file may not
        // hold this id yet.
        Assert.Equal(0f, UserPreferences.instance!.LoadFromFile().achievements.SingleOrDefault(d => d.serviceId == AchievementIds.GoblinHunter)?.completionValue ?? 0f);

        GameActions.OnBackToMenu.Rise();

        Assert.Equal(1f, UserPreferences.instance!.LoadFromFile().achievements.Single(d => d.serviceId == AchievementIds.GoblinHunter).completionValue);
        Assert.False(AchievementsManager.instance!.needSave);
    }

    [Fact]
    public void The_hub_events_advance_their_achievements_and_later_mechanisms_advance_theirs_once_raised()
    {
        using var game = new GameHost();
        LoadingSceneController.InitAchievements();
        var handler = AchievementsEventHandler.instance!;

        // a shot that bounces three times before it fells two goblins
        GameActions.OnPlayerShoot.Rise(null!);
        for (var i = 0; i < 3; i++)
            GameActions.OnRicochet?.Invoke();
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.Bullet);
        GameActions.OnBulletCombo?.Invoke(1);
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.Bullet);
        GameActions.OnBulletCombo?.Invoke(2);
        Assert.True(Record(AchievementIds.RicochetMaster).IsUnlocked());
        Assert.True(Record(AchievementIds.DoubleTrouble).IsUnlocked());
        // The combo event was raised with 1 and then 2. A result of 2 shows the values are not
        // summed, which would give 3.
        Assert.Equal(2f, Record(AchievementIds.HatTrick).completionValue);
        Assert.Equal(3f, Record(AchievementIds.BouncingBolts).completionValue);

        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.Falling);
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.OtherEnemy);
        Assert.True(Record(AchievementIds.LongFall).IsUnlocked());
        Assert.True(Record(AchievementIds.Domino).IsUnlocked());

        // explosions, grenades, saws, the wardrobe and the timed mode
        GameActions.OnBoxExplode?.Invoke();
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.Grenade);
        GameActions.OnEnemyDeathWithCause?.Invoke(null!, DeathCause.DeadlySaw);
        // These three are called on the handler itself, not raised through GameActions.
        handler.OnSkinBought();
        handler.OnSkinSetCompleted();
        handler.OnKillingSpreeLevelWon();
        Assert.Equal(1f, Record(AchievementIds.Kaboom).completionValue);
        Assert.Equal(1f, Record(AchievementIds.Grenadier).completionValue);
        Assert.Equal(1f, Record(AchievementIds.SawBones).completionValue);
        Assert.True(Record(AchievementIds.NewLook).IsUnlocked());
        Assert.True(Record(AchievementIds.FullWardrobe).IsUnlocked());
        Assert.True(Record(AchievementIds.SpreeWinner).IsUnlocked());
        Assert.Equal(1f, Record(AchievementIds.SpreeLegend).completionValue);

        // coins spent are not coins earned
        PlayerCurrency.ConsumeMoney(200);
        PlayerCurrency.AddMoney(50);
        // Only the added 50 counts; netting the two calls would give -150.
        Assert.Equal(50f, Record(AchievementIds.TreasureHunter).completionValue);
    }

    [Fact]
    public void Restarting_the_same_level_counts_in_a_row_and_another_level_starts_again()
    {
        using var game = new GameHost();
        LoadingSceneController.InitAchievements();
        // The level has to be set before the event is raised, because the event carries no level
        // of its own.
        void Restart(int level)
        {
            GameplayeHelper.InitializeGameData(GameMode.Standard, level);
            GameActions.OnRestartLevel.Rise();
        }

        for (var i = 0; i < 4; i++)
            Restart(1);
        Assert.Equal(4f, Record(AchievementIds.NeverGiveUp).completionValue);
        Restart(2);
        // A change of level puts the count at 1, not 0, since this restart is itself the first of
        // the new row. Four more make five, which is enough to unlock.
        Assert.Equal(1f, Record(AchievementIds.NeverGiveUp).completionValue);
        for (var i = 0; i < 4; i++)
            Restart(2);
        Assert.True(Record(AchievementIds.NeverGiveUp).IsUnlocked());
        // a restart leaves the level: what it earned is on disk
        Assert.True(UserPreferences.instance!.LoadFromFile().achievements.Single(d => d.serviceId == AchievementIds.NeverGiveUp).IsUnlocked());
    }

    [Fact]
    public void Play_time_ticks_count_whole_minutes_of_the_record()
    {
        using var game = new GameHost();
        LoadingSceneController.InitAchievements();
        var record = UserPreferences.instance!.playerData;
        record.totalPlayTime = new SerializableTimeSpan(0, 59, 50);
        GameActions.OnClockUpdateTick?.Invoke(10);
        Assert.Equal(59f, Record(AchievementIds.NightOwl).completionValue);
        // The tick does not move totalPlayTime; the test adds the seconds itself. 59:50 counts as
        // 59 whole minutes, and ten seconds more make 60. The two ticks of 10 add up to the 20
        // seconds of session time checked below.
        record.totalPlayTime.AddSeconds(10);
        GameActions.OnClockUpdateTick?.Invoke(10);
        Assert.True(Record(AchievementIds.NightOwl).IsUnlocked());
        Assert.Equal(20, AchievementsEventHandler.instance!.currentSessionTime.Seconds);
    }
}
