/*
 * Subscribes to the engine's log on construction and unsubscribes on Dispose, so it holds only
 * what is logged between the two, in arrival order; the filters read Entries afresh each time they
 * are enumerated.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>Records the lines an engine logs while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly DebugLog _log;

    public LogCapture(EngineContext engine)
    {
        _log = engine.Log;
        _log.Logged += Add;
    }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> At(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => Entries.Clear();

    public void Dispose() => _log.Logged -= Add;

    private void Add(LogEntry entry) => Entries.Add(entry);
}
