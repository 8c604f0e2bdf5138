/*
 * Checks how ini text becomes level, world and killing spree records, and where each list stops.
 * The parsers look up numbered sections from 1 upwards, so a missing number ends the list
 * silently, while a section lacking a required key ends it with one log line. Most tests feed
 * literal text through IniReader.Parse and watch the log with a LogRecorder attached beforehand.
 * The last test loads the shipped lists through GameModeData and checks that levels and worlds
 * agree with each other.
 */
using Engine;
using Game.Core;
using Game.Levels;

namespace Game.Tests.Levels;

[Collection(GameStateCollection.Name)]
public sealed class LevelDataFileTests
{
    /// <summary>
    /// The header carries the absolute number, which runs on across worlds, while levelId restarts
    /// in each world: Level_3 is level 1 of world 2. Each piece ends in a line break so that the
    /// pieces can be joined in any combination.
    /// </summary>
    private const string Level1 = "[Level_1]\nworldId=1\nlevelId=1\ngoldBullets=0\n";
    private const string Level2 = "[Level_2]\nworldId=1\nlevelId=2\ngoldBullets=2\n";
    private const string Level3 = "[Level_3]\nworldId=2\nlevelId=1\ngoldBullets=1\n";
    private const string Level4 = "[Level_4]\nworldId=2\nlevelId=2\ngoldBullets=0\n";

