/*
 * Turns the field values of a compiled template into live values, one set per instance. A plan is
 * a small tree: objects, collections and action lists call Create on the plans nested in them and
 * hand down the same scope and base index, until a constant or a reference ends the branch.
 * References read the scope's arrays, so the objects and components they name must be in place
 * before Create runs. Plans keep no per-instance state, so one plan can serve many instances.
 */
namespace Engine.Content;

/// <summary>The objects of one tree being instantiated, by node index, and their components.</summary>
internal sealed class BuildScope
{
    public BuildScope(GameObject[] objects, Component[][] components)
    {
        Objects = objects;
        Components = components;
    }

    public GameObject[] Objects { get; }

    /// <summary>
    /// Indexed by node first, then by the component's ordinal on that node; the node index is the
    /// same one used for Objects. Ordinals here start at 0, which leaves the negative ones free for
    /// the object and its transform.
    /// </summary>
    public Component[][] Components { get; }

    /// <summary>Node <paramref name="node"/> as a scene object (-1), its transform (-2) or its component of that ordinal.</summary>
    public object Resolve(int node, int ordinal) => ordinal switch
    {
        RefPlan.GameObjectOrdinal => Objects[node],
        RefPlan.TransformOrdinal => Objects[node].Transform,
        _ => Components[node][ordinal],
    };
}

/// <summary>
/// A field value of a compiled template: made fresh for every instance (so that no two instances
/// share a list), except for constants, which are immutable. Node indices inside a value are
/// relative to a base: the position in the enclosing template at which the value's own document
/// was embedded.
/// </summary>
internal abstract class ValuePlan
{
    public virtual bool IsConstant => false;

    /// <summary>
    /// The scope may be null only where no reference is reached: a RefPlan, or an action list with
    /// at least one entry, dereferences it and would throw.
    /// </summary>
    public abstract object? Create(BuildScope? scope, int baseIndex);
}

internal sealed class ConstantPlan : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    private readonly object? _value;

    public ConstantPlan(object? value) => _value = value;

    public override bool IsConstant => true;

    public object? Value => _value;

    public override object? Create(BuildScope? scope, int baseIndex) => _value;
}

internal sealed class RefPlan : ValuePlan
{
    public const int GameObjectOrdinal = -1;
    public const int TransformOrdinal = -2;

    private readonly int _node;
    private readonly int _ordinal;

    public RefPlan(int node, int ordinal)
    {
        _node = node;
        _ordinal = ordinal;
    }

    /// <summary>
    /// The base shifts a document's own numbering into the enclosing tree: with base 5, node 2 and
    /// ordinal -2 this yields Objects[7].Transform.
    /// </summary>
    public override object? Create(BuildScope? scope, int baseIndex) => scope!.Resolve(baseIndex + _node, _ordinal);
}

internal sealed class ObjectPlan : ValuePlan
{
    private readonly Func<object> _factory;
    private readonly (MemberAccessor Member, ValuePlan Value)[] _members;

    public ObjectPlan(Func<object> factory, (MemberAccessor, ValuePlan)[] members)
    {
        _factory = factory;
        _members = members;
    }

    public override object? Create(BuildScope? scope, int baseIndex)
    {
        // The factory has to return a new object on each call, or instances would share one;
        // members are then set in array order.
        var obj = _factory();
        foreach (var (member, value) in _members)
            member.Set(obj, value.Create(scope, baseIndex));
        return obj;
    }
}

internal sealed class CollectionPlan : ValuePlan
{
    private readonly CollectionBuilder _builder;
    private readonly ValuePlan[] _items;
    private readonly bool _array;

    public CollectionPlan(Type elementType, ValuePlan[] items, bool array)
    {
        // Looked up once here, so the reflection behind a first use of an element type is paid
        // when the plan is built.
        _builder = CollectionBuilder.For(elementType);
        _items = items;
        _array = array;
    }

    public override object? Create(BuildScope? scope, int baseIndex) =>
        _array ? _builder.CreateArray(_items, scope, baseIndex) : _builder.CreateList(_items, scope, baseIndex);
}

/// <summary>Typed array and list creation without reflection at instantiation time.</summary>
internal abstract class CollectionBuilder
{
    /// <summary>
    /// Builders hold no state, so a single one per element type serves every plan and thread.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CollectionBuilder> Cache = new();

    public static CollectionBuilder For(Type elementType) =>
        Cache.GetOrAdd(elementType, static t => (CollectionBuilder)Activator.CreateInstance(typeof(CollectionBuilder<>).MakeGenericType(t))!);

    public abstract object CreateArray(ValuePlan[] items, BuildScope? scope, int baseIndex);

    public abstract object CreateList(ValuePlan[] items, BuildScope? scope, int baseIndex);
}

internal sealed class CollectionBuilder<T> : CollectionBuilder
{
    public override object CreateArray(ValuePlan[] items, BuildScope? scope, int baseIndex)
    {
        // Each item must unbox or cast to exactly T: a boxed int fails for a long element, and
        // null fails for a non-nullable value type. No items give an empty array, not null.
        var a = new T[items.Length];
        for (var i = 0; i < a.Length; i++)
            a[i] = (T)items[i].Create(scope, baseIndex)!;
        return a;
    }

    public override object CreateList(ValuePlan[] items, BuildScope? scope, int baseIndex)
    {
        var list = new List<T>(items.Length);
        foreach (var item in items)
            list.Add((T)item.Create(scope, baseIndex)!);
        return list;
    }
}

internal sealed class ActionListPlan : ValuePlan
{
    private readonly Func<object> _factory;
    private readonly Entry[] _entries;

    public ActionListPlan(Func<object> factory, Entry[] entries)
    {
        _factory = factory;
        _entries = entries;
    }

    public override object? Create(BuildScope? scope, int baseIndex)
    {
        var list = (ActionList)_factory();
        foreach (var e in _entries)
        {
            // Entries use the same base as their arguments, so both point into the same embedded
            // document.
            var target = (EngineObject)scope!.Resolve(baseIndex + e.Node, e.Ordinal);
            list.AddEntry(new ActionEntry(target, e.Operation, e.Argument?.Create(scope, baseIndex), e.Dynamic));
        }
        return list;
    }

    /// <summary>
    /// A null Argument plan reaches the ActionEntry as a null argument.
    /// </summary>
    public readonly record struct Entry(int Node, int Ordinal, Operation Operation, ValuePlan? Argument, bool Dynamic);
}
