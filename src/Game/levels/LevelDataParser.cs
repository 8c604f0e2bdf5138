using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Levels;

/// <summary>
/// Reads a level list: sections "Level_1", "Level_2", … each with worldId, levelId and goldBullets.
/// The first missing section ends the list; a section lacking one of the keys is logged and also
/// ends it, keeping the levels read before.
/// </summary>
public static class LevelDataParser
{
    public const string SECTION_PREFIX = "Level_";

    /// <summary>Reads the text asset at <paramref name="levelDataFilePath"/>; an absent asset gives no levels.</summary>
    public static List<LevelData> ParseLevelData(string levelDataFilePath)
    {
        var reader = IniReader.Load(levelDataFilePath);
        if (reader is null)
            return [];
        var levels = ParseLevelData(reader);
        reader.Close();
        return levels;
    }

    public static List<LevelData> ParseLevelData(IniReader reader)
    {
        var levels = new List<LevelData>();
        for (var n = 1; ; n++)
        {
            var section = SectionName(n);
            if (!reader.HasSection(section))
                break;
            if (!reader.HasKey(section, "worldId") || !reader.HasKey(section, "levelId") || !reader.HasKey(section, "goldBullets"))
            {
                LogCorruptedSection(section);
                break;
            }
            levels.Add(new LevelData(
                n,
                reader.GetInt(section, "worldId", -1),
                reader.GetInt(section, "levelId", -1),
                reader.GetInt(section, "goldBullets", 0)));
        }
        return levels;
    }

    internal static string SectionName(int n) => SECTION_PREFIX + n.ToString(CultureInfo.InvariantCulture);

    internal static void LogCorruptedSection(string section) => Log.Warning("Section: " + section + " has corrupted keys, STOPPING");
}
