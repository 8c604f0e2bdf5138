using System.Numerics;
using Engine.Content;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects below it. One state
/// plays at a time; transitions are instant.
/// <para>Each late update (after the per-frame hooks, sequences and tweens, so a trigger set
/// anywhere earlier in the frame is seen in the same frame):</para>
/// <list type="number">
/// <item>the state's time advances by the frame time × <see cref="Speed"/> × the state's speed;</item>
/// <item>the clip's events whose time was passed fire, in list order (on the first update of a
/// state, events at its start time fire too); a looping clip wraps and fires the events of each
/// cycle; a clip that does not loop stops at its end and raises <see cref="ClipEnded"/> once;</item>
/// <item>the first transition that can fire does, and the new state is evaluated at its start
/// (its events at time 0 fire);</item>
/// <item>the current state's pose is written to its targets.</item>
/// </list>
/// An event or end callback that changes the state ends the update there; the new state is written
/// on the next one. A disabled animator is frozen where it is: nothing advances, triggers wait.
/// </summary>
public class Animator : Component
{
    /// <summary>Cycles of a looping clip walked through in one update before the rest is skipped without events.</summary>
    private const int MaxWrapsPerUpdate = 16;

    public AnimatorController? Controller;

    /// <summary>Playback speed factor; negative values count as 0.</summary>
    public float Speed = 1f;

    /// <summary>Advance on real time, so the animation plays while the game is paused.</summary>
    public bool UseUnscaledTime;

    private readonly List<string> _triggers = new(4);
    private AnimatorController? _bound;
    private Binding[][] _bindings = [];
    private int _state = -1;
    private int _loops;
    private float _local;
    private bool _fresh;
    private bool _ended;
    private int _entries;
    private HashSet<string>? _warned;

    /// <summary>Raised with the state's name when a clip that does not loop reaches its end (once per entry into the state).</summary>
    public event Action<string>? ClipEnded;

