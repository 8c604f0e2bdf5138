using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Persistence;

/// <summary>
/// Writes several files of one folder as one commit: after a crash at any moment the folder holds
/// either all the old files or all the new ones. The steps: each file's previous content is copied
/// to "name.bak"; each new content goes to a new "name.tmp" forced to disk; a journal naming every
/// file and the hash of its new content is written beside them and forced to disk (the commit
/// point); the temporary files are renamed over the targets; the folder is synced; the journal is
/// removed. <see cref="Recover"/> finishes a commit whose journal is still there (its renames are
/// simply done again) and throws away a journal that is torn or does not match what is on disk,
/// which leaves the old files. A file whose content would not change is not written.
/// </summary>
[Game.StaticState]
public static class SaveCommit
{
    public const string JournalName = "saves.journal";

    private const string Header = "ricochet-wizard save journal 1";

    /// <summary>The file operations every save goes through.</summary>
    public static ISaveFileSystem FileSystem { get; set; } = DiskSaveFileSystem.Instance;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string BackupPath(string path) => path + ".bak";

    public static string TempPath(string path) => path + ".tmp";

    public static string JournalPath(string folder) => Path.Combine(folder, JournalName);

    /// <summary>
    /// Commits <paramref name="files"/> (absolute paths inside <paramref name="folder"/>, each once).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a step fails;
    /// the old files are then whole, or the journal finishes the new ones at the next start.
    /// </summary>
    public static void Commit(string folder, IReadOnlyList<(string Path, string Text)> files, bool keepBackups = true)
    {
        ArgumentNullException.ThrowIfNull(files);
        var fs = FileSystem;
        folder = Path.GetFullPath(folder);
        fs.CreateFolder(folder);
        if (!Recover(folder))
            throw new IOException("an unfinished earlier save could not be finished");

        var changed = new List<(string Path, string Relative, byte[] Bytes, byte[]? Old)>();
        foreach (var (path, text) in files)
        {
            var full = Path.GetFullPath(path);
            if (!DataFolderFiles.IsInside(folder, full))
                throw new ArgumentException("'" + path + "' is not inside " + folder, nameof(files));
            var bytes = Utf8.GetBytes(text);
            // a file the reader would refuse must never replace one it can read
            if (bytes.Length > DataFolderFiles.MaxFileBytes)
                throw new IOException(Path.GetFileName(full) + " would be larger than the " + (DataFolderFiles.MaxFileBytes / 1024) + " KB a save may hold");
            byte[]? old = null;
            try
            {
                old = fs.Read(folder, full, out _);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // an old file that cannot be read is replaced, not kept as the backup
            }
            if (old is not null && old.AsSpan().SequenceEqual(bytes))
                continue;
            changed.Add((full, Path.GetRelativePath(folder, full).Replace('\\', '/'), bytes, old));
        }
        if (changed.Count == 0)
            return;

        var journal = JournalPath(folder);
        var committed = false;
        try
        {
            foreach (var file in changed)
                fs.CreateFolder(Path.GetDirectoryName(file.Path)!);
            if (keepBackups)
            {
                foreach (var file in changed)
                {
                    if (file.Old is null)
                        continue;
                    var backupTemp = TempPath(BackupPath(file.Path));
                    fs.WriteNew(backupTemp, file.Old);
                    fs.Move(backupTemp, BackupPath(file.Path));
                }
            }
            foreach (var file in changed)
                fs.WriteNew(TempPath(file.Path), file.Bytes);

            fs.WriteNew(TempPath(journal), Utf8.GetBytes(JournalText(changed.Select(f => (f.Relative, f.Bytes)))));
            fs.Move(TempPath(journal), journal);
            fs.SyncFolder(folder);
            committed = true;

            foreach (var file in changed)
                fs.Move(TempPath(file.Path), file.Path);
            foreach (var dir in changed.Select(f => Path.GetDirectoryName(f.Path)!).Distinct())
                fs.SyncFolder(dir);
            fs.Delete(journal);
        }
        catch when (!committed)
        {
            foreach (var file in changed)
                TryDelete(fs, TempPath(file.Path));
            TryDelete(fs, TempPath(journal));
            throw;
        }
    }

