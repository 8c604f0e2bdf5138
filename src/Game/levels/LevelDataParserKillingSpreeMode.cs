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

    public static List<LevelDataKillingSpreeMode> ParseLevelData(string levelDataFilePath)
    {
        var reader = IniReader.Load(levelDataFilePath);
        if (reader is null)
            return [];
        var levels = ParseLevelData(reader);
        reader.Close();
        return levels;
    }

    public static List<LevelDataKillingSpreeMode> ParseLevelData(IniReader reader)
    {
        var levels = new List<LevelDataKillingSpreeMode>();
        for (var n = 1; ; n++)
        {
            var section = LevelDataParser.SectionName(n);
            if (!reader.HasSection(section))
                break;
            if (!RequiredKeys.All(key => reader.HasKey(section, key)))
            {
                LevelDataParser.LogCorruptedSection(section);
                break;
            }
            levels.Add(new LevelDataKillingSpreeMode(
                n,
                reader.GetInt(section, "worldId", -1),
                reader.GetInt(section, "levelId", -1),
                reader.GetFloat(section, "levelTime", 0f),
                reader.GetInt(section, "bullets", -1),
                reader.GetInt(section, "enemiesToKill", -1),
                ParseSpawnSequence(reader.GetString(section, "spawnSequence", ""))));
        }
        return levels;
    }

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
