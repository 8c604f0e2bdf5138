using System.Text;

namespace Game.Tests.Content;

/// <summary>Reads the repository's shipped content files, found from the test's output folder.</summary>
internal static class ContentFiles
{
    private static readonly Lazy<string> _root = new(FindRoot);

    public static string Root => _root.Value;

    public static string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    /// <summary>The file's text, decoded strictly: a byte that is not UTF-8 fails the read.</summary>
    public static string ReadText(string relativePath)
    {
        var bytes = File.ReadAllBytes(PathOf(relativePath));
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
    }

    private static string FindRoot()
    {
        // the walk stops at the repository root so that a stray content folder above it is never used
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (dir.EnumerateFiles("*.slnx").Any())
                return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("no repository root above " + AppContext.BaseDirectory);
    }
}
