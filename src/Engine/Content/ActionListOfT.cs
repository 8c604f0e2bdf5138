namespace Engine.Content;

/// <summary>
/// An action list whose owner passes an argument when it invokes it (a bullet trigger passes the
/// bullet's scene object). Entries of one-argument operations receive it unless they give a fixed
/// argument of their own.
/// </summary>
public class ActionList<T> : ActionList
{
    /// <summary>Runs every entry in order, handing <paramref name="argument"/> to those that take the owner's argument.</summary>
    public void Invoke(T argument) => Run(argument);

    /// <summary>Adds an entry from code that receives the owner's argument.</summary>
    /// <exception cref="ArgumentException">The target has no such operation, or it takes no argument of a fitting type.</exception>
    public void AddDynamic(EngineObject target, string operation)
    {
        var op = Bind(target, operation);
        if (op.ArgumentType is null || !ArgumentFits(op.ArgumentType))
            throw new ArgumentException($"operation '{operation}' of {target.GetType().Name} does not take a {typeof(T).Name}.", nameof(operation));
        AddDynamicEntry(target, op);
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AddEntry(new ActionEntry(arg => listener(arg is T t ? t : default!)));
    }

    internal override Type DynamicArgumentType => typeof(T);

    private static bool ArgumentFits(Type parameter) => ArgumentFits(parameter, typeof(T));
}
