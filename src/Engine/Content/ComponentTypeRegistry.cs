using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Component types by name, for templates. Holds every concrete component type of the assemblies
/// added (the engine's own from the start; the host adds the game's). A name is a type's short
/// name ("Lever") or its full name ("Game.Props.Lever"; '.' or '+' before a nested type's name).
/// A short name that two types share is an error that names both; the full name still works.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly object _gate = new();
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    internal ComponentTypeRegistry()
    {
    }

    public IReadOnlyCollection<Assembly> Assemblies
    {
        get
        {
            lock (_gate)
                return _assemblies.ToArray();
        }
    }

    /// <summary>Adds the concrete component types of <paramref name="assembly"/> (again is a no-op).</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            if (!_assemblies.Add(assembly))
                return;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }
            foreach (var t in types)
            {
                if (t is not null)
                    AddLocked(t);
            }
        }
    }

    /// <summary>Adds one component type (for types made at run time or kept out of the scanned assemblies).</summary>
    public void Add(Type componentType)
    {
        if (!IsConcreteComponent(componentType))
            throw new ArgumentException($"{componentType.FullName} is not a concrete component type.", nameof(componentType));
        lock (_gate)
            AddLocked(componentType);
    }

    /// <summary>The component type named <paramref name="name"/>, or null with the reason.</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        lock (_gate)
        {
            if (_byFullName.TryGetValue(name, out var full))
                return full;
            if (_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                    return list[0];
                error = $"component type name '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}; use the full name";
                return null;
            }
        }
        error = $"unknown component type '{name}'";
        return null;
    }

    /// <exception cref="KeyNotFoundException">No type, or more than one, has that name.</exception>
    public Type Resolve(string name) => Resolve(name, out var error) ?? throw new KeyNotFoundException(error);

    private void AddLocked(Type t)
    {
        if (!IsConcreteComponent(t) || _byFullName.ContainsKey(t.FullName!))
            return;
        _byFullName[t.FullName!] = t;
        if (t.IsNested)
            _byFullName[t.FullName!.Replace('+', '.')] = t;
        if (!_byShortName.TryGetValue(t.Name, out var list))
            _byShortName[t.Name] = list = new List<Type>();
        list.Add(t);
    }

    private static bool IsConcreteComponent(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.FullName is not null;
}
