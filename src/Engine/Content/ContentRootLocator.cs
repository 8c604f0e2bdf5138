namespace Engine.Content;

/// <summary>Finds the default content folder: next to the executable, else up from the working directory.</summary>
internal static class ContentRootLocator
{
    public const string FolderName = "content";

    public static string? FindDefault()
    {
        var besideExe = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(besideExe))
            return Path.GetFullPath(besideExe);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate))
                return candidate;
            // the repository root ends the walk: a content folder above it belongs to someone else
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || dir.EnumerateFiles("*.slnx").Any() || dir.EnumerateFiles("*.sln").Any())
                break;
        }
        return null;
    }
}
