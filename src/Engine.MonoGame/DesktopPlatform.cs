namespace Engine.MonoGame;

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// What the game asks of the operating system on the desktop: a private data folder for saves
/// and screenshots, opening a web page, quitting, the player's language, the safe area and the
/// platform's name. The pure rules (where the folder is, which URLs may be opened, which
/// language a locale means) are static so they are tested without a window.
/// </summary>
public sealed class DesktopPlatform
{
    public const string DataFolderVariable = "RICOCHET_WIZARD_DATA_DIR";
    public const string SafeAreaTopVariable = "RICOCHET_WIZARD_SAFE_AREA_INSET_TOP";
    public const string FolderName = "ricochet-wizard";

    private readonly Func<ProcessStartInfo, bool> _startProcess;
    private readonly Action<string> _log;
    private Action? _quit;
    private Func<Point>? _windowSize;

    public DesktopPlatform(string dataFolder, string systemLanguage, int safeAreaInsetTop, Action<string>? log = null)
        : this(dataFolder, systemLanguage, safeAreaInsetTop, log, StartProcess)
    {
    }

    internal DesktopPlatform(string dataFolder, string systemLanguage, int safeAreaInsetTop, Action<string>? log, Func<ProcessStartInfo, bool> startProcess)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        SystemLanguage = systemLanguage;
        SafeAreaInsetTop = Math.Max(0, safeAreaInsetTop);
        _log = log ?? (_ => { });
        _startProcess = startProcess;
    }

    /// <summary>Absolute path of the data folder; it exists once anything has been written.</summary>
    public string DataFolder { get; }

    /// <summary>"Polish" or "English".</summary>
    public string SystemLanguage { get; }

    /// <summary>Window pixels hidden at the top (a simulated notch); 0 on a real desktop.</summary>
    public int SafeAreaInsetTop { get; }

    /// <summary>A desktop never grants location.</summary>
    public bool HasLocationPermission => false;

    public string PlatformName => RunningPlatformName();

    /// <summary>True after <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The part of the window the game may put controls in, in window pixels.</summary>
    public Rectangle SafeArea => ComputeSafeArea(_windowSize?.Invoke() ?? Point.Zero, SafeAreaInsetTop);

    /// <summary>Reads the process environment: data folder, language and simulated notch.</summary>
    public static DesktopPlatform FromEnvironment(Action<string>? log = null)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string folder = ResolveDataFolder(Environment.GetEnvironmentVariable, home);
        string language = MapLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        int inset = ParseInset(Environment.GetEnvironmentVariable(SafeAreaTopVariable));
        return new DesktopPlatform(folder, language, inset, log);
    }

    /// <summary>
    /// The override variable wins; then <c>$XDG_DATA_HOME/ricochet-wizard</c>; then
    /// <c>~/.local/share/ricochet-wizard</c>. Relative values are ignored, as the XDG rules ask.
    /// </summary>
    public static string ResolveDataFolder(Func<string, string?> environment, string homeFolder)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? overridden = environment(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }

        return Path.Combine(homeFolder, ".local", "share", FolderName);
    }

    /// <summary>
    /// The first locale variable that is set, in POSIX order (LC_ALL, LC_MESSAGES, LANG), else
    /// the culture: Polish means "Polish", anything else "English".
    /// </summary>
    public static string MapLanguage(Func<string, string?> environment, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(environment);
        foreach (string name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return LanguageOf(value);
            }
        }

        return culture.TwoLetterISOLanguageName.Equals("pl", StringComparison.OrdinalIgnoreCase) ? "Polish" : "English";
    }

    /// <summary>Only absolute http and https URLs with a host are opened.</summary>
    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public static Rectangle ComputeSafeArea(Point windowSize, int insetTop)
    {
        int inset = Math.Clamp(insetTop, 0, Math.Max(0, windowSize.Y));
        return new Rectangle(0, inset, Math.Max(0, windowSize.X), Math.Max(0, windowSize.Y - inset));
    }

    /// <summary>
    /// Absolute path of a file inside the data folder. Rooted paths, paths that climb out of the
    /// folder and paths through a link leading out are refused (<see cref="DataFolderFiles"/>), so a
    /// save name can never reach other files.
    /// </summary>
    public string GetDataPath(string relativePath) => DataFolderFiles.Resolve(DataFolder, relativePath);

    public bool FileExists(string relativePath) => DataFolderFiles.KindOf(GetDataPath(relativePath)) != DataFolderFiles.Kind.Missing;

    /// <summary>
    /// The whole file as UTF-8 text, or null when it does not exist. Only a regular file of at most
    /// <see cref="DataFolderFiles.MaxFileBytes"/> is read; anything else is an <see cref="IOException"/>.
    /// </summary>
    public string? ReadText(string relativePath)
    {
        string path = GetDataPath(relativePath);
        if (DataFolderFiles.KindOf(path) == DataFolderFiles.Kind.Missing)
        {
            return null;
        }

        byte[] bytes = DataFolderFiles.ReadCapped(DataFolder, path, out string reason)
            ?? throw new IOException(Path.GetFileName(path) + " " + reason);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes);
    }

    /// <summary>
    /// Replaces the whole file. The text goes to a new temporary file, is forced to disk and is
    /// moved over the old one, so a crash mid-write leaves the previous file intact.
    /// </summary>
    public void WriteText(string relativePath, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        string path = GetDataPath(relativePath);
        string folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        string temporary = path + ".tmp";
        try
        {
            using (FileStream stream = DataFolderFiles.CreateNew(temporary))
            {
                stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            DataFolderFiles.SyncFolder(folder);
        }
        catch
        {
            TryRemove(temporary);
            throw;
        }
    }

    public void DeleteFile(string relativePath) => DataFolderFiles.RemoveNode(GetDataPath(relativePath));

    /// <summary>Creates the data folder if needed and returns it.</summary>
    public string EnsureDataFolder()
    {
        Directory.CreateDirectory(DataFolder);
        return DataFolder;
    }

    /// <summary>
    /// Opens a web page in the desktop's browser. The URL is one argument to the opener, never
    /// part of a command line. Absolute http(s) URLs are opened; a file URL only when it names a
    /// page inside <paramref name="contentFolder"/> (see <see cref="Engine.Content.ContentFileUrl"/>:
    /// its real path, links followed, must stay inside), and it is handed on as that real path's URL.
    /// Anything else is refused.
    /// </summary>
    public bool OpenUrl(string url, string? contentFolder = null)
    {
        Uri uri;
        if (Engine.Content.ContentFileUrl.TryResolveInside(url, contentFolder, out string page))
        {
            uri = new Uri(page);
        }
        else if (!TryParseWebUrl(url, out uri))
        {
            _log($"Refusing to open '{url}': only absolute http and https addresses and the game's own pages are opened.");
            return false;
        }

        var start = new ProcessStartInfo
        {
            FileName = UrlOpener(),
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);

        try
        {
            return _startProcess(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Ends the game at the end of the current frame (the window closes).</summary>
    public void Quit()
    {
        QuitRequested = true;
        _quit?.Invoke();
    }

    /// <summary>Lets the window receive <see cref="Quit"/> and report its size.</summary>
    internal void Attach(Action quit, Func<Point> windowSize)
    {
        _quit = quit;
        _windowSize = windowSize;
    }

    internal static int ParseInset(string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int inset) && inset > 0 ? inset : 0;

    private static string LanguageOf(string locale)
    {
        // "pl_PL.UTF-8", "pl_PL@euro", "pl": the language is what comes before the territory
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        string language = end < 0 ? locale : locale[..end];
        return language.Equals("pl", StringComparison.OrdinalIgnoreCase) ? "Polish" : "English";
    }

    private static string UrlOpener()
    {
        if (OperatingSystem.IsMacOS())
        {
            return "open";
        }

        return OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
    }

    private static string RunningPlatformName()
    {
        if (OperatingSystem.IsLinux())
        {
            return "Linux";
        }

        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }

        return OperatingSystem.IsMacOS() ? "macOS" : RuntimeInformation.OSDescription;
    }

    private static void TryRemove(string path)
    {
        try
        {
            DataFolderFiles.RemoveNode(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale temporary file is replaced by the next write
        }
    }

    private static bool StartProcess(ProcessStartInfo start) =>
        RunOpener(start, OperatingSystem.IsWindows() ? 0 : OpenerWaitMilliseconds);

    /// <summary>How long a press of a link waits to hear whether the opener found a browser.</summary>
    internal const int OpenerWaitMilliseconds = 1000;

    /// <summary>
    /// Starts the opener. xdg-open and open hand the page to the browser and end at once; ending at once
    /// with a failure means there was nothing to open it with (no browser), which the game then tells the
    /// player. One still running after <paramref name="waitMilliseconds"/> has started something. Windows'
    /// explorer reports failure codes even when it opened the page, so there it is not waited for (0).
    /// </summary>
    internal static bool RunOpener(ProcessStartInfo start, int waitMilliseconds)
    {
        using Process? process = Process.Start(start);
        if (process == null)
        {
            return false;
        }

        if (waitMilliseconds <= 0 || !process.WaitForExit(waitMilliseconds))
        {
            return true;
        }

        return process.ExitCode == 0;
    }
}
