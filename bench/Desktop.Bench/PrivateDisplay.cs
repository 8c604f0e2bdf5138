/*
 * Gives the benchmark a display by starting Xvfb and running the same program again as a child
 * process on it. RunSelf locates the server, tries display numbers until one comes up, hands over
 * to RunChild and passes the child's exit code back. The server lives only as long as the child
 * needs it. Exit code 2 from here means that no display could be provided.
 */
using System.Diagnostics;
using System.Globalization;

namespace Desktop.Bench;

/// <summary>
/// Runs the benchmark again on an Xvfb of its own when there is no display. The display must be
/// in the environment before the native window library starts, so it cannot be set in-process.
/// </summary>
internal static class PrivateDisplay
{
    public static int RunSelf(string[] args)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Console.Error.WriteLine("no X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)");
            return 2;
        }

        // Numbers 141 to 189 are tried in turn; one with a lock file or a socket is taken to be in
        // use by another server.
        for (int number = 141; number < 190; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            using Process server = Start(xvfb, $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp");
            // The finally block also runs on continue and return, so a server that failed to come
            // up is stopped before the next number is tried. Disposing a Process only releases its
            // handle and would leave the server running.
            try
            {
                if (!WaitForSocket(server, number))
                {
                    continue;
                }

                return RunChild($":{number}", args);
            }
            finally
            {
                if (!server.HasExited)
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
            }
        }

        Console.Error.WriteLine("Xvfb would not start on any display");
        return 2;
    }

    private static int RunChild(string display, string[] args)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // Under the dotnet host the process path names the host, not the benchmark, so the
        // assembly must come first among the arguments. A native launcher needs no such argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(PrivateDisplay).Assembly.Location);
        }

        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // With DISPLAY set, the child's Main goes on to the benchmark instead of calling RunSelf
        // again.
        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["RICOCHET_WIZARD_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "desktop-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        using Process child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start)!;
        // Both redirected streams have to be drained, or the server could block once a pipe's
        // buffer is full. The text itself is dropped.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Polls every 50 ms for up to 20 seconds. False means that the server exited early or that the
    /// time ran out.
    /// </summary>
    private static bool WaitForSocket(Process server, int number)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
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

    private static string? FindOnPath(string program)
    {
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
