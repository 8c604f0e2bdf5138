/*
 * Turns gameplay callbacks into named records and keeps no state between calls. Each callback
 * builds its values and passes them to Send, which wraps name and values in one object and appends
 * it to the file. Ids become prefixed strings, while revive and skip events carry only a constant
 * 1. A finished level writes two records, the other callbacks one.
 */
using System.Text.Json.Nodes;
using Game.Levels;

namespace Game.Analytics;

/// <summary>
/// The custom-event service: an event is a name and a dictionary of named values. Recorded locally
/// as lines <c>{"event":"Buy Skin","values":{"SkinId":"SkinId_4"}}</c> in <see cref="FILE_NAME"/>.
/// The revive and skip events carry no world or level here.
/// </summary>
public sealed class CustomEventsAnalyticsListener : IAnalyticsListener
{
    public const string FILE_NAME = "analytics_custom_events.jsonl";

    public void OnBuySkin(int skinId) => Send("Buy Skin", new JsonObject { ["SkinId"] = "SkinId_" + skinId });

    public void OnAmmunitionDepleted(int levelId) => Send("Ammunition Depleted", new JsonObject { ["LevelId"] = "LevelId_" + levelId });

    public void OnLevelFinished(GameMode gameMode, int levelId)
    {
        // The values are built anew for each event because a JsonObject can have only one parent;
        // reusing the first would throw on the second Send.
        Send("Special Progress", LevelFinishedValues(gameMode, levelId));
        Send("Player Progress", LevelFinishedValues(gameMode, levelId));
    }

    public void OnRevivePressed(int worldId, int levelId) => Send("Revive Pressed", new JsonObject { ["RevivePressed"] = 1 });

    public void OnReviveGranted(int worldId, int levelId) => Send("Revive Granted", new JsonObject { ["ReviveGranted"] = 1 });

    public void OnReviveDenied(int worldId, int levelId) => Send("Revive Denied", new JsonObject { ["ReviveDenied"] = 1 });

    /// <summary>
    /// The skip keys keep the event name's spaces, unlike the revive keys.
    /// </summary>
    public void OnSkipLevelDenied(int worldId, int levelId) => Send("Skip Level Denied", new JsonObject { ["Skip Level Denied"] = 1 });

    public void OnSkipLevelGranted(int worldId, int levelId) => Send("Skip Level Granted", new JsonObject { ["Skip Level Granted"] = 1 });

    private static JsonObject LevelFinishedValues(GameMode gameMode, int levelId) => new()
    {
        ["GameMode"] = "GameMode_" + gameMode,
        ["LevelFinished"] = "LevelFinished_" + levelId,
    };

    private static void Send(string eventName, JsonObject values) =>
        AnalyticsFile.Append(FILE_NAME, new JsonObject { ["event"] = eventName, ["values"] = values });
}
