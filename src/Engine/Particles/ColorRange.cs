namespace Engine.Particles;

/// <summary>
/// A start colour: the constant <see cref="Min"/>, or, when <see cref="Max"/> is set, a colour at
/// a random point of the straight blend between the two for each particle.
/// </summary>
public struct ColorRange
{
    public Color Min;
    public Color? Max;

    public ColorRange(Color constant)
    {
        Min = constant;
        Max = null;
    }

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public readonly Color Sample(GameRandom random) => Max is { } max ? Color.LerpUnclamped(Min, max, random.Value01()) : Min;

    public static implicit operator ColorRange(Color constant) => new(constant);
}
