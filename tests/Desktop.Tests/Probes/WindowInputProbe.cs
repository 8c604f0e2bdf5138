using System.Globalization;
using Engine.MonoGame;

namespace Desktop.Tests.Probes;

/// <summary>
/// Opens the window and reports, one line each, what the input layer makes of the events a
/// test sends it with xdotool; runs until the window is closed.
/// </summary>
internal static class WindowInputProbe
{
    public const string Name = "window-input";
    public const string Title = "Desktop.Tests input";
    public const string Ready = "ready";
    public const string Closed = "closed";

    // a hang guard for a test that never closes the window
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static int Run(string[] args)
    {
        int width = int.Parse(args[0], CultureInfo.InvariantCulture);
        int height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var options = new DesktopWindowOptions { Title = Title, Width = width, Height = height };
        using var window = new DesktopWindow(options, DesktopPlatform.FromEnvironment(Console.WriteLine), Console.WriteLine);
        double elapsed = 0;
        bool timedOut = false;

        window.FrameUpdate = dt =>
        {
            DesktopInputFrame input = window.Input;
            if (window.FramesDrawn == 1)
            {
                Report(Ready);
            }

            if (input.PointerDown)
            {
                Report(Describe("down", input));
            }

            if (input.PointerUp)
            {
                Report(Describe("up", input));
            }

            if (input.BackPressed)
            {
                Report("back");
            }

            elapsed += dt;
            if (elapsed > Limit.TotalSeconds)
            {
                timedOut = true;
                window.Exit();
            }
        };

        window.Run();
        Report(Closed);
        return timedOut ? 4 : 0;
    }

    private static string Describe(string what, DesktopInputFrame input) =>
        string.Create(CultureInfo.InvariantCulture, $"{what} {input.PointerPosition.X:F0} {input.PointerPosition.Y:F0} {(input.PointerOnScreen ? "screen" : "bar")}");

    private static void Report(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }
}