    /// <summary>
    /// Finishes or throws away a commit interrupted in <paramref name="folder"/>. Never throws: a
    /// folder that cannot be repaired now is logged, false is returned, and the next save tries again.
    /// </summary>
    public static bool Recover(string folder)
    {
        var fs = FileSystem;
        var journal = JournalPath(Path.GetFullPath(folder));
        try
        {
            // a journal still under its temporary name was never committed: the old files stand
            if (fs.Exists(TempPath(journal)))
                fs.Delete(TempPath(journal));
            if (!fs.Exists(journal))
                return true;

            var bytes = fs.Read(folder, journal, out var refusal);
            var entries = bytes is null ? null : ParseJournal(Utf8.GetString(bytes), folder);
            if (entries is null)
            {
                Log.Warning("[FILES] An unfinished save's journal could not be read" + (refusal is null ? "" : " (it " + refusal + ")") + "; it was discarded and the previous saves kept.");
                Discard(fs, journal);
                return true;
            }

            var moves = new List<(string Temp, string Target)>();
            foreach (var (path, hash) in entries)
            {
                var temp = TempPath(path);
                if (HashOf(fs, folder, temp) == hash)
                    moves.Add((temp, path));
                else if (HashOf(fs, folder, path) != hash)
                {
                    Log.Warning("[FILES] An unfinished save's journal does not match the files it names; it was discarded and the previous saves kept.");
                    Discard(fs, journal);
                    return true;
                }
            }
            foreach (var (temp, target) in moves)
                fs.Move(temp, target);
            foreach (var dir in entries.Select(e => Path.GetDirectoryName(e.Path)!).Distinct())
                fs.SyncFolder(dir);
            fs.Delete(journal);
            if (moves.Count > 0)
                Log.Info("[FILES] Finished a save that was interrupted (" + moves.Count + " of " + entries.Count + " files).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[FILES] An unfinished save could not be finished yet: " + ex.Message);
            return false;
        }
    }

    public static void ResetStatics() => FileSystem = DiskSaveFileSystem.Instance;

    private static string JournalText(IEnumerable<(string Relative, byte[] Bytes)> files)
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        foreach (var (relative, bytes) in files)
            body.Append("file\t").Append(Hash(bytes)).Append('\t').Append(relative).Append('\n');
        var text = body.ToString();
        return text + "end\t" + Hash(Utf8.GetBytes(text)) + "\n";
    }

    // null for anything but a whole journal whose names all stay inside the folder
    private static List<(string Path, string Hash)>? ParseJournal(string text, string folder)
    {
        var endAt = text.LastIndexOf("end\t", StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n'))
            return null;
        var body = text[..endAt];
        if (text[(endAt + 4)..^1] != Hash(Utf8.GetBytes(body)))
            return null;
        var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2 || lines[0] != Header)
            return null;
        var entries = new List<(string, string)>();
        foreach (var line in lines.Skip(1))
        {
            var parts = line.Split('\t', 3);
            if (parts.Length != 3 || parts[0] != "file"
                || !DataFolderFiles.TryResolve(folder, parts[2], out var full, out _)
                || entries.Any(e => e.Item1 == full))
                return null;
            entries.Add((full, parts[1]));
        }
        return entries;
    }

    private static string? HashOf(ISaveFileSystem fs, string folder, string path)
    {
        var bytes = fs.Read(folder, path, out _);
        return bytes is null ? null : Hash(bytes);
    }

    private static string Hash(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLower(CultureInfo.InvariantCulture);

    // removed, or (a directory in its place) moved aside so that saving can go on
    private static void Discard(ISaveFileSystem fs, string journal)
    {
        try
        {
            fs.Delete(journal);
        }
        catch (IOException)
        {
            var n = 1;
            while (fs.Exists(journal + ".corrupt-" + n))
                n++;
            fs.Move(journal, journal + ".corrupt-" + n);
        }
    }

    private static void TryDelete(ISaveFileSystem fs, string path)
    {
        try
        {
            fs.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is harmless: the next write starts it afresh
        }
    }
}
