using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>
/// Which X display numbers are free, and how to stop an X server so it frees its own. A server
/// killed outright leaves its lock file and socket behind; counting those as taken used up every
/// display number after enough runs on one machine. A lock whose server is gone is free: Xvfb
/// removes a stale lock itself when it starts.
/// </summary>
internal static class XDisplayLock
{
    private const int SigTerm = 15;

    public static bool IsTaken(int number)
    {
        string lockFile = $"/tmp/.X{number}-lock";
        if (!File.Exists(lockFile))
        {
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }

        try
        {
            string text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Asks the server to end (it then removes its lock and socket), and kills it if it will not.</summary>
    public static void Stop(Process server)
    {
        try
        {
            if (server.HasExited)
            {
                return;
            }

            if (!OperatingSystem.IsWindows())
            {
                _ = Kill(server.Id, SigTerm);
                if (server.WaitForExit(3000))
                {
                    return;
                }
            }

            server.Kill(entireProcessTree: true);
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
