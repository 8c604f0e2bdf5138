using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Runs every tween of one engine. A tween moves a value from A to B over a time with an easing
/// curve, after an optional delay, on game time (stops while the time scale is 0) or real time.
/// <para>Timing, once per frame after the sequences:</para>
/// <list type="bullet">
/// <item>each tween's clock advances by the frame's game or real seconds; a tween made during a
/// frame does not count that frame's time, but it is still updated in that frame, so a tween with
/// no delay writes its start value at once;</item>
/// <item>the value is a pure function of the clock: progress = (clock − delay) ÷ duration, eased;
/// cycles of a looping tween are cut from the same clock, so leftover time carries over;</item>
/// <item>the first update after the delay takes the start value of ready-made tweens (position,
/// scale, rotation, colour) from the target, then calls the start callback;</item>
/// <item>the last update writes exactly the end value, then calls the completion callback;</item>
/// <item>a tween ends silently (no callback) when cancelled, or when its owner object or its target
/// component has been destroyed. It keeps running while its owner is inactive.</item>
/// </list>
/// Tweens are pooled records owned by this instance; updating them allocates nothing. A callback
/// that throws is logged and ends its tween.
/// </summary>
public sealed class TweenService
{
    private const int InitialCapacity = 64;

    private readonly EngineContext _context;
    private TweenRecord[] _records = new TweenRecord[InitialCapacity];
    private int[] _active = new int[InitialCapacity];
    private int[] _free = new int[InitialCapacity];
    private int _activeCount;
    private int _freeCount;
    private int _nextUnused;

