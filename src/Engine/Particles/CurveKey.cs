namespace Engine.Particles;

/// <summary>A value at a point of a particle's life (0 = birth, 1 = death).</summary>
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
