using Game.Play;

namespace Game.Levels;

/// <summary>
/// One level of a game mode as the level list describes it. A plain value owned by the catalogue;
/// nothing changes it after reading.
/// </summary>
public class LevelData
{
    /// <summary>Position in the whole mode, from 1 (the n of its "Level_n" section).</summary>
    public int absoluteLevelId;

    public int worldId;

    /// <summary>Number of the level inside its world, from 1.</summary>
    public int levelId;

    public int goldBulletCount;

    public LevelData(int absoluteLevelId, int worldId, int levelId, int goldBulletCount)
    {
        this.absoluteLevelId = absoluteLevelId;
        this.worldId = worldId;
        this.levelId = levelId;
        this.goldBulletCount = goldBulletCount;
    }

    /// <summary>The level's whole bullet budget: its golden bullets and the normal ones.</summary>
    public int AllBullets => goldBulletCount + GameData.NORMAL_BULLETS;

    public bool IsFirstLevel => levelId == 1;

    public override string ToString() => $"Level {absoluteLevelId} (world {worldId}, level {levelId}, {goldBulletCount} golden)";
}