    internal TweenService(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Tweens running now (waiting ones included).</summary>
    public int Count { get; private set; }

    // ---- making tweens ------------------------------------------------------------------------

    /// <summary>
    /// A number from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="onUpdate"/> on every update. With an <paramref name="owner"/> the tween can be
    /// stopped with <see cref="Cancel(GameObject)"/> and ends when the owner is destroyed.
    /// </summary>
    public TweenHandle Value(GameObject? owner, float from, float to, float seconds, Action<float>? onUpdate = null)
    {
        var h = Add(TweenKind.Float, owner, null, seconds);
        ref var r = ref _records[h.Slot];
        r.From = new Vector4(from, 0f, 0f, 0f);
        r.To = new Vector4(to, 0f, 0f, 0f);
        r.OnFloat = onUpdate;
        return h;
    }

    public TweenHandle Value(GameObject? owner, Vector2 from, Vector2 to, float seconds, Action<Vector2>? onUpdate = null)
    {
        var h = Add(TweenKind.Vector, owner, null, seconds);
        ref var r = ref _records[h.Slot];
        r.From = new Vector4(from, 0f, 0f);
        r.To = new Vector4(to, 0f, 0f);
        r.OnVector = onUpdate;
        return h;
    }

    public TweenHandle Value(GameObject? owner, Color from, Color to, float seconds, Action<Color>? onUpdate = null)
    {
        var h = Add(TweenKind.Color, owner, null, seconds);
        ref var r = ref _records[h.Slot];
        r.From = ToVector(from);
        r.To = ToVector(to);
        r.OnColor = onUpdate;
        return h;
    }

    /// <summary>Moves <paramref name="target"/> to a world position.</summary>
    public TweenHandle MoveTo(GameObject target, Vector2 worldPosition, float seconds) =>
        TransformTween(TweenKind.Position, target, new Vector4(worldPosition, 0f, 0f), seconds);

    /// <summary>Moves <paramref name="target"/> to a position relative to its parent.</summary>
    public TweenHandle MoveLocalTo(GameObject target, Vector2 localPosition, float seconds) =>
        TransformTween(TweenKind.LocalPosition, target, new Vector4(localPosition, 0f, 0f), seconds);

    /// <summary>Changes the local scale of <paramref name="target"/>.</summary>
    public TweenHandle ScaleTo(GameObject target, Vector2 localScale, float seconds) =>
        TransformTween(TweenKind.LocalScale, target, new Vector4(localScale, 0f, 0f), seconds);

    /// <summary>
    /// Turns <paramref name="target"/> to a local rotation in degrees, straight through the numbers
    /// (from 350 to 10 it turns back 340 degrees, not on 20).
    /// </summary>
    public TweenHandle RotateTo(GameObject target, float localDegrees, float seconds) =>
        TransformTween(TweenKind.Rotation, target, new Vector4(localDegrees, 0f, 0f, 0f), seconds);

    /// <summary>
    /// Adds <paramref name="degrees"/> to the local rotation of <paramref name="target"/> over the
    /// time. Turns made by anyone else meanwhile are kept: the tween adds its share on top. With no
    /// one else turning the object it ends exactly <paramref name="degrees"/> from where it began;
    /// restarting loops keep adding (three cycles of 90 turn it 270 degrees).
    /// </summary>
    public TweenHandle RotateBy(GameObject target, float degrees, float seconds) =>
        TransformTween(TweenKind.AddedRotation, target, new Vector4(degrees, 0f, 0f, 0f), seconds);

    /// <summary>
    /// Tweens the colour of a renderer or UI graphic. The owner defaults to the target's object when
    /// the target is a component; the tween also ends when that component is destroyed.
    /// </summary>
    public TweenHandle ColorTo(ITweenColorTarget target, Color color, float seconds, GameObject? owner = null) =>
        TargetTween(TweenKind.TargetColor, target, ToVector(color), seconds, owner);

    /// <summary>Tweens only the alpha of a renderer or UI graphic, keeping its red, green and blue.</summary>
    public TweenHandle AlphaTo(ITweenColorTarget target, float alpha, float seconds, GameObject? owner = null) =>
        TargetTween(TweenKind.TargetAlpha, target, new Vector4(alpha, 0f, 0f, 0f), seconds, owner);

    // ---- stopping and asking ----------------------------------------------------------------------

    public bool IsActive(TweenHandle handle) => Find(handle) >= 0;

    /// <summary>Stops one tween without its completion callback; a stale handle does nothing.</summary>
    public void Cancel(TweenHandle handle)
    {
        var slot = Find(handle);
        if (slot >= 0)
            Kill(slot);
    }

    /// <summary>Stops every tween owned by <paramref name="owner"/> (not those of its children), without callbacks.</summary>
    public void Cancel(GameObject? owner)
    {
        if (owner is null)
            return;
        for (var i = 0; i < _activeCount; i++)
        {
            var slot = _active[i];
            if (_records[slot].Alive && ReferenceEquals(_records[slot].Owner, owner))
                Kill(slot);
        }
    }

    /// <summary>Stops every tween (a fresh game, a test's clean slate).</summary>
    public void CancelAll()
    {
        for (var i = 0; i < _activeCount; i++)
        {
            if (_records[_active[i]].Alive)
                Kill(_active[i]);
        }
    }

    /// <summary>True while <paramref name="owner"/> owns at least one running tween.</summary>
    public bool IsTweening(GameObject? owner)
    {
        if (owner is null)
            return false;
        for (var i = 0; i < _activeCount; i++)
        {
            var slot = _active[i];
            if (_records[slot].Alive && ReferenceEquals(_records[slot].Owner, owner))
                return true;
        }
        return false;
    }

    // ---- the frame ----------------------------------------------------------------------------

    internal void Update(float dtSeconds, float unscaledDtSeconds)
    {
        if (_activeCount == 0)
            return;
        var frame = _context.Time.FrameCount;
        // tweens made by callbacks during this pass are appended and reached by the same loop
        for (var i = 0; i < _activeCount; i++)
        {
            var slot = _active[i];
            if (!_records[slot].Alive)
                continue;
            try
            {
                Advance(slot, dtSeconds, unscaledDtSeconds, frame);
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, "A tween callback");
                if (_records[slot].Alive)
                    Kill(slot);
            }
        }
        Compact();
    }

    private void Advance(int slot, float dt, float unscaledDt, long frame)
    {
        ref var r = ref _records[slot];
        if ((r.Owner is not null && r.Owner.IsDestroyed) || (r.Guard is not null && r.Guard.IsDestroyed))
        {
            Kill(slot);
            return;
        }
        if (r.CreatedFrame != frame)
            r.Elapsed += r.Unscaled ? unscaledDt : dt;
        if (r.Elapsed < r.Delay)
            return;

        var generation = r.Generation;
        if (!r.Started)
        {
            r.Started = true;
            TakeStartValue(ref r);
            if (r.OnStart is { } onStart)
            {
                onStart();
                // the callback may have made tweens (the pool may have grown) or ended this one
                if (!IsLive(slot, generation))
                    return;
            }
        }

        var progress = Progress(in _records[slot], out var finished);
        Write(slot, progress, finished);
        if (!finished || !IsLive(slot, generation))
            return;
        var onComplete = _records[slot].OnComplete;
        Kill(slot);
        onComplete?.Invoke();
    }

