/*
 * Carries out save-file operations on the disk, leaving path checks, capped reads and folder
 * syncing to DataFolderFiles. It holds no state, so one shared instance serves.
 */
using Engine;

namespace Game.Persistence;

/// <summary>The real disk, through the data folder's rules of <see cref="DataFolderFiles"/>.</summary>
public sealed class DiskSaveFileSystem : ISaveFileSystem
{
    public static readonly DiskSaveFileSystem Instance = new();

    public byte[]? Read(string folder, string path, out string? refusal)
    {
        refusal = null;
        // A missing file gives null with no refusal, whereas a file that could not be read gives
        // null with the reason.
        if (DataFolderFiles.KindOf(path) == DataFolderFiles.Kind.Missing)
            return null;
        var bytes = DataFolderFiles.ReadCapped(folder, path, out var reason);
        if (bytes is null)
            refusal = reason;
        return bytes;
    }

    public void WriteNew(string path, byte[] bytes)
    {
        using var stream = DataFolderFiles.CreateNew(path);
        stream.Write(bytes, 0, bytes.Length);
        // Pushes the bytes through the system's cache to the disk before returning, so a later
        // Move does not put unwritten content in place.
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to)
    {
        if (DataFolderFiles.KindOf(to) == DataFolderFiles.Kind.Directory)
            throw new IOException(Path.GetFileName(to) + " is a directory");
        // A file replaces an existing target file, but Directory.Move throws if the target exists.
        if (DataFolderFiles.KindOf(from) == DataFolderFiles.Kind.Directory)
            Directory.Move(from, to);
        else
            File.Move(from, to, overwrite: true);
    }

    public void Delete(string path) => DataFolderFiles.RemoveNode(path);

    public bool Exists(string path) => DataFolderFiles.KindOf(path) != DataFolderFiles.Kind.Missing;

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public void SyncFolder(string folder) => DataFolderFiles.SyncFolder(folder);
}
