/*
 * Plays killing-spree levels to their endings: target reached, time out, bullets out, hearts gone
 * and hostage shot. Open builds a run with its own time, bullets and target, KillNext scores kills
 * as goblins come, and the tests then read the win or lose panel that appears. Short of the
 * target, kills divided by target decide, with 30 percent as the lowest winning share. The
 * remaining tests cover a revive, the next level, the return to the menu, and a goblin brought
 * back to life.
 */
using Engine;
using Game.Core;
using Game.KillingSpree;
using Game.Levels;
using Game.Play;
using Game.UI;

namespace Game.Tests.KillingSpree;

/// <summary>How a killing-spree attempt ends, and what a revive gives back, played headless in the real scene.</summary>
[Collection(GameStateCollection.Name)]
public sealed class KillingSpreeOutcomeTests
{
    /// <summary>
    /// The sequence holds just an enemy entry, so scoring kills takes nothing but waiting for the
    /// next goblin. The level values have to be changed before run.Open().
    /// </summary>
    private static SpreeFixture Open(float time, int bullets, int target, int level = 3)
    {
        var run = new SpreeFixture(level, l =>
        {
            l.levelTime = time;
            l.bulletsOnStart = bullets;
            l.enemiesToKill = target;
            l.spawnSequence = [KillingSpreeSpawnTargetType.Enemy];
        });
        run.Open();
        return run;
    }

