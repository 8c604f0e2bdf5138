namespace Game.Levels;

/// <summary>A game mode's rule for where a level's template lies.</summary>
public interface ILevelPathParser
{
    /// <summary>The resource path of the template of the level with this absolute id.</summary>
    string GetLevelPath(int levelId);
}
