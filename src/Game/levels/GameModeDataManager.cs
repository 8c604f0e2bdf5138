using Game.Core;

namespace Game.Levels;

/// <summary>
/// The service that holds one catalogue per game mode, read when the service is created. Only the
/// standard mode is registered, from the resources "LevelsData" and "WorldsData".
/// </summary>
public sealed class GameModeDataManager : Singleton<GameModeDataManager>
{
    public const string LEVELS_DATA_FILE = "LevelsData";
    public const string WORLDS_DATA_FILE = "WorldsData";

    public List<GameModeData> gameModesData = [];

    protected override void OnCreated()
    {
        gameModesData.Add(new GameModeData(GameMode.Standard, LEVELS_DATA_FILE, WORLDS_DATA_FILE));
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
