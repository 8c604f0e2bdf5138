using System.Globalization;

namespace Game.Levels;

/// <summary>The standard mode's levels lie at "Levels/Level" + absolute id ("Levels/Level12").</summary>
public sealed class NormalModeLevelPathParser : ILevelPathParser
{
    public const string LEVEL_PATH_PREFIX = "Levels/Level";

    public string GetLevelPath(int levelId) => LEVEL_PATH_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);
}
