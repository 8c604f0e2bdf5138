/*
 * Checks the exact lines that the two analytics services write for each event, and how the list of
 * listeners treats failures and nulls. The shape tests replace the level catalogue, send an event
 * through AnalyticsController and read back each service's file from the host's data folder. The
 * listener tests work on an AnalyticsListenersCompact directly.
 */
using Engine;
using Game.Analytics;
using Game.Levels;
using Game.Tests.Levels;

namespace Game.Tests.Analytics;

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Each row holds an operation name understood by Send, the lines expected from the custom
    /// events service and the lines expected from the design events service. Lines are compared
    /// whole, so spelling, key order and the number of lines all count: a finished level gives two
    /// custom lines but one design line. Skin 4 becomes the text SkinId_4 in one service and the
    /// number 4 in the other.
    /// </summary>
    public static TheoryData<string, string[], string[]> EventShapes => new()
    {
        { "OnBuySkin", ["""{"event":"Buy Skin","values":{"SkinId":"SkinId_4"}}"""], ["""{"type":"design","event":"Buy Skin","value":4}"""] },
        { "OnAmmunitionDepleted", ["""{"event":"Ammunition Depleted","values":{"LevelId":"LevelId_7"}}"""], ["""{"type":"design","event":"Amunition Depleted","value":7}"""] },
        {
            "OnLevelFinished",
            [
                """{"event":"Special Progress","values":{"GameMode":"GameMode_Standard","LevelFinished":"LevelFinished_12"}}""",
                """{"event":"Player Progress","values":{"GameMode":"GameMode_Standard","LevelFinished":"LevelFinished_12"}}""",
            ],
            ["""{"type":"progression","status":"complete","progression":["Standard","2","5"]}"""]
        },
        { "OnRevivePressed", ["""{"event":"Revive Pressed","values":{"RevivePressed":1}}"""], ["""{"type":"design","event":"Revive_Pressed:2:5"}"""] },
        { "OnReviveGranted", ["""{"event":"Revive Granted","values":{"ReviveGranted":1}}"""], ["""{"type":"design","event":"Revive_Granted:2:5"}"""] },
        { "OnReviveDenied", ["""{"event":"Revive Denied","values":{"ReviveDenied":1}}"""], ["""{"type":"design","event":"Revive_Denied:2:5"}"""] },
        { "OnSkipLevelDenied", ["""{"event":"Skip Level Denied","values":{"Skip Level Denied":1}}"""], ["""{"type":"design","event":"Skip_Denied:2:5"}"""] },
        { "OnSkipLevelGranted", ["""{"event":"Skip Level Granted","values":{"Skip Level Granted":1}}"""], ["""{"type":"design","event":"Skip_Granted:2:5"}"""] },
    };

    [Theory]
    [MemberData(nameof(EventShapes))]
    public void Each_service_records_the_event_in_its_own_shape(string operation, string[] customLines, string[] designLines)
    {
        using var game = new GameHost();
        // Level 12 is listed as world 2, level 5, which is where the 2 and 5 in the expected
        // progression line come from. The revive and skip events are handed those numbers
        // directly.
        UseCatalogue(new LevelData(12, 2, 5, 0));

        Send(operation);

        Assert.Equal(customLines, Lines(game, CustomEventsAnalyticsListener.FILE_NAME));
        Assert.Equal(designLines, Lines(game, DesignEventsAnalyticsListener.FILE_NAME));
    }

    [Fact]
    public void A_finished_level_missing_from_the_catalogue_names_the_mode_only()
    {
        using var game = new GameHost();
        // With no levels in the catalogue, level 12 has no world or level number to report, so the
        // progression stops after the mode and a warning names the level.
        UseCatalogue();
        using var log = new LogRecorder(game.Engine);

        AnalyticsController.OnLevelFinished(GameMode.Standard, 12);

        Assert.Equal(["""{"type":"progression","status":"complete","progression":["Standard"]}"""], Lines(game, DesignEventsAnalyticsListener.FILE_NAME));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("level 12"));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_hears_the_event()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        var recorder = new RecordingAnalyticsListener();
        var compact = new AnalyticsListenersCompact();
        // The failing listener goes in first; added after the recorder, it could not show that
        // later listeners still hear the event.
        compact.AddListener(new ThrowingListener());
        compact.AddListener(recorder);

        // This call must return normally: an exception let through from the first listener would
        // fail the test here.
        compact.OnSkipLevelGranted(1, 3);

        Assert.Equal(["OnSkipLevelGranted 1 3"], recorder.Calls);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ThrowingListener") && e.Message.Contains("OnSkipLevelGranted"));
    }

    [Fact]
    public void The_game_reports_to_both_services_in_order_and_ignores_a_null_listener()
    {
        var compact = AnalyticsListenerFactory.Create();
        // A stored null would be a third entry and would fail the collection check, which expects
        // exactly two listeners in this order.
        compact.AddListener(null);
        Assert.Collection(compact.analyticsListeners,
            l => Assert.IsType<CustomEventsAnalyticsListener>(l),
            l => Assert.IsType<DesignEventsAnalyticsListener>(l));
    }

    /// <summary>
    /// Turns the name in a data row into a call with fixed arguments, the same ones written into
    /// the expected lines: skin 4, level 7, level 12, and world 2 with level 5. An unknown name
    /// throws, so a mistyped row says what is wrong instead of sending nothing.
    /// </summary>
    private static void Send(string operation)
    {
        switch (operation)
        {
            case "OnBuySkin": AnalyticsController.OnBuySkin(4); break;
            case "OnAmmunitionDepleted": AnalyticsController.OnAmmunitionDepleted(7); break;
            case "OnLevelFinished": AnalyticsController.OnLevelFinished(GameMode.Standard, 12); break;
            case "OnRevivePressed": AnalyticsController.OnRevivePressed(2, 5); break;
            case "OnReviveGranted": AnalyticsController.OnReviveGranted(2, 5); break;
            case "OnReviveDenied": AnalyticsController.OnReviveDenied(2, 5); break;
            case "OnSkipLevelDenied": AnalyticsController.OnSkipLevelDenied(2, 5); break;
            case "OnSkipLevelGranted": AnalyticsController.OnSkipLevelGranted(2, 5); break;
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>Replaces the shipped catalogue so the world and level numbers do not depend on content.</summary>
    private static void UseCatalogue(params LevelData[] levels)
    {
        var manager = GameModeDataManager.instance!;
        // The manager's own list is emptied in place, so a GameHost must be running before this is
        // called, and events must be sent afterwards.
        manager.gameModesData.Clear();
        manager.gameModesData.Add(new GameModeData(GameMode.Standard, levels, []));
    }

    /// <summary>
    /// A file that does not exist reads as no lines, so a silent service shows up as a difference
    /// in content and not as a file error.
    /// </summary>
    private static string[] Lines(GameHost game, string fileName)
    {
        var path = Path.Combine(game.DataFolder, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Each operation of the base class goes through Record, so this one override makes all of them
    /// throw.
    /// </summary>
    private sealed class ThrowingListener : RecordingAnalyticsListener
    {
        protected override void Record(string call) => throw new InvalidOperationException("service down");
    }
}
