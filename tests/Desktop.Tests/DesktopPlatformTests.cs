/*
 * Covers DesktopPlatform without a window, a browser or the real environment. The static resolvers
 * are given a lookup over a dictionary or plain values, while tests of an instance build it
 * through the Platform helper at the end, which injects the log and the delegate that would start
 * a process. Tests that write files work in a TempFolder of their own; only the opener test runs
 * real commands.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Tests.Support;
using Engine.MonoGame;
using Microsoft.Xna.Framework;

namespace Desktop.Tests;

public class DesktopPlatformTests
{
    /// <summary>
    /// The override is used as it stands, while the XDG and home folders get the game's own
    /// subfolder appended. An override that is null, empty or only blanks counts as not set, so the
    /// last row falls through both variables to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/rw-override", "/xdg", "/tmp/rw-override")]
    [InlineData(null, "/xdg/data", "/xdg/data/ricochet-wizard")]
    [InlineData("", "/xdg/data", "/xdg/data/ricochet-wizard")]
    [InlineData(null, null, "/home/ada/.local/share/ricochet-wizard")]
    [InlineData(null, "relative/data", "/home/ada/.local/share/ricochet-wizard")] // XDG ignores relative paths
    [InlineData("  ", "", "/home/ada/.local/share/ricochet-wizard")]
    public void Data_folder_prefers_override_then_xdg_then_home(string? overridden, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DesktopPlatform.DataFolderVariable] = overridden,
            ["XDG_DATA_HOME"] = xdg,
        };

        // GetValueOrDefault gives null for a name the dictionary lacks, just as reading an unset
        // variable does, so the resolver may ask for other names too.
        Assert.Equal(expected, DesktopPlatform.ResolveDataFolder(name => environment.GetValueOrDefault(name), "/home/ada"));
    }

    /// <summary>
    /// The variables are asked in the order LC_ALL, LC_MESSAGES, LANG, and the culture counts only
    /// when they give nothing. The language part is compared whole and without regard to case:
    /// PL_pl@euro is Polish, but plural_XX is not, although it starts with the same two letters.
    /// </summary>
    [Theory]
    [InlineData(null, null, "pl_PL.UTF-8", "en-US", "Polish")]
    [InlineData(null, null, "pl", "en-US", "Polish")]
    [InlineData(null, null, "PL_pl@euro", "en-US", "Polish")]
    [InlineData("en_GB.UTF-8", null, "pl_PL.UTF-8", "pl-PL", "English")] // LC_ALL wins
    [InlineData("pl_PL.UTF-8", null, "en_US.UTF-8", "en-US", "Polish")]
    [InlineData(null, "pl_PL.UTF-8", "en_US.UTF-8", "en-US", "Polish")] // LC_MESSAGES before LANG
    [InlineData(null, null, "C.UTF-8", "pl-PL", "English")] // a set locale is not overruled by the culture
    [InlineData(null, null, "plural_XX", "en-US", "English")]
    [InlineData(null, null, null, "pl-PL", "Polish")] // nothing set: the culture decides
    [InlineData("", null, "", "de-DE", "English")]
    public void Language_is_polish_only_for_a_polish_locale(string? lcAll, string? lcMessages, string? lang, string culture, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["LC_ALL"] = lcAll,
            ["LC_MESSAGES"] = lcMessages,
            ["LANG"] = lang,
        };

        Assert.Equal(expected, DesktopPlatform.MapLanguage(name => environment.GetValueOrDefault(name), new CultureInfo(culture)));
    }

    /// <summary>
    /// Blanks around the address and the case of the scheme do not matter, but a line break inside
    /// the address does. Being absolute is not enough: on Unix the Uri class reads /usr/bin/xterm
    /// as an absolute file address, so the scheme has to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com:8080/a?b=c#d", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("  https://example.com  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://exa\nmple.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_urls_are_accepted(string? url, bool accepted)
    {
        Assert.Equal(accepted, DesktopPlatform.TryParseWebUrl(url, out _));
    }

    /// <summary>
    /// The injected delegate records each start request instead of running it, so the exact command
    /// can be inspected. The address holds blanks and a semicolon, which a shell would split into
    /// several words and commands.
    /// </summary>
    [Fact]
    public void Opening_a_url_passes_it_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var log = new List<string>();
        DesktopPlatform platform = Platform("/tmp/unused", log, start =>
        {
            started.Add(start);
            return true;
        });

        Assert.True(platform.OpenUrl("https://example.com/a b?x=1;rm -rf ~"));
        // A refused address must leave a log line and must not reach the delegate, which is why
        // the list holds a single start below.
        Assert.False(platform.OpenUrl("file:///etc/passwd"));

        ProcessStartInfo only = Assert.Single(started);
        Assert.Equal("xdg-open", only.FileName);
        Assert.False(only.UseShellExecute);
        // Arguments is one string that gets split into words, whereas each ArgumentList entry
        // reaches the program whole. The blanks arrive as %20 because the parsed address is passed
        // on, not the text that came in.
        Assert.Equal("", only.Arguments);
        Assert.Equal(["https://example.com/a%20b?x=1;rm%20-rf%20~"], only.ArgumentList);
        Assert.Contains(log, line => line.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }

    /// <summary>
    /// File addresses are accepted only when the caller names a content folder and the file really
    /// lies in it.
    /// </summary>
    [Fact]
    public void A_page_of_the_content_folder_opens_by_its_real_path_and_a_file_elsewhere_or_reached_by_a_link_out_does_not()
    {
        using var temp = new TempFolder();
        string content = temp.Combine("content");
        Directory.CreateDirectory(System.IO.Path.Combine(content, "Privacy"));
        string page = System.IO.Path.Combine(content, "Privacy", "PrivacyPolicy_English.html");
        File.WriteAllText(page, "<p>policy</p>");
        string outside = temp.Combine("outside.html");
        File.WriteAllText(outside, "<p>not ours</p>");
        // The link's own path lies inside the content folder and only its target is outside, so
        // comparing path texts alone would let it through.
        File.CreateSymbolicLink(System.IO.Path.Combine(content, "Privacy", "Out.html"), outside);
        var started = new List<ProcessStartInfo>();
        DesktopPlatform platform = Platform("/tmp/unused", null, start =>
        {
            started.Add(start);
            return true;
        });

        Assert.True(platform.OpenUrl(new Uri(page).AbsoluteUri, content));
        Assert.False(platform.OpenUrl(new Uri(outside).AbsoluteUri, content));
        Assert.False(platform.OpenUrl(new Uri(System.IO.Path.Combine(content, "Privacy", "Out.html")).AbsoluteUri, content));
        // The same page is refused when no content folder is given: a plain OpenUrl takes web
        // addresses only.
        Assert.False(platform.OpenUrl(new Uri(page).AbsoluteUri));

        ProcessStartInfo only = Assert.Single(started);
        Assert.Equal([new Uri(page).AbsoluteUri], only.ArgumentList);
    }

    /// <summary>
    /// The opener is watched for the given number of milliseconds, and only a failing exit code
    /// within that time counts as no browser. A sleep of 2 seconds outlasts the 100 ms wait and
    /// counts as opened, since an opener may stay alive as long as the browser does; with a wait of
    /// 0 the failure of "false" is not waited for.
    /// </summary>
    [Theory]
    [InlineData("true", 1000, true)]
    [InlineData("false", 1000, false)]
    [InlineData("sleep", 100, true)]
    [InlineData("false", 0, true)]
    public void An_opener_that_ends_at_once_with_a_failure_found_no_browser(string opener, int wait, bool opened)
    {
        var start = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
        if (opener == "sleep")
        {
            start.ArgumentList.Add("2");
        }

        Assert.Equal(opened, DesktopPlatform.RunOpener(start, wait));
    }

    [Fact]
    public void Opener_that_cannot_start_is_logged_not_thrown()
    {
        // Win32Exception is what Process.Start throws when the program does not exist. The caller
        // gets false and the exception's message goes to the log.
        var log = new List<string>();
        DesktopPlatform platform = Platform("/tmp/unused", log, _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));

        Assert.False(platform.OpenUrl("https://example.com"));
        Assert.Contains(log, line => line.Contains("no xdg-open", StringComparison.Ordinal));
    }

    /// <summary>
    /// Paths are judged after they are resolved: "saves/../../outside.txt" climbs one level above
    /// the data folder. The folder itself is refused too, which is where "." and "saves/.." end up,
    /// because these methods need the path of a file. All four entry points must apply the same
    /// rule, reading and existence checks included.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("saves/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("saves/..")]
    public void Paths_that_leave_the_data_folder_are_refused(string relative)
    {
        using var temp = new TempFolder();
        DesktopPlatform platform = Platform(temp.Combine("data"));

        Assert.Throws<ArgumentException>(() => platform.GetDataPath(relative));
        Assert.Throws<ArgumentException>(() => platform.WriteText(relative, "x"));
        Assert.Throws<ArgumentException>(() => platform.ReadText(relative));
        Assert.Throws<ArgumentException>(() => platform.FileExists(relative));
    }

    /// <summary>
    /// The path resolves to a folder whose full name begins with the data folder's name, as in
    /// /t/data and /t/data-other. A prefix comparison without the closing separator would take it
    /// as inside.
    /// </summary>
    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_outside()
    {
        using var temp = new TempFolder();
        DesktopPlatform platform = Platform(temp.Combine("data"));

        Assert.Throws<ArgumentException>(() => platform.GetDataPath("../data-other/file.txt"));
    }

    [Fact]
    public void Text_files_round_trip_inside_the_folder_created_on_demand()
    {
        using var temp = new TempFolder();
        string folder = temp.Combine("nested", "data");
        DesktopPlatform platform = Platform(folder);
        // Neither constructing the platform nor asking for a missing file may need the folder: the
        // answers are false and null, not an exception. The first write creates the whole chain of
        // folders, saves included.
        Assert.False(Directory.Exists(folder));

        Assert.False(platform.FileExists("saves/slot1.json"));
        Assert.Null(platform.ReadText("saves/slot1.json"));

        platform.WriteText("saves/slot1.json", "{\"gracz\": \"Zażółć\"}");
        // The second write must replace the first text completely, and the Polish letters show
        // that the encoding survives the trip.
        platform.WriteText("saves/slot1.json", "{\"gracz\": \"gęślą jaźń\"}");

        Assert.True(platform.FileExists("saves/slot1.json"));
        Assert.Equal("{\"gracz\": \"gęślą jaźń\"}", platform.ReadText("saves/slot1.json"));
        Assert.Equal(Path.Combine(folder, "saves", "slot1.json"), platform.GetDataPath("saves/slot1.json"));
        // Exactly one file may remain after two writes, so a helper file left in the folder by a
        // write would fail here.
        Assert.Equal(["slot1.json"], Directory.GetFiles(Path.Combine(folder, "saves")).Select(Path.GetFileName));
        Assert.NotEqual(0xEF, File.ReadAllBytes(platform.GetDataPath("saves/slot1.json"))[0]); // no BOM

        platform.DeleteFile("saves/slot1.json");
        Assert.False(platform.FileExists("saves/slot1.json"));
    }

    /// <summary>
    /// The inset moves the top edge down and shortens the height by as much: 44 of 960 leaves 916.
    /// It is held between 0 and the window's height, so 5000 gives an empty area starting at 960,
    /// not a negative height, and -3 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 540, 960)]
    [InlineData(540, 960, 44, 0, 44, 540, 916)]
    [InlineData(540, 960, 5000, 0, 960, 540, 0)]
    [InlineData(540, 960, -3, 0, 0, 540, 960)]
    public void Safe_area_is_the_window_below_the_simulated_notch(int width, int height, int inset, int x, int y, int w, int h)
    {
        Assert.Equal(new Rectangle(x, y, w, h), DesktopPlatform.ComputeSafeArea(new Point(width, height), inset));
    }

    /// <summary>
    /// Text that is not a number, a missing value and a negative number all give 0, which means no
    /// inset.
    /// </summary>
    [Theory]
    [InlineData("44", 44)]
    [InlineData("0", 0)]
    [InlineData("-10", 0)]
    [InlineData("notch", 0)]
    [InlineData(null, 0)]
    public void Safe_area_variable_is_whole_pixels(string? value, int expected)
    {
        Assert.Equal(expected, DesktopPlatform.ParseInset(value));
    }

    [Fact]
    public void Quit_is_recorded_and_a_desktop_has_no_location()
    {
        DesktopPlatform platform = Platform("/tmp/unused");

        platform.Quit(); // no window attached yet: only remembered
        Assert.True(platform.QuitRequested);
        Assert.False(platform.HasLocationPermission);
        Assert.Equal("Linux", platform.PlatformName);
    }

    /// <summary>
    /// Builds a platform with English texts and no inset. Without a log the lines are dropped, and
    /// without a start delegate an attempt to start a process throws, so a test has to pass its own
    /// when it expects one.
    /// </summary>
    private static DesktopPlatform Platform(string folder, List<string>? log = null, Func<ProcessStartInfo, bool>? start = null) =>
        new(folder, "English", 0, line => log?.Add(line), start ?? (_ => throw new InvalidOperationException("no process expected")));
}
