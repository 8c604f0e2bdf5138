using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Rescales a UI element once, when it first becomes active, by how far the screen's shape is from
/// the canvas's reference: scale × current ÷ reference (or the inverse), × the multiplier, then held
/// within the bounds per axis. It needs a canvas scaler on the element or above it; without one it
/// logs an error and leaves the element alone.
/// </summary>
public sealed class CustomElementScaler : Component
{
    public Vector2 minScale = new(0.3f, 0.3f);
    public Vector2 maxScale = new(1f, 1f);
    public Vector2 multiplierScale = new(1f, 1f);
    public bool ignoreMinScale;
    public bool ignoreMaxScale;
    public bool inverseScale;

    protected override void OnStart()
    {
        var scaler = GetComponentInParent<CanvasScaler>(includeInactive: true);
        if (scaler is null)
        {
            Log.Error("CustomElementScaler need CanvasScaler to work");
            return;
        }
        var reference = scaler.ReferenceResolution.X / scaler.ReferenceResolution.Y;
        Transform.LocalScale = Scale(Transform.LocalScale, Engine.Screen.Aspect, reference);
    }

    /// <summary>The scale this element's settings give <paramref name="scale"/> on a screen of ratio <paramref name="current"/>.</summary>
    public Vector2 Scale(Vector2 scale, float current, float reference)
    {
        var s = scale * (inverseScale ? reference / current : current / reference);
        s *= multiplierScale;
        if (!ignoreMinScale)
            s = new Vector2(s.X <= minScale.X ? minScale.X : s.X, s.Y <= minScale.Y ? minScale.Y : s.Y);
        if (!ignoreMaxScale)
            s = new Vector2(s.X >= maxScale.X ? maxScale.X : s.X, s.Y >= maxScale.Y ? maxScale.Y : s.Y);
        return s;
    }
}
