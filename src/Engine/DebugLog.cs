using System.Text;

namespace Engine;

/// <summary>
/// The debug log: info, warning and error lines to the console and, once a file is set, to a
/// log file. <see cref="Logged"/> lets tests and tools capture lines; many game texts are fixed
/// and tests compare them exactly.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private Func<double>? _clock;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Whether lines are written to standard output/error.</summary>
    public bool WriteToConsole { get; set; } = true;

    public void SetClock(Func<double> realTime) => _clock = realTime;

    /// <summary>Writes every line from now on to <paramref name="path"/>, started afresh (the folder is created).</summary>
    public void SetLogFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _clock?.Invoke() ?? 0);
        var prefix = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        lock (_gate)
        {
            if (WriteToConsole)
            {
                if (level == LogLevel.Error)
                    Console.Error.WriteLine(prefix + message);
                else
                    Console.WriteLine(prefix + message);
            }
            _file?.WriteLine(prefix + message);
        }
        Logged?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
