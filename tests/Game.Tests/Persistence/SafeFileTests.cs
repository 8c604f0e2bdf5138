/*
 * Checks that a file written through EncryptedFile survives a crash at any step of a write, and
 * that damaged content on disk is recovered or set aside. Crashes come from a FailingFileSystem
 * installed around one write: a run without a crash counts the steps, then the write is repeated
 * with the crash one step later each time. Damage is put on disk directly by Place, and
 * TryReadFile is then judged by its status, its text and the files it leaves. Each scenario opens
 * its own GameHost before it touches a file.
 */
using Engine;
using Game.Persistence;
using Game.Tests.Core;

namespace Game.Tests.Persistence;

/// <summary>Saves interrupted at every step, and damaged files, through the progress-file facility.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SafeFileTests
{
    private const string Name = "pgrs_1.bin";

    [Fact]
    public void A_write_that_crashes_at_any_step_leaves_the_old_or_the_new_content_whole()
    {
        // The count comes from a write with the same starting state as the loop below, a file plus
        // its backup, so crash numbers 1 to steps cover the whole write.
        var steps = StepsOfOneWrite();
        Assert.True(steps >= 6, "a write with a backup has at least six steps, found " + steps);
        var outcomes = new List<string>();
        for (var crashAt = 1; crashAt <= steps; crashAt++)
        {
            using var game = new GameHost();
            Assert.True(EncryptedFile.WriteFile(Name, "first"));
            Assert.True(EncryptedFile.WriteFile(Name, "second"));

            var layer = new FailingFileSystem { CrashAtStep = crashAt };
            using (FailingFileSystem.Install(layer))
                Assert.False(EncryptedFile.WriteFile(Name, "third"));
            Assert.True(layer.Crashed);

            // the next start: whatever the crash left is finished or thrown away
            Assert.Equal(FileReadStatus.Loaded, EncryptedFile.TryReadFile(Name, out var text));
            // At the crash the backup holds "first". Getting that text would mean a completed save
            // was lost, so only the text before or after the crashed write passes.
            Assert.Contains(text, new[] { "second", "third" });
            outcomes.Add(text);
            Assert.True(EncryptedFile.WriteFile(Name, "fourth"));
            Assert.Equal("fourth", EncryptedFile.ReadFile(Name));
            Assert.Empty(Directory.GetFiles(game.DataFolder, "*.tmp"));
            Assert.False(File.Exists(Path.Combine(game.DataFolder, SaveCommit.JournalName)));
        }
        // crashes before the journal keep the old text, crashes after it finish the new one
        Assert.Contains("second", outcomes);
        Assert.Contains("third", outcomes);
    }

    [Fact]
    public void A_first_write_that_crashes_leaves_no_file_or_the_whole_file()
    {
        // Counted apart from StepsOfOneWrite because this write starts with no earlier file to
        // keep as a backup. The inner using closes that host before the loop opens its own.
        int steps;
        using (var game = new GameHost())
        {
            var counter = new FailingFileSystem();
            using (FailingFileSystem.Install(counter))
                Assert.True(EncryptedFile.WriteFile(Name, "first"));
            steps = counter.Steps.Count;
        }
        for (var crashAt = 1; crashAt <= steps; crashAt++)
        {
            using var game = new GameHost();
            using (FailingFileSystem.Install(new FailingFileSystem { CrashAtStep = crashAt }))
                Assert.False(EncryptedFile.WriteFile(Name, "first"));

            var status = EncryptedFile.TryReadFile(Name, out var text);
            // There is no older text to return to, so a crash may end in Missing with empty text
            // or in Loaded with "first"; Unreadable or a partial text fails.
            Assert.True((status, text) is (FileReadStatus.Missing, "") or (FileReadStatus.Loaded, "first"), $"step {crashAt}: {status} '{text}'");
        }
    }

    /// <summary>
    /// Two writes come first so that the counted third one finds both a file and a backup. Change
    /// this preparation and the one in the crash loop together, or the step numbers no longer
    /// match.
    /// </summary>
    private static int StepsOfOneWrite()
    {
        using var game = new GameHost();
        EncryptedFile.WriteFile(Name, "first");
        EncryptedFile.WriteFile(Name, "second");
        var counter = new FailingFileSystem();
        using (FailingFileSystem.Install(counter))
            Assert.True(EncryptedFile.WriteFile(Name, "third"));
        return counter.Steps.Count;
    }

    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_ignored_and_replaced_by_the_next_write()
    {
        using var game = new GameHost();
        EncryptedFile.WriteFile(Name, "good");
        var path = EncryptedFile.PathOf(Name);
        File.WriteAllText(SafeTextFile.TempPath(path), "half a wri");

        Assert.Equal("good", EncryptedFile.ReadFile(Name));
        Assert.True(EncryptedFile.WriteFile(Name, "better"));
        Assert.Equal("better", EncryptedFile.ReadFile(Name));
        Assert.False(File.Exists(SafeTextFile.TempPath(path)));
    }

    public enum Content
    {
        /// <summary>
        /// Place has no case for this value, so nothing is written and the path stays free.
        /// </summary>
        Absent,
        Good,
        Garbage,
        Truncated,
        OtherKey,
    }

    /// <summary>
    /// A missing file is Missing even with a good backup beside it, and a good file is Loaded even
    /// beside a garbage one. The backup is used when the file exists but cannot be read, and if
    /// that fails too the result is Unreadable with empty text.
    /// </summary>
    [Theory]
    [InlineData(Content.Absent, Content.Good, FileReadStatus.Missing, "")]
    [InlineData(Content.Good, Content.Garbage, FileReadStatus.Loaded, "CUR-DATA")]
    [InlineData(Content.Garbage, Content.Good, FileReadStatus.RestoredFromBackup, "BAK-DATA")]
    [InlineData(Content.Truncated, Content.Good, FileReadStatus.RestoredFromBackup, "BAK-DATA")]
    [InlineData(Content.OtherKey, Content.Good, FileReadStatus.RestoredFromBackup, "BAK-DATA")]
    [InlineData(Content.Garbage, Content.Absent, FileReadStatus.Unreadable, "")]
    [InlineData(Content.Truncated, Content.OtherKey, FileReadStatus.Unreadable, "")]
    public void A_damaged_file_falls_back_to_its_backup_and_is_kept_aside(Content file, Content backup, FileReadStatus expected, string expectedText)
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var path = EncryptedFile.PathOf(Name);
        Place(path, file, "CUR-DATA");
        Place(SafeTextFile.BackupPath(path), backup, "BAK-DATA");
        // Read before TryReadFile, because a failed read puts this content under the .corrupt-1
        // name, where it must arrive unchanged.
        var damaged = File.Exists(path) ? File.ReadAllText(path) : null;

        var status = EncryptedFile.TryReadFile(Name, out var text);

        Assert.Equal(expected, status);
        Assert.Equal(expectedText, text);
        if (expected is FileReadStatus.RestoredFromBackup or FileReadStatus.Unreadable)
        {
            Assert.Equal(damaged, File.ReadAllText(path + ".corrupt-1"));
            // One warning is expected even in the row where file and backup are both damaged.
            Assert.Single(log.At(LogLevel.Warning));
        }
        // The second read gives Loaded because the first one put the backup's content back in the
        // file's place. Tuple elements are evaluated left to right, so again is set before it is
        // read.
        if (expected == FileReadStatus.RestoredFromBackup)
            Assert.Equal((FileReadStatus.Loaded, "BAK-DATA"), (EncryptedFile.TryReadFile(Name, out var again), again));
        if (expected == FileReadStatus.Unreadable)
        {
            Assert.False(EncryptedFile.FileExists(Name));
            Assert.True(EncryptedFile.WriteFile(Name, "fresh"));
            Assert.Equal("fresh", EncryptedFile.ReadFile(Name));
            Assert.Equal(damaged, File.ReadAllText(path + ".corrupt-1"));
        }
        Assert.DoesNotContain(log.Messages, m => m.Contains("CUR-DATA") || m.Contains("BAK-DATA") || m.Contains(EncryptedFile.KEY));
    }

    [Fact]
    public void A_file_the_caller_cannot_use_counts_as_unreadable_and_the_aside_names_never_collide()
    {
        using var game = new GameHost();
        EncryptedFile.WriteFile(Name, "{\"ok\":1}");
        EncryptedFile.WriteFile(Name, "{\"ok\":2}");
        var path = EncryptedFile.PathOf(Name);
        File.WriteAllText(path + ".corrupt-1", "an older casualty");
        // Deciphers without trouble but fails the caller's check, as it starts with { and lacks
        // the closing }. With .corrupt-1 already taken, it must land in .corrupt-2 and leave the
        // older one untouched.
        File.WriteAllText(path, DesText("{broken"));

        var status = EncryptedFile.TryReadFile(Name, out var text, t => t.StartsWith('{') && t.EndsWith('}'));

        Assert.Equal((FileReadStatus.RestoredFromBackup, "{\"ok\":1}"), (status, text));
        Assert.Equal("an older casualty", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal(DesText("{broken"), File.ReadAllText(path + ".corrupt-2"));
    }

    [Fact]
    public void A_write_keeps_the_previous_file_as_the_backup()
    {
        using var game = new GameHost();
        EncryptedFile.WriteFile(Name, "one");
        EncryptedFile.WriteFile(Name, "two");
        EncryptedFile.WriteFile(Name, "three");
        var backup = SafeTextFile.BackupPath(EncryptedFile.PathOf(Name));

        // Each write replaces the backup with the content it is about to overwrite, so after three
        // writes "two" is here and "one" is gone.
        Assert.Equal("two", DES.DecryptFromBase64(File.ReadAllText(backup), EncryptedFile.KEY));
        Assert.Equal("three", EncryptedFile.ReadFile(Name));
    }

    private static string DesText(string plain) => DES.EncryptToBase64(plain, EncryptedFile.KEY);

    private static void Place(string path, Content content, string plain)
    {
        var good = DesText(plain);
        switch (content)
        {
            case Content.Good:
                File.WriteAllText(path, good);
                break;
            case Content.Garbage:
                File.WriteAllText(path, "\u0001 not what we wrote");
                break;
            case Content.Truncated:
                File.WriteAllText(path, good[..(good.Length / 2)]);
                break;
            case Content.OtherKey:
                // Properly enciphered, but not under the key EncryptedFile uses, so the damage
                // shows only on deciphering.
                File.WriteAllText(path, DES.EncryptToBase64(plain, "zzzzzzzz"));
                break;
        }
    }
}
