using System.Numerics;

namespace Game.Core;

public static class Vector2Extension
{
    public static Vector2 ToVector2(this Vector3 vector) => new(vector.X, vector.Y);

    public static Vector3 ToVector3(this Vector2 vector) => new(vector.X, vector.Y, 0f);

    /// <summary>The direction's angle from +x in degrees, in (−180, 180].</summary>
    public static float GetRotation(this Vector2 vector)
    {
        var degrees = MathF.Atan2(vector.Y, vector.X) * 57.29578f;
        // atan2 gives −180 for a negative zero y; the range keeps +180 for straight left
        return degrees <= -180f ? degrees + 360f : degrees;
    }
}
