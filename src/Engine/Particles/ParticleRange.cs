namespace Engine.Particles;

/// <summary>
/// A start value of a particle: the constant <see cref="Min"/>, or, when <see cref="Max"/> is set,
/// a value drawn uniformly between the two for each particle. In data, <c>{"min": 2}</c> is the
/// constant 2 and <c>{"min": 1, "max": 3}</c> a random value from 1 to 3.
/// </summary>
public struct ParticleRange
{
    public float Min;
    public float? Max;

    public ParticleRange(float constant)
    {
        Min = constant;
        Max = null;
    }

    public ParticleRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public readonly bool IsConstant => Max is not { } max || max == Min;

    /// <summary>Draws nothing from <paramref name="random"/> when constant, so constants keep the sequence of draws unchanged.</summary>
    public readonly float Sample(GameRandom random) => Max is { } max && max != Min ? random.Range(Min, max) : Min;

    public static implicit operator ParticleRange(float constant) => new(constant);
}
