using Engine.Physics;
using Engine.Sequences;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below in this order; none
/// runs before the component is attached, and each has its counterpart.
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, right after the component is attached (for every component
/// of an instantiated tree, after the whole tree exists and before <c>Instantiate</c> returns),
/// whether or not the object is active.</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/>: whenever the component becomes active
/// and enabled (its own flag on and its object active in the hierarchy) or stops being so.</item>
/// <item><see cref="OnStart"/>: once, before the first per-step or per-frame update after the
/// component was first enabled.</item>
/// <item>Each frame: <see cref="OnFixedUpdate"/> per physics step (followed by the contact and
/// trigger hooks of that step), then <see cref="OnUpdate"/>, then sequences and tweens, then
/// <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which destruction was asked
/// for, after <see cref="OnDisabled"/>, and only if <see cref="OnCreated"/> ran.</item>
/// </list>
/// An exception thrown by a hook is logged and does not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _lcCreated;
    internal bool _lcStarted;
    internal bool _enabledActive;
    internal bool _lcStartQueued;
    internal bool _destroyRequested;
    // its destruction is being carried out: its disabled / destroyed hooks are running or about to
    internal bool _lcDying;
    internal int _lcSequences;
    internal ComponentTypeInfo? _lcTypeInfo;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>The engine this component lives in (the ambient one of its scene object).</summary>
    public EngineContext Engine => GameObject.Context;

    public TimeService Time => GameObject.Context.Time;

    /// <summary>Own enabled flag. Disabling stops the update hooks but not running sequences.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _gameObject?.Context.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabledActive;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _lcTypeInfo = ComponentTypeInfo.Get(GetType());
    }

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFixedUpdate() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>A collider of this object (or of the body this object carries) began touching another.</summary>
    protected internal virtual void OnContactBegin(ContactReport contact) { }

    /// <summary>The counterpart of <see cref="OnContactBegin"/>.</summary>
    protected internal virtual void OnContactEnd(ContactReport contact) { }

    /// <summary><paramref name="other"/> entered a trigger of this object, or this object entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }

    protected internal virtual void OnTriggerExit(Collider2D other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs synchronously up to its first wait;
    /// it stops when the component is destroyed or its object is deactivated.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => GameObject.Context.Sequences.Start(this, routine);

    /// <summary>Stops a sequence; a stale or empty handle does nothing.</summary>
    public void StopSequence(SequenceHandle handle) => GameObject.Context.Sequences.Stop(handle);

    public void StopAllSequences() => GameObject.Context.Sequences.StopAll(this);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
