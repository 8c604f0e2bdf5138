namespace Engine.Particles;

/// <summary>Whether live particles follow the emitter or stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles live in the emitter's space and move, turn and scale with it.</summary>
    Local,

    /// <summary>Particles live in world space: an emitter that moves leaves them behind (trails, smoke).</summary>
    World,
}
