using System.Diagnostics;
using System.Globalization;
using Game.UI;

namespace Startup.Bench;

/// <summary>
/// Start-up benchmark: starts the game (<c>dotnet RicochetWizard.dll</c>, fresh data folder) and
/// times process start → "MainMenu" on standard output and → the first frame in which the main
/// menu's play button shows through the loading picture, beside a bare MonoGame window of the same
/// size started the same way (→ its first frame). The game's fixed waits are taken off before
/// comparing: the launch wait and the covering dissolve, both for "MainMenu" (printed when the
/// covered screen asks for the menu) and for the menu frame. The button shows early in the uncovering dissolve, whose elapsed part is not taken
/// off, so the menu figure errs high. Also reports peak
/// resident memory in the main menu and in level 1 (<c>--level 1</c>). Medians over the runs
/// (first argument, default 5). Needs X and xdotool; without DISPLAY it starts its own Xvfb.
/// The last line is machine-readable.
/// </summary>
internal static class Program
{
    private const string Game = "RicochetWizard.dll";
    private const string Bare = "BareWindow.dll";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // the main menu's play button (UI/MainMenu: 640 × 200 centred 1345 below the top of 1080 × 1920),
    // halved for the 540 × 960 window; this strip right of its label is plain button fill
    private static readonly (int X, int Y, int W, int H) PlayFill = (385, 645, 35, 50);

    private static int Main(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? server = null;
        try
        {
            if (string.IsNullOrEmpty(display))
            {
                (server, display) = StartXvfb();
                if (server == null)
                {
                    return 2;
                }
            }

            return Measure(display!, runs);
        }
        finally
        {
            if (server != null)
            {
                Desktop.Tests.Support.XDisplayLock.Stop(server);
                server.Dispose();
            }
        }
    }

    private static int Measure(string display, int runs)
    {
        double launchWait = LoadingSceneController.START_DELAY;
        double dissolves = LoadingCanvasController.ANIMATION_TIME;
        var bare = new List<double>();
        var menuLine = new List<double>();
        var interactive = new List<double>();
        var menuMemory = new List<double>();
        var levelMemory = new List<double>();
        var bareMemory = new List<double>();
        string data = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            using var pixels = new WindowPixels(display);
            for (int run = 0; run < runs; run++)
            {
                using (var window = new ChildRun(Bare, display, Path.Combine(data, "bare")))
                {
                    bare.Add(window.WaitForLine("ready", Limit));
                    Thread.Sleep(500);
                    bareMemory.Add(window.PeakMemoryMiB());
                }

                using (var game = new ChildRun(Game, display, Path.Combine(data, "menu" + run)))
                {
                    menuLine.Add(game.WaitForLine("MainMenu", Limit));
                    ulong id = FindWindow(display);
                    while (pixels.GreenShare(id, PlayFill.X, PlayFill.Y, PlayFill.W, PlayFill.H) < 0.9)
                    {
                        if (game.Elapsed > Limit.TotalSeconds)
                        {
                            throw new TimeoutException("the main menu's play button never showed");
                        }

                        Thread.Sleep(4);
                    }

                    interactive.Add(game.Elapsed);
                    Thread.Sleep(2000); // the consent panel comes up over the menu meanwhile
                    menuMemory.Add(game.PeakMemoryMiB());
                }

                using (var level = new ChildRun(Game, display, Path.Combine(data, "level" + run), "--level", "1"))
                {
                    // a level given on the command line is the first scene, so no scene name is printed
                    FindWindow(display);
                    Thread.Sleep(4000);
                    levelMemory.Add(level.PeakMemoryMiB());
                }

                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run + 1}: bare window {bare[^1]:F3} s, MainMenu {menuLine[^1]:F3} s, menu interactive {interactive[^1]:F3} s"));
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // a child may hold a file for a moment; temp is cleaned eventually
            }
        }

        double bareMedian = Median(bare);
        // the scene's name is printed once the covering dissolve is over, as the new scene is asked for
        double menuOwn = Median(menuLine) - launchWait - dissolves;
        double interactiveOwn = Median(interactive) - launchWait - dissolves;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            bare 540x960 window to first frame:     {bareMedian:F3} s
            game to "MainMenu":                      {Median(menuLine):F3} s, less {launchWait + dissolves:F1} s of launch wait and covering dissolve: {menuOwn:F3} s ({menuOwn / bareMedian:F2}x the bare window, {menuOwn - bareMedian:+0.000;-0.000} s)
            game to the menu's play button showing:  {Median(interactive):F3} s, less {launchWait + dissolves:F1} s of launch wait and covering dissolve: {interactiveOwn:F3} s ({interactiveOwn / bareMedian:F2}x, {interactiveOwn - bareMedian:+0.000;-0.000} s; target +0.5 s at most)
            peak memory: bare window {Median(bareMemory):F0} MiB, main menu {Median(menuMemory):F0} MiB, level 1 {Median(levelMemory):F0} MiB
            """));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"runs\":{runs},\"bare_ready_s\":{bareMedian:F3},\"main_menu_line_s\":{Median(menuLine):F3},\"interactive_s\":{Median(interactive):F3},\"fixed_waits_s\":{launchWait + dissolves:F3},\"own_startup_s\":{interactiveOwn:F3},\"own_over_bare_ratio\":{interactiveOwn / bareMedian:F3},\"own_minus_bare_s\":{interactiveOwn - bareMedian:F3},\"peak_rss_bare_mib\":{Median(bareMemory):F1},\"peak_rss_menu_mib\":{Median(menuMemory):F1},\"peak_rss_level_mib\":{Median(levelMemory):F1}}}"));
        return 0;
    }

    private static ulong FindWindow(string display)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string arg in new[] { "search", "--sync", "--name", "^Ricochet Wizard$" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        using Process search = Process.Start(start)!;
        string first = search.StandardOutput.ReadLine() ?? "";
        if (!search.WaitForExit(10000))
        {
            search.Kill();
        }

        return ulong.Parse(first.Trim(), CultureInfo.InvariantCulture);
    }

    private static (Process? Server, string? Display) StartXvfb()
    {
        for (int number = 190; number < 240; number++)
        {
            if (Desktop.Tests.Support.XDisplayLock.IsTaken(number))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            Process server;
            try
            {
                server = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("no X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)");
                return (null, null);
            }

            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Thread.Sleep(20);
            }

            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return (server, $":{number}");
            }

            Desktop.Tests.Support.XDisplayLock.Stop(server);
            server.Dispose();
        }

        Console.Error.WriteLine("Xvfb would not start on any display");
        return (null, null);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
