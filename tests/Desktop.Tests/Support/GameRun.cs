using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests.Support;

/// <summary>
/// The real game executable, built beside this assembly, running in its window on the test
/// display over a data folder of the test's. Scene names are awaited on its standard output;
/// xdotool moves and presses the pointer in window pixels; ImageMagick's import takes the
/// screenshots. Disposing ends the game (by its process) if it is still running.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const string Title = "Ricochet Wizard";
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string _display;
    private readonly string _shots;
    private readonly RunningProbe _game;
    private string? _window;

    public GameRun(string display, string dataFolder, string shotFolder, params string[] args)
        : this(display, dataFolder, shotFolder, new Dictionary<string, string?>(), args)
    {
    }

    /// <summary>As the other constructor, with <paramref name="environment"/> set last (null removes a variable).</summary>
    public GameRun(string display, string dataFolder, string shotFolder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        _display = display;
        _shots = shotFolder;
        Directory.CreateDirectory(shotFolder);
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RicochetWizard.dll"));
        foreach (string argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["RICOCHET_WIZARD_DATA_DIR"] = dataFolder;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // a game server running on this machine must not put its ads over the screens under test
        start.Environment["RICOCHET_WIZARD_SERVER"] = "";
        foreach ((string name, string? value) in environment)
        {
            start.Environment[name] = value;
        }

        _game = new RunningProbe(start, "RicochetWizard " + string.Join(' ', args));
    }

    /// <summary>The game's content folder as built beside this assembly: the data the running game reads.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Waits for a scene name on standard output after line <paramref name="from"/>; returns its line index.</summary>
    public int WaitForScene(string scene, int from = 0) => _game.WaitForLine(scene, TimeSpan.FromSeconds(60), from);

    public void Click(ScreenRect target)
    {
        Xdotool("mousemove", "--window", Window, Coordinate(target.CentreX), Coordinate(target.CentreY), "click", "1");
    }

    /// <summary>Presses at a window point, holds for <paramref name="hold"/> and lets go there.</summary>
    public void PressAndRelease(float x, float y, TimeSpan hold)
    {
        Xdotool("mousemove", "--window", Window, Coordinate(x), Coordinate(y), "mousedown", "1");
        Thread.Sleep(hold);
        Xdotool("mousemove", "--window", Window, Coordinate(x), Coordinate(y), "mouseup", "1");
    }

    /// <summary>Takes a screenshot of the window, keeps it as <paramref name="name"/>.png in the shot folder and decodes it.</summary>
    public PngImage Screenshot(string name)
    {
        string path = Path.Combine(_shots, name + ".png");
        DisplayCommand.Run(_display, Patience, "import", "-window", Window, path);
        return new PngImage(File.ReadAllBytes(path));
    }

    /// <summary>
    /// Types a key or chord (xdotool's names: "F11", "alt+Return") as the keyboard would, into
    /// the window under the pointer; a chord sent straight to a window carries its modifiers only
    /// as flags, which the game's keyboard state never sees held.
    /// </summary>
    public void Key(string keys) => Xdotool("mousemove", "--window", Window, "1", "1", "key", keys);

    /// <summary>The window's position on the screen and its size, as the X server has them.</summary>
    public ScreenRect Geometry()
    {
        var values = new Dictionary<string, float>();
        foreach (string line in Xdotool("getwindowgeometry", "--shell", Window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pair = line.Split('=', 2);
            if (pair.Length == 2 && float.TryParse(pair[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            {
                values[pair[0].Trim()] = value;
            }
        }

        return new ScreenRect(values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Takes a screenshot of the whole screen, keeps it as <paramref name="name"/>.png in the shot folder and decodes it.</summary>
    public PngImage ScreenScreenshot(string name)
    {
        string path = Path.Combine(_shots, name + ".png");
        DisplayCommand.Run(_display, Patience, "import", "-window", "root", path);
        return new PngImage(File.ReadAllBytes(path));
    }

    /// <summary>Asks the window to close the way a window manager would and waits for a clean exit.</summary>
    public ProbeResult Close()
    {
        X11Close.Request(_display, ulong.Parse(Window, CultureInfo.InvariantCulture));
        return _game.WaitForExit(Patience);
    }

    /// <summary>Waits for the game to end by itself (a refused command line, --frames).</summary>
    public ProbeResult WaitForExit() => _game.WaitForExit(Patience);

    public void Dispose() => _game.Dispose();

    private string Window => _window ??= FindWindow();

    private string FindWindow()
    {
        // the window exists by the first scene name, so no --sync (which would wait forever)
        string found = DisplayCommand.Run(_display, Patience, "xdotool", "search", "--name", "^" + Title + "$");
        string[] ids = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(ids.Length == 1, $"expected one game window, found '{found}'");
        return ids[0];
    }

    private string Xdotool(params string[] args) => DisplayCommand.Run(_display, Patience, "xdotool", args);

    private static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
