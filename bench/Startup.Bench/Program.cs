using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Game.UI;

namespace Startup.Bench;

/// <summary>
/// Start-up benchmark: starts the game (fresh data folder each time) and times process start →
/// "MainMenu" on standard output, → the first frame in which the main menu's play button shows
/// through the loading picture, and → the first frame in which the loading picture has gone from
/// it, beside a bare MonoGame window of the same size (→ its first frame). The game's designed
/// waits are taken off before comparing: the launch wait, the covering dissolve ("MainMenu" is
/// printed once the screen is covered) and, for the uncovered menu, the uncovering dissolve too.
/// Peak resident memory is read in the main menu and in level 1 (<c>--level 1</c>) beside the bare
/// window's. Both are measured for the JIT build beside the benchmark (<c>dotnet
/// RicochetWizard.dll</c>) and, on linux-x64, for the release build (self-contained, ReadyToRun),
/// which the benchmark publishes first into its own folder (<c>--published DIR</c> uses one
/// published before, <c>--no-published</c> skips it; <c>--jit DIR</c> takes the JIT build from
/// another folder, to compare two versions). Medians over the runs (first argument,
/// default 5). Needs X and xdotool; without DISPLAY it starts its own Xvfb. The last line is
/// machine-readable.
/// </summary>
internal static class Program
{
    private const string Game = "RicochetWizard.dll";
    private const string Bare = "BareWindow.dll";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // the main menu's play button (UI/MainMenu: 640 × 200 centred 1345 below the top of 1080 × 1920),
    // halved for the 540 × 960 window; this strip right of its label is plain button fill
    private static readonly (int X, int Y, int W, int H) PlayFill = (385, 645, 35, 50);

    // and this band across the button under its label is plain fill too; it spans many cells of
    // the dissolve's noise, so it is whole only once the loading picture has gone
    private static readonly (int X, int Y, int W, int H) PlayBand = (120, 700, 300, 10);