    /// <summary>
    /// Waits up to two seconds per goblin, since the next one comes after a delay. A killed goblin
    /// leaves Enemies at once, so index 0 is a live one.
    /// </summary>
    private static void KillNext(SpreeFixture run, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(run.RunUntil(() => run.Enemies.Count > 0, 2f), "no goblin came");
            run.Kill(run.Enemies[0]);
        }
    }

    /// <summary>
    /// The panel comes some time after the win itself, hence the wait.
    /// </summary>
    private static UI_WinPanel WinPanel(SpreeFixture run)
    {
        Assert.True(run.RunUntil(() => run.Engine.FindFirst<UI_WinPanel>() is not null, 3f), "no win panel");
        return run.Engine.FindFirst<UI_WinPanel>()!;
    }

    [Fact]
    public void The_level_opens_with_two_hearts_its_bullets_its_target_and_its_time_and_the_music_muffled()
    {
        using var run = Open(20f, 9, 7);
        var hud = run.Hud;
        Assert.Equal(2, hud.Lifes!.LifesLeft);
        Assert.Equal(9, hud.Bullets!.BulletsLeft);
        Assert.Equal("0/7", hud.EnemiesKilled!.enemiesKilledText!.Content);
        Assert.True(hud.Timer!.CountingTime);
        Assert.InRange(hud.Timer.RoundTime, 19.5f, 20f);
        Assert.True(run.InputEnabled);

        // A shot that hits nothing still costs a bullet.
        run.Miss();
        Assert.Equal(8, hud.Bullets.BulletsLeft);
    }

    [Fact]
    public void Reaching_the_target_wins_at_once_with_three_stars_and_stores_the_progress()
    {
        using var run = Open(30f, 10, 3);
        KillNext(run, 3);
        // Checked before waiting for the panel: the clock and the input must stop with the third
        // kill, not when the panel appears.
        Assert.True(run.Controller.specialPanelVisible);
        Assert.False(run.Hud.Timer!.CountingTime);
        Assert.False(run.InputEnabled);

        var panel = WinPanel(run);
        Assert.Equal(3, panel.stars);
        Assert.Equal(3, run.Progress.GetLevelStatus(3).levelScore);
        // Winning level 3 also opens level 4.
        Assert.False(run.Progress.GetLevelStatus(4).isLocked);
    }

    /// <summary>
    /// 3 of 4 is 75 percent and gives two stars, 3 of 10 is exactly 30 and gives one, and 19 of 20
    /// is 95 and gives three without reaching the target.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 2)]
    [InlineData(10, 3, 1)]
    [InlineData(20, 19, 3)]
    public void At_time_out_a_share_of_at_least_thirty_percent_wins_with_stars_by_share(int target, int kills, int stars)
    {
        using var run = Open(60f, 30, target);
        KillNext(run, kills);
        // the clock runs out: set it to its last moment rather than play out a minute
        run.Hud.Timer!.roundTime = 0.05f;
        // Twice the 0.05 seconds left, so the timer ends inside this run.
        run.Run(0.1f);

        Assert.Equal(stars, WinPanel(run).stars);
        // Inactive objects are searched too, so a lose panel made but hidden would fail here.
        Assert.Empty(run.Engine.FindAll<UI_LosePanel>(includeInactive: true));
    }

    [Fact]
    public void At_time_out_below_thirty_percent_the_not_enough_kills_panel_shows_the_minimum_and_the_count()
    {
        using var run = Open(60f, 30, 10);
        KillNext(run, 2);
        var ends = 0;
        GameActions.OnTimeEnd.Register(() => ends++);
        run.Hud.Timer!.roundTime = 0.05f;
        run.Run(1f);

        Assert.Equal(1, ends);
        var panel = run.Engine.FindFirst<UI_LosePanel_NotEnoughKills>();
        Assert.NotNull(panel);
        // 30 percent of 10 is 3, the minimum the text ends with; the 2 kills are 20 percent.
        Assert.EndsWith("3", panel.loseTypeText!.Content);
        Assert.Equal("2/10", panel.killCountText!.Content);
        Assert.Null(run.Engine.FindFirst<UI_WinPanel>());
    }

    /// <summary>
    /// Kills are one fewer than bullets: 3 of 5 is 60 percent for two stars, 2 of 4 is 50 for one,
    /// and 1 of 10 is 10 and loses.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true, 2)]
    [InlineData(3, 4, true, 1)]
    [InlineData(2, 10, false, 0)]
    public void Out_of_bullets_the_share_decides_once_the_last_bullet_is_gone(int bullets, int target, bool wins, int stars)
    {
        using var run = Open(60f, bullets, target);
        KillNext(run, bullets - 1);
        run.Miss();
        // Input goes off as soon as the last bullet is fired, while the panel still takes a while
        // to come.
        Assert.False(run.InputEnabled);
        if (wins)
        {
            Assert.Equal(stars, WinPanel(run).stars);
        }
        else
        {
            Assert.True(run.RunUntil(() => run.Engine.FindFirst<UI_LosePanel_NotEnoughKills>() is not null, 3f));
            Assert.Null(run.Engine.FindFirst<UI_WinPanel>());
        }
    }

    [Fact]
    public void Two_hits_on_the_wizard_use_the_hearts_from_the_last_and_end_with_the_no_hearts_panel()
    {
        using var run = Open(60f, 10, 10);
        var lifes = run.Engine.FindFirst<CharacterLifes>()!;
        var counts = new List<int>();
        GameActions.OnLifeLostWithCount = counts.Add;
        // The safe time has to pass before a hit takes a heart, here at the start and again
        // between the two hits.
        run.Run(CharacterLifes.SAFE_TIME);

        Assert.True(lifes.OnLifeLost());
        Assert.Equal(1, run.Hud.Lifes!.LifesLeft);
        Assert.True(run.Hud.Lifes.lifes[1].IsUsed);
        Assert.False(run.Hud.Lifes.lifes[0].IsUsed);
        Assert.Null(run.Engine.FindFirst<UI_LosePanel>());

        run.Run(CharacterLifes.SAFE_TIME + 0.1f);
        Assert.True(lifes.OnLifeLost());
        // The callback gets the hearts left after a hit, not the number lost.
        Assert.Equal([1, 0], counts);
        var panel = run.Engine.FindFirst<UI_LosePanel>();
        Assert.NotNull(panel);
        Assert.StartsWith("LosePanel_NoLifes", panel.GameObject.Name);
        Assert.False(run.Hud.Timer!.CountingTime);
    }

    [Fact]
    public void Shooting_a_hostage_loses_after_a_second_and_a_half_with_time_left()
    {
        var run = new SpreeFixture(5, l =>
        {
            l.levelTime = 60f;
            l.spawnSequence = [KillingSpreeSpawnTargetType.Hostage, KillingSpreeSpawnTargetType.Enemy];
        });
        using (run)
        {
            // only the hostage spot on the floor, in the open before the wizard
            run.Open(() => run.Spots.spawns.RemoveAll(s => s.spawnHostage && s.Transform.Position.Y > -6f));
            // The callback has thinned out the hostage spots, so the first entry of the sequence
            // stands where a shot can reach it.
            var hostage = Assert.Single(run.Hostages);
            run.Shoot(hostage.Transform.Position + new System.Numerics.Vector2(0f, 1.2f));
            Assert.True(run.RunUntil(() => run.Controller.specialPanelVisible, 1f), "the hostage was not hit");
            Assert.False(run.Hud.Timer!.CountingTime);
            // 1.4 seconds stay just short of the 1.5-second delay; the 0.2 that follow pass it.
            run.Run(1.4f);
            Assert.Null(run.Engine.FindFirst<UI_LosePanel>());
            run.Run(0.2f);
            var panel = run.Engine.FindFirst<UI_LosePanel>();
            Assert.NotNull(panel);
            Assert.StartsWith("LosePanel_HostageDead", panel.GameObject.Name);
        }
    }

    [Fact]
    public void A_revive_refills_hearts_time_and_bullets_keeps_the_kills_and_restarts_the_chain()
    {
        // Three bullets make two kills and a miss: 2 of 10 is 20 percent, which loses.
        using var run = Open(60f, 3, 10);
        KillNext(run, 2);
        run.Miss();
        Assert.True(run.RunUntil(() => run.Engine.FindFirst<UI_LosePanel_NotEnoughKills>() is not null, 3f));
        // behind the lose panel the target up leaves and no new one comes
        run.Run(4f);
        Assert.Empty(run.Enemies);

        Game.Persistence.UserPreferences.instance!.playerData.money = 1000;
        var losePanel = run.Engine.FindFirst<UI_LosePanel>()!;
        // The button is pressed once the panel's animation has made it interactable.
        Assert.True(run.RunUntil(() => losePanel.panelAnimation is { Interactable: true }, 2f));
        losePanel.OnReviveButtonPressed();
        // The revive takes 600 of the 1000.
        Assert.Equal(400, Game.Persistence.UserPreferences.instance!.playerData.money);
        Assert.False(run.Controller.specialPanelVisible);
        Assert.Equal(3, run.Hud.Bullets!.BulletsLeft);
        Assert.Equal(2, run.Hud.Lifes!.LifesLeft);
        // Exact equality holds because no frame has run since the revive set the timer back.
        Assert.Equal(60f, run.Hud.Timer!.RoundTime);
        Assert.True(run.Hud.Timer.CountingTime);
        Assert.Equal(2, run.Controller.enemiesKilled);
        // No goblin was left behind the panel, so this one shows that the revive itself started a
        // new chain.
        Assert.True(run.RunUntil(() => run.Enemies.Count == 1, 1.5f), "the chain did not restart");
        KillNext(run, 1);
        Assert.Equal("3/10", run.Hud.EnemiesKilled!.enemiesKilledText!.Content);
    }

    [Fact]
    public void A_revive_with_a_live_goblin_up_leaves_the_chain_to_it()
    {
        using var run = Open(60f, 10, 10);
        var goblin = run.Enemies.Single();
        // Loses through the controller with the goblin still alive, so its own going will bring
        // the next target.
        run.Controller.OnLoseNoLifes();
        GameActions.OnReviveUsed.Rise();
        run.Run(1f);
        // A second chain started by the revive would have put another goblin up within this
        // second.
        Assert.Equal([goblin], run.Enemies);
        run.Kill(goblin);
        Assert.True(run.RunUntil(() => run.Enemies.Count == 1, 1f));
    }

    [Fact]
    public void Next_after_a_win_plays_the_next_killing_spree_level_in_this_scene_and_the_menu_does_not_reopen_the_picker()
    {
        // One kill reaches the target of 1, so level 3 is won and the next is 4.
        using (var run = Open(30f, 10, 1))
        {
            KillNext(run, 1);
            WinPanel(run);
            GameActions.OnPlayNext.Rise();
            Assert.True(run.Controller.isGameExiting);
            Assert.Equal(GameMode.KillingSpree, Globals.instance!.gameData.mode);
            Assert.Equal(4, Globals.instance.gameData.levelData!.absoluteLevelId);
            Assert.IsType<LevelDataKillingSpreeMode>(Globals.instance.gameData.levelData);
        }

        // Level 3 again, but nothing is killed, so the menu is asked for in the middle of play.
        using (var run = Open(30f, 10, 5))
        {
            GameActions.OnBackToMenu.Rise();
            Assert.True(run.Controller.isGameExiting);
            Assert.False(MainMenuController.hasToOpenPicker);
            // a second request while leaving changes nothing
            GameActions.OnRestartLevel.Rise();
            // A time scale still at 0 is the sign that the restart was not acted on.
            Assert.Equal(0f, run.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void A_resurrection_is_not_a_kill()
    {
        using var run = Open(60f, 10, 10);
        var goblin = run.Enemies.Single();
        run.Kill(goblin);
        // Brings back a goblin whose kill is already counted; the count must stay at 1, neither
        // rising nor falling.
        goblin.GetComponentInChildren<Game.Enemies.EnemyController>()!.Ressurect();
        run.Run(0.1f);
        Assert.Equal(1, run.Controller.enemiesKilled);
    }
}
