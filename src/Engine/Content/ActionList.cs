namespace Engine.Content;

/// <summary>
/// An ordered list of operations wired in data (a switch's "on pressed", an explosion's effect on
/// an object) and run in order when its owner invokes it. Entries are bound once, when their
/// template is loaded; invoking does no lookups. An entry whose target has been destroyed is
/// skipped; an entry that throws is logged and the rest still run. An empty list does nothing.
/// </summary>
public class ActionList
{
    private readonly List<ActionEntry> _entries = new();

    public IReadOnlyList<ActionEntry> Entries => _entries;

    public int Count => _entries.Count;

    /// <summary>Runs every entry in order. Entries added while it runs wait for the next call.</summary>
    public void Invoke() => Run(null);

    /// <summary>Adds an entry from code, bound now like a data entry.</summary>
    /// <exception cref="ArgumentException">The target has no such operation, or the argument does not fit it.</exception>
    public void Add(EngineObject target, string operation, object? argument = null)
    {
        var op = Bind(target, operation);
        if (!op.TakesArgument && argument is not null)
            throw new ArgumentException($"operation '{operation}' of {target.GetType().Name} takes no argument.", nameof(argument));
        _entries.Add(new ActionEntry(target, op, argument, usesDynamicArgument: false));
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _entries.Add(new ActionEntry(_ => listener()));
    }

    public void Clear() => _entries.Clear();

    /// <summary>The type of the argument the owner passes, or null for a list without one.</summary>
    internal virtual Type? DynamicArgumentType => null;

    internal void AddEntry(ActionEntry entry) => _entries.Add(entry);

    /// <summary>
    /// Whether an operation taking <paramref name="parameter"/> can receive a <paramref name="passed"/>:
    /// assignable, or both scene types (an object, its transform and its components convert).
    /// </summary>
    internal static bool ArgumentFits(Type parameter, Type passed) =>
        parameter.IsAssignableFrom(passed) || (IsSceneType(parameter) && IsSceneType(passed));

    private static bool IsSceneType(Type t) =>
        t == typeof(GameObject) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private protected static Operation Bind(EngineObject target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        return OperationRegistry.FindOperation(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no registered operation '{operation}'.", nameof(operation));
    }

    private protected void AddDynamicEntry(EngineObject target, Operation op) => _entries.Add(new ActionEntry(target, op, null, usesDynamicArgument: true));

    private protected void Run(object? dynamicArgument)
    {
        var n = _entries.Count;
        for (var i = 0; i < n && i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Target is not null && !EngineObject.IsAlive(entry.Target))
                continue;
            try
            {
                entry.Run(dynamicArgument);
            }
            catch (Exception ex)
            {
                var log = LogOf(entry.Target);
                if (log is not null)
                    log.Exception(ex, $"Action '{entry}' threw");
                else
                    Log.Error($"Action '{entry}' threw: {ex}");
            }
        }
    }

    private static DebugLog? LogOf(EngineObject? target) => target switch
    {
        GameObject go => go.Context.Log,
        Component c when EngineObject.IsAlive(c) => c.GameObject.Context.Log,
        _ => EngineContext.Current?.Log,
    };
}
