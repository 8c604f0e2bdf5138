namespace Engine.MonoGame;

using Engine.Rendering;
using NMatrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Where a camera puts the world on its target: the camera's position lands on the target's
/// centre, <see cref="Camera.OrthographicSize"/> world units reach from there to the top edge,
/// the camera's rotation turns the view, and y goes down as the target's pixels do.
/// </summary>
internal static class CameraView
{
    /// <summary>World units → target pixels (x right, y down) for a target of the given size.</summary>
    public static NMatrix3x2 WorldToTarget(Camera camera, float targetWidth, float targetHeight)
    {
        float size = camera.OrthographicSize > 1e-6f ? camera.OrthographicSize : 1e-6f;
        float pixelsPerUnit = targetHeight / (2f * size);
        NVector2 position = camera.Transform.Position;
        float radians = camera.Transform.Rotation * (MathF.PI / 180f);
        return NMatrix3x2.CreateTranslation(-position)
            * NMatrix3x2.CreateRotation(-radians)
            * NMatrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit)
            * NMatrix3x2.CreateTranslation(targetWidth * 0.5f, targetHeight * 0.5f);
    }

    /// <summary>Target pixels per world unit.</summary>
    public static float PixelsPerUnit(Camera camera, float targetHeight) =>
        targetHeight / (2f * MathF.Max(camera.OrthographicSize, 1e-6f));

    /// <summary>The y-up screen (pixels from the bottom-left) → target pixels with y down.</summary>
    public static NMatrix3x2 FlipY(float targetHeight) =>
        new(1f, 0f, 0f, -1f, 0f, targetHeight);
}
