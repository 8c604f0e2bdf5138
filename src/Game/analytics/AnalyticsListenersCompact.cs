using Engine;
using Game.Levels;

namespace Game.Analytics;

/// <summary>
/// Passes every event to its listeners in the order they were added. A listener that throws is
/// logged and skipped, so one failing service never keeps an event from the others.
/// </summary>
public sealed class AnalyticsListenersCompact : IAnalyticsListener
{
    public readonly List<IAnalyticsListener> analyticsListeners = [];

    /// <summary>Appends a listener; null is ignored.</summary>
    public void AddListener(IAnalyticsListener? listener)
    {
        if (listener is not null)
            analyticsListeners.Add(listener);
    }

    public void OnBuySkin(int skinId) => Each(nameof(OnBuySkin), l => l.OnBuySkin(skinId));

    public void OnAmmunitionDepleted(int levelId) => Each(nameof(OnAmmunitionDepleted), l => l.OnAmmunitionDepleted(levelId));

    public void OnLevelFinished(GameMode gameMode, int levelId) => Each(nameof(OnLevelFinished), l => l.OnLevelFinished(gameMode, levelId));

    public void OnRevivePressed(int worldId, int levelId) => Each(nameof(OnRevivePressed), l => l.OnRevivePressed(worldId, levelId));

    public void OnReviveGranted(int worldId, int levelId) => Each(nameof(OnReviveGranted), l => l.OnReviveGranted(worldId, levelId));

    public void OnReviveDenied(int worldId, int levelId) => Each(nameof(OnReviveDenied), l => l.OnReviveDenied(worldId, levelId));

    public void OnSkipLevelDenied(int worldId, int levelId) => Each(nameof(OnSkipLevelDenied), l => l.OnSkipLevelDenied(worldId, levelId));

    public void OnSkipLevelGranted(int worldId, int levelId) => Each(nameof(OnSkipLevelGranted), l => l.OnSkipLevelGranted(worldId, levelId));

    private void Each(string eventName, Action<IAnalyticsListener> send)
    {
        foreach (var listener in analyticsListeners)
        {
            try
            {
                send(listener);
            }
            catch (Exception ex)
            {
                Log.Error("[ANALYTICS] " + listener.GetType().Name + " failed on " + eventName + ": " + ex.Message);
            }
        }
    }
}
