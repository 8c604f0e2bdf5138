namespace Engine.Sequences;

/// <summary>Points of the frame at which waiting sequences are resumed.</summary>
public enum SequencePhase
{
    /// <summary>After the per-frame updates: frame, time and condition waits.</summary>
    Frame,

    /// <summary>After the late updates: end-of-frame waits.</summary>
    EndOfFrame,

    /// <summary>After each physics step: physics-step waits.</summary>
    PhysicsStep,
}
