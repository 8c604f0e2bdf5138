namespace Engine.Scenes;

/// <summary>
/// Scene loading by name, one scene at a time. <see cref="Load"/> takes effect at the end of the
/// current frame: every object of the old scene that is not kept across loads is destroyed (its
/// callbacks run) and <see cref="OldSceneCleared"/> is raised, then the new scene is built, then
/// <see cref="ActiveSceneChanged"/> (from, to) and <see cref="SceneLoaded"/> are raised, in that order.
/// </summary>
public sealed class SceneService
{
    // rounds of a scene sweep before giving up on hooks that keep creating objects
    private const int MaxClearRounds = 64;

    private readonly EngineContext _context;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private int _nextHandle = 1;

    internal SceneService(EngineContext context)
    {
        _context = context;
        ActiveScene = new Scene("Untitled", _nextHandle++);
        Survivors = new Scene("KeptAcrossLoads", _nextHandle++);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the roots marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised during a change of scene once every object of the old scene is gone and before the
    /// new one is built: the point where the least is alive (a host compacts its heap here).
    /// </summary>
    public event Action? OldSceneCleared;

    /// <summary>Used when no builder is registered under a name (for instance, a scene template lookup).</summary>
    public Func<string, Action<Scene>?>? FallbackBuilder { get; set; }

    public string? PendingLoad => _pending;

    /// <summary>Registers the code that fills a scene. Registering a name again replaces it.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name) || FallbackBuilder?.Invoke(name) is not null;

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!IsRegistered(name))
        {
            _context.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the scene is unknown.");
            return;
        }
        _pending = name;
    }

    /// <summary>Replaces the active scene now. Meant for hosts outside a frame; inside one use <see cref="Load"/>.</summary>
    public void LoadImmediately(string name)
    {
        if (!IsRegistered(name))
        {
            _context.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the scene is unknown.");
            return;
        }
        _pending = null;
        Replace(name);
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is null)
            return;
        var name = _pending;
        _pending = null;
        Replace(name);
    }

    private void Replace(string name)
    {
        var build = _builders.TryGetValue(name, out var b) ? b : FallbackBuilder?.Invoke(name);
        var old = ActiveScene;
        ClearScene(old);
        old.IsLoaded = false;
        RaiseCleared();

        var scene = new Scene(name, _nextHandle++);
        ActiveScene = scene;
        try
        {
            build?.Invoke(scene);
        }
        catch (Exception ex)
        {
            _context.Log.Exception(ex, $"Building scene '{name}' failed");
        }
        Raise(ActiveSceneChanged, old, scene);
        Raise(SceneLoaded, scene);
    }

    /// <summary>
    /// Destroys every root of <paramref name="scene"/>. Hooks run during this may create objects
    /// (they land in the scene being cleared, which is still the active one) or keep objects that
    /// are still waiting their turn; so the sweep repeats until the scene is empty, and a root that
    /// has left it meanwhile is spared.
    /// </summary>
    private void ClearScene(Scene scene)
    {
        for (var round = 0; scene.RootCount > 0 || round == 0; round++)
        {
            if (round == MaxClearRounds)
            {
                _context.Log.Error($"Scene '{scene.Name}' could not be emptied: its objects' destroyed hooks keep creating objects ({scene.RootCount} left).");
                break;
            }
            foreach (var root in scene.GetRootObjects())
            {
                if (ReferenceEquals(root._scene, scene))
                    _context.DestroyNow(root);
            }
            _context.ProcessDestroys();
        }
    }

    private void RaiseCleared()
    {
        if (OldSceneCleared is null)
            return;
        foreach (var d in OldSceneCleared.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, "An OldSceneCleared listener threw");
            }
        }
    }

    // a throwing listener is logged and the others still hear of the change
    private void Raise(Action<Scene, Scene>? handlers, Scene from, Scene to)
    {
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene, Scene>)d)(from, to);
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, "An ActiveSceneChanged listener threw");
            }
        }
    }

    private void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)d)(scene);
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, "A SceneLoaded listener threw");
            }
        }
    }
}
