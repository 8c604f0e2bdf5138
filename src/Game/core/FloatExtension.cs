namespace Game.Core;

/// <summary>Linear maps between a range and 0…1; neither clamps.</summary>
public static class FloatExtension
{
    public static float Normalize01(this float value, float min, float max) => (value - min) / (max - min);

    public static float NormalizeFrom01(this float value, float toMin, float toMax) => (toMax - toMin) * value + toMin;
}
