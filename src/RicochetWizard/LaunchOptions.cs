using System.Globalization;

namespace RicochetWizard;

/// <summary>
/// The executable's command line: <c>--level N</c>, <c>--scene NAME</c>, <c>--frames N</c> and
/// <c>--help</c>, each at most once. <see cref="Parse"/> checks the form of every argument; whether
/// a level or a scene exists is known only once the game is installed, so the program checks
/// that itself. A bad command line gets a one-line reason and <see cref="Usage"/> on standard
/// error and exit status <see cref="UsageExitCode"/>.
/// </summary>
public sealed record LaunchOptions
{
    public const int UsageExitCode = 2;

    /// <summary>The highest level number the command line accepts; the catalogue may hold fewer.</summary>
    public const int MaxLevel = 9999;

    public const string Usage = """
        Usage: RicochetWizard [--level N | --scene NAME [--edit N] [--edit-content]] [--frames N]
          --level N     start straight in level N of the standard mode
          --scene NAME  start in the scene NAME (TestLevel is a free-play level, LevelEditor the editor)
          --edit N      open level N of the content in the level editor (implies --scene LevelEditor)
          --edit-content  the editor saves into content/Levels/Player instead of the data folder
          --solve-player-level NAME  sweep the player's level NAME headless (the editor runs this itself)
          --frames N    close after N frames
          --help        print this and exit
        """;

    /// <summary>The level to start in, or 0 to start at the main menu.</summary>
    public int Level { get; init; }

    /// <summary>The scene to start in instead of the launch scene, if any.</summary>
    public string? Scene { get; init; }

    /// <summary>Frames to run before closing, or 0 to run until the window closes.</summary>
    public int Frames { get; init; }

    public bool Help { get; init; }

    /// <summary>A content level to open in the level editor, or 0.</summary>
    public int Edit { get; init; }

    /// <summary>The editor saves into the content folder (working from the source tree).</summary>
    public bool EditContent { get; init; }

    public const string EditorScene = "LevelEditor";

    /// <summary>A player level to sweep headless, with no window (the editor's solver); null normally.</summary>
    public string? SolvePlayerLevel { get; init; }

    /// <summary>Reads <paramref name="args"/>; false with a one-line <paramref name="error"/> when they are not a valid command line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new LaunchOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                options = options with { Help = true };
                continue;
            }
            if (name == "--edit-content")
            {
                options = options with { EditContent = true };
                continue;
            }
            if (name is not ("--level" or "--scene" or "--frames" or "--edit" or "--solve-player-level"))
            {
                error = name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given twice";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = name == "--scene" ? "--scene needs a scene name" : $"{name} needs a number";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--level":
                    if (!TryCount(name, value, MaxLevel, out var level, out error))
                        return false;
                    options = options with { Level = level };
                    break;
                case "--edit":
                    if (!TryCount(name, value, MaxLevel, out var edit, out error))
                        return false;
                    options = options with { Edit = edit };
                    break;
                case "--solve-player-level":
                    options = options with { SolvePlayerLevel = value };
                    break;
                case "--frames":
                    if (!TryCount(name, value, int.MaxValue, out var frames, out error))
                        return false;
                    options = options with { Frames = frames };
                    break;
                default:
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--scene needs a scene name";
                        return false;
                    }
                    options = options with { Scene = value };
                    break;
            }
        }
        if ((options.Edit > 0 || options.EditContent) && options.Scene is null && options.Level == 0)
            options = options with { Scene = EditorScene };
        if ((options.Edit > 0 || options.EditContent) && options.Scene != EditorScene)
        {
            error = "--edit and --edit-content belong to the level editor (--scene LevelEditor)";
            return false;
        }
        if (options.Level > 0 && options.Scene is not null)
        {
            error = "--level and --scene cannot be combined: a level is played in its own scene";
            return false;
        }
        return true;
    }

    private static bool TryCount(string name, string value, int max, out int count, out string? error)
    {
        error = null;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            count = 0;
            error = value.Length > 0 && value.TrimStart('-', '+').All(char.IsAsciiDigit) && value.TrimStart('-', '+').Length > 0
                ? $"{name} {value} is out of range (1 … {max})"
                : $"{name} needs a whole number, not '{value}'";
            return false;
        }
        count = (int)Math.Clamp(n, 0, int.MaxValue);
        if (n < 1 || n > max)
        {
            error = $"{name} {value} is out of range (1 … {max})";
            return false;
        }
        return true;
    }
}
