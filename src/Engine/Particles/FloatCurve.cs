namespace Engine.Particles;

/// <summary>
/// Values over a particle's life, blended in straight lines; held flat before the first key and
/// after the last. Keys are in time order. No keys means 1 (no change).
/// </summary>
public sealed class FloatCurve
{
    public List<CurveKey> Keys = new();

    public FloatCurve()
    {
    }

    public FloatCurve(params CurveKey[] keys)
    {
        Keys = new List<CurveKey>(keys);
    }

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys is null || keys.Count == 0)
            return 1f;
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time)
                continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span > 0f ? a.Value + (b.Value - a.Value) * ((t - a.Time) / span) : b.Value;
        }
        return keys[^1].Value;
    }
}
