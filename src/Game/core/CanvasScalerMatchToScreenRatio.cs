using Engine;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Chooses once, on creation, whether the canvas follows the screen's width or height: screens
/// wider than 9:16 follow the height so that the layout is never cut at the top and bottom.
/// <see cref="inverseScale"/> swaps the two choices.
/// </summary>
public sealed class CanvasScalerMatchToAspectRation : Component
{
    public const float REFERENCE_ASPECT = 0.5625f;

    public bool inverseScale;

    protected override void OnCreated()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Warning("[CanvasScalerMatchToAspectRation] " + GameObject.Name + " has no canvas scaler");
            return;
        }
        scaler.MatchWidthOrHeight = MatchFor(Engine.Screen.Aspect, inverseScale);
    }

    /// <summary>1 (follow the height) for a screen wider than the reference, else 0; swapped by <paramref name="inverse"/>.</summary>
    public static float MatchFor(float ratio, bool inverse)
    {
        var followHeight = REFERENCE_ASPECT < ratio;
        return followHeight != inverse ? 1f : 0f;
    }
}
