namespace Game.Levels;

/// <summary>
/// The catalogue of one game mode: its levels in absolute-id order and its worlds in id order,
/// read once and never changed. Queries for an absent level or world answer null.
/// </summary>
public class GameModeData
{
    public GameMode gameMode;
    public List<LevelData> levelsData;
    public List<WorldData> worldsData;

    /// <summary>Reads the mode's level list and world list from the text assets at the two resource paths.</summary>
    public GameModeData(GameMode mode, string levelsDataFile, string worldsDataFile)
        : this(mode, LevelDataParser.ParseLevelData(levelsDataFile), WorldDataParser.ParseWorldData(worldsDataFile))
    {
    }

    /// <summary>A catalogue over records already read.</summary>
    public GameModeData(GameMode mode, IEnumerable<LevelData> levels, IEnumerable<WorldData> worlds)
    {
        gameMode = mode;
        levelsData = [.. levels];
        worldsData = [.. worlds];
    }

    public GameMode GameMode => gameMode;

    public int OverallLevels => levelsData.Count;

    public LevelData? GetLevel(int lvlId)
    {
        foreach (var level in levelsData)
        {
            if (level.absoluteLevelId == lvlId)
                return level;
        }
        return null;
    }

    /// <summary>A new list of the world's levels in catalogue order; empty when the world has none.</summary>
    public List<LevelData> GetWorldLevels(int worldId) => levelsData.Where(level => level.worldId == worldId).ToList();

    public WorldData? GetWorld(int worldId)
    {
        foreach (var world in worldsData)
        {
            if (world.worldId == worldId)
                return world;
        }
        return null;
    }

    /// <summary>The catalogue's own list, not a copy.</summary>
    public List<WorldData> GetWorlds() => worldsData;

    /// <summary>The world with the largest id; null when there are no worlds.</summary>
    public WorldData? GetLastWorld()
    {
        WorldData? last = null;
        foreach (var world in worldsData)
        {
            if (last is null || world.worldId > last.worldId)
                last = world;
        }
        return last;
    }

    /// <summary>True when no level follows this one, or the next one lies in another world.</summary>
    public bool IsLastWorldLevel(int absoluteLevelId)
    {
        var next = GetLevel(absoluteLevelId + 1);
        if (next is null)
            return true;
        return next.worldId != GetLevel(absoluteLevelId)?.worldId;
    }
}
