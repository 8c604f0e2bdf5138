using System.Text;
using Engine;

namespace Game.Persistence;

/// <summary>
/// Whole-file text saves that never lose the last good save. A write goes to a temporary file
/// beside the target, is forced to disk, then atomically takes the target's place while the
/// previous file becomes "<c>name.bak</c>"; a crash at any point leaves either the old or the new
/// file whole. A read that cannot understand the file falls back to the backup (restoring it in
/// the file's place); a file that cannot be understood is kept aside as "<c>name.corrupt-N</c>"
/// and never written over. Log lines name files only, never their content.
/// </summary>
public static class SafeTextFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Called at each step of every write; a fault injected here aborts the write as a crash would.</summary>
    public static Action<SaveWriteStep>? WriteStepObserver { get; set; }

    public static string BackupPath(string path) => path + ".bak";

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="text"/> as the file's whole content. IO failures are thrown; the old file stays whole.</summary>
    public static void Write(string path, string text) => Write(path, text, keepBackup: true);

    /// <summary>
    /// Reads the file and turns its text into a value with <paramref name="decode"/>, which throws or
    /// returns null for text it cannot understand. See <see cref="FileReadStatus"/> for the outcomes.
    /// </summary>
    public static FileReadStatus TryRead<T>(string path, Func<string, T?> decode, out T? value) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        value = null;
        if (!File.Exists(path))
            return FileReadStatus.Missing;
        if (TryDecode(path, decode, out value, out var _))
            return FileReadStatus.Loaded;

        var name = Path.GetFileName(path);
        var backup = BackupPath(path);
        if (File.Exists(backup) && TryDecode(backup, decode, out value, out var backupText))
        {
            var aside = KeepAside(path, copy: true);
            try
            {
                Write(path, backupText!, keepBackup: false);
                Log.Warning("[FILES] " + name + " could not be read; kept it as " + Path.GetFileName(aside) + " and restored the previous save.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[FILES] " + name + " could not be read; using the previous save, which could not be put back in its place: " + ex.Message);
            }
            return FileReadStatus.RestoredFromBackup;
        }

        var primaryAside = KeepAside(path, copy: false);
        var message = "[FILES] " + name + " could not be read; kept it as " + Path.GetFileName(primaryAside);
        if (File.Exists(backup))
            message += ", and its unreadable backup as " + Path.GetFileName(KeepAside(backup, copy: false));
        Log.Warning(message + ".");
        return FileReadStatus.Unreadable;
    }

    private static void Write(string path, string text, bool keepBackup)
    {
        ArgumentNullException.ThrowIfNull(text);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = TempPath(full);
        var bytes = Utf8.GetBytes(text);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var half = bytes.Length / 2;
                stream.Write(bytes, 0, half);
                WriteStepObserver?.Invoke(SaveWriteStep.TempPartlyWritten);
                stream.Write(bytes, half, bytes.Length - half);
                WriteStepObserver?.Invoke(SaveWriteStep.TempWritten);
                stream.Flush(flushToDisk: true);
            }
            WriteStepObserver?.Invoke(SaveWriteStep.TempFlushed);
            WriteStepObserver?.Invoke(SaveWriteStep.BeforeReplace);
            if (keepBackup && File.Exists(full))
                File.Replace(temp, full, BackupPath(full), ignoreMetadataErrors: true);
            else
                File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static bool TryDecode<T>(string path, Func<string, T?> decode, out T? value, out string? text) where T : class
    {
        value = null;
        text = null;
        try
        {
            text = File.ReadAllText(path, Utf8);
            value = decode(text);
            return value is not null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    // the first free "name.corrupt-N"; the original stays in place when copying
    private static string KeepAside(string path, bool copy)
    {
        for (var n = 1; ; n++)
        {
            var aside = path + ".corrupt-" + n;
            if (File.Exists(aside))
                continue;
            try
            {
                if (copy)
                    File.Copy(path, aside, overwrite: false);
                else
                    File.Move(path, aside, overwrite: false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[FILES] Could not keep " + Path.GetFileName(path) + " aside: " + ex.Message);
            }
            return aside;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is harmless: the next write starts it afresh
        }
    }
}
