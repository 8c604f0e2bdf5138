using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Playtest;

/// <summary>
/// Plays batches of trials in worker processes of this tool, one headless engine each. The game
/// keeps process-wide state (the event hub, the live enemy and bullet counts, its single-instance
/// services), so two engines in one process would see each other's level; a process per worker
/// keeps every trial as alone as it is in a sequential run. Each worker gets its own data folder,
/// plays one trial at a time and answers in the order asked, so a batch gives the same trials
/// whatever the number of workers.
/// </summary>
public sealed class TrialPool : IDisposable
{
    public const string WorkerFlag = "--trial-worker";

    private readonly List<Worker> _workers = [];

    public TrialPool(int workers, int level, string dataFolder, IReadOnlyList<string> without)
    {
        for (int i = 0; i < workers; i++)
            _workers.Add(new Worker(level, Path.Combine(dataFolder, "worker-" + i.ToString(CultureInfo.InvariantCulture)), without));
    }

    public int Count => _workers.Count;

    /// <summary>Plays every shot list of <paramref name="batch"/>; the result at i belongs to the list at i.</summary>
    public Trial[] Play(IReadOnlyList<IReadOnlyList<Shot>> batch)
    {
        var results = new Trial[batch.Count];
        int next = -1;
        Exception? failure = null;
        var threads = _workers.Select(w => new Thread(() =>
        {
            try
            {
                for (int i = Interlocked.Increment(ref next); i < batch.Count; i = Interlocked.Increment(ref next))
                    results[i] = w.Play(batch[i]);
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        if (failure is not null)
            throw new InvalidOperationException("a trial worker failed: " + failure.Message, failure);
        return results;
    }

    public void Dispose()
    {
        foreach (var w in _workers)
            w.Dispose();
    }

    /// <summary>A request line: the shots, each "down x y up" (a throw ends in " t"), separated by ';'.</summary>
    public static string FormatShots(IReadOnlyList<Shot> shots) => string.Join(";", shots.Select(s => string.Create(CultureInfo.InvariantCulture,
        $"{s.DownFrame} {s.Aim.X.ToString("R", CultureInfo.InvariantCulture)} {s.Aim.Y.ToString("R", CultureInfo.InvariantCulture)} {s.UpFrame}{(s.Thrown ? " t" : "")}")));

    public static List<Shot> ParseShots(string line)
    {
        var shots = new List<Shot>();
        foreach (var part in line.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(' ');
            shots.Add(new Shot(Int(f[0]), new Vector2(Float(f[1]), Float(f[2])), Int(f[3]), Thrown: f.Length > 4 && f[4] == "t"));
        }
        return shots;
    }

    public static string FormatTrial(Trial t) => string.Create(CultureInfo.InvariantCulture,
        $"{(t.Won ? 1 : 0)} {t.Stars} {t.Kills} {t.BulletGoneFrame}");

    public static Trial ParseTrial(IReadOnlyList<Shot> shots, string line)
    {
        var f = line.Split(' ');
        return new Trial(shots, f[0] == "1", Int(f[1]), Int(f[2]), Int(f[3]));
    }

    /// <summary>
    /// The worker's side: plays each request line read from <paramref name="input"/> as a fresh
    /// trial and writes its result line, until the input ends.
    /// </summary>
    public static int Serve(int level, string dataFolder, IReadOnlyList<string> without, TextReader input, TextWriter output)
    {
        var solver = new LevelSolver(level, dataFolder) { Without = without };
        while (input.ReadLine() is { } line)
        {
            output.WriteLine(FormatTrial(solver.Play(ParseShots(line))));
            output.Flush();
        }
        return 0;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private sealed class Worker : IDisposable
    {
        private readonly Process _process;

        public Worker(int level, string dataFolder, IReadOnlyList<string> without)
        {
            var start = StartInfo();
            start.ArgumentList.Add(WorkerFlag);
            start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(dataFolder);
            foreach (var name in without)
                start.ArgumentList.Add(name);
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.StandardOutputEncoding = Encoding.UTF8;
            start.UseShellExecute = false;
            _process = Process.Start(start) ?? throw new InvalidOperationException("could not start a trial worker");
        }

        public Trial Play(IReadOnlyList<Shot> shots)
        {
            _process.StandardInput.WriteLine(FormatShots(shots));
            _process.StandardInput.Flush();
            var line = _process.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException("a trial worker ended (exit code " + (_process.HasExited ? _process.ExitCode : -1) + ")");
            return ParseTrial(shots, line);
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000))
                    _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // already gone
            }
            _process.Dispose();
        }

        // this tool again: its own executable when run as one, else its assembly through the dotnet host
        // (inside a test run the current process is the test host)
        private static ProcessStartInfo StartInfo()
        {
            var assembly = typeof(TrialPool).Assembly.Location;
            var self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(assembly))
                return new ProcessStartInfo(self);
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(host) && self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
                host = self;
            var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
            start.ArgumentList.Add(assembly);
            return start;
        }
    }
}
