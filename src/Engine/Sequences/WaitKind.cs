namespace Engine.Sequences;

/// <summary>The closed set of things a timed sequence can wait for.</summary>
public enum WaitKind : byte
{
    /// <summary>One frame; what <c>yield return default</c> means.</summary>
    NextFrame = 0,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    PhysicsStep,
    Until,
    While,
    Nested,
}
