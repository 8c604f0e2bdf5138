namespace Game.Tests.Content;

/// <summary>
/// A content root in a temporary folder that shows the shipped content with some files replaced
/// or added: each shipped entry is a symbolic link (a copy where links cannot be made), and a
/// folder that receives a file of the test's becomes a real folder of links to its other entries.
/// Deleted on dispose; the shipped files are never touched.
/// </summary>
internal sealed class ContentOverlay : IDisposable
{
    public ContentOverlay()
    {
        Root = Path.Combine(Path.GetTempPath(), "rw-overlay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Mirror(ContentFiles.Root, Root);
    }

    public string Root { get; }

    /// <summary>Writes <paramref name="text"/> at <paramref name="relativeFile"/>, in place of a shipped file if there is one.</summary>
    public ContentOverlay Write(string relativeFile, string text)
    {
        var parts = relativeFile.Split('/');
        var shipped = ContentFiles.Root;
        var here = Root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            shipped = Path.Combine(shipped, parts[i]);
            here = Path.Combine(here, parts[i]);
            if (new DirectoryInfo(here).LinkTarget is not null)
            {
                // a linked folder is unfolded into links to each of its entries
                Directory.Delete(here);
                Directory.CreateDirectory(here);
                Mirror(shipped, here);
            }
            else
            {
                Directory.CreateDirectory(here);
            }
        }
        var file = Path.Combine(here, parts[^1]);
        File.Delete(file);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // links are removed, never followed: the shipped content stays as it is
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Mirror(string from, string to)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var target = Path.Combine(to, Path.GetFileName(entry));
            var isFolder = Directory.Exists(entry);
            try
            {
                if (isFolder)
                    Directory.CreateSymbolicLink(target, entry);
                else
                    File.CreateSymbolicLink(target, entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (isFolder)
                {
                    Directory.CreateDirectory(target);
                    Mirror(entry, target);
                }
                else
                {
                    File.Copy(entry, target);
                }
            }
        }
    }
}
