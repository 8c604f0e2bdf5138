using Game.Levels;

namespace Game.Analytics;

/// <summary>The gameplay events the game reports. Every analytics service is one of these.</summary>
public interface IAnalyticsListener
{
    void OnBuySkin(int skinId);

    void OnAmmunitionDepleted(int levelId);

    void OnLevelFinished(GameMode gameMode, int levelId);

    void OnRevivePressed(int worldId, int levelId);

    void OnReviveGranted(int worldId, int levelId);

    void OnReviveDenied(int worldId, int levelId);

    void OnSkipLevelDenied(int worldId, int levelId);

    void OnSkipLevelGranted(int worldId, int levelId);
}
