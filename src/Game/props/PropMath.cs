namespace Game.Props;

public static class PropMath
{
    /// <summary>A triangle wave: 0 up to <paramref name="length"/> and back, period 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f)
            return 0f;
        var r = t - MathF.Floor(t / (2f * length)) * (2f * length);
        return length - MathF.Abs(r - length);
    }

    /// <summary>The shortest duration a switch's animation may be given: zero or less is clamped to it, never divided by.</summary>
    public const float MinDuration = 0.0001f;

    public static float Duration(float seconds) => seconds > MinDuration ? seconds : MinDuration;
}
