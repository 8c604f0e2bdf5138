/*
 * Parses the switches in one pass, then either solves one level or replays stored solutions.
 * PlaytestCommand.Run hands over the whole argument array once it contains --spree, and its
 * TryInt, ContentRoot and ToJson are reused here. Results go to output; usage and progress go to
 * log. The exit code is 0 on success, 1 when a solve or any replay fails, and 2 for bad arguments.
 */
using System.Text.Json;

namespace Playtest;

/// <summary>
/// The level runner's killing-spree mode (<c>--spree</c>): <c>--spree --all</c> and
/// <c>--spree --level N</c> replay the stored solutions of the killing-spree levels, one JSON line per
/// level and a closing "N passed, N failed"; <c>--spree --solve N</c> plays the level in each
/// <see cref="SpreeSolver"/> style until one replays to three stars, and stores it. <c>--data-dir DIR</c>
/// as for the adventure.
/// </summary>
public static class SpreeCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter log)
    {
        bool all = false;
        int? level = null, solve = null;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--spree":
                    break;
                case "--all":
                    all = true;
                    break;
                // A missing or non-numeric value fails the guard and falls to default, so "--level
                // x" ends in usage. The i++ steps over the number, which would otherwise be
                // rejected as a switch.
                case "--level" when i + 1 < args.Length && PlaytestCommand.TryInt(args[i + 1], out var n):
                    level = n;
                    i++;
                    break;
                case "--solve" when i + 1 < args.Length && PlaytestCommand.TryInt(args[i + 1], out var s):
                    solve = s;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                default:
                    log.WriteLine("unknown or incomplete argument: " + args[i]);
                    return Usage(log);
            }
        }
        if (!all && level is null && solve is null)
            return Usage(log);
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "playtest-spree-" + Guid.NewGuid().ToString("N"));
        log.WriteLine("data folder: " + folder);
        var contentRoot = PlaytestCommand.ContentRoot();

        // Tested before the replay path, so --solve wins when --all or --level is also given.
        if (solve is { } toSolve)
        {
            var solution = new SpreeSolver(toSolve, folder, log.WriteLine).Solve();
            if (solution is not null)
                SpreeSolutionFile.Save(contentRoot, solution);
            output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["mode"] = "spree",
                ["level"] = toSolve,
                ["solved"] = solution is not null,
                ["shots"] = solution?.Shots.Count ?? 0,
            }));
            return solution is not null ? 0 : 1;
        }

        // level is set whenever all is false here: the check above rejected having neither, and a
        // solve has already returned.
        var levels = all ? SpreeRunner.Levels().Select(l => l.absoluteLevelId).ToList() : [level!.Value];
        int passed = 0, failed = 0;
        foreach (var id in levels)
        {
            var solution = SpreeSolutionFile.Load(contentRoot, id);
            // A level without a stored solution counts as failed: its 0 stars match the 0
            // expected, but Passed also needs the result "win".
            var result = solution is null ? new RunResult(id, 0, "no solution", 0, 0, 0, 0) : SpreeRunner.Run(solution, folder);
            // Replace changes every "{", which works because ToJson writes one flat object:
            // {"level":3,...} becomes {"mode":"spree","level":3,...}. A nested object would get
            // the mode too.
            output.WriteLine(PlaytestCommand.ToJson(result).Replace("{", "{\"mode\":\"spree\",", StringComparison.Ordinal));
            if (result.Passed)
                passed++;
            else
                failed++;
        }
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static int Usage(TextWriter log)
    {
        log.WriteLine("usage: Playtest --spree (--all | --level N | --solve N) [--data-dir DIR]");
        return 2;
    }
}
