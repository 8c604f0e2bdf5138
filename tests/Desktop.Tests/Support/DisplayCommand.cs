/*
 * Starts a tool as a child process, reads both its output streams to the end, then requires it to
 * exit within the given patience and with code 0. Either failure fails the running test, so a
 * caller only ever receives the output of a successful run.
 */
using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>Runs a command-line tool (xdotool, kill) against the test display and returns what it printed.</summary>
internal static class DisplayCommand
{
    public static string Run(string? display, TimeSpan patience, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display;
        foreach (string argument in args)
        {
            // Passed as separate items, so an argument with spaces needs no quoting.
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(patience), $"{program} {string.Join(' ', args)} hung");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}
