/*
 * Plays attempts from the opening of the room to their outcome and checks panels, rewards,
 * unlocked levels and the next destination. Each test gives GameControllerFixture a catalogue of
 * (world, level, golden bullets), sets any money, gems or earlier progress, and then calls Open,
 * Miss and Kill. A win is decided only when no bullet is left in flight, and its panel comes about
 * two seconds later, hence the repeated RunUntilBulletsGone and RunSeconds(2.1f). Panel buttons
 * are mostly replaced by raising their GameActions event. Progress, GameActions and several flags
 * are static, so the tests share one collection and do not run in parallel.
 */
using Engine;
using Game.Audio;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.Tests.Core;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>
/// The level controller's decisions, played headless through the real scene "GameRoom" and a real
/// level: shots are fired with the pointer and the outcome is whatever the bullets, the goblin and
/// the controller make of them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameControllerTests
{
    [Fact]
    public void With_no_level_chosen_level_one_is_played_with_its_budget_and_the_music_muffled()
    {
        using var run = new GameControllerFixture((1, 1, 2), (1, 2, 0));
        var audio = AudioController.instance!;
        // Music has to be playing before the room opens, or there would be no background source
        // for the controller to muffle.
        audio.PlayBackgroundMusicInLoop(0);

        run.Open();

        Assert.Equal(1, run.Controller.CurrentLevelID);
        Assert.Equal(GameMode.Standard, Globals.instance!.gameData.mode);
        // Three normal bullets plus the two golden ones of the catalogue entry.
        Assert.Equal(5, run.Controller.initialBullets);
        var bullets = run.Controller.GameRoomUI!.Bullets!;
        Assert.Equal(5, bullets.BulletsLeft);
        Assert.Equal(BulletType.LightningBolt, run.Controller.currentBulletSprites!.bulletType);
        Assert.Equal(0.37f, audio.background!.Volume, 3);
        Assert.True(audio.background.LowPass.Enabled);
        Assert.Equal(1610f, audio.background.LowPass.CutoffHz);

        run.Miss();
        // The golden bullets are spent first: one miss takes the total from 5 to 4 and the golden
        // ones from 2 to 1.
        Assert.Equal((4, 1), (bullets.BulletsLeft, bullets.GoldBulletsLeft));
    }

    [Fact]
    public void A_level_template_without_its_data_component_is_reported_and_play_goes_on()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        // Replaces the template the fixture registered for level 1, so it must come before Open
        // builds the level.
        run.Engine.Resources.RegisterTemplate("Levels/Level1", ctx => GameObject.CreateForConstruction(ctx, "BareLevel"));
        using var log = new LogCapture(run.Engine);

        run.Open();

        Assert.Contains(log.At(LogLevel.Error), m => m.StartsWith("BareLevel") && m.Contains("LevelTemplateData"));
        Assert.Null(run.Controller.currentBulletSprites);
        // The budget is still 3 because the golden count comes from the catalogue and not from the
        // missing component.
        Assert.Equal(3, run.Controller.GameRoomUI!.Bullets!.BulletsLeft);
    }

    [Fact]
    public void The_last_bullet_killing_the_last_enemy_wins_with_no_stars_once_that_bullet_is_gone()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();
        // Two misses leave one of the three bullets, so the kill below is made with the last one.
        run.Miss();
        run.Miss();

        run.Kill();
        // the killing bullet still flies: nothing is decided until it goes
        Assert.True(BulletBehaviour.BULLETS_EXISTS > 0);
        Assert.False(run.Controller.specialPanelVisible);
        // The flag is already raised while the killing bullet flies, although the panel decision
        // still waits for that bullet.
        Assert.True(BulletBehaviour.DESTROY_BULLETS);

        run.RunUntilBulletsGone();
        // The outcome is fixed as soon as the bullet is gone, but the panel object appears only
        // after the delay that the next lines run through.
        Assert.True(run.Controller.specialPanelVisible);
        Assert.Null(run.Find<UI_WinPanel>());
        run.Game.Host.RunSeconds(2.1f);

        var panel = run.Find<UI_WinPanel>();
        Assert.NotNull(panel);
        Assert.Equal((0, 0, 0), (panel.stars, panel.money, panel.gems));
        Assert.Empty(run.Engine.FindAll<UI_LosePanel>(includeInactive: true));
        // All three normal bullets were spent, so the score stays 0; the win still opens level 2
        // and counts as a completed level.
        Assert.Equal(0, run.Progress.GetLevelStatus(1).levelScore);
        Assert.False(run.Progress.GetLevelStatus(2).isLocked);
        Assert.Equal(1, run.Record.levelsCompleted);
        Assert.False(run.InputEnabled);
    }

    /// <summary>
    /// Skipping is offered only while the next level is locked. Completing level 1 beforehand opens
    /// level 2, and the skip button is then hidden.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Running_out_of_bullets_with_the_enemy_alive_shows_the_no_ammo_panel(bool nextLevelOpen, bool skipShown)
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        if (nextLevelOpen)
            run.Progress.CompleteLvl(1, 1);
        var lostAmmo = 0;
        // Assigned and not added, so this counter is the only handler and the expected count of 1
        // depends on nothing registered earlier.
        GameActions.OnLostAmmo = () => lostAmmo++;
        run.Open();

        run.Miss();
        run.Miss();
        // With one bullet left the player may still aim; input goes off only when the third miss
        // has used it up.
        Assert.True(run.InputEnabled);
        run.Miss();

        Assert.False(run.InputEnabled);
        var panel = run.Find<UI_LosePanel>();
        Assert.NotNull(panel);
        Assert.True(panel.reviveButtonObject!.ActiveSelf);
        Assert.Equal(skipShown, panel.skipLevelButton!.ActiveSelf);
        Assert.Equal(1, lostAmmo);
        Assert.Null(run.Find<UI_WinPanel>());
    }

    [Fact]
    public void A_revive_with_the_enemy_alive_refills_the_budget_and_the_attempt_goes_on_to_a_win()
    {
        using var run = new GameControllerFixture((1, 1, 1), (1, 2, 0));
        run.Open();
        // The budget is 3 normal bullets and 1 golden one, so the fourth miss empties it and
        // brings up the lose panel.
        for (var i = 0; i < 4; i++)
            run.Miss();
        var panel = run.Find<UI_LosePanel>()!;
        // Exactly the price, so a balance of 0 afterwards shows that the revive was paid for once.
        run.Record.money = GameData.REVIVE_PRICE;
        run.Game.Host.RunSeconds(1f);

        panel.OnReviveButtonPressed();
        Assert.Equal(0, run.Record.money);
        Assert.False(run.Controller.specialPanelVisible);
        Assert.True(run.InputEnabled);
        Assert.Equal((4, 1), (run.Controller.BulletsLeft, run.Controller.GameRoomUI!.Bullets!.GoldBulletsLeft));
        // The panel closes over several frames, and normal time is checked only once it has been
        // destroyed.
        run.Game.Host.RunUntil(() => !EngineObject.IsAlive(panel), maxFrames: 300);
        Assert.Equal(1f, run.Engine.Time.TimeScale);

        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);
        // one golden bullet and no normal one spent: still three stars
        Assert.Equal(3, run.Find<UI_WinPanel>()!.stars);
    }

    [Fact]
    public void A_revive_after_the_last_enemy_died_behind_the_lose_panel_wins_at_once()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();
        for (var i = 0; i < 3; i++)
            run.Miss();
        Assert.NotNull(run.Find<UI_LosePanel>());

        // Kills the goblin without a bullet while the lose panel is up. The controller has already
        // settled on a loss, so level 2 stays locked for now.
        run.Find<EnemyController>()!.EnableRagdoll();
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        Assert.True(run.Progress.GetLevelStatus(2).isLocked);

        // Raised directly, without the panel's button or its price. With no enemy alive there is
        // nothing to refill bullets for, so the controller goes straight to the win.
        GameActions.OnReviveUsed.Rise();

        Assert.True(run.Controller.specialPanelVisible);
        Assert.False(run.Progress.GetLevelStatus(2).isLocked);
        Assert.Equal(1, run.Record.levelsCompleted);
    }

    [Fact]
    public void A_hostage_death_stops_input_at_once_and_shows_the_lose_panel_without_revive_after_a_second_and_a_half()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();

        GameActions.OnHostageDie.Rise();
        Assert.False(run.InputEnabled);
        Assert.True(run.Controller.specialPanelVisible);

        // The two waits bracket the delay: no panel after 1.4 s, and one after 1.55 s.
        run.Game.Host.RunSeconds(1.4f);
        Assert.Null(run.Find<UI_LosePanel>());
        run.Game.Host.RunSeconds(0.15f);
        var panel = run.Find<UI_LosePanel>();
        Assert.NotNull(panel);
        Assert.False(panel.reviveButtonObject!.ActiveSelf);
        Assert.True(panel.skipLevelButton!.ActiveSelf);

        // a second cause of loss while the panel is up opens nothing more
        GameActions.OnHostageDie.Rise();
        run.Controller.OnLoseNoBullets();
        run.Game.Host.RunSeconds(2f);
        // Inactive panels are included, so a second one that was created but hidden would be found
        // too.
        Assert.Single(run.Engine.FindAll<UI_LosePanel>(includeInactive: true));
    }

    /// <summary>
    /// Stars are 3 minus the normal bullets spent, and each star above the old best pays 100 coins.
    /// With no golden bullet, a kill on the first shot gives 2 stars and one after a miss gives 1;
    /// a golden first shot gives all 3. An oldStars of -1 stands for a level never completed, which
    /// differs from one completed with 0 stars.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 2, 200, 2)] // first win with one normal bullet spent
    [InlineData(1, 0, 2, 3, 100, 3)]  // a 2-star level replayed with 3 stars pays the difference
    [InlineData(0, 0, 2, 2, 0, 2)]    // the same result pays nothing
    [InlineData(0, 1, 2, 1, 0, 2)]    // a worse result pays nothing and keeps the best
    public void A_win_pays_only_for_stars_above_the_best_so_far(int gold, int misses, int oldStars, int stars, int coins, int kept)
    {
        using var run = new GameControllerFixture((1, 1, gold), (1, 2, 0));
        if (oldStars >= 0)
            run.Progress.CompleteLvl(1, oldStars);
        var moneyBefore = run.Record.money;
        run.Open();
        for (var i = 0; i < misses; i++)
            run.Miss();

        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);

        var panel = run.Find<UI_WinPanel>()!;
        Assert.Equal((stars, coins), (panel.stars, panel.money));
        Assert.Equal(moneyBefore + coins, run.Record.money);
        // The stored score is the higher of the two results, so replaying a level badly cannot
        // lower it.
        Assert.Equal(kept, run.Progress.GetLevelStatus(1).levelScore);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void Finishing_the_last_level_of_a_world_pays_gems_the_first_time_only(bool passedBefore, int gems)
    {
        // Each world has a single level, so level 1 is also the last of its world and winning it
        // finishes the world.
        using var run = new GameControllerFixture((1, 1, 0), (2, 1, 0));
        if (passedBefore)
            run.Progress.CompleteLvl(1, 1);
        // Read after the earlier completion is set up, so the difference holds only what this win
        // pays.
        var gemsBefore = run.Record.gems;
        run.Open();

        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);

        Assert.Equal(gems, run.Find<UI_WinPanel>()!.gems);
        Assert.Equal(gemsBefore + gems, run.Record.gems);
    }

    [Fact]
    public void A_second_next_press_does_not_skip_a_level()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0), (1, 3, 0));
        run.Open();
        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);

        // No frame runs between the three events, so the same controller receives them all. The
        // first sets isGameExiting and chooses level 2; the other two are ignored, or level 3
        // would have been chosen or unlocked.
        GameActions.OnPlayNext.Rise();
        GameActions.OnPlayNext.Rise();
        GameActions.OnSkipLevel.Rise();

        Assert.True(run.Controller.isGameExiting);
        Assert.Equal(2, Globals.instance!.gameData.levelData!.absoluteLevelId);
        Assert.True(run.Progress.GetLevelStatus(3).isLocked);
    }

    [Fact]
    public void A_second_skip_press_costs_nothing_more()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0), (1, 3, 0));
        // Enough for two skips at 10 gems each: 15 left means one was charged, while 5 would mean
        // the second press was paid for as well.
        run.Record.gems = 25;
        run.Open();
        for (var i = 0; i < 3; i++)
            run.Miss();

        GameActions.OnSkipLevel.Rise();
        GameActions.OnSkipLevel.Rise();

        Assert.Equal(15, run.Record.gems);
        // A skipped level is recorded as completed with 0 stars, which opens level 2 but earns no
        // score.
        Assert.Equal((0, false), (run.Progress.GetLevelStatus(1).levelScore, run.Progress.GetLevelStatus(2).isLocked));
        Assert.True(run.Progress.GetLevelStatus(3).isLocked);
        Assert.Equal(2, Globals.instance!.gameData.levelData!.absoluteLevelId);
        Assert.Equal(1, run.Record.levelsCompleted);
    }

    [Fact]
    public void A_skip_without_enough_gems_changes_nothing_and_leaves_the_panel_usable()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        // One gem short of the price, the largest balance that must still be refused.
        run.Record.gems = GameData.SKIP_LEVEL_PRICE - 1;
        run.Open();
        for (var i = 0; i < 3; i++)
            run.Miss();

        GameActions.OnSkipLevel.Rise();

        Assert.Equal(GameData.SKIP_LEVEL_PRICE - 1, run.Record.gems);
        // Still false, so a later button press is accepted; had the refused skip set it, the panel
        // would ignore the player.
        Assert.False(run.Controller.isGameExiting);
        Assert.True(run.Progress.GetLevelStatus(2).isLocked);
        Assert.Equal(1, Globals.instance!.gameData.levelData!.absoluteLevelId);
    }

    [Fact]
    public void Once_a_restart_is_under_way_a_menu_press_is_ignored()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();

        GameActions.OnRestartLevel.Rise();
        GameActions.OnBackToMenu.Rise();

        Assert.True(run.Controller.isGameExiting);
        // A menu press that got through would ask for the picker. The flag stays false and time
        // keeps its normal speed because the restart came first.
        Assert.False(MainMenuController.hasToOpenPicker);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Next_after_the_last_level_of_the_game_goes_back_to_the_picker_scrolled_to_its_end()
    {
        // A catalogue of one level, so after the win there is no next level to load.
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();
        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);

        GameActions.OnPlayNext.Rise();

        Assert.True(MainMenuController.scrollToBottomOpenedPicker);
        Assert.True(MainMenuController.hasToOpenPicker);
        Assert.Equal(GameMode.Standard, MainMenuController.modeFinished);
        // Time is left stopped on the way to the menu, unlike after a restart, where the scale is
        // 1.
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }
}
