using System.Numerics;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// A node of the scene tree: a name, tag, layer, active flag, a <see cref="Transform"/> and an
/// ordered list of components. A new object is a root of the active scene of the ambient
/// <see cref="EngineContext"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _constructing;
    internal bool _destroyRequested;
    // set when the engine begins carrying out the destruction of this object's tree: from then on
    // the tree stays inactive and takes no new components, children or parents
    internal bool _dying;
    internal Scene? _scene;

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(EngineContext.RequireCurrent(), name, rect: false, constructing: false)
    {
    }

    private GameObject(EngineContext context, string name, bool rect, bool constructing)
    {
        Context = context;
        Name = name;
        Transform = rect ? new UI.RectTransform(this) : new Transform(this);
        _constructing = constructing;
        if (!constructing)
            context.AddRoot(this);
    }

    /// <summary>Creates an active root object whose transform is a UI <see cref="UI.RectTransform"/>.</summary>
    public static GameObject CreateUi(string name) => new(EngineContext.RequireCurrent(), name, rect: true, constructing: false);

    /// <summary>
    /// Creates an object outside any scene whose callbacks are held back until
    /// <see cref="EngineContext.FinishConstruction"/> is called on the root of its tree. Template
    /// instantiation builds whole trees this way so that a failed build leaves nothing behind.
    /// </summary>
    public static GameObject CreateForConstruction(EngineContext context, string name, bool rect = false) => new(context, name, rect, constructing: true);

    public EngineContext Context { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0…31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public UI.RectTransform? RectTransform => Transform as UI.RectTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object's root belongs to (the survivors' scene for objects kept across loads).</summary>
    public Scene? Scene => Transform.Root.GameObject._scene;

    /// <summary>The components in order (a view; <c>foreach</c> over it allocates nothing).</summary>
    public ReadOnlyListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        Context.RefreshActiveState(this);
    }

    /// <summary>Keeps this object's whole tree alive across scene loads (applies to its root).</summary>
    public void KeepAcrossSceneLoads() => Context.KeepAcrossSceneLoads(this);

    public T AddComponent<T>() where T : Component, new() => (T)Context.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        return Context.AddComponent(this, c);
    }

    /// <summary>Attaches an already constructed component (used by builders that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Context.AddComponent(this, component);

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component of type T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy && !t.GameObject._constructing)
                continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Depth-first pre-order: this object first, then each child's subtree in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_constructing)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_constructing)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Destroys <paramref name="obj"/> and its subtree at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (IsAlive(obj))
            obj!.Context.RequestDestroy(obj);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> after <paramref name="delaySeconds"/> of game time. The
    /// engine owns the timer, so it fires even if whoever asked is gone by then.
    /// </summary>
    public static void Destroy(GameObject? obj, float delaySeconds)
    {
        if (!IsAlive(obj))
            return;
        if (delaySeconds <= 0f)
            obj!.Context.RequestDestroy(obj);
        else
            obj!.Context.RequestDestroyAfter(obj, delaySeconds);
    }

    /// <summary>Removes one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (IsAlive(component))
            component!.GameObject.Context.RequestDestroy(component);
    }

    /// <summary>Makes a copy of a live tree (its components' public fields copied shallowly).</summary>
    public static GameObject Instantiate(GameObject original, Vector2 position, float rotation, Transform? parent = null) =>
        original.Context.Clone(original, parent, position, rotation, keepLocal: false);

    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        original.Context.Clone(original, parent, Vector2.Zero, 0f, keepLocal: true);

    public override string ToString() => $"{Name} (GameObject)";

    internal List<Component> ComponentList => _components;

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;
}
