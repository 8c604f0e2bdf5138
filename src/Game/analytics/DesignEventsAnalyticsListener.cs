using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.Levels;

namespace Game.Analytics;

/// <summary>
/// The game-analytics service: design events (a colon-separated name and an optional value) and
/// progression events (a status and up to three progression levels). Recorded locally as lines
/// <c>{"type":"design","event":"Revive_Pressed:2:5"}</c> or
/// <c>{"type":"progression","status":"complete","progression":["Standard","1","3"]}</c> in
/// <see cref="FILE_NAME"/>.
/// </summary>
public sealed class DesignEventsAnalyticsListener : IAnalyticsListener
{
    public const string FILE_NAME = "analytics_design_events.jsonl";

    public void OnBuySkin(int skinId) => Design("Buy Skin", skinId);

    public void OnAmmunitionDepleted(int levelId) => Design("Amunition Depleted", levelId);

    /// <summary>The world and the level number come from the catalogue entry of the absolute id.</summary>
    public void OnLevelFinished(GameMode gameMode, int levelId)
    {
        var progression = new JsonArray(gameMode.ToString());
        var level = GameModeDataManager.instance?.GetGameModeData(gameMode)?.GetLevel(levelId);
        if (level is null)
        {
            Log.Warning("[ANALYTICS] level " + levelId + " of " + gameMode + " is not in the catalogue; its progression event names the mode only");
        }
        else
        {
            progression.Add(level.worldId.ToString(CultureInfo.InvariantCulture));
            progression.Add(level.levelId.ToString(CultureInfo.InvariantCulture));
        }
        AnalyticsFile.Append(FILE_NAME, new JsonObject { ["type"] = "progression", ["status"] = "complete", ["progression"] = progression });
    }

    public void OnRevivePressed(int worldId, int levelId) => Design(Format("Revive_Pressed:{0}:{1}", worldId, levelId), null);

    public void OnReviveGranted(int worldId, int levelId) => Design(Format("Revive_Granted:{0}:{1}", worldId, levelId), null);

    public void OnReviveDenied(int worldId, int levelId) => Design(Format("Revive_Denied:{0}:{1}", worldId, levelId), null);

    public void OnSkipLevelDenied(int worldId, int levelId) => Design(Format("Skip_Denied:{0}:{1}", worldId, levelId), null);

    public void OnSkipLevelGranted(int worldId, int levelId) => Design(Format("Skip_Granted:{0}:{1}", worldId, levelId), null);

    private static string Format(string pattern, int worldId, int levelId) => string.Format(CultureInfo.InvariantCulture, pattern, worldId, levelId);

    private static void Design(string eventName, int? value)
    {
        var record = new JsonObject { ["type"] = "design", ["event"] = eventName };
        if (value is { } number)
            record["value"] = number;
        AnalyticsFile.Append(FILE_NAME, record);
    }
}
