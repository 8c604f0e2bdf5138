/*
 * Runs one child process for the benchmark and turns its standard output into timed events. The
 * constructor starts clock and process together; from then on the output callback appends stamped
 * lines to a shared list on another thread, and WaitForLine searches that list under the same
 * lock. PeakMemoryMiB asks the kernel about the live process, so it has to be called before
 * Dispose.
 */
using System.Diagnostics;

namespace Startup.Bench;

/// <summary>
/// One executable started on the benchmark's display (<c>dotnet DLL</c>, or a published build's own
/// executable when the path has no ".dll"): each line it prints
/// is stamped with the time since its start, and its peak resident memory is read from /proc.
/// Disposing kills it (by its process) if it still runs.
/// </summary>
internal sealed class ChildRun : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(string Line, double Seconds)> _lines = [];

    public ChildRun(string program, string display, string dataFolder, params string[] args)
    {
        // A rooted path passes through Path.Combine unchanged; a bare file name resolves beside
        // the benchmark.
        string path = Path.Combine(AppContext.BaseDirectory, program);
        bool managed = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(managed ? DotnetHost() : path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(path)!,
        };
        if (managed)
        {
            // The DLL must come before the program's own arguments, or dotnet would take those for
            // itself.
            start.ArgumentList.Add(path);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["RICOCHET_WIZARD_DATA_DIR"] = dataFolder;
        Name = program;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_lines)
                {
                    // The clock is assigned further down, but no line can arrive before
                    // BeginOutputReadLine, which runs after that.
                    _lines.Add((e.Data, _clock!.Elapsed.TotalSeconds));
                    Monitor.PulseAll(_lines);
                }
            }
        };
        // Errors are read and dropped: left unread, a full pipe would block the child.
        _process.ErrorDataReceived += (_, _) => { };
        _clock = Stopwatch.StartNew();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public double Elapsed => _clock.Elapsed.TotalSeconds;

    /// <summary>Seconds from the start to the line <paramref name="expected"/>.</summary>
    public double WaitForLine(string expected, TimeSpan limit)
    {
        var wait = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                // The search restarts at the first line, so one printed before the call is still
                // found, with its own time; of duplicates the earliest counts.
                foreach (var (line, seconds) in _lines)
                {
                    if (line == expected)
                    {
                        return seconds;
                    }
                }

                if (_process.HasExited || wait.Elapsed > limit)
                {
                    throw new TimeoutException($"{Name} never printed '{expected}'");
                }

                // Waiting releases the lock so the callback can add lines; the 50 ms timeout gets
                // exit and limit checked even when the child prints nothing.
                Monitor.Wait(_lines, 50);
            }
        }
    }

    /// <summary>Peak resident memory so far, in MiB (VmHWM).</summary>
    public double PeakMemoryMiB()
    {
        foreach (string line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                // For example "VmHWM:  204800 kB" gives "204800", and 204800 / 1024 = 200 MiB.
                string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already reaped
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        // Reuses the running dotnet; when the benchmark runs from its own executable, PATH
        // decides.
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
