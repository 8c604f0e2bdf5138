using System.Numerics;
using System.Reflection;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Sequences;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>
/// One running engine: its services and the frame loop. Game code reaches the services through
/// <see cref="Current"/>, the ambient engine set by the host (one per thread).
/// <para>A frame (<see cref="RunFrame"/>) runs, in order:</para>
/// <list type="number">
/// <item>clocks advance; the input snapshot is taken; the UI routes the pointer;</item>
/// <item>first-active hooks of components enabled since the last frame;</item>
/// <item>as many physics steps as the accumulator holds (capped): per-step hooks, the world step,
/// contact and trigger hooks, physics-step sequence waits;</item>
/// <item>per-frame hooks, then frame sequence waits, then tweens;</item>
/// <item>late per-frame hooks, the UI layout, then end-of-frame sequence waits;</item>
/// <item>delayed destroys that are due, then every destroy asked for during the frame;</item>
/// <item>a scene load asked for during the frame;</item>
/// <item>the frame-end systems (audio), after which the host draws.</item>
/// </list>
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic]
    private static EngineContext? _current;

    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<GameObject> _pendingObjectDestroys = new();
    private readonly List<Component> _pendingComponentDestroys = new();
    private readonly List<(GameObject Target, double DueTime)> _delayedDestroys = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Action<float>> _frameEndSystems = new();
    private readonly List<GameObject> _walk = new();
    private bool _listsDirty;
    private bool _inFrame;

    public EngineContext(string? contentRoot = null, int seed = 1)
    {
        Log = new DebugLog();
        Time = new TimeService();
        Log.SetClock(() => Time.RealTimeSinceStartup);
        Random = new GameRandom(seed);
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneService(this);
        Input = new InputService(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenService(this);
        Ui = new UiSystem(this);
        Resources = new ResourceService(this, contentRoot);
        Rendering = new RenderWorld(this);
        Resources.LayerResolver = name => Physics.Layers.NameToLayer(name) is var layer and >= 0 ? layer : null;
        Audio = new AudioService(this);
        _frameEndSystems.Add(Audio.Tick);
        MakeCurrent();
    }

    /// <summary>The ambient engine of this thread (set by the host).</summary>
    public static EngineContext? Current => _current;

    public DebugLog Log { get; }

    public TimeService Time { get; }

    public GameRandom Random { get; }

    public SequenceScheduler Sequences { get; }

    public SceneService Scenes { get; }

    public InputService Input { get; }

    public PhysicsWorld Physics { get; }

    public TweenService Tweens { get; }

    public UiSystem Ui { get; }

    public ResourceService Resources { get; }

    /// <summary>The enabled renderers and the sorting layers.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>The mixer, its voice pool and clip loading.</summary>
    public AudioService Audio { get; }

    /// <summary>The game's screen; the host keeps it up to date.</summary>
    public ScreenInfo Screen { get; set; } = ScreenInfo.Of(1080, 1920);

    /// <summary>True between the start and the end of <see cref="RunFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>
    /// Wall-clock milliseconds the last frame spent in its physics steps (the world step with the
    /// engine's syncing around it, and the contact and trigger reports it delivers, game handlers
    /// included; not the per-step hooks), so a benchmark can tell the simulation's share of a slow
    /// frame from the rest.
    /// </summary>
    public double LastFramePhysicsMilliseconds { get; private set; }

    /// <summary>Enabled cameras, by depth (stable).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.Tag == "MainCamera")
                    return c;
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public static EngineContext RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine is current on this thread; create an EngineContext or a host first.");

    public void MakeCurrent() => _current = this;

    /// <summary>Adds a system that runs at the end of every frame with the unscaled frame time.</summary>
    public void AddFrameEndSystem(Action<float> tick) => _frameEndSystems.Add(tick);

    public void RunFrame(float realDtSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Time.BeginFrame(realDtSeconds);
            Input.BeginFrame();
            try
            {
                Ui.ProcessInput();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI input threw");
            }

            RunStarts();

            var steps = 0;
            long physicsTicks = 0;
            while (Time.TryBeginFixedStep(steps))
            {
                steps++;
                RunStarts();
                RunHook(_fixedUpdaters, Hook.FixedUpdate);
                var physicsStart = System.Diagnostics.Stopwatch.GetTimestamp();
                try
                {
                    Physics.Step(Time.FixedDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "Physics step threw");
                }
                physicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - physicsStart;
                Time.EndFixedStep();
                // physics-step waits belong to the step: they see its clock and its delta time
                Sequences.Run(SequencePhase.PhysicsStep);
                Time.LeaveFixedStep();
            }
            LastFramePhysicsMilliseconds = physicsTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

            RunStarts();
            RunHook(_updaters, Hook.Update);
            Sequences.Run(SequencePhase.Frame);
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunHook(_lateUpdaters, Hook.LateUpdate);
            // end-of-frame waits read UI positions, so the layout is brought up to date first
            try
            {
                Ui.UpdateLayout();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI layout threw");
            }
            Sequences.Run(SequencePhase.EndOfFrame);

            RunDelayedDestroys();
            ProcessDestroys();
            Scenes.ProcessPendingLoad();
            CompactLists();

            // these call game code too (the music's end notice), and one that throws must not
            // take the others or the host's loop down with it
            foreach (var system in _frameEndSystems)
            {
                try
                {
                    system(Time.UnscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "A frame-end system threw");
                }
            }
        }
        finally
        {
            _inFrame = false;
        }
    }

    // ---- finding objects ------------------------------------------------------------------

    /// <summary>The first component of type T in the loaded scenes (active ones unless asked), pre-order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit is not null)
                    return hit;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>The first active object named <paramref name="name"/> in the loaded scenes (pre-order).</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindActiveNamed(root, name);
                if (hit is not null)
                    return hit;
            }
        }
        return null;
    }

    // an inactive object of the same name earlier in the tree must not hide an active one after it
    private static GameObject? FindActiveNamed(GameObject go, string name)
    {
        if (!go._activeInHierarchy)
            return null;
        if (go.Name == name)
            return go;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindActiveNamed(children[i].GameObject, name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return Scenes.ActiveScene;
        yield return Scenes.Survivors;
    }

    // ---- construction ---------------------------------------------------------------------

    /// <summary>
    /// Puts a tree built with <see cref="GameObject.CreateForConstruction"/> into the world: under
    /// <paramref name="parent"/> (local placement kept) or as a root of the active scene, at the given
    /// world pose if one is given; then runs the created hook of every component in the tree
    /// (pre-order, component order), then the enabled hooks of the active ones.
    /// </summary>
    public GameObject FinishConstruction(GameObject root, Transform? parent = null, Vector2? worldPosition = null, float? worldRotation = null)
    {
        if (!root._constructing)
            throw new InvalidOperationException($"'{root.Name}' is not under construction.");
        if (parent is not null)
            ThrowIfGone(parent.GameObject, "put a new object under");

        _walk.Clear();
        CollectTree(root, _walk);
        var tree = _walk.ToArray();
        foreach (var go in tree)
            go._constructing = false;

        if (parent is not null)
            parent.AttachChild(root.Transform);
        else
            Scenes.ActiveScene.AddRoot(root);

        if (worldPosition is { } p)
            root.Transform.Position = p;
        if (worldRotation is { } r)
            root.Transform.Rotation = r;

        SetActiveFlags(root);

        foreach (var go in tree)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._lcCreated || c._destroyed)
                    continue;
                c._lcCreated = true;
                CallHook(c, Hook.Created);
            }
        }
        foreach (var go in tree)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                RefreshEnabledState(comps[i]);
        }
        return root;
    }

    internal void AddRoot(GameObject go)
    {
        Scenes.ActiveScene.AddRoot(go);
        go.SetActiveInHierarchyFlag(go.ActiveSelf);
    }

    internal Component AddComponent(GameObject go, Component c)
    {
        if (go._destroyed || go._dying)
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to '{go.Name}': it is destroyed or being destroyed.");
        if (c._lcTypeInfo is not null)
            throw new InvalidOperationException($"{c.GetType().Name} is already attached.");
        c.Attach(go);
        go.ComponentList.Add(c);
        var info = c._lcTypeInfo!;
        if (info.HasFixedUpdate)
            _fixedUpdaters.Add(c);
        if (info.HasUpdate)
            _updaters.Add(c);
        if (info.HasLateUpdate)
            _lateUpdaters.Add(c);
        if (go._constructing)
            return c;
        c._lcCreated = true;
        CallHook(c, Hook.Created);
        RefreshEnabledState(c);
        return c;
    }

    internal void Reparent(GameObject go, Transform? newParent)
    {
        var t = go.Transform;
        var scene = go.Scene;
        if (t.Parent is null)
            scene?.RemoveRoot(go);
        else
            t.Parent.DetachChild(t);

        if (newParent is not null)
            newParent.AttachChild(t);
        else if (!go._constructing)
            (scene is { IsLoaded: true } ? scene : Scenes.ActiveScene).AddRoot(go);

        if (!go._constructing)
            RefreshActiveState(go);
    }


    internal void KeepAcrossSceneLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root._constructing || root._destroyed || root._dying)
            return;
        var scene = root._scene;
        if (ReferenceEquals(scene, Scenes.Survivors))
            return;
        scene?.RemoveRoot(root);
        Scenes.Survivors.AddRoot(root);
    }

    /// <summary>
    /// A tree whose destruction is under way is left as it is until it is gone: its hooks may not
    /// hang new objects under it, move its objects elsewhere or move others into it.
    /// </summary>
    internal static void ThrowIfGone(GameObject go, string what)
    {
        if (go._destroyed || go._dying)
            throw new InvalidOperationException($"Cannot {what} '{go.Name}': it is destroyed or being destroyed.");
    }

    // ---- activation -----------------------------------------------------------------------

    internal void RefreshActiveState(GameObject go)
    {
        if (go._constructing || go._destroyed)
            return;
        // a hook below may switch objects on or off in turn, so each level takes a list of its own
        var changed = RentList(_objectLists);
        try
        {
            SetActiveFlags(go, changed);
            foreach (var obj in changed)
            {
                var comps = obj.ComponentList;
                // a stopped routine's finally blocks run here and may add components
                if (!obj._activeInHierarchy)
                {
                    for (var i = 0; i < comps.Count; i++)
                        Sequences.StopAll(comps[i]);
                }
                for (var i = 0; i < comps.Count; i++)
                    RefreshEnabledState(comps[i]);
            }
        }
        finally
        {
            ReturnList(_objectLists, changed);
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c._lcCreated)
            return;
        var go = c.GameObject;
        var should = c.Enabled && go._activeInHierarchy && !c._destroyed && !c._lcDying;
        if (should == c._enabledActive)
            return;
        c._enabledActive = should;
        if (should)
        {
            CallHook(c, Hook.Enabled);
            if (!c._lcStarted && !c._lcStartQueued && c._enabledActive)
            {
                c._lcStartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            CallHook(c, Hook.Disabled);
        }
    }

    private void SetActiveFlags(GameObject go, List<GameObject>? changed = null)
    {
        var parent = go.Transform.Parent;
        var parentActive = parent is null || parent.GameObject._activeInHierarchy;
        SetActiveFlagsRecursive(go, parentActive, changed);
    }

    private static void SetActiveFlagsRecursive(GameObject go, bool parentActive, List<GameObject>? changed)
    {
        var active = parentActive && go.ActiveSelf && !go._constructing && !go._destroyed && !go._dying;
        if (active != go._activeInHierarchy)
        {
            go.SetActiveInHierarchyFlag(active);
            changed?.Add(go);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            SetActiveFlagsRecursive(children[i].GameObject, active, changed);
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectTree(children[i].GameObject, into);
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void RequestDestroy(GameObject go)
    {
        if (go._destroyRequested || go._destroyed)
            return;
        go._destroyRequested = true;
        _pendingObjectDestroys.Add(go);
    }

    internal void RequestDestroy(Component c)
    {
        if (c._destroyRequested || c._destroyed)
            return;
        c._destroyRequested = true;
        _pendingComponentDestroys.Add(c);
    }

    internal void RequestDestroyAfter(GameObject go, float delaySeconds) =>
        _delayedDestroys.Add((go, Time.GameTime + delaySeconds));

    /// <summary>Carries out every destroy asked for so far (and those that their hooks ask for).</summary>
    internal void ProcessDestroys()
    {
        for (var guard = 0; guard < 64 && (_pendingObjectDestroys.Count > 0 || _pendingComponentDestroys.Count > 0); guard++)
        {
            if (_pendingComponentDestroys.Count > 0)
            {
                var comps = RentList(_componentBatches);
                comps.AddRange(_pendingComponentDestroys);
                _pendingComponentDestroys.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
                ReturnList(_componentBatches, comps);
            }
            if (_pendingObjectDestroys.Count > 0)
            {
                var objs = RentList(_objectLists);
                objs.AddRange(_pendingObjectDestroys);
                _pendingObjectDestroys.Clear();
                foreach (var go in objs)
                    DestroyNow(go);
                ReturnList(_objectLists, objs);
            }
        }
    }

    /// <summary>Destroys a tree at once: disabled hooks, then destroyed hooks, parents before children.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed || go._dying)
            return;
        var tree = RentList(_objectLists);
        CollectTree(go, tree);

        // the whole tree goes inactive before the first hook runs, so every hook sees all of it
        // gone and none can bring a part of it back (SetActive, Enabled and reparenting respect
        // the flag; AddComponent and SetParent refuse)
        foreach (var obj in tree)
        {
            obj._dying = true;
            obj._destroyRequested = true;
            obj.SetActiveInHierarchyFlag(false);
            foreach (var c in obj.ComponentList)
                c._lcDying = true;
        }
        foreach (var obj in tree)
        {
            var comps = obj.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Sequences.StopAll(c);
                if (c._enabledActive)
                {
                    c._enabledActive = false;
                    CallHook(c, Hook.Disabled);
                }
            }
        }
        foreach (var obj in tree)
        {
            var comps = obj.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed)
                    continue;
                if (c._lcCreated)
                    CallHook(c, Hook.Destroyed);
                Sequences.StopAll(c);
                c._destroyed = true;
            }
        }

        var t = go.Transform;
        if (t.Parent is not null)
            t.Parent.DetachChild(t);
        else
            go.Scene?.RemoveRoot(go);
        foreach (var obj in tree)
            obj._destroyed = true;
        ReturnList(_objectLists, tree);
        _listsDirty = true;
    }

    // lists for switching on or off and for destroying, kept between frames: neither makes anything
    // new in the middle of play, and one run from another's hook takes a list of its own
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentBatches = new();

    private static List<T> RentList<T>(Stack<List<T>> spares) => spares.Count > 0 ? spares.Pop() : new List<T>(16);

    private static void ReturnList<T>(Stack<List<T>> spares, List<T> list)
    {
        list.Clear();
        spares.Push(list);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c._lcDying)
            return;
        c._lcDying = true;
        Sequences.StopAll(c);
        if (c._enabledActive)
        {
            c._enabledActive = false;
            CallHook(c, Hook.Disabled);
        }
        if (c._lcCreated)
            CallHook(c, Hook.Destroyed);
        Sequences.StopAll(c);
        c._destroyed = true;
        if (!c.GameObject._destroyed)
            c.GameObject.ComponentList.Remove(c);
        _listsDirty = true;
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
            return;
        var now = Time.GameTime;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target._destroyed)
            {
                _delayedDestroys.RemoveAt(i);
                continue;
            }
            if (now >= due)
            {
                _delayedDestroys.RemoveAt(i);
                RequestDestroy(target);
            }
        }
    }

    private void CompactLists()
    {
        if (!_listsDirty)
            return;
        _listsDirty = false;
        _fixedUpdaters.RemoveAll(static c => c._destroyed);
        _updaters.RemoveAll(static c => c._destroyed);
        _lateUpdaters.RemoveAll(static c => c._destroyed);
        _startQueue.RemoveAll(static c => c._destroyed);
    }

    // ---- per-frame hooks ------------------------------------------------------------------

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        var n = _startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c._lcStartQueued = false;
            if (c._destroyed || c._lcStarted || !c._enabledActive)
                continue;
            c._lcStarted = true;
            CallHook(c, Hook.Start);
        }
        _startQueue.RemoveRange(0, n);
    }

    private void RunHook(List<Component> list, Hook hook)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._enabledActive || !c._lcStarted || c._destroyed)
                continue;
            CallHook(c, hook);
        }
    }

    internal void CallHook(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.FixedUpdate: c.OnFixedUpdate(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.LateUpdate: c.OnLateUpdate(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Content.TemplateLoopException) when (Resources.IsInstantiating)
        {
            // the instantiation that began the loop reports it, once, as it unwinds
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{hook} of '{c}' threw");
        }
    }

    internal enum Hook
    {
        Created,
        Enabled,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        Disabled,
        Destroyed,
    }

    // ---- cameras --------------------------------------------------------------------------

    internal void RegisterCamera(Camera camera)
    {
        if (_cameras.Contains(camera))
            return;
        var i = 0;
        while (i < _cameras.Count && _cameras[i].Depth <= camera.Depth)
            i++;
        _cameras.Insert(i, camera);
    }

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    // ---- cloning --------------------------------------------------------------------------

    private static readonly Dictionary<Type, FieldInfo[]> CopyFields = new();

    /// <summary>
    /// Copies a live tree: names, tags, layers, active flags, local placements and components with
    /// their public fields. Fields that point at objects, transforms or components inside the
    /// original tree are pointed at their copies.
    /// </summary>
    internal GameObject Clone(GameObject original, Transform? parent, Vector2 position, float rotation, bool keepLocal)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(original, map);
        foreach (var (from, to) in map)
        {
            if (from is not Component src)
                continue;
            foreach (var f in FieldsOf(src.GetType()))
            {
                var v = f.GetValue(to);
                if (v is not null && map.TryGetValue(v, out var mapped))
                    f.SetValue(to, mapped);
            }
        }
        return keepLocal
            ? FinishConstruction(root, parent)
            : FinishConstruction(root, parent, position, rotation);
    }

    private GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateForConstruction(this, src.Name, src.Transform is RectTransform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Tag = src.Tag;
        copy.Layer = src.Layer;
        if (!src.ActiveSelf)
            copy.SetActive(false);
        var st = src.Transform;
        var ct = copy.Transform;
        ct.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        ct.LocalScale = st.LocalScale;
        if (st is RectTransform sr && ct is RectTransform cr)
            cr.CopyLayoutFrom(sr);

        foreach (var c in src.ComponentList)
        {
            if (c._destroyed)
                continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"Cannot copy {c.GetType().Name}."));
            foreach (var f in FieldsOf(c.GetType()))
                f.SetValue(nc, f.GetValue(c));
            nc.Enabled = c.Enabled;
            AddComponent(copy, nc);
            map[c] = nc;
        }
        foreach (var child in st.Children)
        {
            var cc = CloneTree(child.GameObject, map);
            ct.AttachChild(cc.Transform);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (CopyFields)
        {
            if (!CopyFields.TryGetValue(type, out var fields))
            {
                fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral)
                    .ToArray();
                CopyFields[type] = fields;
            }
            return fields;
        }
    }

    public void Dispose()
    {
        Audio.Dispose();
        Log.Dispose();
        if (ReferenceEquals(_current, this))
            _current = null;
    }
}
