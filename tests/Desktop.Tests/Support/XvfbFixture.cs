using System.Diagnostics;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>
/// An X display for window tests: the session's own when DISPLAY is set, else a private Xvfb
/// started for the test run and stopped after it. Without Xvfb the window tests are skipped
/// with <see cref="SkipReason"/>; an Xvfb that is installed but will not start is an error.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private readonly Process? _server;
    private readonly StringBuilder _serverOutput = new();

    public XvfbFixture()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb xauth)";
            return;
        }

        for (int number = 91; number < 140 && Display == null; number++)
        {
            if (XDisplayLock.IsTaken(number))
            {
                continue;
            }

            Process server = Start(xvfb, number);
            if (WaitForSocket(server, number))
            {
                _server = server;
                Display = $":{number}";
            }
            else
            {
                Stop(server);
            }
        }

        if (Display == null)
        {
            StartError = "Xvfb is installed but no display could be started:\n" + _serverOutput;
        }
    }

    /// <summary>The display to hand to child processes, e.g. ":91".</summary>
    public string? Display { get; }

    /// <summary>Set when window tests cannot run on this machine at all.</summary>
    public string? SkipReason { get; }

    /// <summary>Set when an X server should have been available but failed.</summary>
    public string? StartError { get; }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
        }
    }

    internal static string? FindOnPath(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        return path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
    }

    private Process Start(string xvfb, int number)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = new Process { StartInfo = start };
        server.OutputDataReceived += (_, e) => Record(e.Data);
        server.ErrorDataReceived += (_, e) => Record(e.Data);
        server.Start();
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    private void Record(string? line)
    {
        if (line != null)
        {
            lock (_serverOutput)
            {
                _serverOutput.AppendLine(line);
            }
        }
    }

    private static bool WaitForSocket(Process server, int number)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                return true;
            }

            if (server.HasExited)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    private static void Stop(Process server)
    {
        XDisplayLock.Stop(server);
        server.Dispose();
    }
}
