namespace Engine.Particles;

/// <summary>What <see cref="ParticleSystem.Stop"/> does to the particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>They live out their lifetimes.</summary>
    StopEmitting,

    /// <summary>They vanish at once.</summary>
    StopEmittingAndClear,
}
