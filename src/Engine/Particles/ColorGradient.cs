namespace Engine.Particles;

/// <summary>
/// Colour keys over a particle's life, blended in straight lines; held flat before the first key
/// and after the last. Keys are in time order. No keys means white (no change).
/// </summary>
public sealed class ColorGradient
{
    public List<GradientKey> Keys = new();

    public ColorGradient()
    {
    }

    public ColorGradient(params GradientKey[] keys)
    {
        Keys = new List<GradientKey>(keys);
    }

    public Color Evaluate(float t)
    {
        var keys = Keys;
        if (keys is null || keys.Count == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time)
                continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span > 0f ? Color.LerpUnclamped(a.Color, b.Color, (t - a.Time) / span) : b.Color;
        }
        return keys[^1].Color;
    }
}
