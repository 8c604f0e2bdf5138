using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Names one tween and configures it fluently right after it is made:
/// <code>
/// Engine.Tweens.Value(gameObject, 0f, 1f, 0.3f, SetFold).SetEase(Ease.OutBack).SetUnscaled();
/// </code>
/// The handle carries the tween's generation: once the tween has ended (completed, cancelled, or
/// its owner destroyed) the handle is stale and every call on it does nothing, even after the
/// pool has reused the slot for another tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenService? _service;

    internal TweenHandle(TweenService service, int slot, int generation)
    {
        _service = service;
        Slot = slot;
        Generation = generation;
    }

    public static TweenHandle None => default;

    /// <summary>True for the empty handle (a tween that was never made).</summary>
    public bool IsNone => _service is null;

    /// <summary>The tween is still running (it may be waiting out its delay).</summary>
    public bool IsActive => _service is not null && _service.IsActive(this);

    internal TweenService? Service => _service;

    internal int Slot { get; }

    internal int Generation { get; }

    /// <summary>Seconds to wait before the tween starts; its start value is taken when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        _service?.SetDelay(this, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        _service?.SetEase(this, ease);
        return this;
    }

    /// <summary>By name, as <see cref="Easing.Parse"/> reads it.</summary>
    /// <exception cref="ArgumentException">No easing has that name.</exception>
    public TweenHandle SetEase(string easeName) => SetEase(Easing.Parse(easeName));

    /// <summary>Runs on real (unscaled) time, so it moves while the game is paused.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        _service?.SetUnscaled(this, unscaled);
        return this;
    }

    /// <summary>
    /// Plays <paramref name="cycles"/> cycles in all (1 = once; 0 or less = for ever). Time left
    /// over at the end of a cycle carries into the next, so loops do not drift.
    /// </summary>
    public TweenHandle SetLoops(int cycles, TweenLoop mode = TweenLoop.Restart)
    {
        _service?.SetLoops(this, cycles, mode);
        return this;
    }

    /// <summary>Called once, when the delay is over and just before the first value is written.</summary>
    public TweenHandle SetOnStart(Action? onStart)
    {
        _service?.SetOnStart(this, onStart);
        return this;
    }

    /// <summary>Called with each value written; fits tweens of single values, rotations and alpha.</summary>
    /// <exception cref="InvalidOperationException">The tween's value is not a single number.</exception>
    public TweenHandle SetOnUpdate(Action<float>? onUpdate)
    {
        _service?.SetOnUpdate(this, onUpdate);
        return this;
    }

    /// <summary>Called with each value written; fits tweens of 2D vectors, positions and scales.</summary>
    /// <exception cref="InvalidOperationException">The tween's value is not a 2D vector.</exception>
    public TweenHandle SetOnUpdate(Action<Vector2>? onUpdate)
    {
        _service?.SetOnUpdate(this, onUpdate);
        return this;
    }

    /// <summary>Called with each value written; fits colour tweens.</summary>
    /// <exception cref="InvalidOperationException">The tween's value is not a colour.</exception>
    public TweenHandle SetOnUpdate(Action<Color>? onUpdate)
    {
        _service?.SetOnUpdate(this, onUpdate);
        return this;
    }

    /// <summary>Called once after the last update (which writes exactly the end value). Not called when cancelled.</summary>
    public TweenHandle SetOnComplete(Action? onComplete)
    {
        _service?.SetOnComplete(this, onComplete);
        return this;
    }

    /// <summary>Stops the tween where it is, without its completion callback.</summary>
    public void Cancel() => _service?.Cancel(this);

    public bool Equals(TweenHandle other) => ReferenceEquals(_service, other._service) && Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
