/*
 * Launches this test assembly through a dotnet host, with redirected output and an adjusted
 * environment. Run starts a probe, waits for its result and disposes it; Start hands the running
 * probe to the caller, who must dispose it.
 */
using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>Runs this test assembly's <see cref="Program"/> as a child process.</summary>
internal static class Probe
{
    // only a hang guard: a healthy probe takes a few seconds
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static ProbeResult Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using RunningProbe probe = Start(environment, args);
        return probe.WaitForExit(Limit);
    }

    public static RunningProbe Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string assembly = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
        };
        // The assembly path must come first: the host takes it as the program to run and passes
        // the rest on to it.
        start.ArgumentList.Add(assembly);
        foreach (string argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        foreach ((string name, string? value) in environment)
        {
            // A null value removes a variable the child would otherwise inherit; names not listed
            // are inherited unchanged.
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return new RunningProbe(start, string.Join(' ', args));
    }

    private static string DotnetHost()
    {
        // Tries the host named by the environment, then this process if it is dotnet itself, and
        // finally leaves the lookup to PATH.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        return "dotnet";
    }
}
