using Game.Levels;

namespace Game.Analytics;

/// <summary>The entry point game code reports gameplay events through; it forwards them to <see cref="listener"/>.</summary>
[StaticState]
public static class AnalyticsController
{
    /// <summary>Where events go; tests may put their own listener here.</summary>
    public static IAnalyticsListener listener = AnalyticsListenerFactory.Create();

    public static void OnBuySkin(int skinId) => listener.OnBuySkin(skinId);

    public static void OnAmmunitionDepleted(int levelId) => listener.OnAmmunitionDepleted(levelId);

    public static void OnLevelFinished(GameMode gameMode, int levelId) => listener.OnLevelFinished(gameMode, levelId);

    public static void OnRevivePressed(int worldId, int levelId) => listener.OnRevivePressed(worldId, levelId);

    public static void OnReviveGranted(int worldId, int levelId) => listener.OnReviveGranted(worldId, levelId);

    public static void OnReviveDenied(int worldId, int levelId) => listener.OnReviveDenied(worldId, levelId);

    public static void OnSkipLevelDenied(int worldId, int levelId) => listener.OnSkipLevelDenied(worldId, levelId);

    public static void OnSkipLevelGranted(int worldId, int levelId) => listener.OnSkipLevelGranted(worldId, levelId);

    public static void ResetStatics() => listener = AnalyticsListenerFactory.Create();
}
