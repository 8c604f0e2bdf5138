using Engine;

namespace Game.Levels;

/// <summary>
/// Puts a level's template into the scene. The template's created hooks (its
/// <see cref="LevelTemplateData"/> among them) have run when <see cref="SpawnLevel"/> returns.
/// </summary>
public static class LevelsBuilder
{
    /// <summary>The mode's path rule, or null for a mode without levels of its own.</summary>
    public static ILevelPathParser? GetPathParser(GameMode mode) => mode switch
    {
        GameMode.Standard => new NormalModeLevelPathParser(),
        GameMode.KillingSpree => new KillingSpreeLevelPathParser(),
        _ => null,
    };

    /// <summary>The new level object; null (logged) for a mode without a path rule or a missing template.</summary>
    public static GameObject? SpawnLevel(GameMode mode, int levelId)
    {
        var parser = GetPathParser(mode);
        if (parser is null)
        {
            Log.Error("[LevelsBuilder] game mode " + mode + " has no level path rule; level " + levelId + " cannot be spawned");
            return null;
        }
        return EngineContext.RequireCurrent().Resources.Instantiate(parser.GetLevelPath(levelId));
    }
}
