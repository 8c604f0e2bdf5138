/*
 * Buffers log entries from construction until Dispose, so a recorder must be created before the
 * action whose lines a test wants to check.
 */
using Engine;

namespace Game.Tests.Levels;

/// <summary>Collects what an engine logs while it is alive.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly DebugLog _log;
    private readonly List<LogEntry> _entries = [];

    public LogRecorder(EngineContext engine)
    {
        _log = engine.Log;
        _log.Logged += _entries.Add;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public IEnumerable<string> Warnings => _entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message);

    /// <summary>
    /// Removal works because delegates for the same method on the same list compare equal.
    /// </summary>
    public void Dispose() => _log.Logged -= _entries.Add;
}
