namespace Game.Persistence;

/// <summary>The form a mode's progress is written in: one object whose "LevelsCompleted" holds the level records.</summary>
public class LvlStatusListSerializable
{
    public List<LevelProgress>? LevelsCompleted;

    public LvlStatusListSerializable()
    {
    }

    public LvlStatusListSerializable(List<LevelProgress> levelsCompleted)
    {
        LevelsCompleted = levelsCompleted;
    }
}
