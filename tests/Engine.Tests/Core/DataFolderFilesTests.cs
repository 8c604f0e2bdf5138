/*
 * Checks that file access stays within a data folder and reads nothing but regular files. The
 * constructor builds a real folder with links, a fifo and a file outside it, and the tests ask
 * DataFolderFiles to resolve, classify, read or replace those entries. xUnit constructs the class
 * anew for each test case, so a test may alter the tree freely before Dispose deletes it.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

public sealed class DataFolderFilesTests : IDisposable
{
    /// <summary>
    /// Holds both the data folder and its outside neighbour; the GUID keeps parallel cases apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rw-files-" + Guid.NewGuid().ToString("N"));
    private readonly string _folder;

    public DataFolderFilesTests()
    {
        _folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        Directory.CreateDirectory(Path.Combine(_root, "elsewhere"));
        File.WriteAllText(Path.Combine(_root, "elsewhere", "secret"), "x");
        File.WriteAllText(Path.Combine(_folder, "save"), "ok");
        // "out" leads outside the folder and "in" back into it, so the tests can tell a rejected
        // target from a rejected link.
        Directory.CreateSymbolicLink(Path.Combine(_folder, "out"), Path.Combine(_root, "elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(_folder, "in"), Path.Combine(_folder, "sub"));
        // Reading /dev/zero never reaches an end, so a reader that followed this link without
        // checking would not stop by itself.
        File.CreateSymbolicLink(Path.Combine(_folder, "zero"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(_folder, "alias"), Path.Combine(_folder, "save"));
        File.CreateSymbolicLink(Path.Combine(_folder, "leak"), Path.Combine(_root, "elsewhere", "secret"));
        using var mkfifo = Process.Start("mkfifo", Path.Combine(_folder, "fifo"));
        // The fifo must exist before a test looks at it.
        mkfifo.WaitForExit();
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The file need not exist: "sub/new.dat" is allowed. In "sub/../../x" the first ".." returns
    /// to the folder and the second leaves it.
    /// </summary>
    [Theory]
    [InlineData("save", true)]
    [InlineData("sub/new.dat", true)]
    [InlineData("in/new.dat", true)]
    [InlineData("/save", false)]
    [InlineData("../x", false)]
    [InlineData("sub/../../x", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("a\0b", false)]
    [InlineData("out/secret", false)]
    [InlineData("out/new", false)]
    public void Only_paths_that_stay_in_the_folder_resolve(string relative, bool allowed)
    {
        Assert.Equal(allowed, DataFolderFiles.TryResolve(_folder, relative, out var full, out _));
        // The added separator keeps a sibling such as "data2" from matching the prefix.
        if (allowed)
            Assert.StartsWith(_folder + Path.DirectorySeparatorChar, full);
    }

    /// <summary>
    /// KindOf describes the entry itself, not its target, so "alias" is a link and still readable
    /// because it leads to a regular file inside.
    /// </summary>
    [Theory]
    [InlineData("save", DataFolderFiles.Kind.Regular, true)]
    [InlineData("alias", DataFolderFiles.Kind.SymbolicLink, true)]
    [InlineData("sub", DataFolderFiles.Kind.Directory, false)]
    [InlineData("fifo", DataFolderFiles.Kind.Fifo, false)]
    [InlineData("zero", DataFolderFiles.Kind.SymbolicLink, false)]
    [InlineData("leak", DataFolderFiles.Kind.SymbolicLink, false)]
    [InlineData("missing", DataFolderFiles.Kind.Missing, false)]
    public void Only_regular_files_inside_the_folder_are_read(string name, DataFolderFiles.Kind kind, bool readable)
    {
        var path = Path.Combine(_folder, name);

        Assert.Equal(kind, DataFolderFiles.KindOf(path));
        Assert.Equal(readable, DataFolderFiles.IsReadableFile(_folder, path, out _, out _));
        var bytes = DataFolderFiles.ReadCapped(_folder, path, out var reason);
        Assert.Equal(readable, bytes is not null);
        if (readable)
            Assert.Equal("ok"u8.ToArray(), bytes);
        else
            Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_file_over_the_cap_is_not_read()
    {
        var path = Path.Combine(_folder, "big");
        // One byte over the cap of 1024; the same file is then read under a cap of 2048.
        File.WriteAllBytes(path, new byte[1025]);

        Assert.Null(DataFolderFiles.ReadCapped(_folder, path, out var reason, maxBytes: 1024));
        Assert.Contains("larger than", reason);
        Assert.Equal(1024, DataFolderFiles.ReadCapped(_folder, Path.Combine(_folder, "big"), out _, maxBytes: 2048)!.Length - 1);
    }

    [Fact]
    public void A_new_file_replaces_a_link_or_fifo_and_never_writes_through_it()
    {
        // Writing through "leak" would change the outside file, and opening a fifo for writing can
        // block until a reader appears.
        foreach (var name in new[] { "leak", "fifo" })
        {
            var path = Path.Combine(_folder, name);
            using (var stream = DataFolderFiles.CreateNew(path))
                stream.Write("new"u8);
            Assert.Equal(DataFolderFiles.Kind.Regular, DataFolderFiles.KindOf(path));
        }
        Assert.Equal("x", File.ReadAllText(Path.Combine(_root, "elsewhere", "secret")));
    }
}
