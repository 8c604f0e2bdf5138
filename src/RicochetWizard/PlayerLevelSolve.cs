using System.Globalization;
using Engine;
using Game;
using Game.Editor;
using Game.Platform;

namespace RicochetWizard;

/// <summary>
/// <c>--solve-player-level NAME</c>: the level editor's sweep, run headless in a process of its own
/// (the game's state is process-wide, so it cannot share the game's). It reads the player level
/// through the same checks as the game, sweeps it within <see cref="BudgetSeconds"/>, prints
/// <c>progress DONE TOTAL WINS</c> after each trial and writes its verdict (and a found solution)
/// beside the level. Exit 0 when the sweep ran (proven or not), 1 when the level could not be read.
/// </summary>
internal static class PlayerLevelSolve
{
    public const int BudgetSeconds = 90;

    public static int Run(string name, string dataFolder)
    {
        string document;
        int gold;
        using (var host = new HeadlessHost())
        {
            host.Context.MakeCurrent();
            GameSetup.Install(host.Context, new LocalGamePlatform(dataFolder, "English"));
            var store = new PlayerLevelStore(dataFolder, host.Context.Resources);
            var level = store.Load(name, out var info, out var error);
            GameSetup.ResetStatics();
            if (level is null)
            {
                Console.Error.WriteLine("cannot solve " + name + ": " + error);
                return 1;
            }
            document = LevelDocumentWriter.Write(level);
            gold = info.GoldBullets;
        }

        var scratch = Path.Combine(Path.GetTempPath(), "rw-solve-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var result = new LevelSweep(document, gold, scratch).Run(TimeSpan.FromSeconds(BudgetSeconds),
                progress: (done, total, wins) => Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progress {done} {total} {wins}")));
            if (result.Error is { } problem)
            {
                Console.Error.WriteLine("cannot solve " + name + ": " + problem);
                return 1;
            }
            var writer = new PlayerLevelStore(dataFolder, null);
            if (result.Proven && result.Winning is { } shot)
                writer.SaveSolution(name, LevelSweep.SolutionJson(shot, result.Stars), out _);
            writer.SaveInfo(name, new PlayerLevelInfo(gold, result.Proven, result.RandomWinRate), out _);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(result.Proven ? "proven" : "unproven")} {result.RandomWinRate:0.####} {result.Trials}"));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // a scratch folder the system cleans later
            }
        }
    }
}
