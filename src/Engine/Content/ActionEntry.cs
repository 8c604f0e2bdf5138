namespace Engine.Content;

/// <summary>
/// One entry of an <see cref="ActionList"/>: an operation on a target with a fixed argument, or
/// with the argument the list's owner passes, or a plain listener added by code.
/// </summary>
public sealed class ActionEntry
{
    private readonly Action<object?>? _listener;

    internal ActionEntry(EngineObject target, Operation operation, object? argument, bool usesDynamicArgument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        UsesDynamicArgument = usesDynamicArgument;
    }

    internal ActionEntry(Action<object?> listener)
    {
        _listener = listener;
    }

    /// <summary>The scene object or component the operation runs on; null for a code listener.</summary>
    public EngineObject? Target { get; }

    public Operation? Operation { get; }

    /// <summary>The fixed argument from data (null when there is none).</summary>
    public object? Argument { get; }

    /// <summary>The operation gets the owner's argument instead of a fixed one.</summary>
    public bool UsesDynamicArgument { get; }

    internal void Run(object? dynamicArgument)
    {
        if (_listener is not null)
            _listener(dynamicArgument);
        else
            Operation!.Invoke(Target!, UsesDynamicArgument ? dynamicArgument : Argument);
    }

    public override string ToString()
    {
        if (_listener is not null)
            return "listener " + (_listener.Method.Name);
        var arg = UsesDynamicArgument ? "<dynamic>" : Argument?.ToString() ?? "";
        return $"{Target}.{Operation!.Name}({arg})";
    }
}
