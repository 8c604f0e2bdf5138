using System.Numerics;

namespace Engine.UI;

/// <summary>Reads and writes one component of a vector by axis number (0 = x, 1 = y).</summary>
internal static class Axis2
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Clamps without insisting that min ≤ max (min wins), as layouts squeezed below their minimum need.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }
}
