using Engine;
using Engine.MonoGame;
using Game;

namespace RicochetWizard;

/// <summary>
/// The game's executable: opens the desktop window, installs the game on its engine and loads the
/// first scene. The command line is read by <see cref="LaunchOptions"/>: <c>--scene NAME</c> starts
/// in another scene; <c>--level N</c> runs the launch as usual and then opens level N of the
/// standard mode instead of the main menu (screenshots, trying a level); <c>--frames N</c> closes
/// after N frames (smoke runs); <c>--help</c> prints the usage.
/// </summary>
/// <remarks>
/// Standard output carries only the name of each scene the game changes to, one a line, so scripts
/// can wait for "MainMenu" or "GameRoom"; the log goes to its file, and its warnings and errors to
/// standard error as well. A command line that is not understood, or names a level or a scene the
/// game does not have, ends the program with a reason and the usage on standard error and status 2.
/// </remarks>
internal static class Program
{
    private const string FirstScene = "Launch";

    private static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
            return Refuse(error!);
        if (options.Help)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        if (options.SolvePlayerLevel is { } solveName)
            return PlayerLevelSolve.Run(solveName, DesktopPlatform.FromEnvironment(Console.Error.WriteLine).DataFolder);

        using var host = new DesktopGameHost(
            new DesktopGameHostOptions { FirstScene = options.Scene ?? FirstScene, DefaultFont = "Quicksand-Bold" },
            DesktopPlatform.FromEnvironment(Console.Error.WriteLine));
        host.Engine.Log.WriteToConsole = false;
        host.Engine.Log.Logged += WriteProblemsToStandardError;
        GameSetup.Install(host.Engine, new DesktopGamePlatform(host.Platform));
        // the game's server; unset keeps the local default, empty plays without one
        Game.Core.Globals.ServerAddressOverride = Environment.GetEnvironmentVariable("RICOCHET_WIZARD_SERVER");
        if (options.Scene is { } scene && !host.Engine.Scenes.IsRegistered(scene))
            return Refuse($"there is no scene '{scene}'");
        if (options.Edit > 0)
        {
            var levels = Game.Levels.GameModeDataManager.instance?.GetGameModeData(Game.Levels.GameMode.Standard);
            if (levels?.GetLevel(options.Edit) is null)
                return Refuse($"there is no level {options.Edit} to edit (the game has levels 1 … {levels?.OverallLevels ?? 0})");
            Game.Editor.LevelEditorController.editContentLevel = options.Edit;
        }
        Game.Editor.LevelEditorController.saveToContent = options.EditContent;
        Game.Editor.LevelEditorController.solverStarter = name => SolverProcess.Start(name, host.Platform.DataFolder);
        if (options.Level > 0)
        {
            var standard = Game.Levels.GameModeDataManager.instance?.GetGameModeData(Game.Levels.GameMode.Standard);
            if (standard?.GetLevel(options.Level) is null)
                return Refuse($"there is no level {options.Level} (the game has levels 1 … {standard?.OverallLevels ?? 0})");
            Game.UI.LoadingSceneController.levelAfterLaunch = options.Level;
        }

        var fontless = false;
        host.Started += h =>
        {
            // a game whose texts cannot be drawn cannot be played: say so rather than show blank buttons
            if (!h.Fonts.Names.Any())
            {
                fontless = true;
                h.RequestQuit();
            }
        };
        if (options.Frames > 0)
        {
            host.RunFrames(options.Frames);
        }
        else
        {
            host.Run();
        }

        if (fontless)
        {
            Console.Error.WriteLine("RicochetWizard: no font can be read: the fonts in content/fonts are missing or damaged, "
                + "and the system has none of the usual ones (on Debian: apt-get install fonts-dejavu-core)");
            return 1;
        }

        host.Engine.Log.Info("Ricochet Wizard closed.");
        return 0;
    }

    private static int Refuse(string reason)
    {
        Console.Error.WriteLine("RicochetWizard: " + reason);
        Console.Error.WriteLine(LaunchOptions.Usage);
        return LaunchOptions.UsageExitCode;
    }

    private static void WriteProblemsToStandardError(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
            Console.Error.WriteLine("[warning] " + entry.Message);
        else if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine("[error] " + entry.Message);
    }
}