    /// <summary>The state playing now, or null before the first update (or without a controller).</summary>
    public AnimatorState? CurrentState => _bound is not null && _state >= 0 ? _bound.States[_state] : null;

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>
    /// Time in the current state as a fraction of its clip: 0 at the start, 1 at the end; a looping
    /// clip counts on past 1 (1.5 = half-way through its second cycle).
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var state = CurrentState;
            if (state is null)
                return 0f;
            var length = state.Clip.Length;
            return length > 0f ? _loops + _local / length : 1f;
        }
    }

    public bool IsInState(string stateName) => string.Equals(CurrentStateName, stateName, StringComparison.Ordinal);

    public bool HasState(string stateName) => Controller?.IndexOf(stateName) >= 0;

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once, starting at <paramref name="normalizedTime"/>
    /// of its clip (0…1). Playing the current state restarts it. An unknown name is logged and ignored.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            WarnOnce($"Animator on '{GameObject.Name}' has no states; cannot play '{stateName}'.");
            return;
        }
        var index = _bound!.IndexOf(stateName);
        if (index < 0)
        {
            WarnOnce($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }
        Enter(index, normalizedTime);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string triggerName)
    {
        if (!string.IsNullOrEmpty(triggerName) && !_triggers.Contains(triggerName))
            _triggers.Add(triggerName);
    }

    public void ResetTrigger(string triggerName) => _triggers.Remove(triggerName);

    public bool IsTriggerSet(string triggerName) => _triggers.Contains(triggerName);

    /// <summary>Finds the tracks' target objects again (after objects below the animator were added or renamed).</summary>
    public void Rebind()
    {
        if (_bound is not null)
            BuildBindings(_bound);
    }

    protected internal override void OnLateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Step(float dtSeconds)
    {
        if (!EnsureBound())
            return;
        if (_state < 0)
            EnterDefault();

        var entries = _entries;
        var state = _bound!.States[_state];
        Advance(state, dtSeconds * Math.Max(0f, Speed) * Math.Max(0f, state.Speed));
        if (entries != _entries)
            return;
        if (TryTransition())
        {
            entries = _entries;
            Advance(_bound.States[_state], 0f);
            if (entries != _entries)
                return;
        }
        WritePose();
    }

    private bool EnsureBound()
    {
        if (!ReferenceEquals(_bound, Controller))
        {
            _bound = Controller;
            _state = -1;
            if (_bound is not null)
                BuildBindings(_bound);
            else
                _bindings = [];
        }
        else if (_bound is not null && _bindings.Length != (_bound.States?.Count ?? 0))
        {
            // states were added to the controller after it was bound
            BuildBindings(_bound);
        }
        return _bound is { States.Count: > 0 };
    }

    private void EnterDefault()
    {
        var name = _bound!.DefaultState ?? "";
        var index = _bound.IndexOf(name);
        if (index < 0 && name.Length > 0)
            WarnOnce($"Animator on '{GameObject.Name}': default state '{name}' does not exist; starting in '{_bound.States[0].Name}'.");
        Enter(Math.Max(0, index), 0f);
    }

    private void Enter(int index, float normalizedTime)
    {
        var clip = _bound!.States[index].Clip;
        _state = index;
        _loops = 0;
        _local = Math.Clamp(normalizedTime, 0f, 1f) * Math.Max(0f, clip.Length);
        _fresh = true;
        _ended = false;
        _entries++;
        var bindings = _bindings[index];
        for (var i = 0; i < bindings.Length; i++)
            bindings[i].LastKey = -1;
    }

    // ---- time and events ----------------------------------------------------------------------

    private void Advance(AnimatorState state, float dt)
    {
        var clip = state.Clip;
        var length = Math.Max(0f, clip.Length);
        var inclusive = _fresh;
        _fresh = false;
        var from = _local;
        var to = _local + dt;

        if (!clip.Loop || length <= 0f)
        {
            if (to >= length)
                to = length;
            if (!FireEvents(clip, from, inclusive, to))
                return;
            _local = to;
            if (to >= length && !_ended)
            {
                _ended = true;
                ClipEnded?.Invoke(state.Name);
            }
            return;
        }

        var wraps = 0;
        while (to >= length && wraps < MaxWrapsPerUpdate)
        {
            if (!FireEvents(clip, from, inclusive, length))
                return;
            to -= length;
            from = 0f;
            inclusive = true;
            _loops++;
            wraps++;
        }
        if (to >= length)
        {
            var skipped = MathF.Floor(to / length);
            _loops += (int)skipped;
            to -= skipped * length;
        }
        if (!FireEvents(clip, from, inclusive, to))
            return;
        _local = to;
    }

    /// <summary>Fires the events in (from, to], or [from, to] when <paramref name="inclusive"/>; false once one of them changed the state.</summary>
    private bool FireEvents(AnimationClip clip, float from, bool inclusive, float to)
    {
        var events = clip.Events;
        if (events is null)
            return true;
        var entries = _entries;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var passed = inclusive ? e.Time >= from : e.Time > from;
            if (!passed || e.Time > to)
                continue;
            Dispatch(e);
            if (entries != _entries)
                return false;
        }
        return true;
    }

    /// <summary>Calls the event's operation on every component of this object that registered one.</summary>
    private void Dispatch(AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.Operation))
            return;
        var components = GameObject.Components;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var operation = FindOperation(c.GetType(), e.Operation);
            if (operation is null)
                continue;
            found = true;
            try
            {
                operation(c, e.Argument, null);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, $"Animation event '{e.Operation}' on '{c}'");
            }
        }
        if (!found)
            WarnOnce($"Animation event '{e.Operation}' on '{GameObject.Name}': no component of the object has that operation.");
    }

    /// <summary>The one place that knows how operations are looked up, so a change of the registry's shape stays here.</summary>
    private static Action<Component, object?, object?>? FindOperation(Type componentType, string name) =>
        OperationRegistry.Find(componentType, name);

    // ---- transitions --------------------------------------------------------------------------

    private bool TryTransition()
    {
        var transitions = _bound!.Transitions;
        if (transitions is null)
            return false;
        var current = _bound.States[_state].Name;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!t.IsFromAnyState && !string.Equals(t.From, current, StringComparison.Ordinal))
                continue;
            var hasTrigger = !string.IsNullOrEmpty(t.Trigger);
            if (!hasTrigger && !t.HasExitTime)
                continue;
            if (hasTrigger && !_triggers.Contains(t.Trigger))
                continue;
            if (t.HasExitTime && NormalizedTime < t.ExitTime)
                continue;
            var target = _bound.IndexOf(t.To ?? "");
            if (target < 0)
            {
                WarnOnce($"Animator on '{GameObject.Name}': a transition leads to unknown state '{t.To}'.");
                continue;
            }
            if (t.IsFromAnyState && target == _state && !t.CanTransitionToSelf)
                continue;
            if (hasTrigger)
                _triggers.Remove(t.Trigger);
            Enter(target, 0f);
            return true;
        }
        return false;
    }

    // ---- pose -----------------------------------------------------------------------------------

    private void WritePose()
    {
        var tracks = _bound!.States[_state].Clip.Tracks;
        var bindings = _bindings[_state];
        if (tracks is null)
            return;
        var n = Math.Min(tracks.Count, bindings.Length);
        for (var i = 0; i < n; i++)
            WriteTrack(tracks[i], ref bindings[i]);
    }

    private void WriteTrack(AnimationTrack track, ref Binding b)
    {
        var keys = track.Keys;
        if (keys is null || keys.Count == 0 || b.Transform is null || b.Transform.GameObject.IsDestroyed)
            return;
        var i0 = 0;
        while (i0 + 1 < keys.Count && keys[i0 + 1].Time <= _local)
            i0++;
        var i1 = Math.Min(i0 + 1, keys.Count - 1);
        var k0 = keys[i0];
        var k1 = keys[i1];
        var f = 0f;
        if (track.Interpolation == KeyInterpolation.Linear && i1 != i0 && k1.Time > k0.Time)
            f = Math.Clamp((_local - k0.Time) / (k1.Time - k0.Time), 0f, 1f);

        var t = b.Transform;
        switch (track.Property)
        {
            case AnimatedProperty.LocalPosition:
                t.LocalPosition = Vector2.Lerp(k0.Vector, k1.Vector, f);
                break;
            case AnimatedProperty.Rotation:
                t.LocalRotation = k0.Value + (k1.Value - k0.Value) * f;
                break;
            case AnimatedProperty.Scale:
                t.LocalScale = Vector2.Lerp(k0.Vector, k1.Vector, f);
                break;
            case AnimatedProperty.Sprite:
                // swap only when the key changes: a name lookup per frame would be waste, and a
                // missing name would be reported every frame
                if (b.Sprite is not null && b.LastKey != i0 && !IsGone(b.Sprite))
                {
                    b.LastKey = i0;
                    b.Sprite.SetSpriteName(k0.Sprite ?? "");
                }
                break;
            case AnimatedProperty.Color:
                if (b.Color is not null && !IsGone(b.Color))
                    b.Color.TweenColor = Color.LerpUnclamped(k0.Color, k1.Color, f);
                break;
            case AnimatedProperty.Alpha:
                if (b.Color is not null && !IsGone(b.Color))
                    b.Color.TweenColor = b.Color.TweenColor with { A = k0.Value + (k1.Value - k0.Value) * f };
                break;
            case AnimatedProperty.Active:
                t.GameObject.SetActive(k0.Active);
                break;
        }
    }

    private static bool IsGone(object target) => target is EngineObject o && o.IsDestroyed;

    // ---- binding --------------------------------------------------------------------------------

    private void BuildBindings(AnimatorController controller)
    {
        var states = controller.States ?? [];
        _bindings = new Binding[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks;
            var bindings = new Binding[tracks?.Count ?? 0];
            for (var i = 0; i < bindings.Length; i++)
                bindings[i] = Bind(states[s], tracks![i]);
            _bindings[s] = bindings;
        }
    }

    private Binding Bind(AnimatorState state, AnimationTrack track)
    {
        var target = Resolve(track.Path);
        var b = new Binding { Transform = target, LastKey = -1 };
        if (target is null)
        {
            WarnOnce($"Animator on '{GameObject.Name}', state '{state.Name}': no object at path '{track.Path}'.");
            return b;
        }
        switch (track.Property)
        {
            case AnimatedProperty.Sprite:
                b.Sprite = target.GameObject.GetComponent<IAnimatedSprite>();
                if (b.Sprite is null)
                    WarnOnce($"Animator on '{GameObject.Name}', state '{state.Name}': '{target.GameObject.Name}' has nothing that shows a sprite.");
                break;
            case AnimatedProperty.Color:
            case AnimatedProperty.Alpha:
                b.Color = target.GameObject.GetComponent<ITweenColorTarget>();
                if (b.Color is null)
                    WarnOnce($"Animator on '{GameObject.Name}', state '{state.Name}': '{target.GameObject.Name}' has nothing coloured to animate.");
                break;
        }
        return b;
    }

    /// <summary>The object at a '/'-separated path of child names below this one ("" is this object).</summary>
    private Transform? Resolve(string? path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path))
            return t;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.Name == name)
                {
                    next = t.GetChild(i);
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    private void WarnOnce(string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(message))
            Engine.Log.Warning(message);
    }

    private struct Binding
    {
        public Transform? Transform;
        public IAnimatedSprite? Sprite;
        public ITweenColorTarget? Color;

        /// <summary>Index of the sprite key last shown, -1 after entering the state.</summary>
        public int LastKey;
    }
}
