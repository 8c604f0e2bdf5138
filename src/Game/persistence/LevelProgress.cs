namespace Game.Persistence;

/// <summary>
/// What progress knows of one level: its best stars (0 to 3) and whether it is still locked. The
/// field order is the order of the keys in the progress file.
/// </summary>
public class LevelProgress
{
    public int absoluteLevelId;
    public int levelScore;
    public bool isLocked;

    /// <summary>For the file reader.</summary>
    public LevelProgress()
    {
    }

    /// <summary>An unlocked level with its stars.</summary>
    public LevelProgress(int absoluteLevelId, int levelScore)
    {
        this.absoluteLevelId = absoluteLevelId;
        this.levelScore = levelScore;
    }

    /// <summary>A level with no stars, locked or not.</summary>
    public LevelProgress(int absoluteLevelId, bool isLocked)
    {
        this.absoluteLevelId = absoluteLevelId;
        this.isLocked = isLocked;
    }

    public void setUnlocked() => isLocked = false;

    public override string ToString() => $"Level {absoluteLevelId}: {levelScore} stars{(isLocked ? ", locked" : "")}";
}
