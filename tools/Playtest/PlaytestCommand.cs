using System.Globalization;
using System.Text.Json;

namespace Playtest;

/// <summary>
/// The command line of the level runner: <c>--all</c>, <c>--level N</c>, <c>--solve N</c>,
/// <c>--report</c> (each level's random win rate and winning band; with <c>--level N</c>, that level only),
/// <c>--jobs N</c> (worker processes for the solver's trials, one per core by default) and
/// <c>--data-dir DIR</c>; <c>--without NAME</c> takes a level object out of every run (with <c>--solve</c>,
/// nothing is written: it checks whether the level can be won without it); <c>--trace NAME</c> logs where
/// a level object is every tenth frame of a replay. Results go to <paramref name="output"/> as one JSON line per level and a
/// closing "N passed, N failed"; the exit code is 0 only when every level replayed passed (or,
/// for <c>--solve</c>, a solution was found and written). <c>--spree</c> turns every other switch to the
/// killing-spree levels (<see cref="SpreeCommand"/>).
/// </summary>
public static class PlaytestCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter log)
    {
        if (args.Length >= 3 && args[0] == TrialPool.WorkerFlag && TryInt(args[1], out var workerLevel))
        {
            // the answers are this process's standard output; anything the game prints goes to the log
            Console.SetOut(log);
            return TrialPool.Serve(workerLevel, args[2], args[3..], Console.In, output);
        }
        if (args.Contains("--spree"))
            return SpreeCommand.Run(args, output, log);
        bool all = false, report = false;
        int? level = null, solve = null;
        int jobs = Environment.ProcessorCount;
        string? dataDir = null;
        var without = new List<string>();
        var trace = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--all":
                    all = true;
                    break;
                case "--level" when i + 1 < args.Length && TryInt(args[i + 1], out var n):
                    level = n;
                    i++;
                    break;
                case "--solve" when i + 1 < args.Length && TryInt(args[i + 1], out var s):
                    solve = s;
                    i++;
                    break;
                case "--report":
                    report = true;
                    break;
                case "--jobs" when i + 1 < args.Length && TryInt(args[i + 1], out var j) && j >= 1:
                    jobs = j;
                    i++;
                    break;
                case "--without" when i + 1 < args.Length:
                    without.Add(args[++i]);
                    break;
                case "--trace" when i + 1 < args.Length:
                    trace.Add(args[++i]);
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                default:
                    log.WriteLine("unknown or incomplete argument: " + args[i]);
                    return Usage(log);
            }
        }
        if (!all && !report && level is null && solve is null)
            return Usage(log);

        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "playtest-" + Guid.NewGuid().ToString("N"));
        log.WriteLine("data folder: " + folder);
        var contentRoot = ContentRoot();
        if (solve is { } toSolve)
            return Solve(toSolve, folder, contentRoot, without, jobs, output, log);
        if (report)
            return Report(level is { } one ? [one] : LevelRunner.Levels().Select(l => l.absoluteLevelId).ToList(), folder, contentRoot, jobs, output, log);

        var levels = all ? LevelRunner.Levels().Select(l => l.absoluteLevelId).ToList() : [level!.Value];
        int passed = 0, failed = 0;
        foreach (var id in levels)
        {
            var solution = SolutionFile.Load(contentRoot, id);
            RunResult result = solution is null
                ? new RunResult(id, 0, "no solution", 0, 0, 0, 0)
                : LevelRunner.Run(solution, folder, without, trace.Count == 0 ? null : s => Trace(s, trace, log));
            output.WriteLine(ToJson(result));
            if (result.Passed)
                passed++;
            else
                failed++;
        }
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static int Solve(int level, string folder, string contentRoot, List<string> without, int jobs, TextWriter output, TextWriter log)
    {
        var solver = new LevelSolver(level, folder, log.WriteLine) { Without = without, Jobs = jobs };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var solution = solver.Solve();
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: {solver.TrialsRun} trials in {clock.Elapsed.TotalSeconds:0.0} s ({solver.TrialsRun / clock.Elapsed.TotalSeconds:0.0} a second, {jobs} jobs)"));
        // a level solved with parts taken out is a check, not the level's solution: the win that
        // should not exist goes to the log, to be replayed and looked at
        if (solution is not null && without.Count == 0)
            SolutionFile.Save(contentRoot, solution);
        else if (solution is not null)
            log.WriteLine("won without " + string.Join(", ", without) + ": " + SolutionFile.Format(solution).ReplaceLineEndings(" "));
        output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["level"] = level,
            ["solved"] = solution is not null,
            ["stars"] = solution?.ExpectedStars ?? 0,
            ["shots"] = solution?.Shots.Count ?? 0,
            ["random_win_rate"] = Math.Round(solver.RandomWinRate, 4),
            ["trials"] = solver.TrialsRun,
            ["without"] = without,
        }));
        return solution is not null ? 0 : 1;
    }

    /// <summary>
    /// Per level: the share of single shots that win, and how far the stored solution's shots can
    /// turn and still win with three stars (the narrowest shot's band and its margin to the nearer edge).
    /// </summary>
    private static int Report(List<int> levels, string folder, string contentRoot, int jobs, TextWriter output, TextWriter log)
    {
        int failed = 0;
        foreach (var id in levels)
        {
            var solution = SolutionFile.Load(contentRoot, id);
            var sweeper = new LevelSolver(id, folder, log.WriteLine) { Jobs = jobs };
            var sweep = sweeper.Sweep();
            var bands = solution is null ? [] : new LevelSolver(id, folder, log.WriteLine) { Jobs = jobs }.Bands(solution);
            if (sweep.Length == 0 || bands.Length == 0)
                failed++;
            var narrowest = bands.Length == 0 ? default : bands.MinBy(b => b.Width);
            var line = new Dictionary<string, object>
            {
                ["level"] = id,
                ["random_win_rate"] = Math.Round(sweeper.RandomWinRate, 4),
                ["band_deg"] = Math.Round(narrowest.Width, 2),
                ["margin_deg"] = Math.Round(bands.Length == 0 ? 0f : bands.Min(b => b.Margin), 2),
                ["bands"] = bands.Select(b => new[] { Math.Round(b.Low, 2), Math.Round(b.High, 2) }).ToList(),
            };
            if (solution is not null && bands.Length > 0 && solution.Shots.Any(s => s.Thrown))
            {
                // a throw has a second dial: how much longer or shorter its drag may be at its direction
                var strengths = new LevelSolver(id, folder, log.WriteLine) { Jobs = jobs }.Bands(solution, strength: true);
                line["strength_band"] = Math.Round(strengths.Min(b => b.Width), 2);
                line["strength_margin"] = Math.Round(strengths.Min(b => b.Margin), 2);
                line["strength_bands"] = strengths.Select(b => new[] { Math.Round(b.Low, 2), Math.Round(b.High, 2) }).ToList();
            }
            output.WriteLine(JsonSerializer.Serialize(line));
        }
        return failed == 0 ? 0 : 1;
    }

    // every tenth frame of play: where the named objects are, to see what a prop did
    private static void Trace(LevelSession session, List<string> names, TextWriter log)
    {
        if (session.PlayFrame < 0 || session.PlayFrame % 10 != 0)
            return;
        var parts = names.Select(n => session.Engine.FindObject(n) is { } o
            ? string.Create(CultureInfo.InvariantCulture, $"{n} ({o.Transform.Position.X:0.00}, {o.Transform.Position.Y:0.00}) {o.Transform.Rotation:0}")
            : n + " gone");
        log.WriteLine($"frame {session.PlayFrame}: alive {session.EnemiesAlive}, bullets {session.BulletsInFlight}; " + string.Join("; ", parts));
    }

    public static string ToJson(RunResult r) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["level"] = r.Level,
        ["world"] = r.World,
        ["result"] = r.Result,
        ["stars"] = r.Stars,
        ["expectedStars"] = r.ExpectedStars,
        ["shots"] = r.Shots,
        ["frames"] = r.Frames,
    });

    /// <summary>The content folder the engine resolves, where solutions are read and written.</summary>
    public static string ContentRoot()
    {
        using var host = new Engine.HeadlessHost();
        return host.Context.Resources.ContentRoot ?? throw new InvalidOperationException("no content folder found from " + Environment.CurrentDirectory);
    }

    internal static bool TryInt(string s, out int n) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);

    private static int Usage(TextWriter log)
    {
        log.WriteLine("usage: Playtest --all | --level N | --solve N | --report [--level N]  [--jobs N] [--without NAME]... [--trace NAME]... [--data-dir DIR]");
        return 2;
    }
}