    private static int Main(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        string? published = null;
        string jit = Game;
        bool publish = RuntimeInformation.RuntimeIdentifier.StartsWith("linux-x64", StringComparison.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--published" && i + 1 < args.Length)
            {
                published = Path.GetFullPath(args[i + 1]);
            }
            else if (args[i] == "--jit" && i + 1 < args.Length)
            {
                jit = Path.Combine(Path.GetFullPath(args[i + 1]), Game);
            }
            else if (args[i] == "--no-published")
            {
                publish = false;
            }
        }

        if (published == null && publish)
        {
            published = PublishGame();
            if (published == null)
            {
                return 3;
            }
        }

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

            return Measure(display!, runs, jit, published == null ? null : Path.Combine(published, "RicochetWizard"));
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

    private static int Measure(string display, int runs, string jitGame, string? publishedGame)
    {
        double launchWait = LoadingSceneController.START_DELAY;
        double dissolve = LoadingCanvasController.ANIMATION_TIME;
        var bare = new List<double>();
        var bareMemory = new List<double>();
        var builds = new List<Build> { new("JIT build", jitGame) };
        if (publishedGame != null)
        {
            builds.Add(new Build("published build", publishedGame));
        }

        string data = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            using var pixels = new WindowPixels(display);
            for (int run = 0; run < runs; run++)
            {
                using (var window = new ChildRun(Bare, display, Path.Combine(data, "bare" + run)))
                {
                    bare.Add(window.WaitForLine("ready", Limit));
                    Thread.Sleep(500);
                    bareMemory.Add(window.PeakMemoryMiB());
                }

                var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture, $"run {run + 1}: bare window {bare[^1]:F3} s"));
                for (int b = 0; b < builds.Count; b++)
                {
                    Build build = builds[b];
                    MeasureMenu(build, pixels, display, Path.Combine(data, $"menu{b}-{run}"));
                    MeasureLevel(build, display, Path.Combine(data, $"level{b}-{run}"));
                    line.Append(string.Create(CultureInfo.InvariantCulture,
                        $"; {build.Label}: MainMenu {build.MenuLine[^1]:F3} s, play button {build.ButtonShown[^1]:F3} s, uncovered {build.Uncovered[^1]:F3} s"));
                }

                Console.WriteLine(line);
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
        var json = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"startup\",\"runs\":{runs},\"bare_ready_s\":{bareMedian:F3},\"peak_rss_bare_mib\":{Median(bareMemory):F1},\"fixed_waits_s\":{launchWait + (2 * dissolve):F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare 540x960 window: first frame {bareMedian:F3} s, peak memory {Median(bareMemory):F0} MiB"));
        foreach (Build build in builds)
        {
            double line = Median(build.MenuLine);
            double uncovered = Median(build.Uncovered);

            // "MainMenu" is printed once the covering dissolve is over; the menu is uncovered one dissolve later
            double lineOwn = line - launchWait - dissolve;
            double own = uncovered - launchWait - (2 * dissolve);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
                {build.Label} ({build.Program}):
                  to "MainMenu":             {line:F3} s, less {launchWait + dissolve:F1} s of launch wait and covering dissolve: {lineOwn:F3} s ({lineOwn / bareMedian:F2}x the bare window, {lineOwn - bareMedian:+0.000;-0.000} s)
                  to the play button showing: {Median(build.ButtonShown):F3} s
                  to the menu uncovered:      {uncovered:F3} s, less {launchWait + (2 * dissolve):F1} s of launch wait and both dissolves: {own:F3} s ({own / bareMedian:F2}x, {own - bareMedian:+0.000;-0.000} s; target +0.5 s at most)
                  peak memory: main menu {Median(build.MenuMemory):F0} MiB, level 1 {Median(build.LevelMemory):F0} MiB (bare window {Median(bareMemory):F0} MiB)
                """));
            string key = build == builds[0] ? "" : "published_";
            json.Append(string.Create(CultureInfo.InvariantCulture,
                $",\"{key}main_menu_line_s\":{line:F3},\"{key}interactive_s\":{Median(build.ButtonShown):F3},\"{key}uncovered_s\":{uncovered:F3},\"{key}own_startup_s\":{own:F3},\"{key}own_over_bare_ratio\":{own / bareMedian:F3},\"{key}own_minus_bare_s\":{own - bareMedian:F3},\"{key}peak_rss_menu_mib\":{Median(build.MenuMemory):F1},\"{key}peak_rss_level_mib\":{Median(build.LevelMemory):F1}"));
        }

        Console.WriteLine(json.Append('}'));
        return 0;
    }

    private static void MeasureMenu(Build build, WindowPixels pixels, string display, string data)
    {
        using var game = new ChildRun(build.Program, display, data);
        build.MenuLine.Add(game.WaitForLine("MainMenu", Limit));
        ulong id = FindWindow(display);
        double shown = double.NaN;
        while (true)
        {
            double green = pixels.GreenShare(id, PlayFill.X, PlayFill.Y, PlayFill.W, PlayFill.H);
            if (double.IsNaN(shown) && green >= 0.9)
            {
                shown = game.Elapsed;
            }

            // every last speck of the loading picture has left the button
            if (green >= 0.999 && pixels.GreenShare(id, PlayBand.X, PlayBand.Y, PlayBand.W, PlayBand.H) >= 0.999)
            {
                break;
            }

            if (game.Elapsed > Limit.TotalSeconds)
            {
                throw new TimeoutException("the main menu's play button never showed whole");
            }

            Thread.Sleep(2);
        }

        build.ButtonShown.Add(shown);
        build.Uncovered.Add(game.Elapsed);
        Thread.Sleep(2000); // the consent panel comes up over the menu meanwhile
        build.MenuMemory.Add(game.PeakMemoryMiB());
    }

    private static void MeasureLevel(Build build, string display, string data)
    {
        using var level = new ChildRun(build.Program, display, data, "--level", "1");
        FindWindow(display);
        Thread.Sleep(4000);
        build.LevelMemory.Add(level.PeakMemoryMiB());
    }

    /// <summary>Publishes the game as a player gets it (linux-x64, self-contained, ReadyToRun) into the benchmark's folder.</summary>
    private static string? PublishGame()
    {
        string? project = null;
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder != null && project == null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "src", "RicochetWizard", "RicochetWizard.csproj");
            project = File.Exists(candidate) ? candidate : null;
        }

        if (project == null)
        {
            Console.Error.WriteLine("the game's project was not found above the benchmark; pass --published DIR or --no-published");
            return null;
        }

        string output = Path.Combine(AppContext.BaseDirectory, "published");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string arg in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-o", output, "--nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        Console.WriteLine($"publishing the release build into {output} ...");
        using Process publish = Process.Start(start)!;
        string said = publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            Console.Error.WriteLine("dotnet publish failed:\n" + said);
            return null;
        }

        return output;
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

    private sealed record Build(string Label, string Program)
    {
        public List<double> MenuLine { get; } = [];

        public List<double> ButtonShown { get; } = [];

        public List<double> Uncovered { get; } = [];

        public List<double> MenuMemory { get; } = [];

        public List<double> LevelMemory { get; } = [];
    }
}
