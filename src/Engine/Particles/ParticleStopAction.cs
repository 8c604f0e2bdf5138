namespace Engine.Particles;

/// <summary>What a system does to its own object once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,

    /// <summary>Destroys the object: fire-and-forget effects clean themselves up.</summary>
    Destroy,

    /// <summary>Deactivates the object, for effects that are pooled or played again.</summary>
    Disable,
}
