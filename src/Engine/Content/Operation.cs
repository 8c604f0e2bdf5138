namespace Engine.Content;

/// <summary>
/// One operation that data may call: a name on a target type (a component type, or
/// <see cref="GameObject"/>), with at most one argument. Made by <see cref="OperationRegistry"/>.
/// </summary>
public sealed class Operation
{
    private readonly Action<object, object?> _invoke;

    internal Operation(string name, Type targetType, Type? argumentType, Action<object, object?> invoke)
    {
        Name = name;
        TargetType = targetType;
        ArgumentType = argumentType;
        _invoke = invoke;
        Dispatch = (component, fixedArgument, dynamicArgument) => _invoke(component, fixedArgument ?? dynamicArgument);
    }

    public string Name { get; }

    /// <summary>The type the operation was registered on (a target may be of a derived type).</summary>
    public Type TargetType { get; }

    /// <summary>The argument's type, or null when the operation takes none.</summary>
    public Type? ArgumentType { get; }

    public bool TakesArgument => ArgumentType is not null;

    /// <summary>
    /// Runs the operation on <paramref name="target"/>. An argument that is not of
    /// <see cref="ArgumentType"/> is converted: numbers to other number types, a scene object to its
    /// transform or to one of its components and back, null to the type's default.
    /// </summary>
    /// <exception cref="InvalidCastException">The argument cannot be converted.</exception>
    public void Invoke(object target, object? argument = null) => _invoke(target, argument);

    /// <summary>The shape <see cref="OperationRegistry.Find"/> hands out (cached, so dispatch does not allocate).</summary>
    internal Action<Component, object?, object?> Dispatch { get; }

    public override string ToString() =>
        ArgumentType is null ? $"{TargetType.Name}.{Name}()" : $"{TargetType.Name}.{Name}({ArgumentType.Name})";
}
