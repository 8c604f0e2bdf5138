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

    private static readonly string[] RequiredKeys = ["worldId", "levelId", "goldBullets"];

    /// <summary>Reads the text asset at <paramref name="levelDataFilePath"/>; an absent asset gives no levels.</summary>
    public static List<LevelData> ParseLevelData(string levelDataFilePath) => Load(levelDataFilePath, ParseLevelData);

    public static List<LevelData> ParseLevelData(IniReader reader) =>
        ReadSections(reader, RequiredKeys, (section, n) => new LevelData(
            n,
            reader.GetInt(section, "worldId", -1),
            reader.GetInt(section, "levelId", -1),
            reader.GetInt(section, "goldBullets", 0)));

    /// <summary>Opens a level list, reads it with <paramref name="parse"/> and closes it; an absent asset gives no levels.</summary>
    internal static List<T> Load<T>(string path, Func<IniReader, List<T>> parse)
    {
        var reader = IniReader.Load(path);
        if (reader is null)
            return [];
        var levels = parse(reader);
        reader.Close();
        return levels;
    }

    /// <summary>
    /// The walk both level lists share: "Level_1", "Level_2", … until a section is missing, or lacks
    /// one of <paramref name="requiredKeys"/> (logged); <paramref name="read"/> makes the record of
    /// section n.
    /// </summary>
    internal static List<T> ReadSections<T>(IniReader reader, string[] requiredKeys, Func<string, int, T> read)
    {
        var levels = new List<T>();
        for (var n = 1; ; n++)
        {
            var section = SectionName(n);
            if (!reader.HasSection(section))
                break;
            if (!Array.TrueForAll(requiredKeys, key => reader.HasKey(section, key)))
            {
                LogCorruptedSection(section);
                break;
            }
            levels.Add(read(section, n));
        }
        return levels;
    }

    internal static string SectionName(int n) => SECTION_PREFIX + n.ToString(CultureInfo.InvariantCulture);

    internal static void LogCorruptedSection(string section) => Log.Warning("Section: " + section + " has corrupted keys, STOPPING");
}
