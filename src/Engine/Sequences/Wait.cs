namespace Engine.Sequences;

/// <summary>
/// What a timed sequence yields. A plain struct: yielding one allocates nothing (a condition
/// delegate or a nested routine is allocated by whoever makes it, once).
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, IEnumerator<Wait>? nested = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Nested = nested;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public Func<bool>? Condition { get; }

    public IEnumerator<Wait>? Nested { get; }

    /// <summary>Resume in the next frame's sequence phase.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time (scaled) have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume after the late updates of this frame (of the next one if already past).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume right after the next physics step and its contact callbacks.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.PhysicsStep);

    /// <summary>Resume in the first sequence phase in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first sequence phase in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Run <paramref name="routine"/> to its end (synchronously up to its first wait), then resume.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, nested: routine ?? throw new ArgumentNullException(nameof(routine)));
}
