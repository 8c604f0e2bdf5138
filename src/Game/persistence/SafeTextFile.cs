using System.Text;
using Engine;
using Game.Platform;

namespace Game.Persistence;

/// <summary>
/// Whole-file text saves that never lose the last good save. A write is a <see cref="SaveCommit"/>
/// of one file: the previous file becomes "<c>name.bak</c>" and the new one takes its place in one
/// step, so a crash at any point leaves either the old or the new file whole. A read that cannot
/// understand the file (or finds something that must not be read: a FIFO, a device, a directory, a
/// link leading out of the folder, a file over the size cap) falls back to the backup, restoring it
/// in the file's place; what could not be understood is kept aside as "<c>name.corrupt-N</c>" and
/// never written over. Log lines name files only, never their content.
/// </summary>
public static class SafeTextFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string BackupPath(string path) => SaveCommit.BackupPath(path);

    public static string TempPath(string path) => SaveCommit.TempPath(path);

    /// <summary>Writes <paramref name="text"/> as the file's whole content. IO failures are thrown; the old file stays whole.</summary>
    public static void Write(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var full = Path.GetFullPath(path);
        SaveCommit.Commit(RootOf(full), [(full, text)]);
    }

    /// <summary>
    /// Reads the file and turns its text into a value with <paramref name="decode"/>, which throws or
    /// returns null for text it cannot understand. See <see cref="FileReadStatus"/> for the outcomes.
    /// </summary>
    public static FileReadStatus TryRead<T>(string path, Func<string, T?> decode, out T? value) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        value = null;
        var full = Path.GetFullPath(path);
        var root = RootOf(full);
        var fs = SaveCommit.FileSystem;
        SaveCommit.Recover(root);
        if (!Exists(fs, full))
            return FileReadStatus.Missing;
        if (TryDecode(fs, root, full, decode, out value, out _, out var refusal))
            return FileReadStatus.Loaded;

        var name = Path.GetFileName(full);
        var why = refusal is null ? " could not be read" : " " + refusal;
        var backup = BackupPath(full);
        if (Exists(fs, backup) && TryDecode(fs, root, backup, decode, out value, out var backupText, out _))
        {
            var aside = KeepAside(fs, root, full, copy: refusal is null);
            try
            {
                SaveCommit.Commit(root, [(full, backupText!)], keepBackups: false);
                Log.Warning("[FILES] " + name + why + "; kept it as " + Path.GetFileName(aside) + " and restored the previous save.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[FILES] " + name + why + "; using the previous save, which could not be put back in its place: " + ex.Message);
            }
            return FileReadStatus.RestoredFromBackup;
        }

        var primaryAside = KeepAside(fs, root, full, copy: false);
        var message = "[FILES] " + name + why + "; kept it as " + Path.GetFileName(primaryAside);
        if (Exists(fs, backup))
            message += ", and its unreadable backup as " + Path.GetFileName(KeepAside(fs, root, backup, copy: false));
        Log.Warning(message + ".");
        return FileReadStatus.Unreadable;
    }

    /// <summary>
    /// Copies the file aside as the first free "<c>name.corrupt-N</c>" and returns that path: a file
    /// read with some of its content replaced stays available to look at.
    /// </summary>
    public static string KeepCopyAside(string path)
    {
        var full = Path.GetFullPath(path);
        return KeepAside(SaveCommit.FileSystem, RootOf(full), full, copy: true);
    }

    // the data folder for its files (links inside it may point anywhere inside it), else the file's own folder
    private static string RootOf(string full)
    {
        var data = GamePlatform.Current.DataFolder;
        return DataFolderFiles.IsInside(data, full) ? data : Path.GetDirectoryName(full)!;
    }

    private static bool Exists(ISaveFileSystem fs, string path)
    {
        try
        {
            return fs.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryDecode<T>(ISaveFileSystem fs, string root, string path, Func<string, T?> decode, out T? value, out string? text, out string? refusal) where T : class
    {
        value = null;
        text = null;
        refusal = null;
        try
        {
            var bytes = fs.Read(root, path, out refusal);
            if (bytes is null)
            {
                refusal ??= "is missing";
                return false;
            }
            text = Utf8.GetString(bytes);
            value = decode(text);
            return value is not null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    // the first free "name.corrupt-N"; the original stays in place when copying
    private static string KeepAside(ISaveFileSystem fs, string root, string path, bool copy)
    {
        for (var n = 1; ; n++)
        {
            var aside = path + ".corrupt-" + n;
            if (Exists(fs, aside))
                continue;
            try
            {
                if (copy && fs.Read(root, path, out _) is { } bytes)
                    fs.WriteNew(aside, bytes);
                else
                    fs.Move(path, aside);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[FILES] Could not keep " + Path.GetFileName(path) + " aside: " + ex.Message);
            }
            return aside;
        }
    }
}
