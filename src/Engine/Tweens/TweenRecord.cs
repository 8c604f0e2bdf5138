using System.Numerics;

namespace Engine.Tweens;

/// <summary>What a tween drives; decides how its value is written and which update callback fits.</summary>
internal enum TweenKind : byte
{
    Float,
    Vector,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    AddedRotation,
    TargetColor,
    TargetAlpha,
}

/// <summary>
/// One pooled tween: plain data. Its value at any moment follows from <see cref="Elapsed"/> alone
/// (see <see cref="TweenService"/>), so nothing accumulates from frame to frame except the clock.
/// Values of every kind are held as four floats (x, y or r, g, b, a).
/// </summary>
internal struct TweenRecord
{
    public int Generation;
    public bool Alive;
    public bool Started;
    public bool Unscaled;
    public TweenKind Kind;
    public Ease Ease;
    public TweenLoop LoopMode;

    /// <summary>Cycles to play; 0 or less repeats for ever.</summary>
    public int Loops;

    public float Delay;
    public float Duration;

    /// <summary>Seconds on the tween's own clock since it was made, delay included.</summary>
    public double Elapsed;

    /// <summary>The frame it was made in: that frame's time does not count towards it.</summary>
    public long CreatedFrame;

    public Vector4 From;
    public Vector4 To;

    /// <summary>Added rotation: the amount written so far, the rotation it was added to, and the rotation last written.</summary>
    public float Applied;
    public float Base;
    public float LastWritten;

    public GameObject? Owner;

    /// <summary>A component the tween writes to; the tween ends when it is destroyed.</summary>
    public EngineObject? Guard;

    public Transform? Transform;
    public ITweenColorTarget? ColorTarget;

    public Action? OnStart;
    public Action<float>? OnFloat;
    public Action<Vector2>? OnVector;
    public Action<Color>? OnColor;
    public Action? OnComplete;
}
