using System.Globalization;
using Engine;
using Engine.MonoGame;
using Game;

namespace RicochetWizard;

/// <summary>
/// The game's executable: opens the desktop window, installs the game on its engine and loads the
/// first scene. <c>--scene NAME</c> starts in another scene; <c>--level N</c> starts straight in
/// level N of the standard mode (screenshots, trying a level); <c>--frames N</c> closes after N frames
/// (smoke runs).
/// </summary>
/// <remarks>
/// Standard output carries only the name of each scene the game changes to, one a line, so scripts
/// can wait for "MainMenu"; the log goes to its file, and its warnings and errors to standard error
/// as well.
/// </remarks>
internal static class Program
{
    private const string FirstScene = "Launch";

    private static int Main(string[] args)
    {
        int frames = 0;
        int level = 0;
        string scene = FirstScene;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                frames = n;
            }
            else if (args[i] == "--scene")
            {
                scene = args[i + 1];
            }
            else if (args[i] == "--level" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) && l > 0)
            {
                level = l;
                scene = Game.Play.GameController.GAME_ROOM_SCENE;
            }
        }

        using var host = new DesktopGameHost(
            new DesktopGameHostOptions { FirstScene = scene, DefaultFont = "Quicksand-Bold" },
            DesktopPlatform.FromEnvironment(Console.Error.WriteLine));
        host.Engine.Log.WriteToConsole = false;
        host.Engine.Log.Logged += WriteProblemsToStandardError;
        GameSetup.Install(host.Engine, new DesktopGamePlatform(host.Platform));
        // the game's server; unset keeps the local default, empty plays without one
        Game.Core.Globals.ServerAddressOverride = Environment.GetEnvironmentVariable("RICOCHET_WIZARD_SERVER");
        if (level > 0 && Game.Play.GameplayeHelper.InitializeGameData(Game.Levels.GameMode.Standard, level) is null)
        {
            Console.Error.WriteLine($"There is no level {level}.");
            return 2;
        }
        if (frames > 0)
        {
            host.RunFrames(frames);
        }
        else
        {
            host.Run();
        }

        host.Engine.Log.Info("Ricochet Wizard closed.");
        return 0;
    }

    private static void WriteProblemsToStandardError(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
            Console.Error.WriteLine("[warning] " + entry.Message);
        else if (entry.Level == LogLevel.Error)
            Console.Error.WriteLine("[error] " + entry.Message);
    }
}
