namespace Game.Persistence;

/// <summary>
/// The file operations a save is made of. The game uses <see cref="DiskSaveFileSystem"/>; tests and
/// tools put a layer in its place that fails at a chosen step, as a full disk or a crash would.
/// Every operation either completes or throws <see cref="IOException"/>.
/// </summary>
public interface ISaveFileSystem
{
    /// <summary>
    /// The bytes of a regular file inside <paramref name="folder"/> of at most the size cap; null
    /// for a missing file, and null with <paramref name="refusal"/> set for anything that must not
    /// be read (a FIFO, device, directory, a link leading out, a file over the cap).
    /// </summary>
    byte[]? Read(string folder, string path, out string? refusal);

    /// <summary>Creates the file new (never through what stood at the path), writes it whole and forces it to disk.</summary>
    void WriteNew(string path, byte[] bytes);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> in one step, replacing what was there.</summary>
    void Move(string from, string to);

    /// <summary>Removes a file or other non-directory node; nothing for a missing one.</summary>
    void Delete(string path);

    /// <summary>Whether anything (file, link, directory…) stands at the path.</summary>
    bool Exists(string path);

    void CreateFolder(string folder);

    /// <summary>Forces the folder's entries to disk, so renames survive a power cut.</summary>
    void SyncFolder(string folder);
}
