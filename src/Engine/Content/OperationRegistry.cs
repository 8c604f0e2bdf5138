using System.Collections.Concurrent;
using System.Globalization;

namespace Engine.Content;

/// <summary>
/// The explicit list of operations that data (action lists, animation events) may call, by target
/// type and operation name. Code registers each one once, typically at start-up:
/// <code>
/// OperationRegistry.Register&lt;ExplosionBox&gt;("Explode", c => c.Explode());
/// OperationRegistry.Register&lt;BulletShield, int&gt;("DamageShield", (c, dmg) => c.DamageShield(dmg));
/// OperationRegistry.Register&lt;CharacterController, GameObject&gt;("OnBulletHit", (c, bullet) => c.OnBulletHit(bullet));
/// </code>
/// A lookup walks the target's base types, so an operation registered on a base component serves
/// every derived one. Registering a name again on the same type replaces it. The registry holds code,
/// not game state: registering is idempotent and safe from any thread.
/// <para>Built in: <c>GameObject.SetActive(bool)</c>, <c>GameObject.Destroy()</c> and
/// <c>Component.SetEnabled(bool)</c>.</para>
/// </summary>
public static class OperationRegistry
{
    private static readonly ConcurrentDictionary<(Type, string), Operation> Operations = new();

    static OperationRegistry()
    {
        Register<GameObject, bool>("SetActive", (go, on) => go.SetActive(on));
        Register<GameObject>("Destroy", go => GameObject.Destroy(go));
        Register<Component, bool>("SetEnabled", (c, on) => c.Enabled = on);
    }

    /// <summary>An operation without argument.</summary>
    public static void Register<TTarget>(string name, Action<TTarget> operation)
        where TTarget : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(operation);
        Add(new Operation(name, typeof(TTarget), null, (target, _) => operation((TTarget)target)));
    }

    /// <summary>
    /// An operation with one argument. Data gives it as the entry's fixed argument, or, in a list
    /// whose owner passes an argument (<see cref="ActionList{T}"/>), as that dynamic argument.
    /// </summary>
    public static void Register<TTarget, TArg>(string name, Action<TTarget, TArg> operation)
        where TTarget : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(operation);
        Add(new Operation(name, typeof(TTarget), typeof(TArg), (target, arg) => operation((TTarget)target, ConvertArgument<TArg>(arg))));
    }

    /// <summary>
    /// The operation <paramref name="name"/> of <paramref name="targetType"/> or of its nearest base
    /// type that has one, or null.
    /// </summary>
    public static Operation? FindOperation(Type targetType, string name)
    {
        for (var t = targetType; t is not null; t = t.BaseType)
        {
            if (Operations.TryGetValue((t, name), out var op))
                return op;
        }
        return null;
    }

    /// <summary>
    /// Finds the operation <paramref name="name"/> of <paramref name="componentType"/> (or of a base
    /// type). The invoker receives the target component, the fixed argument from data (may be
    /// null) and the dynamic argument the owner passes (may be null); an operation with an argument
    /// gets the fixed one when it is given, else the dynamic one.
    /// </summary>
    public static Action<Component, object?, object?>? Find(Type componentType, string name) => FindOperation(componentType, name)?.Dispatch;

    /// <summary>The names registered for <paramref name="targetType"/> and its base types, sorted (for messages and tools).</summary>
    public static IReadOnlyList<string> NamesFor(Type targetType)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var ((type, name), _) in Operations)
        {
            if (type.IsAssignableFrom(targetType))
                names.Add(name);
        }
        return names.ToArray();
    }

    private static void Add(Operation op) => Operations[(op.TargetType, op.Name)] = op;

    internal static T ConvertArgument<T>(object? value)
    {
        if (value is T t)
            return t;
        if (value is null)
            return default!;
        object? converted = typeof(T) switch
        {
            var x when x == typeof(GameObject) => value switch
            {
                Component c => c.GameObject,
                Transform tr => tr.GameObject,
                _ => null,
            },
            var x when typeof(Transform).IsAssignableFrom(x) => value switch
            {
                GameObject go => go.Transform,
                Component c => c.Transform,
                _ => null,
            },
            var x when typeof(Component).IsAssignableFrom(x) => value switch
            {
                GameObject go => go.GetComponent(x),
                Component c => c.GameObject.GetComponent(x),
                Transform tr => tr.GameObject.GetComponent(x),
                _ => null,
            },
            var x when x.IsEnum && value is string s => Enum.Parse(x, s),
            var x when x.IsEnum && value is IConvertible => Enum.ToObject(x, value),
            _ when value is IConvertible && typeof(IConvertible).IsAssignableFrom(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T)) =>
                Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture),
            _ => null,
        };
        if (converted is T result)
            return result;
        if (converted is null && typeof(Component).IsAssignableFrom(typeof(T)) && value is GameObject or Component or Transform)
            return default!;
        throw new InvalidCastException($"cannot pass {value.GetType().Name} '{value}' as {typeof(T).Name}");
    }
}
