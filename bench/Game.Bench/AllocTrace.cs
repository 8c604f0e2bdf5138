/*
 * Listens to the runtime's own event source and counts allocation samples by type name until Stop
 * is called; Dump then prints the counts, largest first. Counts show how often a type was sampled,
 * not how many objects were made.
 */
using System.Diagnostics.Tracing;

namespace Game.Bench;

/// <summary>Samples the runtime's allocation ticks (about one per 100 KB) by type, to find what allocates.</summary>
internal sealed class AllocTrace : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    /// <summary>
    /// Volatile because events may arrive on a different thread from the one that calls Stop.
    /// </summary>
    private volatile bool _stopped;

    public void Stop() => _stopped = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_stopped && e.EventName is not null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is not null)
        {
            // The payload is positional, so the type's place is looked up by field name; a missing
            // name or value is counted under "?".
            var i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (_types)
                _types[name] = _types.GetValueOrDefault(name) + 1;
        }
    }

    public void Dump()
    {
        lock (_types)
        {
            foreach (var (k, v) in _types.OrderByDescending(p => p.Value))
                Console.WriteLine($"alloc sample: {v} x {k}");
        }
    }
}
