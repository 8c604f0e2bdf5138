/*
 * Plays a three-level adventure to check when the killing-spree mode unlocks and how it is
 * announced. Adventure sets up the levels and WinLevel wins one by play; finishing level 2, the
 * last of world 1, unlocks the mode. The panel then comes after MODE_UNLOCKED_DELAY, and
 * killingSpreeUnlockAnnounced in the player's record notes that it was shown. Other tests write
 * progress directly, open the panel by hand or read an old save.
 */
using Engine;
using Game.Core;
using Game.KillingSpree;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.Tests.Core;
using Game.Tests.Play;
using Game.UI;

namespace Game.Tests.KillingSpree;

/// <summary>The killing-spree unlock: worked out from the adventure's progress, announced once over the win panel of the first world's last level.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ModeUnlockTests
{
    // world 1 is levels 1 and 2, world 2 level 3
    private static GameControllerFixture Adventure() => new((1, 1, 0), (1, 2, 0), (2, 1, 0));

    /// <summary>
    /// The level has to be chosen before Open. The win panel comes after the kill and once the
    /// bullets are gone, so the waits follow that order.
    /// </summary>
    private static void WinLevel(GameControllerFixture run, int level)
    {
        GameplayeHelper.InitializeGameData(GameMode.Standard, level);
        run.Open();
        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunUntil(() => run.Find<UI_WinPanel>() is not null, maxFrames: 300);
        Assert.NotNull(run.Find<UI_WinPanel>());
    }

    [Fact]
    public void Winning_the_first_worlds_last_level_shows_the_panel_once_and_back_closes_it_before_the_win_panel()
    {
        using var run = Adventure();
        WinLevel(run, 1);
        run.Game.Host.RunSeconds(2f);
        Assert.Null(run.Find<ModeUnlockedPanelController>());
        Assert.False(KillingSpreeUnlock.IsUnlocked());

        WinLevel(run, 2);
        Assert.True(KillingSpreeUnlock.IsUnlocked());
        // The mode is unlocked as soon as the level is won, but the panel waits out its delay
        // behind the win panel.
        Assert.Null(run.Find<ModeUnlockedPanelController>());
        run.Game.Host.RunSeconds(GameController.MODE_UNLOCKED_DELAY + 0.1f);
        var panel = run.Find<ModeUnlockedPanelController>();
        Assert.NotNull(panel);
        Assert.Equal(GameMode.KillingSpree, panel.ModeFinished);
        Assert.True(run.Record.killingSpreeUnlockAnnounced);

        // before its fade-in has ended back does nothing; then it closes the panel, not the win panel
        BackManager.instance!.InvokeBackAction();
        Assert.True(EngineObject.IsAlive(panel));
        run.Game.Host.RunSeconds(0.5f);
        BackManager.instance.InvokeBackAction();
        run.Game.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.NotNull(run.Find<UI_WinPanel>());

        // Wins the same level again: the unlock is already announced, so no second panel comes
        // even well past the delay.
        WinLevel(run, 2);
        run.Game.Host.RunSeconds(GameController.MODE_UNLOCKED_DELAY + 0.5f);
        Assert.Null(run.Find<ModeUnlockedPanelController>());
    }

    [Fact]
    public void Go_to_mode_opens_the_menu_on_the_killing_spree_picker()
    {
        using var run = Adventure();
        GameProgress.instance!.SetProgress(GameMode.Standard, 2, 1);
        run.Open();
        // Opened by hand, without a win or the delay; the half second lets its fade-in end before
        // the button is pressed.
        var panel = run.Controller.SpawnUnlockedModePanel(GameMode.KillingSpree)!;
        run.Game.Host.RunSeconds(0.5f);

        panel.OnGoToModeButtonPressed();
        // These static members carry the choice across the scene change, so the menu can open its
        // picker on the right mode.
        Assert.True(MainMenuController.hasToOpenPicker);
        Assert.Equal(GameMode.KillingSpree, MainMenuController.modeFinished);
        run.Game.Host.RunUntil(() => run.Find<UI_LevelPicker>() is not null, maxFrames: 600);
        var picker = run.Find<UI_LevelPicker>();
        Assert.NotNull(picker);
        Assert.Equal(GameMode.KillingSpree, picker.selectedModeData!.GameMode);
    }

    [Fact]
    public void A_player_who_finished_the_first_world_before_has_the_mode_and_a_mode_without_a_panel_gets_none()
    {
        using var run = Adventure();
        // as a save from before the mode: the progress is there, the new keys are not
        GameProgress.instance!.SetProgress(GameMode.Standard, 1, 3);
        GameProgress.instance.SetProgress(GameMode.Standard, 2, 0);
        // Even a recorded 0 for level 2 is enough to unlock the mode.
        Assert.True(KillingSpreeUnlock.IsUnlocked());
        Assert.True(KillingSpreeUnlock.NeedsAnnouncement());
        Assert.True(KillingSpreeUnlock.ShowNewTag());
        // The tag shows although the announcement is still due, and goes once the tab has been
        // opened.
        KillingSpreeUnlock.MarkTabOpened();
        Assert.False(KillingSpreeUnlock.ShowNewTag());

        run.Open();
        using var log = new LogCapture(run.Engine);
        // A mode without a panel gives null and a log message, not an exception.
        Assert.Null(run.Controller.SpawnUnlockedModePanel(GameMode.Standard));
        Assert.Contains(log.Messages, m => m.Contains("no mode-unlocked panel for game mode Standard"));
    }

    [Fact]
    public void Older_saves_without_the_new_keys_read_them_as_false()
    {
        // The old save holds a similar key set to true, which must not carry over to the two new
        // ones.
        var record = SaveJson.Deserialize<PlayerData>("{\"gems\":3,\"showNewTagOnKillingSpreeGameMode\":true}")!.Repair();
        Assert.False(record.killingSpreeUnlockAnnounced);
        Assert.False(record.killingSpreeTabOpened);
    }
}
