/*
 * Starts a child process and collects its output through asynchronous readers while the test runs.
 * Each stdout line is stored under a lock and wakes WaitForLine, which searches the stored lines
 * until a match, a timeout or the child's exit. WaitForExit returns the complete output, and
 * Dispose kills a child that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>A probe process whose output lines can be awaited while it runs.</summary>
internal sealed class RunningProbe : IDisposable
{
    private readonly Process _process;
    private readonly string _name;
    /// <summary>
    /// Guarded by its own lock, which also serves as the monitor that signals new lines.
    /// </summary>
    private readonly List<string> _lines = [];
    private readonly StringBuilder _stderr = new();

    public RunningProbe(ProcessStartInfo start, string name)
    {
        _name = name;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_lines)
                {
                    _lines.Add(e.Data);
                    Monitor.PulseAll(_lines);
                }
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_stderr)
                {
                    _stderr.AppendLine(e.Data);
                }
            }
        };
        _process.Start();
        // Both streams are read continuously, so the child can't block on a full pipe.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Waits for a line equal to <paramref name="expected"/> after line <paramref name="from"/>; returns its index.</summary>
    public int WaitForLine(string expected, TimeSpan limit, int from = 0)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Exit is sampled before the search: once it is true and the readers are drained, no
            // further line can arrive, so a failed search is final.
            bool exited = _process.HasExited;
            if (exited)
            {
                _process.WaitForExit(); // drains the output readers before the last look
            }

            lock (_lines)
            {
                // The search includes index from, so pass the previous result plus one to find a
                // later line. The Min keeps a start beyond the end from throwing.
                int found = _lines.FindIndex(Math.Min(from, _lines.Count), line => line == expected);
                if (found >= 0)
                {
                    return found;
                }

                TimeSpan left = limit - clock.Elapsed;
                if (exited || left <= TimeSpan.Zero)
                {
                    throw new TimeoutException($"probe {_name} never printed '{expected}'{(exited ? " and exited" : "")}\n{Output()}");
                }

                // Waiting releases the lock so the reader can add lines. Exit sends no pulse, so
                // the 200 ms cap makes the loop check for it.
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    public ProbeResult WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"probe {_name} hung\n{Output()}");
        }

        // The timed overload can return before the last output lines have been handled.
        _process.WaitForExit(); // drains the output readers
        lock (_lines)
        {
            return new ProbeResult(_process.ExitCode, string.Concat(_lines.Select(l => l + "\n")), Stderr());
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // never started or already reaped
        }

        _process.Dispose();
    }

    /// <summary>
    /// WaitForLine calls this while holding the stdout lock, which is re-entrant. The stderr lock
    /// is taken second, and no code takes them in reverse.
    /// </summary>
    private string Output()
    {
        lock (_lines)
        {
            return "--- stdout\n" + string.Join('\n', _lines) + "\n--- stderr\n" + Stderr();
        }
    }

    private string Stderr()
    {
        lock (_stderr)
        {
            return _stderr.ToString();
        }
    }
}
