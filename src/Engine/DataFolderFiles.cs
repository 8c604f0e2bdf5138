using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The one place that decides which paths may be touched inside a data folder and how its files
/// are opened. A path must stay inside the folder (no rooted names, no "..", no directory on the
/// way that is a symlink leading out); a file is read only when it is a regular file (or a symlink
/// to one inside the folder) and no larger than <see cref="MaxFileBytes"/>, so a FIFO cannot hang
/// the game and a link to a device cannot fill its memory. New files are always created new, never
/// through an existing link. Every writer of the game goes through here.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>No file the game writes comes near this; anything larger is not one of ours.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>What a path is, without following a link at its end.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        SymbolicLink,
        Fifo,
        Device,
        Socket,
        Other,
    }

    /// <summary>
    /// The absolute path of <paramref name="relativePath"/> inside <paramref name="folder"/>; throws
    /// <see cref="ArgumentException"/> for a path that is empty, rooted or leaves the folder.
    /// </summary>
    public static string Resolve(string folder, string relativePath)
    {
        if (!TryResolve(folder, relativePath, out var full, out var reason))
            throw new ArgumentException($"'{relativePath}' {reason}", nameof(relativePath));
        return full;
    }

    public static bool TryResolve(string folder, string relativePath, out string full, out string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        full = string.Empty;
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\0') || Path.IsPathRooted(relativePath))
        {
            reason = "is not a relative path inside the data folder";
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var candidate = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!IsInside(root, candidate))
        {
            reason = "leaves the data folder";
            return false;
        }
        // a directory on the way may be a link; where it leads decides
        var realRoot = RealPath(root);
        if (realRoot.Length == 0)
        {
            reason = "the data folder is a loop of links";
            return false;
        }
        for (var dir = Path.GetDirectoryName(candidate); dir is not null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
        {
            if (KindOf(dir) == Kind.SymbolicLink && !IsInside(realRoot, RealPath(dir)))
            {
                reason = "leads out of the data folder through a link";
                return false;
            }
        }
        full = candidate;
        reason = string.Empty;
        return true;
    }

    /// <summary>Whether <paramref name="path"/> is strictly below <paramref name="folder"/> (both absolute).</summary>
    public static bool IsInside(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
            && path.Length > root.Length;
    }

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, not as what it leads to.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && TryUnixKind(path, out var unixKind))
            return unixKind;
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null)
            return Kind.Missing;
        if (info.LinkTarget is not null)
            return Kind.SymbolicLink;
        return (info.Attributes & FileAttributes.Directory) != 0 ? Kind.Directory : Kind.Regular;
    }

    /// <summary>
    /// Whether the file may be read: a regular file, or a link whose final target is a regular file
    /// inside <paramref name="folder"/>. <paramref name="reason"/> says why not.
    /// </summary>
    public static bool IsReadableFile(string folder, string path, out Kind kind, out string reason)
    {
        kind = KindOf(path);
        reason = string.Empty;
        switch (kind)
        {
            case Kind.Regular:
                return true;
            case Kind.Missing:
                reason = "does not exist";
                return false;
            case Kind.SymbolicLink:
                var target = RealPath(path);
                if (!IsInside(RealPath(Path.GetFullPath(folder)), target))
                {
                    reason = "is a link leading out of the data folder";
                    return false;
                }
                var targetKind = KindOf(target);
                if (targetKind != Kind.Regular)
                {
                    reason = "is a link to " + Describe(targetKind);
                    return false;
                }
                return true;
            default:
                reason = "is " + Describe(kind) + ", not a file";
                return false;
        }
    }

    /// <summary>
    /// Reads the whole file if <see cref="IsReadableFile"/> allows it and it holds at most
    /// <paramref name="maxBytes"/>; null with <paramref name="reason"/> otherwise. IO errors are thrown.
    /// </summary>
    public static byte[]? ReadCapped(string folder, string path, out string reason, int maxBytes = MaxFileBytes)
    {
        if (!IsReadableFile(folder, path, out _, out reason))
            return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            var read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0)
                break;
            if (buffer.Length + read > maxBytes)
            {
                reason = "is larger than " + (maxBytes / 1024) + " KB";
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new file for writing. Whatever was at the path before (a
    /// stale file, a link, a FIFO) is removed first, so the write never lands anywhere else.
    /// </summary>
    public static FileStream CreateNew(string path, bool writeThrough = false)
    {
        RemoveNode(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 4096,
            writeThrough ? FileOptions.WriteThrough : FileOptions.None);
    }

    /// <summary>Removes a file, link or other non-directory node; nothing for a missing path.</summary>
    public static void RemoveNode(string path)
    {
        var kind = KindOf(path);
        if (kind == Kind.Missing)
            return;
        if (kind == Kind.Directory)
            throw new IOException(Path.GetFileName(path) + " is a directory");
        File.Delete(path);
    }

    /// <summary>Forces the folder's entries (renames, new files) to disk; a no-op where the system cannot.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd;
        try
        {
            fd = open(folder, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (fd < 0)
            throw new IOException("could not open folder " + folder + " to sync it (errno " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (fsync(fd) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // some file systems cannot sync a directory; that is no failure of the save
                if (errno != EINVAL && errno != ENOTSUP)
                    throw new IOException("could not sync folder " + folder + " (errno " + errno + ")");
            }
        }
        finally
        {
            close(fd);
        }
    }

    /// <summary>
    /// The path with every link resolved, for what exists of it; empty for a loop of links or too
    /// many of them, which lies inside no folder, so whatever asks where it leads refuses it.
    /// </summary>
    public static string RealPath(string path) =>
        Content.ContentFileUrl.RealPath(Path.GetFullPath(path)) ?? string.Empty;

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Missing => "nothing",
        Kind.Directory => "a directory",
        Kind.Fifo => "a FIFO",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.SymbolicLink => "a link",
        Kind.Regular => "a file",
        _ => "an unknown kind of file",
    };

    // the runtime's own native shim reports the type bits in one layout on every Unix it supports
    private const int S_IFMT = 0xF000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFREG = 0x8000;
    private const int S_IFLNK = 0xA000;
    private const int S_IFSOCK = 0xC000;
    private const int EINVAL = 22;
    private const int ENOTSUP = 95;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    private static Kind KindOfMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => Kind.Regular,
        S_IFDIR => Kind.Directory,
        S_IFLNK => Kind.SymbolicLink,
        S_IFIFO => Kind.Fifo,
        S_IFCHR or S_IFBLK => Kind.Device,
        S_IFSOCK => Kind.Socket,
        _ => Kind.Other,
    };

    private static bool _nativeStatMissing;

    private static bool TryUnixKind(string path, out Kind kind)
    {
        kind = Kind.Missing;
        if (_nativeStatMissing)
            return false;
        // the status record is larger than any field read here; the spare room covers later additions
        var status = new byte[512];
        int result;
        try
        {
            result = SystemNative_LStat(path, status);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeStatMissing = true;
            return false;
        }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR;
        }
        kind = KindOfMode(BitConverter.ToInt32(status, 4));
        return true;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int SystemNative_LStat(string path, [Out] byte[] output);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
