/*
 * Checks how UserPreferences saves to and loads from its cloud slot, with LocalGameService as the
 * cloud and a clock moved by hand. Each test opens a GameHost first, because SignedIn reads the
 * platform service and the preferences from globals. It then calls TestSave or LoadRemote and
 * judges the outcome by the captured log lines, remoteData and the slot's metadata. Those globals
 * are shared with other test classes, so the collection keeps them from running in parallel.
 */
using System.Text;
using Engine;
using Game.Persistence;
using Game.Platform;
using Game.Tests.Core;

namespace Game.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class CloudSaveTests
{
    /// <summary>
    /// Both sign-in flags are needed: without IsAuthenticated an operation logs a failure, and
    /// without IsSocialAuthenticated TestSave does nothing at all.
    /// </summary>
    private static (UserPreferences Prefs, LocalGameService Service, FakeClock Clock) SignedIn(GameHost game)
    {
        var service = (LocalGameService)GamePlatform.GameService;
        // Proves that the global service writes below this host's own folder before a test saves
        // anything.
        Assert.Equal(Path.Combine(game.DataFolder, "game-service"), service.Folder);
        service.IsAuthenticated = true;
        service.IsSocialAuthenticated = true;
        var prefs = UserPreferences.instance!;
        var clock = new FakeClock();
        prefs.Clock = clock;
        return (prefs, service, clock);
    }

    [Fact]
    public void A_cloud_save_is_written_at_most_once_a_minute_and_reads_back_as_the_waiting_record()
    {
        using var game = new GameHost();
        var (prefs, service, clock) = SignedIn(game);
        using var log = new LogCapture(game.Engine);
        prefs.playerData.gems = 41;
        prefs.playerData.totalPlayTime = new Game.Core.SerializableTimeSpan(1, 2, 3);

        // The first save is let through because lastRemoteSaveDate starts in 1900, far more than a
        // minute before the clock's time.
        prefs.TestSave();
        Assert.Equal(["[SAVE GAME] Open file succeded", "[SAVE GAME] Saved Game with status: Success"], log.Messages);
        Assert.Equal(SavedGameConflictResolution.UseLongestPlaytime, service.LastConflictResolution);
        var meta = service.ReadMetadata(UserPreferences.CloudSaveName)!.Value;
        Assert.Equal(new TimeSpan(1, 2, 3), meta.PlayedTime);
        Assert.StartsWith("Saved game at ", meta.Description);

        prefs.playerData.gems = 42;
        // 30 seconds is inside the minute, so TestSave returns without a log line and the 42 gems
        // stay out of the cloud.
        clock.Advance(30);
        log.Clear();
        prefs.TestSave();
        Assert.Empty(log.Messages);

        // 30 + 31 = 61 seconds since the first save. The skipped call must not restart the
        // interval, or only 31 seconds would count here.
        clock.Advance(31);
        prefs.TestSave();
        Assert.Contains("[SAVE GAME] Saved Game with status: Success", log.Messages);

        prefs.LoadRemote();
        Assert.Equal(SavedGameConflictResolution.UseMostRecentlySaved, service.LastConflictResolution);
        Assert.NotNull(prefs.remoteData);
        // Reading 42 and not 41 shows that the later save replaced the earlier one.
        Assert.Equal(42, prefs.remoteData.gems);
        Assert.DoesNotContain(log.Messages, m => m.Contains("\"gems\"") || m.Contains(UserPreferences.DESKey));
    }

    [Fact]
    public void Signed_out_or_failing_cloud_operations_are_logged_and_change_nothing()
    {
        using var game = new GameHost();
        var (prefs, service, _) = SignedIn(game);
        using var log = new LogCapture(game.Engine);

        service.IsAuthenticated = false;
        prefs.LoadRemote();
        prefs.TestSave();

        service.IsAuthenticated = true;
        service.FailWith = SavedGameStatus.TimeoutError;
        prefs.LoadRemote();
        // The clock has not moved, so the date is put back to keep the minute limit from silencing
        // this save before it meets the timeout.
        prefs.lastRemoteSaveDate = new DateTime(1900, 1, 1);
        prefs.TestSave();

        service.FailWith = null;
        // Neither save committed anything, so with the fault gone the slot opens but holds an
        // empty string.
        prefs.LoadRemote();

        Assert.Equal(
            [
                "[LOAD GAME] User not authenticated, remote load failed",
                "[SAVE GAME] User not authenticated, remote save failed",
                "[LOAD GAME] Failed to open file, status: TimeoutError",
                "[SAVE GAME] Cannot open file, status: TimeoutError",
                "[LOAD GAME] Loaded empty string - returning",
            ],
            log.Messages);
        Assert.Null(prefs.remoteData);
        Assert.False(File.Exists(prefs.SaveFilePath));
    }

    [Fact]
    public void Without_the_social_sign_in_nothing_is_attempted_and_the_interval_is_not_spent()
    {
        using var game = new GameHost();
        var (prefs, service, _) = SignedIn(game);
        service.IsSocialAuthenticated = false;
        using var log = new LogCapture(game.Engine);

        prefs.TestSave();

        Assert.Empty(log.Messages);
        // The date still has its starting value, so the first save after signing in need not wait
        // a minute.
        Assert.Equal(new DateTime(1900, 1, 1), prefs.lastRemoteSaveDate);
        Assert.Null(service.ReadMetadata(UserPreferences.CloudSaveName));
    }

    [Fact]
    public void A_cloud_slot_this_game_cannot_read_is_refused()
    {
        using var game = new GameHost();
        var (prefs, service, _) = SignedIn(game);
        // Commits plain bytes straight through the service, past the game's encryption, so the
        // slot opens normally and only its content is unreadable.
        service.OpenSavedGame(UserPreferences.CloudSaveName, SavedGameConflictResolution.UseLongestPlaytime, (_, slot) =>
            service.CommitSavedGame(slot!, Encoding.UTF8.GetBytes("not a save"), "", TimeSpan.Zero, _ => { }));
        using var log = new LogCapture(game.Engine);

        prefs.LoadRemote();

        Assert.Null(prefs.remoteData);
        Assert.Equal(["[LOAD GAME] The cloud save could not be read - returning"], log.At(LogLevel.Warning));
    }
}
