using Game.Core;

namespace Game.Levels;

/// <summary>
/// The service that holds one catalogue per game mode, read when the service is created. Only the
/// standard mode reads the resources "LevelsData" and "WorldsData"; the killing-spree mode reads
/// "KillingSpreeLevelsData" and "KillingSpreeWorldsData" (content/KillingSpreeLevelsData.ini and
/// content/KillingSpreeWorldsData.ini).
/// </summary>
public sealed class GameModeDataManager : Singleton<GameModeDataManager>
{
    public const string LEVELS_DATA_FILE = "LevelsData";
    public const string WORLDS_DATA_FILE = "WorldsData";
    public const string KILLING_SPREE_LEVELS_DATA_FILE = "KillingSpreeLevelsData";
    public const string KILLING_SPREE_WORLDS_DATA_FILE = "KillingSpreeWorldsData";

    public List<GameModeData> gameModesData = [];

    protected override void OnCreated()
    {
        gameModesData.Add(new GameModeData(GameMode.Standard, LEVELS_DATA_FILE, WORLDS_DATA_FILE));
        gameModesData.Add(new KillingSpreeGameModeData(GameMode.KillingSpree, KILLING_SPREE_LEVELS_DATA_FILE, KILLING_SPREE_WORLDS_DATA_FILE));
    }

    /// <summary>The first catalogue of the mode, or null.</summary>
    public GameModeData? GetGameModeData(GameMode mode)
    {
        foreach (var data in gameModesData)
        {
            if (data.GameMode == mode)
                return data;
        }
        return null;
    }
}
