using System.Globalization;

namespace Game.Levels;

/// <summary>The killing-spree levels lie at "Levels/KillingSpree/Level" + absolute id ("Levels/KillingSpree/Level3").</summary>
public sealed class KillingSpreeLevelPathParser : ILevelPathParser
{
    public const string LEVEL_PATH_PREFIX = "Levels/KillingSpree/Level";

    public string GetLevelPath(int levelId) => LEVEL_PATH_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);
}
