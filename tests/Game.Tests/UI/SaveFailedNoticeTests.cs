/*
 * Checks the notice shown when a save is refused, using a file system that reports a full disk.
 * PairedSaveTests supplies the player, the win and the read-back of the stored values. Refused
 * saves must raise the failure event and show a single notice, and the data must survive in memory
 * until a later save succeeds.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.Tests.Persistence;
using Game.UI.Notices;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class SaveFailedNoticeTests
{
    [Theory]
    [InlineData("English", "The game could not be saved")]
    [InlineData("Polish", "Nie udało się zapisać gry")]
    public void A_refused_save_tells_the_player_once_even_when_paused_then_the_notice_goes(string language, string text)
    {
        using var game = new GameHost(language: language);
        PairedSaveTests.StartPlayer();
        var failures = 0;
        PlayerSaves.OnSaveFailed.Register(() => failures++);
        // With game time stopped, the notice can only appear and vanish if it runs on unscaled
        // time.
        TimeManager.SetTimeScale(0f);

        // The failing file system applies only inside this block; disposing the handle lets the
        // save further down succeed.
        using (FailingFileSystem.Install(new FailingFileSystem { DiskFull = true }))
        {
            PairedSaveTests.Win();
            game.Host.RunSeconds(1f);
            PlayerCurrency.AddMoney(1);
            UserPreferences.instance!.Save();
        }

        // The win, the added coin and the explicit save fail once each, yet they share one notice.
        Assert.Equal(3, failures);
        var notice = Assert.Single(game.Engine.FindAll<SaveFailedNotice>());
        var label = notice.GameObject.GetComponentsInChildren<Text>().Single();
        Assert.Equal(text, label.Content);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(1f, notice.group!.Alpha);
        // The notice must let presses through, so that it cannot block the game while it is
        // visible.
        Assert.False(notice.group.BlocksRaycasts);

        // the state was kept in memory; the next save writes all of it
        Assert.True(UserPreferences.instance!.Save());
        Assert.Equal((801, 40, 3, true), PairedSaveTests.ReadBack());

        game.Host.RunSeconds(4f);
        Assert.False(EngineObject.IsAlive(notice));
        Assert.Empty(game.Engine.FindAll<SaveFailedNotice>());
    }

    [Fact]
    public void A_save_that_succeeds_shows_nothing()
    {
        using var game = new GameHost();
        PairedSaveTests.StartPlayer();

        PairedSaveTests.Win();
        game.Host.RunSeconds(0.5f);

        Assert.Empty(game.Engine.FindAll<SaveFailedNotice>());
        // Nothing pending means that the win was written, not merely put off without a notice.
        Assert.False(PlayerSaves.SavePending);
    }
}
