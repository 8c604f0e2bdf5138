/*
 * Reads the shipped world and level lists through IniFile and checks them as plain data, without
 * starting a game. Both tests begin with AssertNumberedSections, which ties each section name to
 * its position, so the loops after it can treat file order as numbering order. ReadInt is the
 * strict reader for the level fields: a missing key or a text that is no whole number fails the
 * test and names the section.
 */
using System.Globalization;
using Engine.Content;

namespace Game.Tests.Content;

/// <summary>
/// The shipped world and level lists read the way the game reads them: numbered sections
/// without gaps (a gap would silently end the list), every key present, sane values.
/// </summary>
public sealed class DataFilesTests
{
    [Fact]
    public void Worlds_are_numbered_without_gaps_and_carry_a_name_and_colours()
    {
        var ini = IniFile.Parse(ContentFiles.ReadText("WorldsData.ini"));
        AssertNumberedSections(ini, "World_");
        // The numbering check alone would pass a list cut short at its end, so the count is
        // pinned; adding or removing a world means changing it here as well.
        Assert.Equal(5, ini.Sections.Count);

        foreach (var world in ini.Sections)
        {
            Assert.True(ini.HasKey(world, "worldName") && ini.HasKey(world, "worldColor"), $"[{world}] lacks worldName or worldColor");
            var pieces = ini.GetString(world, "worldColor").Split(',');
            foreach (var piece in pieces)
            {
                // Blanks around the commas are allowed. The length has to be tested apart from the
                // parse, because a short form such as FFF is valid hexadecimal too.
                var hex = piece.Trim();
                Assert.True(hex.Length == 6 && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _),
                    $"[{world}] colour '{piece}' is not RRGGBB");
            }
        }
    }

    [Fact]
    public void Levels_are_numbered_without_gaps_and_count_up_within_each_world()
    {
        var levels = IniFile.Parse(ContentFiles.ReadText("LevelsData.ini"));
        var worlds = IniFile.Parse(ContentFiles.ReadText("WorldsData.ini"));
        AssertNumberedSections(levels, "Level_");
        Assert.NotEmpty(levels.Sections);

        // Starting both at 0 forces the first entry to be level 1 of world 1. After that (1,1),
        // (1,2), (2,1) passes, while (1,1), (1,3) fails on the level and (1,1), (3,1) on the
        // world.
        var previousWorld = 0;
        var previousLevel = 0;
        foreach (var level in levels.Sections)
        {
            var worldId = ReadInt(levels, level, "worldId");
            var levelId = ReadInt(levels, level, "levelId");
            var gold = ReadInt(levels, level, "goldBullets");

            Assert.True(worlds.HasSection("World_" + worldId), $"[{level}] names world {worldId}, which WorldsData.ini lacks");
            Assert.True(gold >= 0, $"[{level}] has {gold} golden bullets");
            // worlds follow one another and each world's levels run 1, 2, 3 ... in file order
            if (worldId == previousWorld)
                Assert.True(levelId == previousLevel + 1, $"[{level}] is level {levelId} of world {worldId} after level {previousLevel}");
            else
                Assert.True(worldId == previousWorld + 1 && levelId == 1, $"[{level}] starts world {worldId} at level {levelId} after world {previousWorld}");
            previousWorld = worldId;
            previousLevel = levelId;
        }
    }

    private static void AssertNumberedSections(IniFile ini, string prefix)
    {
        // Index 0 must hold number 1. An empty list passes this loop, so each caller also checks
        // the section count.
        for (var i = 0; i < ini.Sections.Count; i++)
            Assert.Equal(prefix + (i + 1).ToString(CultureInfo.InvariantCulture), ini.Sections[i]);
    }

    private static int ReadInt(IniFile ini, string section, string key)
    {
        Assert.True(ini.TryGetValue(section, key, out var text), $"[{section}] lacks {key}");
        Assert.True(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value), $"[{section}] {key}={text} is not a whole number");
        return value;
    }
}
