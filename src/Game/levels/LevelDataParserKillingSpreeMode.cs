using Game.Core;

namespace Game.Levels;

/// <summary>
/// Reads a killing-spree level list: the same "Level_n" sections and stop rules as the normal list,
/// each with worldId, levelId, levelTime, bullets and spawnSequence (enemiesToKill may be absent and
/// then reads as -1).
/// </summary>
public static class LevelDataParserKillingSpreeMode
{
    private static readonly string[] RequiredKeys = ["worldId", "levelId", "levelTime", "bullets", "spawnSequence"];

    public static List<LevelDataKillingSpreeMode> ParseLevelData(string levelDataFilePath) =>
        LevelDataParser.Load(levelDataFilePath, ParseLevelData);

    public static List<LevelDataKillingSpreeMode> ParseLevelData(IniReader reader) =>
        LevelDataParser.ReadSections(reader, RequiredKeys, (section, n) => new LevelDataKillingSpreeMode(
            n,
            reader.GetInt(section, "worldId", -1),
            reader.GetInt(section, "levelId", -1),
            reader.GetFloat(section, "levelTime", 0f),
            reader.GetInt(section, "bullets", -1),
            reader.GetInt(section, "enemiesToKill", -1),
            ParseSpawnSequence(reader.GetString(section, "spawnSequence", ""))));

    /// <summary>"E", "EE" and "H" between bars become targets; any other piece, blanks and case included, adds nothing.</summary>
    public static List<KillingSpreeSpawnTargetType> ParseSpawnSequence(string text)
    {
        var sequence = new List<KillingSpreeSpawnTargetType>();
        foreach (var piece in text.Split('|'))
        {
            switch (piece)
            {
                case "E":
                    sequence.Add(KillingSpreeSpawnTargetType.Enemy);
                    break;
                case "EE":
                    sequence.Add(KillingSpreeSpawnTargetType.DoubleEnemy);
                    break;
                case "H":
                    sequence.Add(KillingSpreeSpawnTargetType.Hostage);
                    break;
            }
        }
        return sequence;
    }
}
