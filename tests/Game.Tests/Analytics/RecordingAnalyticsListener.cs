/*
 * Turns each analytics event into one line of text and passes it to Record, which by default
 * appends it to Calls in the order heard.
 */
using Game.Analytics;
using Game.Levels;

namespace Game.Tests.Analytics;

/// <summary>Writes down every event it hears as "Operation arg arg".</summary>
public class RecordingAnalyticsListener : IAnalyticsListener
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The single point that each operation passes through, so an override changes the response to
    /// all of them. OnSkipLevelGranted(1, 3) arrives here as "OnSkipLevelGranted 1 3", and Calls
    /// stays empty if the override does not call the base.
    /// </summary>
    protected virtual void Record(string call) => Calls.Add(call);

    public void OnBuySkin(int skinId) => Record($"OnBuySkin {skinId}");

    public void OnAmmunitionDepleted(int levelId) => Record($"OnAmmunitionDepleted {levelId}");

    public void OnLevelFinished(GameMode gameMode, int levelId) => Record($"OnLevelFinished {gameMode} {levelId}");

    public void OnRevivePressed(int worldId, int levelId) => Record($"OnRevivePressed {worldId} {levelId}");

    public void OnReviveGranted(int worldId, int levelId) => Record($"OnReviveGranted {worldId} {levelId}");

    public void OnReviveDenied(int worldId, int levelId) => Record($"OnReviveDenied {worldId} {levelId}");

    public void OnSkipLevelDenied(int worldId, int levelId) => Record($"OnSkipLevelDenied {worldId} {levelId}");

    public void OnSkipLevelGranted(int worldId, int levelId) => Record($"OnSkipLevelGranted {worldId} {levelId}");
}
