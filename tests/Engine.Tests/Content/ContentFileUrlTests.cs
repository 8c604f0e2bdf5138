/*
 * A file address is turned into a real path only if it leads to an existing page inside the
 * content folder, and these tests probe that border. The constructor builds a small tree in a
 * temporary folder and Dispose deletes it. xUnit makes a new instance for each test case, so links
 * created in one test are not seen by another. A refusal is a false result, not an exception.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public sealed class ContentFileUrlTests : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart when tests run at the same time.
    /// </summary>
    private readonly string _base = Path.Combine(Path.GetTempPath(), "rw-pages-" + Guid.NewGuid().ToString("N"));

    public ContentFileUrlTests()
    {
        Write("content/Privacy/Policy.html");
        Write("content/Privacy/notes.txt");
        Write("content/run.sh");
        Write("outside/secret.html");
        // This sibling's name starts with "content", so comparing paths as bare text prefixes
        // would wrongly count it as inside.
        Write("content-extra/Policy.html");
    }

    private string Content => Path.Combine(_base, "content");

    private string Write(string relative)
    {
        var path = Path.Combine(_base, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "<p>page</p>");
        return path;
    }

    private string Url(string relative) => ContentFileUrl.ToUrl(Path.Combine(_base, relative));

    [Fact]
    public void A_page_inside_the_content_folder_resolves_to_where_it_is()
    {
        Assert.True(ContentFileUrl.TryResolveInside(Url("content/Privacy/Policy.html"), Content, out var real));
        Assert.Equal(Path.Combine(Content, "Privacy", "Policy.html"), real);
    }

    /// <summary>
    /// In order: outside, climbing out with "..", the sibling with the same prefix, a missing page,
    /// two files that aren't pages, and a folder.
    /// </summary>
    [Theory]
    [InlineData("outside/secret.html")]
    [InlineData("content/../outside/secret.html")]
    [InlineData("content-extra/Policy.html")]
    [InlineData("content/Privacy/Missing.html")]
    [InlineData("content/Privacy/notes.txt")]
    [InlineData("content/run.sh")]
    [InlineData("content/Privacy")]
    public void Files_outside_the_folder_missing_or_not_pages_are_refused(string relative)
    {
        Assert.False(ContentFileUrl.TryResolveInside(Url(relative), Content, out _));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://example.com/Policy.html")]
    [InlineData("file://remote-host/share/Policy.html")]
    [InlineData("")]
    [InlineData("Privacy/Policy.html")]
    public void Other_kinds_of_address_are_refused(string url)
    {
        Assert.False(ContentFileUrl.TryResolveInside(url, Content, out _));
    }

    [Fact]
    public void A_query_or_a_missing_content_folder_is_refused()
    {
        // The same address resolves without "?x=1", so the query alone causes the refusal.
        Assert.False(ContentFileUrl.TryResolveInside(Url("content/Privacy/Policy.html") + "?x=1", Content, out _));
        Assert.False(ContentFileUrl.TryResolveInside(Url("content/Privacy/Policy.html"), null, out _));
    }

    [Fact]
    public void A_link_inside_the_folder_that_points_out_of_it_is_refused_file_or_folder()
    {
        File.CreateSymbolicLink(Path.Combine(Content, "Privacy", "Escape.html"), Path.Combine(_base, "outside", "secret.html"));
        Directory.CreateSymbolicLink(Path.Combine(Content, "Linked"), Path.Combine(_base, "outside"));
        // a relative link climbing out
        File.CreateSymbolicLink(Path.Combine(Content, "Up.html"), Path.Combine("..", "outside", "secret.html"));

        Assert.False(ContentFileUrl.TryResolveInside(Url("content/Privacy/Escape.html"), Content, out _));
        // Here secret.html is an ordinary file and only the folder above it is a link, so links
        // must be followed in every part of the path, not just the last.
        Assert.False(ContentFileUrl.TryResolveInside(Url("content/Linked/secret.html"), Content, out _));
        Assert.False(ContentFileUrl.TryResolveInside(Url("content/Up.html"), Content, out _));
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_opens_its_own_pages_and_links_between_its_pages_are_fine()
    {
        var linkedRoot = Path.Combine(_base, "game-content");
        Directory.CreateSymbolicLink(linkedRoot, Content);
        // The relative target is read from the link's own folder, so it means Privacy/Policy.html.
        File.CreateSymbolicLink(Path.Combine(Content, "Privacy", "Alias.html"), "Policy.html");

        Assert.True(ContentFileUrl.TryResolveInside(ContentFileUrl.ToUrl(Path.Combine(linkedRoot, "Privacy", "Policy.html")), linkedRoot, out var real));
        // The result is the path behind the link, under "content" and not "game-content". The root
        // has to be resolved as well, or the page would seem to lie outside it.
        Assert.Equal(Path.Combine(Content, "Privacy", "Policy.html"), real);
        Assert.True(ContentFileUrl.TryResolveInside(Url("content/Privacy/Alias.html"), Content, out real));
        Assert.Equal(Path.Combine(Content, "Privacy", "Policy.html"), real);
    }

    [Fact]
    public void A_loop_of_links_is_refused()
    {
        // A.html is created before its target exists, which a symbolic link allows. Following A to
        // B and back to A must end in false.
        File.CreateSymbolicLink(Path.Combine(Content, "A.html"), Path.Combine(Content, "B.html"));
        File.CreateSymbolicLink(Path.Combine(Content, "B.html"), Path.Combine(Content, "A.html"));

        Assert.False(ContentFileUrl.TryResolveInside(Url("content/A.html"), Content, out _));
    }

    public void Dispose()
    {
        // A folder that can't be deleted must not fail a test that has already passed.
        try
        {
            Directory.Delete(_base, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
