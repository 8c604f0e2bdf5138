using System.Diagnostics;
using System.Globalization;
using Desktop.Tests.Support;
using Engine.MonoGame;

namespace Desktop.Tests;

/// <summary>
/// Full screen in the real game on a display without a window manager, where nothing but the
/// game itself can make its window cover the screen: the picture must fill the screen's height
/// (or width) in 9:16 with black bars beside it, and coming back must restore the window.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class FullScreenTests(XvfbFixture display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [SkippableFact]
    public void F11_fills_the_screen_letterboxed_and_alt_enter_brings_the_window_back()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        string shots = GameWindowTools.ShotFolder(temp);
        var screens = new GameScreens(GameRun.ContentFolder);
        using var game = new GameRun(display.Display!, temp.Combine("data"), shots);
        game.WaitForScene("MainMenu");
        ScreenWait.Until(game, "fullscreen-1-window", screens.Consent());
        ScreenRect windowed = game.Geometry();
        (int screenWidth, int screenHeight) = ScreenSize();

        game.Key("F11");
        WaitForGeometry(game, new ScreenRect(0, 0, screenWidth, screenHeight));
        Letterbox expected = Letterbox.Fit(screenWidth, screenHeight, 1080, 1920);
        string[] failures = [];
        var clock = Stopwatch.StartNew();
        do
        {
            // the first frames at the new size may still be on their way to the screen
            PngImage screen = game.ScreenScreenshot("fullscreen-2-screen");
            failures = [.. LetterboxFailures(screen, expected), .. InsideFailures(shots, expected, screens)];
        }
        while (failures.Length > 0 && clock.Elapsed < Patience && Pause());

        Assert.True(failures.Length == 0, $"full screen at {screenWidth} × {screenHeight} is not the letterboxed game:\n" + string.Join('\n', failures));

        game.Key("alt+Return");
        WaitForGeometry(game, windowed);
        ScreenWait.Until(game, "fullscreen-4-window-again", screens.Consent());
    }

    /// <summary>Every bar is black and the picture reaches each edge of the 9:16 rectangle.</summary>
    private static IEnumerable<string> LetterboxFailures(PngImage screen, Letterbox expected)
    {
        Microsoft.Xna.Framework.Rectangle view = expected.Viewport;
        for (int y = 8; y < screen.Height; y += 16)
        {
            foreach (int x in new[] { view.X / 2, view.Right + ((screen.Width - view.Right) / 2) })
            {
                if ((x < view.X || x >= view.Right) && !IsBlack(screen[x, y]))
                {
                    yield return $"the bar at ({x}, {y}) is {screen[x, y]}, not black";
                    yield break;
                }
            }
        }

        // the menu's picture has no black edge: a column of black inside the rectangle means
        // the game drew less than it should
        foreach (int x in new[] { view.X + 2, view.Right - 3 })
        {
            int lit = 0, rows = 0;
            for (int y = view.Y + 4; y < view.Bottom - 4; y += 8, rows++)
            {
                lit += IsBlack(screen[x, y]) ? 0 : 1;
            }

            if (lit < rows * 0.9)
            {
                yield return $"column {x} inside the picture {view} is mostly black ({lit} of {rows} samples lit)";
            }
        }
    }

    /// <summary>The 9:16 rectangle, brought back to the window's size, shows the same screen the window did.</summary>
    private static IEnumerable<string> InsideFailures(string shots, Letterbox expected, GameScreens screens)
    {
        Microsoft.Xna.Framework.Rectangle view = expected.Viewport;
        string scaled = Path.Combine(shots, "fullscreen-3-picture.png");
        DisplayCommand.Run(null, Patience, "convert", Path.Combine(shots, "fullscreen-2-screen.png"),
            "-crop", string.Create(CultureInfo.InvariantCulture, $"{view.Width}x{view.Height}+{view.X}+{view.Y}"), "+repage",
            "-resize", string.Create(CultureInfo.InvariantCulture, $"{GameRun.WindowWidth}x{GameRun.WindowHeight}!"), scaled);
        var picture = new PngImage(File.ReadAllBytes(scaled));
        foreach (ScreenExpectation expectation in screens.Consent())
        {
            if (!expectation.HoldsIn(picture, out string report))
            {
                yield return report;
            }
        }

    }

    private static bool IsBlack((byte R, byte G, byte B, byte A) pixel) => pixel.R < 8 && pixel.G < 8 && pixel.B < 8;

    private static bool Pause()
    {
        Thread.Sleep(200);
        return true;
    }

    private (int Width, int Height) ScreenSize()
    {
        string[] size = DisplayCommand.Run(display.Display, Patience, "xdotool", "getdisplaygeometry")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    private static void WaitForGeometry(GameRun game, ScreenRect wanted)
    {
        var clock = Stopwatch.StartNew();
        ScreenRect seen;
        while ((seen = game.Geometry()) != wanted)
        {
            Assert.True(clock.Elapsed < Patience, $"the window should be at {wanted}, is at {seen}");
            Thread.Sleep(100);
        }
    }
}
