namespace Engine.Content;

/// <summary>
/// File URLs of pages shipped in the content folder, and the check every URL opener makes before it
/// hands a file URL to the system: the file must be an existing page (.html or .htm) whose real
/// location (every symbolic link on the way followed) lies inside the real content folder. Anything
/// else — other folders, ".." tricks, a link that points out, other kinds of file — is refused, so a
/// changed setting can never make the game open an arbitrary file or program.
/// </summary>
public static class ContentFileUrl
{
    private const int MaxLinkHops = 40;

    private static readonly string[] PageExtensions = [".html", ".htm"];

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The file URL of an absolute path ("file:///…", escaped as URLs need).</summary>
    public static string ToUrl(string absolutePath) => new Uri(Path.GetFullPath(absolutePath)).AbsoluteUri;

    /// <summary>
    /// True when <paramref name="url"/> is a local file URL of an existing page inside
    /// <paramref name="contentRoot"/>; <paramref name="realPath"/> is then where the file really is.
    /// </summary>
    public static bool TryResolveInside(string? url, string? contentRoot, out string realPath)
    {
        realPath = "";
        if (string.IsNullOrWhiteSpace(url) || string.IsNullOrWhiteSpace(contentRoot) || url.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || !uri.IsFile || !uri.IsLoopback || uri.IsUnc)
            return false;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            return false;
        try
        {
            var file = RealPath(Path.GetFullPath(uri.LocalPath));
            var root = RealPath(Path.GetFullPath(contentRoot));
            if (file is null || root is null)
                return false;
            var inside = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
            if (!file.StartsWith(inside, PathComparison) || !File.Exists(file))
                return false;
            if (!PageExtensions.Any(ext => file.EndsWith(ext, StringComparison.OrdinalIgnoreCase)))
                return false;
            realPath = file;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The path with every symbolic link resolved, component by component (a link in a parent folder
    /// counts as much as one at the end); null for a loop or too many links.
    /// </summary>
    public static string? RealPath(string fullPath)
    {
        var hops = 0;
        return Resolve(fullPath, ref hops);
    }

    private static string? Resolve(string fullPath, ref int hops)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var rest = fullPath[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (var i = 0; i < rest.Length; i++)
        {
            var next = Path.Combine(current, rest[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++hops > MaxLinkHops)
                    return null;
                // a relative target is relative to the folder that holds the link
                var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                var real = Resolve(resolved, ref hops);
                if (real is null)
                    return null;
                next = real;
            }
            current = next;
        }
        return current;
    }
}
