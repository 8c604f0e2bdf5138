/*
 * Runs the level solver in a second copy of the game and exposes its progress to whoever polls the
 * properties. Start launches the child and hooks its output, error and exit events; these run on
 * other threads and write the volatile fields that the properties read. The job is over once
 * Finished is true, set either by the child's exit or by Cancel.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Editor;

namespace RicochetWizard;

/// <summary>
/// The editor's sweep as a child process of the game (<c>--solve-player-level NAME</c>) on the same
/// data folder: its progress lines are read on the process's own thread, cancelling kills it.
/// </summary>
internal sealed class SolverProcess : ILevelSolverJob
{
    private readonly Process _process;
    private volatile int _done;
    /// <summary>
    /// Holds a default until the first progress line brings the real total, so a poller does not
    /// see zero before then.
    /// </summary>
    private volatile int _total = LevelSweep.DefaultDirections;
    private volatile bool _finished;
    private volatile string? _error;

    private SolverProcess(Process process)
    {
        _process = process;
    }

    public int Done => _done;

    public int Total => _total;

    public bool Finished => _finished;

    public string? Error => _error;

    /// <summary>
    /// Returns null when the game's own path is unknown or the process cannot be started, so
    /// callers must check for it.
    /// </summary>
    public static ILevelSolverJob? Start(string name, string dataFolder)
    {
        var exe = Environment.ProcessPath;
        if (exe is null)
            return null;
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // run through the muxer ("dotnet RicochetWizard.dll"), the child needs the game's assembly named
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--solve-player-level");
        start.ArgumentList.Add(name);
        // The child must look in the same data folder, or it would not find the level by its name.
        start.Environment["RICOCHET_WIZARD_DATA_DIR"] = dataFolder;
        // Selects OpenAL Soft's null driver, so the child opens no sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Without EnableRaisingEvents, Exited would not fire and the job would not finish by
        // itself.
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var job = new SolverProcess(process);
        process.OutputDataReceived += (_, e) => job.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            // The latest non-blank line wins; the null that marks the end of the stream must not
            // erase it.
            if (!string.IsNullOrWhiteSpace(e.Data))
                job._error = e.Data;
        };
        process.Exited += (_, _) =>
        {
            // A message from the child's error stream is preferred to this general one.
            if (process.ExitCode != 0 && job._error is null)
                job._error = "the solver stopped (" + process.ExitCode.ToString(CultureInfo.InvariantCulture) + ")";
            job._finished = true;
        };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
        // Reading can begin only after the start. Both streams must be drained, or a full pipe
        // would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return job;
    }

    /// <summary>
    /// Takes lines such as "progress 120 720", which gives 120 done of 720, and ignores others. The
    /// null at the end of the stream is ignored too, and NumberStyles.None rejects signs and
    /// spaces.
    /// </summary>
    private void OnLine(string? line)
    {
        if (line is null || !line.StartsWith("progress ", StringComparison.Ordinal))
            return;
        var parts = line.Split(' ');
        if (parts.Length >= 3 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var done)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var total))
        {
            // The total goes first, so a reader that sees the new count and then reads the total
            // does not get an older one.
            _total = total;
            _done = done;
        }
    }

    public void Cancel()
    {
        try
        {
            // The process can still end between this check and the kill, hence the catch.
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // it ended on its own meanwhile
        }
        // Set at once, without waiting for the exit event.
        _finished = true;
    }
}