    /// <summary>
    /// The eased progress of a tween at its clock: 0 is the start value and 1 the end value. For an
    /// added rotation that restarts, whole cycles already played count on (2.5 = two cycles and a half).
    /// </summary>
    internal static float Progress(in TweenRecord r, out bool finished)
    {
        var active = r.Elapsed - r.Delay;
        var cycles = r.Duration > 0f ? active / r.Duration : double.PositiveInfinity;
        var restartsAdd = r.Kind == TweenKind.AddedRotation && r.LoopMode == TweenLoop.Restart;
        if (double.IsPositiveInfinity(cycles) || (r.Loops > 0 && cycles >= r.Loops))
        {
            finished = true;
            var loops = Math.Max(1, r.Loops);
            if (restartsAdd)
                return loops;
            var lastForward = r.LoopMode == TweenLoop.Restart || (loops - 1) % 2 == 0;
            return lastForward ? 1f : 0f;
        }
        finished = false;
        var cycle = Math.Floor(cycles);
        var local = (float)(cycles - cycle);
        var forward = r.LoopMode == TweenLoop.Restart || ((long)cycle & 1) == 0;
        var eased = Easing.Evaluate(r.Ease, forward ? local : 1f - local);
        return restartsAdd ? (float)cycle + eased : eased;
    }

    private void TakeStartValue(ref TweenRecord r)
    {
        switch (r.Kind)
        {
            case TweenKind.Position:
                r.From = new Vector4(r.Transform!.Position, 0f, 0f);
                break;
            case TweenKind.LocalPosition:
                r.From = new Vector4(r.Transform!.LocalPosition, 0f, 0f);
                break;
            case TweenKind.LocalScale:
                r.From = new Vector4(r.Transform!.LocalScale, 0f, 0f);
                break;
            case TweenKind.Rotation:
                r.From = new Vector4(r.Transform!.LocalRotation, 0f, 0f, 0f);
                break;
            case TweenKind.AddedRotation:
                r.Base = r.Transform!.LocalRotation;
                r.LastWritten = r.Base;
                r.Applied = 0f;
                break;
            case TweenKind.TargetColor:
                r.From = ToVector(r.ColorTarget!.TweenColor);
                break;
            case TweenKind.TargetAlpha:
                r.From = new Vector4(r.ColorTarget!.TweenColor.A, 0f, 0f, 0f);
                break;
        }
    }

