using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Levels;

/// <summary>
/// Reads a world list: sections "World_1", "World_2", … each with worldName and worldColor, and
/// optionally enemyLook (the world whose enemy looks it uses). The first missing section ends the
/// list; a section lacking a required key is logged and also ends it.
/// </summary>
public static class WorldDataParser
{
    public const string SECTION_PREFIX = "World_";
    public const string ENEMY_LOOK_KEY = "enemyLook";

    /// <summary>Reads the text asset at <paramref name="worldsDataFile"/>; an absent asset gives no worlds.</summary>
    public static List<WorldData> ParseWorldData(string worldsDataFile)
    {
        var reader = IniReader.Load(worldsDataFile);
        if (reader is null)
            return [];
        var worlds = ParseWorldData(reader);
        reader.Close();
        return worlds;
    }

    public static List<WorldData> ParseWorldData(IniReader reader)
    {
        var worlds = new List<WorldData>();
        for (var n = 1; ; n++)
        {
            var section = SECTION_PREFIX + n.ToString(CultureInfo.InvariantCulture);
            if (!reader.HasSection(section))
                break;
            if (!reader.HasKey(section, "worldName") || !reader.HasKey(section, "worldColor"))
            {
                // this line has no blank before "has", unlike the level list's; keep it byte for byte
                Log.Warning("Section: " + section + "has corrupted keys, STOPPING");
                break;
            }
            var world = new WorldData(n, reader.GetString(section, "worldName", ""), reader.GetString(section, "worldColor", ""));
            var look = reader.GetInt(section, ENEMY_LOOK_KEY, n);
            if (look >= 1)
                world.enemyLookWorld = look;
            else
                Log.Warning("[WorldsData] " + section + ": enemyLook " + look + " names no world; its enemies keep its own looks");
            worlds.Add(world);
        }
        return worlds;
    }
}
