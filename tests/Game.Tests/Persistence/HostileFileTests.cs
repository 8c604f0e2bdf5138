/*
 * Runs the save and load code over real file-system objects and over file names that lead out of
 * the data folder. The first tests put an object from HostileFiles.Place where a save or its
 * backup belongs, then load, under WithinSeconds where the object could block. Later ones plant
 * links at the names a save writes to, or pass bad names to the path and file methods. A file
 * outside the data folder serves as a witness: its text must stay the same. The FIFO and /dev/zero
 * cases need a Unix-like system.
 */
using Engine;
using Game.Levels;
using Game.Persistence;
using Game.Platform;
using Game.Tests.Core;
using static Game.Tests.Persistence.HostileFiles;

namespace Game.Tests.Persistence;

/// <summary>
/// FIFOs, devices, directories, links leading out and oversized files where the saves belong: the
/// game neither hangs nor reads them, keeps them aside, falls back to the backup, and never writes
/// through them.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one has its own file, made in the
    /// constructor and removed in Dispose.
    /// </summary>
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "rw-outside-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => File.WriteAllText(_outside, "not the game's");

    public void Dispose() => File.Delete(_outside);

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToDevZero)]
    [InlineData(Kind.LinkOutsideTheFolder)]
    [InlineData(Kind.Directory)]
    [InlineData(Kind.OverTheSizeCap)]
    [InlineData(Kind.DanglingLink)]
    [InlineData(Kind.LinkLoop)]
    public void A_hostile_object_in_place_of_the_record_is_kept_aside_and_the_backup_is_used(Kind kind)
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var prefs = UserPreferences.instance!;
        prefs.playerData.money = 777;
        // Two saves are needed: the second moves the 777 record to the backup, so the amount
        // loaded tells which file was read.
        prefs.Save();
        prefs.playerData.money = 778;
        prefs.Save();
        var path = prefs.SaveFilePath;
        // The path must be free first, as neither a link nor a FIFO can be created over an
        // existing file.
        File.Delete(path);
        Place(kind, path, _outside);

        // Opening a FIFO that has no writer can block for ever, so the load runs on a thread with
        // a time limit.
        var loaded = WithinSeconds(game.Engine, 10, prefs.LoadFromFile);

        Assert.Equal(777, loaded.money);
        // Only presence is checked, because what was set aside may be a directory, a FIFO or a
        // link, depending on the case.
        Assert.NotEqual(DataFolderFiles.Kind.Missing, DataFolderFiles.KindOf(path + ".corrupt-1"));
        // Loading alone must put a plain file back, since the next Save comes only after this
        // check.
        Assert.Equal(DataFolderFiles.Kind.Regular, DataFolderFiles.KindOf(path));
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("[FILES] userPreferences.dat ", StringComparison.Ordinal));
        Assert.True(prefs.Save());
        Assert.Equal("not the game's", File.ReadAllText(_outside));
    }

    [Theory]
    [InlineData(Kind.Fifo)]
    [InlineData(Kind.LinkToDevZero)]
    [InlineData(Kind.LinkOutsideTheFolder)]
    [InlineData(Kind.Directory)]
    [InlineData(Kind.OverTheSizeCap)]
    public void A_hostile_object_in_place_of_the_progress_file_or_its_backup_never_hangs_the_start(Kind kind)
    {
        using var game = new GameHost();
        var progress = GameModeProgress.Build(GameMode.Standard);
        progress.CompleteLvl(1, 2);
        progress.CompleteLvl(2, 3);
        var path = EncryptedFile.PathOf(progress.PROGRESS_FILE);
        File.Delete(path);
        File.Delete(SafeTextFile.BackupPath(path));
        // Record and backup are both replaced, so there is no readable copy to fall back on.
        Place(kind, path, _outside);
        Place(kind, SafeTextFile.BackupPath(path), _outside);

        // Build reads the progress file as a starting game does, so this is the call that could
        // hang.
        var rebuilt = WithinSeconds(game.Engine, 10, () => GameModeProgress.Build(GameMode.Standard));

        // neither could be read: both kept aside, progress begins again and is written as a plain file
        Assert.False(rebuilt.GetLevelStatus(1).isLocked);
        Assert.Equal(0, rebuilt.GetStarsInMode());
        Assert.NotEqual(DataFolderFiles.Kind.Missing, DataFolderFiles.KindOf(path + ".corrupt-1"));
        Assert.NotEqual(DataFolderFiles.Kind.Missing, DataFolderFiles.KindOf(SafeTextFile.BackupPath(path) + ".corrupt-1"));
        Assert.Equal(DataFolderFiles.Kind.Regular, DataFolderFiles.KindOf(path));
        Assert.Equal("not the game's", File.ReadAllText(_outside));
    }

    [Fact]
    public void A_save_over_the_size_cap_is_refused_and_kept_aside_whole()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var prefs = UserPreferences.instance!;
        // Each 'A' is one byte in UTF-8, so the file is exactly 8 bytes over the cap.
        File.WriteAllText(prefs.SaveFilePath, new string('A', DataFolderFiles.MaxFileBytes + 8));

        var loaded = prefs.LoadFromFile();

        // Nothing was saved before, so there is no backup and the load ends with a new player's
        // 500 coins.
        Assert.Equal(500, loaded.money);
        // The full length shows that the file was set aside as it was, not cut to the cap.
        Assert.Equal(DataFolderFiles.MaxFileBytes + 8, new FileInfo(prefs.SaveFilePath + ".corrupt-1").Length);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("is larger than", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("userPreferences.dat.tmp")]
    [InlineData("userPreferences.dat.bak.tmp")]
    [InlineData("pgrs_1.bin.tmp")]
    [InlineData("saves.journal.tmp")]
    [InlineData("userPreferences.dat.bak")]
    public void Temporary_files_and_backups_are_made_new_and_never_written_through_a_link(string name)
    {
        using var game = new GameHost();
        PairedSaveTests.StartPlayer();
        var link = Path.Combine(game.DataFolder, name);
        // Clears a file left by the earlier saves, since the link cannot be created over it.
        File.Delete(link);
        File.CreateSymbolicLink(link, _outside);

        PairedSaveTests.Win();

        Assert.Equal("not the game's", File.ReadAllText(_outside));
        // The win must also read back whole: a planted link may neither receive the save nor stop
        // it.
        Assert.Equal((800, 40, 3, true), PairedSaveTests.ReadBack());
    }

    /// <summary>
    /// The names climb with "..", start at the root, go through a linked folder or are empty. All
    /// of them end in the default file name, and the save still succeeds.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("/../x")]
    [InlineData("a/../../x")]
    [InlineData("..")]
    [InlineData("linked/prefs.dat")]
    [InlineData("")]
    public void A_save_file_name_from_a_template_can_never_leave_the_data_folder(string name)
    {
        using var game = new GameHost();
        // the data folder sits deep in a private folder, so anything written above it would show
        var data = Path.Combine(game.DataFolder, "a", "b", "data");
        Directory.CreateDirectory(data);
        // Set after the GameHost has started; SaveFilePath must follow the platform that is
        // current now.
        GamePlatform.Current = new LocalGamePlatform(data);
        using var log = new LogCapture(game.Engine);
        var outsideDir = Path.Combine(game.DataFolder, "elsewhere");
        Directory.CreateDirectory(outsideDir);
        // "linked/prefs.dat" has no ".." and looks as if it were inside, so only following the
        // link shows that it leads out.
        Directory.CreateSymbolicLink(Path.Combine(data, "linked"), outsideDir);
        var prefs = UserPreferences.instance!;
        prefs.userPreferencesFile = name;
        prefs.playerData.gems = 55;

        Assert.True(prefs.Save());

        Assert.Equal(Path.Combine(data, "userPreferences.dat"), prefs.SaveFilePath);
        Assert.Equal(55, prefs.LoadFromFile().gems);
        Assert.Empty(Directory.GetFileSystemEntries(outsideDir));
        // Lists everything outside data. A save to "../../x" would land at a/x and appear here.
        // Sorting is needed because the listing order is not fixed.
        var above = Directory.GetFileSystemEntries(game.DataFolder, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(data, StringComparison.Ordinal)).Select(p => Path.GetRelativePath(game.DataFolder, p)).Order();
        Assert.Equal(["a", Path.Combine("a", "b"), "elsewhere"], above);
        Assert.Contains(log.At(LogLevel.Error), m => m.StartsWith("[SAVE GAME] The save file name ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last name holds a NUL character, which no path may contain.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("\0x")]
    public void Every_writer_refuses_a_path_out_of_the_data_folder(string name)
    {
        using var game = new GameHost();
        Assert.Throws<ArgumentException>(() => GamePlatform.DataPath(name));
        // DataPath throws for such a name, but the EncryptedFile methods answer with false or
        // Unreadable, so their callers must check the result.
        Assert.False(EncryptedFile.WriteFile(name, "x"));
        Assert.False(EncryptedFile.FileExists(name));
        Assert.Equal(FileReadStatus.Unreadable, EncryptedFile.TryReadFile(name, out _));
        // Both "../x" and "a/../../x" would resolve to this place, beside the data folder.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(game.DataFolder)!, "x")));
    }
}