    private void Write(int slot, float progress, bool finished)
    {
        ref var r = ref _records[slot];
        if (r.Kind == TweenKind.AddedRotation)
        {
            WriteAddedRotation(ref r, progress);
            return;
        }
        var v = finished ? (progress >= 1f ? r.To : r.From) : r.From + (r.To - r.From) * progress;
        switch (r.Kind)
        {
            case TweenKind.Float:
                r.OnFloat?.Invoke(v.X);
                break;
            case TweenKind.Vector:
                r.OnVector?.Invoke(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Color:
                r.OnColor?.Invoke(ToColor(v));
                break;
            case TweenKind.Position:
                r.Transform!.Position = new Vector2(v.X, v.Y);
                r.OnVector?.Invoke(new Vector2(v.X, v.Y));
                break;
            case TweenKind.LocalPosition:
                r.Transform!.LocalPosition = new Vector2(v.X, v.Y);
                r.OnVector?.Invoke(new Vector2(v.X, v.Y));
                break;
            case TweenKind.LocalScale:
                r.Transform!.LocalScale = new Vector2(v.X, v.Y);
                r.OnVector?.Invoke(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Rotation:
                r.Transform!.LocalRotation = v.X;
                r.OnFloat?.Invoke(v.X);
                break;
            case TweenKind.TargetColor:
                r.ColorTarget!.TweenColor = ToColor(v);
                r.OnColor?.Invoke(ToColor(v));
                break;
            case TweenKind.TargetAlpha:
                r.ColorTarget!.TweenColor = r.ColorTarget.TweenColor with { A = v.X };
                r.OnFloat?.Invoke(v.X);
                break;
        }
    }

    private static void WriteAddedRotation(ref TweenRecord r, float progress)
    {
        var t = r.Transform!;
        var current = t.LocalRotation;
        // someone else turned the object since the last write: keep their turn under ours
        if (current != r.LastWritten)
            r.Base += current - r.LastWritten;
        var amount = r.To.X * progress;
        r.Applied = amount;
        r.LastWritten = r.Base + amount;
        t.LocalRotation = r.LastWritten;
        r.OnFloat?.Invoke(amount);
    }

    // ---- configuration through handles ------------------------------------------------------------

    internal void SetDelay(TweenHandle h, float seconds)
    {
        var slot = Find(h);
        if (slot >= 0)
            _records[slot].Delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
    }

    internal void SetEase(TweenHandle h, Ease ease)
    {
        var slot = Find(h);
        if (slot >= 0)
            _records[slot].Ease = ease;
    }

    internal void SetUnscaled(TweenHandle h, bool unscaled)
    {
        var slot = Find(h);
        if (slot >= 0)
            _records[slot].Unscaled = unscaled;
    }

    internal void SetLoops(TweenHandle h, int cycles, TweenLoop mode)
    {
        var slot = Find(h);
        if (slot < 0)
            return;
        _records[slot].Loops = cycles;
        _records[slot].LoopMode = mode;
    }

    internal void SetOnStart(TweenHandle h, Action? onStart)
    {
        var slot = Find(h);
        if (slot >= 0)
            _records[slot].OnStart = onStart;
    }

    internal void SetOnComplete(TweenHandle h, Action? onComplete)
    {
        var slot = Find(h);
        if (slot >= 0)
            _records[slot].OnComplete = onComplete;
    }

    internal void SetOnUpdate(TweenHandle h, Action<float>? onUpdate)
    {
        var slot = Find(h);
        if (slot < 0)
            return;
        ref var r = ref _records[slot];
        if (r.Kind is not (TweenKind.Float or TweenKind.Rotation or TweenKind.AddedRotation or TweenKind.TargetAlpha))
            throw new InvalidOperationException($"A {r.Kind} tween does not pass a single number to its update callback.");
        r.OnFloat = onUpdate;
    }

    internal void SetOnUpdate(TweenHandle h, Action<Vector2>? onUpdate)
    {
        var slot = Find(h);
        if (slot < 0)
            return;
        ref var r = ref _records[slot];
        if (r.Kind is not (TweenKind.Vector or TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale))
            throw new InvalidOperationException($"A {r.Kind} tween does not pass a 2D vector to its update callback.");
        r.OnVector = onUpdate;
    }

    internal void SetOnUpdate(TweenHandle h, Action<Color>? onUpdate)
    {
        var slot = Find(h);
        if (slot < 0)
            return;
        ref var r = ref _records[slot];
        if (r.Kind is not (TweenKind.Color or TweenKind.TargetColor))
            throw new InvalidOperationException($"A {r.Kind} tween does not pass a colour to its update callback.");
        r.OnColor = onUpdate;
    }

    // ---- the pool -----------------------------------------------------------------------------

    private TweenHandle TransformTween(TweenKind kind, GameObject target, Vector4 to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
            return TweenHandle.None;
        var h = Add(kind, target, null, seconds);
        ref var r = ref _records[h.Slot];
        r.Transform = target.Transform;
        r.To = to;
        return h;
    }

    private TweenHandle TargetTween(TweenKind kind, ITweenColorTarget target, Vector4 to, float seconds, GameObject? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = target as Component;
        if (component is not null && component.IsDestroyed)
            return TweenHandle.None;
        var h = Add(kind, owner ?? component?.GameObject, component, seconds);
        ref var r = ref _records[h.Slot];
        r.ColorTarget = target;
        r.To = to;
        return h;
    }

    private TweenHandle Add(TweenKind kind, GameObject? owner, EngineObject? guard, float seconds)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_nextUnused == _records.Length)
            {
                Array.Resize(ref _records, _records.Length * 2);
                Array.Resize(ref _free, _records.Length);
            }
            slot = _nextUnused++;
        }
        if (_activeCount == _active.Length)
            Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = slot;

        ref var r = ref _records[slot];
        var generation = r.Generation + 1;
        if (generation <= 0)
            generation = 1;
        r = default;
        r.Generation = generation;
        r.Alive = true;
        r.Kind = kind;
        r.Ease = Easing.Default;
        r.Loops = 1;
        r.Duration = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        r.CreatedFrame = _context.Time.FrameCount;
        r.Owner = owner;
        r.Guard = guard;
        Count++;
        return new TweenHandle(this, slot, generation);
    }

    /// <summary>Ends a tween at once; its slot returns to the pool at the next compaction, so handles never alias within a pass.</summary>
    private void Kill(int slot)
    {
        ref var r = ref _records[slot];
        if (!r.Alive)
            return;
        var generation = r.Generation;
        r = default;
        r.Generation = generation;
        Count--;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _activeCount; i++)
        {
            var slot = _active[i];
            if (_records[slot].Alive)
                _active[kept++] = slot;
            else
                _free[_freeCount++] = slot;
        }
        _activeCount = kept;
    }

    private int Find(TweenHandle h)
    {
        if (!ReferenceEquals(h.Service, this) || h.Slot < 0 || h.Slot >= _nextUnused)
            return -1;
        return IsLive(h.Slot, h.Generation) ? h.Slot : -1;
    }

    private bool IsLive(int slot, int generation) => _records[slot].Alive && _records[slot].Generation == generation;

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
