using System.Globalization;
using Engine.MonoGame;

namespace RicochetWizard;

/// <summary>
/// The game's executable: opens the desktop window on the engine. Until the game's scenes are in,
/// it shows the engine showcase. <c>--frames N</c> closes after N frames (smoke runs).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int frames = 0;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0)
            {
                frames = n;
            }
        }

        using var host = new DesktopGameHost(new DesktopGameHostOptions { FirstScene = ShowcaseScene.Name });
        ShowcaseScene.Register(host.Engine);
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
}
