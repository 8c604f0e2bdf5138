using Game.Persistence;

namespace Game.Tests.Persistence;

/// <summary>
/// The real disk with faults put in. <see cref="CrashAtStep"/> stops the process at the n-th
/// changing operation (a write is left half done) and every later operation fails too, as nothing
/// more runs in a killed process; <see cref="DiskFull"/> refuses every new byte while renames and
/// removals still work, as a full disk does. <see cref="Steps"/> names the operations made so far.
/// </summary>
public sealed class FailingFileSystem : ISaveFileSystem
{
    private readonly ISaveFileSystem _disk = DiskSaveFileSystem.Instance;

    public int? CrashAtStep { get; set; }

    public bool DiskFull { get; set; }

    public bool Crashed { get; private set; }

    public List<string> Steps { get; } = [];

    /// <summary>Puts a new layer in place of the disk for every save until disposed.</summary>
    public static Installed Install(FailingFileSystem layer)
    {
        SaveCommit.FileSystem = layer;
        return new Installed();
    }

    public sealed class Installed : IDisposable
    {
        public void Dispose() => SaveCommit.FileSystem = DiskSaveFileSystem.Instance;
    }

    public byte[]? Read(string folder, string path, out string? refusal)
    {
        if (Crashed)
            throw new IOException("the process is gone");
        return _disk.Read(folder, path, out refusal);
    }

    public bool Exists(string path) => Crashed ? throw new IOException("the process is gone") : _disk.Exists(path);

    public void CreateFolder(string folder)
    {
        if (Crashed)
            throw new IOException("the process is gone");
        _disk.CreateFolder(folder);
    }

    public void WriteNew(string path, byte[] bytes)
    {
        if (Step("write " + Path.GetFileName(path)))
        {
            // a crash mid-write leaves the first half on disk
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("crashed while writing " + Path.GetFileName(path));
        }
        if (DiskFull)
        {
            _disk.Delete(path);
            File.WriteAllBytes(path, []);
            throw new IOException("No space left on device");
        }
        _disk.WriteNew(path, bytes);
    }

    public void Move(string from, string to)
    {
        if (Step("move " + Path.GetFileName(from) + " > " + Path.GetFileName(to)))
            throw new IOException("crashed before renaming " + Path.GetFileName(from));
        _disk.Move(from, to);
    }

    public void Delete(string path)
    {
        if (Step("delete " + Path.GetFileName(path)))
            throw new IOException("crashed before removing " + Path.GetFileName(path));
        _disk.Delete(path);
    }

    public void SyncFolder(string folder)
    {
        if (Step("sync folder"))
            throw new IOException("crashed before syncing the folder");
        _disk.SyncFolder(folder);
    }

    // true when this step is the crash
    private bool Step(string name)
    {
        if (Crashed)
            throw new IOException("the process is gone");
        Steps.Add(name);
        if (CrashAtStep == Steps.Count)
        {
            Crashed = true;
            return true;
        }
        return false;
    }
}
