using Engine;
using Game.Core;
using Game.Levels;
using Game.Persistence;

namespace Game.Play;

/// <summary>
/// The level-to-level rules: the next level, whether a level may be skipped, whether the world
/// title card is due, how the chosen level is stored in <see cref="Globals.gameData"/>, and the
/// coins a star rating pays. Reads the catalogue and progress services; keeps nothing itself.
/// </summary>
public static class GameplayeHelper
{
    /// <summary>The level after this one in its mode's catalogue; none after the last level.</summary>
    public static LevelData? GetNextLevel(SinglePlayerGameData currentData)
    {
        if (currentData.levelData is not { } level)
            return null;
        return GameModeDataManager.instance?.GetGameModeData(currentData.mode)?.GetLevel(level.absoluteLevelId + 1);
    }

    public static void InitializeGameData(GameMode mode, LevelData? levelData)
    {
        if (Globals.instance is { } globals)
            globals.gameData = new SinglePlayerGameData(mode, levelData);
    }

    /// <summary>Chooses the level with this absolute id and returns it; an id the catalogue lacks stores the mode with no level.</summary>
    public static LevelData? InitializeGameData(GameMode mode, int absoluteLevelID)
    {
        var level = GameModeDataManager.instance?.GetGameModeData(mode)?.GetLevel(absoluteLevelID);
        if (level is null)
            Log.Warning("[GameplayeHelper] level " + absoluteLevelID + " of mode " + mode + " is not in the catalogue");
        InitializeGameData(mode, level);
        return level;
    }

    /// <summary>Only the furthest level reached can be skipped: the one whose next level is still locked.</summary>
    public static bool CanLevelBeSkipped(GameMode mode, LevelData levelData)
    {
        var progress = GameProgress.instance?.GetProgress(mode);
        return progress is not null && progress.GetLevelStatus(levelData.absoluteLevelId + 1).isLocked;
    }

    /// <summary>The world title card is due before the first level of a world entered for the first time.</summary>
    public static bool NeedShowPapers(LevelData data) => data.levelId == 1 && IsFirstEnter(data);

    /// <summary>True until the level has earned a star and opened the next one.</summary>
    public static bool IsFirstEnter(LevelData unlockedLevel)
    {
        var progress = GameProgress.instance?.GetProgress(GameMode.Standard);
        if (progress is null)
            return true;
        return progress.GetLevelStatus(unlockedLevel.absoluteLevelId).levelScore == 0
            || progress.GetLevelStatus(unlockedLevel.absoluteLevelId + 1).isLocked;
    }

    public static int GetMoneyForStars(int stars) => stars switch
    {
        1 => GameData.ONE_STAR_MONEY,
        2 => GameData.TWO_STARS_MONEY,
        3 => GameData.THREE_STARS_MONEY,
        _ => GameData.ZERO_STARS_MONEY,
    };

    /// <summary>Only an improvement pays, and only the difference: 1 → 3 stars pays 200, a repeat pays nothing.</summary>
    public static int GetWonMoney(int oldStars, int currentStars) =>
        currentStars > oldStars ? GetMoneyForStars(currentStars) - GetMoneyForStars(oldStars) : 0;
}
