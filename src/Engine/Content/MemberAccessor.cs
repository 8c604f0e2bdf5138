using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// A settable public field or property of a class, with its setter compiled once. Data binding
/// looks members up here at load time; instantiation only calls the cached delegates.
/// </summary>
internal sealed class MemberAccessor
{
    private static readonly ConcurrentDictionary<Type, MemberTable> Tables = new();
    private static readonly ConcurrentDictionary<Type, Func<object>?> Factories = new();

    private readonly Type _owner;
    private Action<object, object?>? _set;

    private MemberAccessor(string name, Type type, Type owner, MemberInfo member)
    {
        Name = name;
        Type = type;
        Member = member;
        _owner = owner;
    }

    public string Name { get; }

    public Type Type { get; }

    public MemberInfo Member { get; }

    /// <summary>
    /// True for a reference-typed member declared non-nullable: the code that reads it does not
    /// expect null, so a document that writes null there is refused at load.
    /// </summary>
    public bool RefusesNull => _refusesNull ??= ComputeRefusesNull();

    private bool? _refusesNull;

    private bool ComputeRefusesNull()
    {
        if (Type.IsValueType)
            return false;
        var nullability = new NullabilityInfoContext();
        var info = Member is FieldInfo f ? nullability.Create(f) : nullability.Create((PropertyInfo)Member);
        return info.WriteState == NullabilityState.NotNull;
    }

    /// <summary>The setter, compiled on first use.</summary>
    public Action<object, object?> Set => _set ??= Compile();

    private Action<object, object?> Compile()
    {
        // struct members are only ever set at load time (see ValueCompiler), through reflection
        if (_owner.IsValueType)
            return Member is FieldInfo f ? f.SetValue : ((PropertyInfo)Member).SetValue;
        var declaringType = _owner;
        var member = Member;
        var type = Type;
        var obj = Expression.Parameter(typeof(object), "obj");
        var value = Expression.Parameter(typeof(object), "value");
        var target = Expression.Convert(obj, declaringType);
        Expression access = member is FieldInfo fi ? Expression.Field(target, fi) : Expression.Property(target, (PropertyInfo)member);
        var body = Expression.Assign(access, Expression.Convert(value, type));
        return Expression.Lambda<Action<object, object?>>(body, obj, value).Compile();
    }

    /// <summary>The member <paramref name="name"/> of <paramref name="type"/>: exact name first, else a unique case-insensitive match.</summary>
    public static MemberAccessor? Find(Type type, string name, out string? ambiguity)
    {
        var table = Tables.GetOrAdd(type, static t => new MemberTable(t));
        ambiguity = null;
        if (table.Exact.TryGetValue(name, out var m))
            return m;
        if (table.Folded.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
                return list[0];
            ambiguity = string.Join(", ", list.Select(x => x.Name));
        }
        return null;
    }

    public static IEnumerable<string> NamesOf(Type type) => Tables.GetOrAdd(type, static t => new MemberTable(t)).Exact.Keys;

    /// <summary>A compiled parameterless constructor, or null when the type has none.</summary>
    public static Func<object>? FactoryFor(Type type) => Factories.GetOrAdd(type, static t =>
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters)
            return null;
        if (t.IsValueType)
            return Expression.Lambda<Func<object>>(Expression.Convert(Expression.Default(t), typeof(object))).Compile();
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null)
            return null;
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    private sealed class MemberTable
    {
        public readonly Dictionary<string, MemberAccessor> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<MemberAccessor>> Folded = new(StringComparer.OrdinalIgnoreCase);

        public MemberTable(Type type)
        {
            var depth = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || f.IsLiteral)
                    continue;
                Add(new MemberAccessor(f.Name, f.FieldType, type, f), f.DeclaringType!, depth);
            }
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true })
                    continue;
                Add(new MemberAccessor(p.Name, p.PropertyType, type, p), p.DeclaringType!, depth);
            }
            foreach (var m in Exact.Values)
            {
                if (!Folded.TryGetValue(m.Name, out var list))
                    Folded[m.Name] = list = new List<MemberAccessor>();
                list.Add(m);
            }
        }

        private void Add(MemberAccessor m, Type declaring, Dictionary<string, int> depth)
        {
            // a member hidden with 'new' in a derived type wins over the base one
            var d = Depth(declaring);
            if (depth.TryGetValue(m.Name, out var existing) && existing >= d)
                return;
            depth[m.Name] = d;
            Exact[m.Name] = m;
        }

        private static int Depth(Type t)
        {
            var d = 0;
            for (var x = t; x is not null; x = x.BaseType)
                d++;
            return d;
        }
    }
}
