/*
 * Crashes the saves of a win at each file-system step in turn, and damages the journal that ties
 * the two saved files together, then checks which pair of values survives. A test sets up the
 * player with StartPlayer, plays Win under an installed FailingFileSystem, and judges the result
 * with ReadBack, which goes by the files and not by the live objects. CrashAfterTheJournal
 * prepares the state in between, with the journal written and the save not yet finished. The
 * helpers work on the shared instances, so a GameHost has to exist before they are called.
 */
using Engine;
using Game.Levels;
using Game.Persistence;
using Game.Platform;
using Game.Tests.Core;

namespace Game.Tests.Persistence;

/// <summary>
/// A win changes the player record (coins, gems) and the progress file (stars, the next level): a
/// crash at any step of saving them must leave both old or both new, never stars without coins.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PairedSaveTests
{
    /// <summary>
    /// A new player has 500 coins and 30 gems, so a saved win reads back as 800 and 40; some tests
    /// hold those sums as literals and must change with these two.
    /// </summary>
    private const int WinCoins = 300;
    private const int WinGems = 10;

    [Fact]
    public void A_win_crashed_at_any_step_of_its_saves_leaves_the_old_pair_or_the_new_pair()
    {
        // The uncrashed run sets the bound of the loop, which works only while a win takes the
        // same number of steps in each run.
        var steps = StepsOfAWin();
        var oldPairs = 0;
        var newPairs = 0;
        for (var crashAt = 1; crashAt <= steps; crashAt++)
        {
            // A new host per round gives each crash the same starting files; a win that survived
            // the last round would otherwise be counted here.
            using var game = new GameHost();
            StartPlayer();
            var layer = new FailingFileSystem { CrashAtStep = crashAt };
            using (FailingFileSystem.Install(layer))
                Win();
            Assert.True(layer.Crashed);

            // The failing layer is gone by now, so this read can repair and finish files as a
            // start after the crash would.
            var (money, gems, stars, unlocked) = ReadBack();
            // Both currencies are tested together: 800 coins with 30 gems is neither paid nor
            // unpaid, and fails with the step named.
            var paid = money == 500 + WinCoins && gems == 30 + WinGems;
            var unpaid = money == 500 && gems == 30;
            Assert.True(paid || unpaid, $"crash at step {crashAt} ({layer.Steps[^1]}): {money} coins, {gems} gems");
            Assert.Equal(paid, stars == 3);
            Assert.Equal(paid, unlocked);
            if (paid)
                newPairs++;
            else
                oldPairs++;
        }
        // Needed because the loop alone would also pass if no crash ever left the new pair, for
        // instance when nothing was saved at all.
        Assert.True(oldPairs > 0 && newPairs > 0, $"old {oldPairs}, new {newPairs}");
    }

    [Fact]
    public void Every_save_commits_both_files_and_one_that_changes_nothing_writes_nothing()
    {
        using var game = new GameHost();
        StartPlayer();
        var layer = new FailingFileSystem();
        using (FailingFileSystem.Install(layer))
        {
            Win();
            Assert.Contains(layer.Steps, s => s == "move userPreferences.dat.tmp > userPreferences.dat");
            Assert.Contains(layer.Steps, s => s == "move pgrs_1.bin.tmp > pgrs_1.bin");
            Assert.Contains("move saves.journal.tmp > saves.journal", layer.Steps);
            Assert.Equal("delete saves.journal", layer.Steps[^1]);
            // Forgets the steps of the win, so that the empty list below speaks for the second
            // save alone.
            layer.Steps.Clear();
            GameProgress.instance!.GetProgress(GameMode.Standard)!.Save();
            Assert.Empty(layer.Steps);
        }
        Assert.Empty(Directory.GetFiles(game.DataFolder, "*.tmp"));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, SaveCommit.JournalName)));
        Assert.Equal((800, 40, 3, true), ReadBack());
    }

    /// <summary>
    /// Each value is turned into a file, folder or pipe by the switch in the test below, and runs
    /// only if it also has an InlineData line there.
    /// </summary>
    public enum JournalDamage
    {
        Torn,
        Garbled,
        NamesAFileOutside,
        NamesAFileTwice,
        DoesNotMatchTheFiles,
        IsADirectory,
        IsAFifo,
    }

    [Theory]
    [InlineData(JournalDamage.Torn)]
    [InlineData(JournalDamage.Garbled)]
    [InlineData(JournalDamage.NamesAFileOutside)]
    [InlineData(JournalDamage.NamesAFileTwice)]
    [InlineData(JournalDamage.DoesNotMatchTheFiles)]
    [InlineData(JournalDamage.IsADirectory)]
    [InlineData(JournalDamage.IsAFifo)]
    public void A_damaged_journal_is_thrown_away_and_the_old_pair_stays(JournalDamage damage)
    {
        using var game = new GameHost();
        StartPlayer();
        // The temporary files of the interrupted win still lie in the folder, so a reader that
        // accepted the damaged journal could bring in the new pair.
        var journalText = CrashAfterTheJournal(game);
        var journal = Path.Combine(game.DataFolder, SaveCommit.JournalName);
        var outside = Path.Combine(Path.GetTempPath(), "rw-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not the game's");
        try
        {
            // The path must be free first, as neither a directory nor a pipe can be made where a
            // file stands.
            File.Delete(journal);
            var lines = journalText.Split('\n');
            switch (damage)
            {
                case JournalDamage.Torn:
                    File.WriteAllText(journal, journalText[..(journalText.Length * 2 / 3)]);
                    break;
                case JournalDamage.Garbled:
                    File.WriteAllText(journal, journalText.Replace('a', 'b'));
                    break;
                case JournalDamage.NamesAFileOutside:
                    File.WriteAllText(journal, journalText.Replace("\tpgrs_1.bin", "\t../" + Path.GetFileName(outside)));
                    break;
                case JournalDamage.NamesAFileTwice:
                    // Splitting text that ends in a line break leaves an empty last element, so
                    // lines[^2] is the last real line; the empty string at the end puts the break
                    // back.
                    File.WriteAllText(journal, string.Join('\n', lines[0], lines[1], lines[1], lines[^2], ""));
                    break;
                case JournalDamage.DoesNotMatchTheFiles:
                    // Here the journal itself stays intact and only the content of a file it names
                    // differs.
                    File.WriteAllText(Path.Combine(game.DataFolder, "pgrs_1.bin.tmp"), "something else");
                    File.WriteAllText(journal, journalText);
                    break;
                case JournalDamage.IsADirectory:
                    Directory.CreateDirectory(journal);
                    break;
                case JournalDamage.IsAFifo:
                    HostileFiles.MakeFifo(journal);
                    break;
            }
            using var log = new LogCapture(game.Engine);

            // Opening a pipe that has no writer blocks, so the read gets a time limit instead of
            // hanging the whole run.
            var (money, _, stars, _) = HostileFiles.WithinSeconds(game.Engine, 10, ReadBack);

            Assert.Equal((500, 0), (money, stars));
            Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("journal", StringComparison.Ordinal));
            Assert.Equal("not the game's", File.ReadAllText(outside));
            // and the game saves again as usual
            Win();
            Assert.Equal(3, ReadBack().Stars);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_journal_left_by_a_crash_after_the_commit_point_is_finished_at_the_next_start()
    {
        using var game = new GameHost();
        StartPlayer();
        CrashAfterTheJournal(game);
        // Capturing starts before ReadBack because that read is what finishes the save and logs
        // it.
        using var log = new LogCapture(game.Engine);

        var (money, gems, stars, unlocked) = ReadBack();

        Assert.Equal((800, 40, 3, true), (money, gems, stars, unlocked));
        Assert.Contains(log.At(LogLevel.Info), m => m.StartsWith("[FILES] Finished a save that was interrupted", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, SaveCommit.JournalName)));
    }

    // the first save of a win, stopped right after its journal reached the disk; returns the journal
    private static string CrashAfterTheJournal(GameHost game)
    {
        // Both runs start from the same files and values, so a step number counted in the first
        // means the same step in the second.
        ResetToStart(game);
        var counter = new FailingFileSystem();
        using (FailingFileSystem.Install(counter))
            Win();
        // the step after the first folder sync, which follows the journal's rename
        var afterJournal = counter.Steps.IndexOf("sync folder") + 2;
        ResetToStart(game);
        // IndexOf counts from 0 and CrashAtStep from 1: a sync at index 4 is step 5, and adding 2
        // gives step 6, the one right after it.
        using (FailingFileSystem.Install(new FailingFileSystem { CrashAtStep = afterJournal }))
            Win();
        var journal = Path.Combine(game.DataFolder, SaveCommit.JournalName);
        Assert.True(File.Exists(journal));
        return File.ReadAllText(journal);
    }

    /// <summary>
    /// The files go first, since Build would otherwise load the old progress from disk; the closing
    /// save then writes the new record.
    /// </summary>
    private static void ResetToStart(GameHost game)
    {
        foreach (var file in Directory.GetFiles(game.DataFolder))
            File.Delete(file);
        UserPreferences.instance!.playerData = new PlayerData();
        GameProgress.instance!.gameModesProgress[GameMode.Standard] = GameModeProgress.Build(GameMode.Standard);
        UserPreferences.instance!.Save();
    }

    private static int StepsOfAWin()
    {
        using var game = new GameHost();
        StartPlayer();
        var counter = new FailingFileSystem();
        using (FailingFileSystem.Install(counter))
            Win();
        return counter.Steps.Count;
    }

    /// <summary>
    /// The two discarded reads create the shared objects, and the first look at progress writes its
    /// file; doing it here keeps those writes out of the steps counted during a win.
    /// </summary>
    internal static void StartPlayer()
    {
        _ = GameModeDataManager.instance;
        _ = GameProgress.instance;
        UserPreferences.instance!.Save();
    }

    // the order of a win in play: the currency first, then progress (which saves), then the record's count
    internal static void Win()
    {
        PlayerCurrency.AddMoney(WinCoins);
        PlayerCurrency.AddGems(WinGems);
        GameProgress.instance!.SetProgress(GameMode.Standard, 1, 3);
        // Raised after SetProgress has saved, so the last Save has a change of its own to commit.
        UserPreferences.instance!.playerData.levelsCompleted++;
        UserPreferences.instance!.Save();
    }

    // what a new start would find on disk
    internal static (int Money, int Gems, int Stars, bool Unlocked) ReadBack()
    {
        var record = UserPreferences.instance!.LoadFromFile();
        var progress = GameModeProgress.Build(GameMode.Standard);
        return (record.money, record.gems, progress.GetLevelStatus(1).levelScore, !progress.GetLevelStatus(2).isLocked);
    }
}
