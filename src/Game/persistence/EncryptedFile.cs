using Game.Platform;

namespace Game.Persistence;

/// <summary>
/// Text files in the data folder stored as base64 of DES under <see cref="KEY"/> (the progress
/// files). Writes are atomic and keep the previous file as a backup (<see cref="SafeTextFile"/>);
/// <see cref="TryReadFile"/> tells a missing file from an unreadable one, and falls back to the
/// backup on its own. Nothing here throws for a bad or missing file.
/// </summary>
public static class EncryptedFile
{
    public const string DefaultKey = "gum4Tw8e";

    /// <summary>The file key: 8 ASCII characters. A file reads back only with the key it was written with.</summary>
    public static string KEY { get; set; } = DefaultKey;

    public static string PathOf(string fileName) => GamePlatform.DataPath(fileName);

    public static bool FileExists(string fileName)
    {
        try
        {
            return File.Exists(PathOf(fileName));
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The file's content as it is written: base64 of DES under <see cref="KEY"/>.</summary>
    public static string Encipher(string content) => DES.EncryptToBase64(content, KEY);

    /// <summary>The file's text; empty when it is missing or nothing of it can be read.</summary>
    public static string ReadFile(string fileName)
    {
        TryReadFile(fileName, out var text);
        return text;
    }

    /// <summary>
    /// Reads the file. <paramref name="isValid"/> may reject deciphered text the caller cannot use
    /// (JSON that does not parse), which then counts as unreadable and brings in the backup.
    /// </summary>
    public static FileReadStatus TryReadFile(string fileName, out string text, Func<string, bool>? isValid = null)
    {
        var status = TryReadFile(fileName, plain => isValid is null || isValid(plain) ? plain : null, out var value);
        text = value ?? string.Empty;
        return status;
    }

    /// <summary>
    /// Reads the file and turns the deciphered text into a value with <paramref name="decode"/> (null
    /// for text it cannot use, which counts as unreadable and brings in the backup), so a caller
    /// that parses the text to check it keeps what it parsed. Recovers an unfinished save first.
    /// </summary>
    public static FileReadStatus TryReadFile<T>(string fileName, Func<string, T?> decode, out T? value) where T : class
    {
        var key = KEY;
        string path;
        try
        {
            path = PathOf(fileName);
        }
        catch (ArgumentException ex)
        {
            Engine.Log.Error("[FILES] " + ex.Message);
            value = null;
            return FileReadStatus.Unreadable;
        }
        return SafeTextFile.TryRead(path, raw => decode(DES.DecryptFromBase64(raw, key)), out value);
    }

    /// <summary>Writes the file whole; false (and a log line) when the disk refused it, the old file then stays whole.</summary>
    public static bool WriteFile(string fileName, string content)
    {
        try
        {
            SafeTextFile.Write(PathOf(fileName), Encipher(content));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Log.Error("[SAVE GAME] Could not write " + fileName + ": " + ex.Message);
            return false;
        }
    }
}
