using Engine;
using Engine.Rendering;
using Game.Levels;

namespace Game.Core;

/// <summary>
/// Sizes the level camera so that it always shows the same half-width of world, whatever the
/// screen's shape: half-height = <see cref="CameraWidth"/> ÷ aspect. Acts on creation and when the
/// level's data component passes the level size; later screen changes are not followed.
/// </summary>
public sealed class FitCameraWidth : Component
{
    public const float SMALL_LEVEL_WIDTH = 5.4f;
    public const float MEDIUM_LEVEL_WIDTH = 6.75f;
    public const float LARGE_LEVEL_WIDTH = 8.1f;

    /// <summary>Half of the visible width, in world units.</summary>
    public float CameraWidth = SMALL_LEVEL_WIDTH;

    protected override void OnCreated() => CalculateCameraSize();

    /// <summary>The half-width shown for a level size, or null for a value outside the table.</summary>
    public static float? WidthFor(LevelSize levelSize) => levelSize switch
    {
        LevelSize.Small => SMALL_LEVEL_WIDTH,
        LevelSize.Medium => MEDIUM_LEVEL_WIDTH,
        LevelSize.Large => LARGE_LEVEL_WIDTH,
        _ => null,
    };

    public void CalculateCameraSize()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning("[FitCameraWidth] " + GameObject.Name + " has no camera to fit");
            return;
        }
        camera.OrthographicSize = CameraWidth / camera.Aspect;
    }

    /// <summary>Takes the level size's width from the table (an unknown size keeps the current width), then fits.</summary>
    public void CalculateCameraSize(LevelSize levelSize)
    {
        if (WidthFor(levelSize) is { } width)
            CameraWidth = width;
        CalculateCameraSize();
    }
}