    /// <summary>
    /// Without Level_3 the list ends at 2 although Level_4 is complete, and without Level_1 it is
    /// empty. Neither case logs anything. A section that exists but lacks goldBullets or worldId
    /// also ends the list, and the expected message names it.
    /// </summary>
    public static TheoryData<string, int, string?> LevelFiles => new()
    {
        { Level1 + Level2 + Level3 + Level4, 4, null },
        { Level1 + Level2 + Level4, 2, null },
        { Level2 + Level3, 0, null },
        { "", 0, null },
        { Level1 + "[Level_2]\nworldId=1\nlevelId=2\n" + Level3, 1, "Section: Level_2 has corrupted keys, STOPPING" },
        { "[Level_1]\nlevelId=1\ngoldBullets=0\n" + Level2, 0, "Section: Level_1 has corrupted keys, STOPPING" },
    };

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_level_list_ends_at_the_first_gap_or_incomplete_section(string text, int expectedLevels, string? expectedLog)
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        var levels = LevelDataParser.ParseLevelData(IniReader.Parse(text));
        Assert.Equal(expectedLevels, levels.Count);
        // The absolute id comes from the section number, so a list of n levels must carry 1 to n
        // in order.
        Assert.Equal(Enumerable.Range(1, expectedLevels), levels.Select(l => l.absoluteLevelId));
        if (expectedLog is null)
            Assert.Empty(log.Messages);
        else
            Assert.Equal(expectedLog, Assert.Single(log.Messages));
    }

    [Fact]
    public void A_level_record_holds_its_keys_and_its_bullet_budget()
    {
        using var game = new GameHost();
        var levels = LevelDataParser.ParseLevelData(IniReader.Parse(Level1 + Level2 + Level3));
        var level = levels[2];
        Assert.Equal((3, 2, 1, 1), (level.absoluteLevelId, level.worldId, level.levelId, level.goldBulletCount));
        // The budget is the gold bullets plus three normal ones: 1 + 3 = 4.
        Assert.Equal(4, level.AllBullets);
        // Being first is judged within the world: absolute level 3 counts because its levelId is
        // 1, while Level_2 has levelId 2.
        Assert.True(level.IsFirstLevel);
        Assert.False(levels[1].IsFirstLevel);
    }

    [Fact]
    public void A_value_that_is_not_a_number_reads_as_the_default()
    {
        using var game = new GameHost();
        // Both bad keys are present, so the section does not count as incomplete. The record is
        // kept with the defaults, -1 for the world and 0 for the gold bullets.
        var level = Assert.Single(LevelDataParser.ParseLevelData(IniReader.Parse("[Level_1]\nworldId=one\nlevelId=1\ngoldBullets=many\n")));
        Assert.Equal(-1, level.worldId);
        Assert.Equal(0, level.goldBulletCount);
    }

    [Fact]
    public void The_world_list_stops_at_an_incomplete_section_with_its_own_message()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        // World_1 has no worldColor, so reading stops there and the complete World_2 is not
        // reached.
        var worlds = WorldDataParser.ParseWorldData(IniReader.Parse("[World_1]\nworldName=World_1_Name\n[World_2]\nworldName=b\nworldColor=000000\n"));
        Assert.Empty(worlds);
        Assert.Equal("Section: World_1has corrupted keys, STOPPING", Assert.Single(log.Messages));
    }

    [Fact]
    public void Worlds_are_read_in_order_until_the_first_gap()
    {
        using var game = new GameHost();
        // World_4 is complete but follows the missing World_3, so it is left out.
        var worlds = WorldDataParser.ParseWorldData(IniReader.Parse(
            "[World_1]\nworldName=Forest\nworldColor=4CAF50,7BC96F\n[World_2]\nworldName=Desert\nworldColor=E89B3C\n[World_4]\nworldName=x\nworldColor=000000\n"));
        Assert.Equal([1, 2], worlds.Select(w => w.worldId));
        Assert.Equal("Forest", worlds[0].worldName);
        Assert.Equal([Color.FromBytes(0x4C, 0xAF, 0x50), Color.FromBytes(0x7B, 0xC9, 0x6F)], worlds[0].worldColors);
    }

    /// <summary>
    /// Pieces are split at commas and only the first six characters of each count, so "FF8000AA99"
    /// gives the same colour as "FF8000". In " F0000" the pair " F" reads as 15. "ABC" is too short
    /// and is skipped with a log line, yet the good piece after it is kept.
    /// </summary>
    public static TheoryData<string, Color[], bool> ColourTexts => new()
    {
        { "FF8000,1a2B3c", [Color.FromBytes(255, 128, 0), Color.FromBytes(26, 43, 60)], false },
        { "000000", [Color.FromBytes(0, 0, 0, 255)], false },
        { "FF8000AA99", [Color.FromBytes(255, 128, 0)], false },
        { " F0000", [Color.FromBytes(15, 0, 0)], false },
        { "ABC,00FF00", [Color.FromBytes(0, 255, 0)], true },
        { "GG0000", [], true },
        { "", [], true },
    };

    [Theory]
    [MemberData(nameof(ColourTexts))]
    public void Colour_text_gives_opaque_colours_and_skips_bad_pieces_with_a_log_line(string text, Color[] expected, bool logged)
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        Assert.Equal(expected, WorldData.StringToColors(text));
        Assert.Equal(logged, log.Warnings.Any(m => m.Contains("RRGGBB")));
    }

    [Fact]
    public void A_killing_spree_level_needs_every_key_but_the_kill_target()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        // Level_1 has no enemiesToKill and is still accepted, with -1 standing for the absent
        // target. Level_3 lacks bullets, which is required, so the list ends at two levels.
        var levels = LevelDataParserKillingSpreeMode.ParseLevelData(IniReader.Parse(
            "[Level_1]\nworldId=1\nlevelId=1\nlevelTime=45.5\nbullets=12\nspawnSequence=E|EE|H\n" +
            "[Level_2]\nworldId=1\nlevelId=2\nlevelTime=30\nbullets=10\nenemiesToKill=20\nspawnSequence=E\n" +
            "[Level_3]\nworldId=1\nlevelId=3\nlevelTime=30\nenemiesToKill=20\nspawnSequence=E\n"));

        Assert.Equal(2, levels.Count);
        var first = levels[0];
        Assert.Equal((45.5f, 12, -1, 0), (first.levelTime, first.bulletsOnStart, first.enemiesToKill, first.goldBulletCount));
        Assert.Equal(20, levels[1].enemiesToKill);
        Assert.Equal("Section: Level_3 has corrupted keys, STOPPING", Assert.Single(log.Messages));
    }

    /// <summary>
    /// Pieces between bars must equal a code exactly. Empty and unknown pieces such as "X" are
    /// dropped without ending the sequence. Case and spaces count, so "e" gives nothing, and
    /// neither does " E|H ", where each piece carries a space.
    /// </summary>
    public static TheoryData<string, KillingSpreeSpawnTargetType[]> SpawnSequences => new()
    {
        { "EE|E|H", [KillingSpreeSpawnTargetType.DoubleEnemy, KillingSpreeSpawnTargetType.Enemy, KillingSpreeSpawnTargetType.Hostage] },
        { "E|EE||H|X", [KillingSpreeSpawnTargetType.Enemy, KillingSpreeSpawnTargetType.DoubleEnemy, KillingSpreeSpawnTargetType.Hostage] },
        { "e", [] },
        { " E|H ", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(SpawnSequences))]
    public void Spawn_sequence_pieces_are_matched_exactly(string text, KillingSpreeSpawnTargetType[] expected)
    {
        Assert.Equal(expected, LevelDataParserKillingSpreeMode.ParseSpawnSequence(text));
    }

    [Fact]
    public void The_shipped_level_and_world_lists_parse_whole()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        var catalogue = new GameModeData(GameMode.Standard, "LevelsData", "WorldsData");

        Assert.Empty(log.Warnings);
        Assert.Equal(5, catalogue.GetWorlds().Count);
        Assert.All(catalogue.GetWorlds(), w => Assert.Equal(4, w.worldColors.Count));
        Assert.NotEmpty(catalogue.levelsData);
        foreach (var world in catalogue.GetWorlds())
        {
            var levels = catalogue.GetWorldLevels(world.worldId);
            // Within each world the levels must be numbered from 1 without gaps and come back in
            // that order.
            Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.levelId));
        }
        // This is the opposite direction to the loop above: it catches a level whose worldId names
        // no listed world, which the walk over the worlds would miss.
        Assert.All(catalogue.levelsData, l => Assert.NotNull(catalogue.GetWorld(l.worldId)));
    }
}
