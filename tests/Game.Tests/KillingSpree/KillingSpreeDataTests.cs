/*
 * Feeds short INI level lists through the parser and then KillingSpreeLevelCheck.KeepPlayable, and
 * checks which levels survive and what is logged. Lists holds variants of a middle level placed
 * between two good ones, so a refusal shows both in the log and in the loss of the level after it.
 * A separate test pins values the mode relies on: its enum number, progress file name and level
 * path.
 */
using Game.Core;
using Game.Levels;

namespace Game.Tests.KillingSpree;

/// <summary>What a killing-spree level list must hold, checked as the catalogue reads it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class KillingSpreeDataTests
{
    private const string Good = "[Level_1]\nworldId=1\nlevelId=1\nlevelTime=30\nbullets=10\nenemiesToKill=8\nspawnSequence=E|EE\n";

    /// <summary>
    /// Leaves levelTime, enemiesToKill and spawnSequence to the body, so a case can drop a key
    /// altogether as well as give it a bad value.
    /// </summary>
    private static string Second(string body) => "[Level_2]\nworldId=1\nlevelId=2\nbullets=10\n" + body;

    /// <summary>
    /// A null refusal means the list is kept whole. A missing enemiesToKill is reported as -1, not
    /// 0, and X|e counts as empty because neither the unknown X nor the lower-case e yields an
    /// entry.
    /// </summary>
    public static TheoryData<string, string?> Lists => new()
    {
        { Second("levelTime=30\nenemiesToKill=8\nspawnSequence=H|E\n"), null },
        { Second("levelTime=30\nenemiesToKill=0\nspawnSequence=E\n"), "Section: Level_2 refused: enemiesToKill must be above 0 (it is 0), STOPPING" },
        { Second("levelTime=30\nspawnSequence=E\n"), "Section: Level_2 refused: enemiesToKill must be above 0 (it is -1), STOPPING" },
        { Second("levelTime=0\nenemiesToKill=8\nspawnSequence=E\n"), "Section: Level_2 refused: levelTime must be above 0 (it is 0), STOPPING" },
        { Second("levelTime=-3\nenemiesToKill=8\nspawnSequence=E\n"), "Section: Level_2 refused: levelTime must be above 0 (it is -3), STOPPING" },
        { Second("levelTime=30\nenemiesToKill=8\nspawnSequence=\n"), "Section: Level_2 refused: spawnSequence is empty, STOPPING" },
        { Second("levelTime=30\nenemiesToKill=8\nspawnSequence=H|H\n"), "Section: Level_2 refused: spawnSequence has no enemy (only hostages or nothing), STOPPING" },
        { Second("levelTime=30\nenemiesToKill=8\nspawnSequence=X|e\n"), "Section: Level_2 refused: spawnSequence is empty, STOPPING" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_level_that_cannot_be_played_is_refused_with_its_section_and_ends_the_list(string second, string? refusal)
    {
        using var game = new GameHost();
        using var log = new Levels.LogRecorder(game.Engine);
        // The third level is the first with its section renamed, good in itself, so its absence
        // comes from the stop at Level_2.
        var levels = KillingSpreeLevelCheck.KeepPlayable(LevelDataParserKillingSpreeMode.ParseLevelData(IniReader.Parse(Good + second + Good.Replace("Level_1", "Level_3"))));

        if (refusal is null)
        {
            Assert.Equal(3, levels.Count);
            Assert.Empty(log.Messages);
        }
        else
        {
            Assert.Equal([1], levels.Select(l => l.absoluteLevelId));
            Assert.Equal(refusal, Assert.Single(log.Messages));
        }
    }

    [Fact]
    public void The_mode_has_its_own_path_rule_progress_file_and_scene()
    {
        Assert.Equal(2, (int)GameMode.KillingSpree);
        Assert.Equal("pgrs_2.bin", Game.Persistence.GameModeProgress.ProgressFileName(GameMode.KillingSpree));
        Assert.Equal("Levels/KillingSpree/Level7", LevelsBuilder.GetPathParser(GameMode.KillingSpree)!.GetLevelPath(7));
        Assert.Equal("Levels/Level7", LevelsBuilder.GetPathParser(GameMode.Standard)!.GetLevelPath(7));
    }
}
