using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// One live particle, as the renderer reads it. <see cref="Position"/>, <see cref="Velocity"/> and
/// <see cref="Rotation"/> are in the system's simulation space (see
/// <see cref="ParticleSystem.ParticleToWorld"/>); <see cref="Size"/> and <see cref="Color"/> already
/// include the over-lifetime changes.
/// </summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Edge length in world units.</summary>
    public float Size;

    public Color Color;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;
    public Color StartColor;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
