namespace Engine.Particles;

/// <summary>A number of particles emitted at once when a cycle of the system reaches <see cref="Time"/> (seconds).</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
