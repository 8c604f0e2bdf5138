using System.Text;

namespace Engine;

/// <summary>
/// The debug log: info, warning and error lines to the console and, once a file is set, to a
/// log file. <see cref="Logged"/> lets tests and tools capture lines; many game texts are fixed
/// and tests compare them exactly. Logging never throws: a console or file that refuses a line (a
/// full disk, a closed pipe) is given up on, said once on the console, and the game goes on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object _gate = new();
    private TextWriter? _file;
    private bool _consoleBroken;
    private Func<double>? _clock;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Whether lines are written to standard output/error.</summary>
    public bool WriteToConsole { get; set; } = true;

    public void SetClock(Func<double> realTime) => _clock = realTime;

    /// <summary>
    /// Writes every line from now on to <paramref name="path"/>, started afresh (the folder is
    /// created). Whatever stood at the path (a link, a FIFO) is replaced, never written through.
    /// False, with a console line, when the file cannot be made; lines then go to the console only.
    /// </summary>
    public bool SetLogFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var stream = DataFolderFiles.CreateNew(path);
            SetLogFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SetLogFile((TextWriter?)null);
            WriteConsole(LogLevel.Warning, "[warning] No log file: " + ex.Message);
            return false;
        }
    }

    /// <summary>Writes every line from now on to <paramref name="writer"/> (null: no file); the log owns it.</summary>
    public void SetLogFile(TextWriter? writer)
    {
        lock (_gate)
        {
            DisposeQuietly(_file);
            _file = writer;
        }
    }

    /// <summary>Whether lines still reach a log file.</summary>
    public bool HasLogFile
    {
        get
        {
            lock (_gate)
                return _file is not null;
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
                WriteConsole(level, prefix + message);
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(prefix + message);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    // a full disk: the file is given up for this run rather than failing every line after
                    DisposeQuietly(_file);
                    _file = null;
                    WriteConsole(LogLevel.Warning, "[warning] The log file stopped taking lines: " + ex.Message);
                }
            }
        }
        Logged?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            DisposeQuietly(_file);
            _file = null;
        }
    }

    private void WriteConsole(LogLevel level, string line)
    {
        if (_consoleBroken)
            return;
        try
        {
            if (level == LogLevel.Error)
                Console.Error.WriteLine(line);
            else
                Console.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _consoleBroken = true;
        }
    }

    private static void DisposeQuietly(TextWriter? writer)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // the buffered tail of a file on a full disk is lost; nothing more can be done with it
        }
    }
}
