using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Chooses the scale of a screen canvas from the screen size. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> and <see cref="ScreenMatchMode.MatchWidthOrHeight"/>
/// the scale is <c>2^lerp(log2(w / refW), log2(h / refH), match)</c>: 0 follows the width, 1 the
/// height, and values between blend the two so that halving one axis and doubling the other
/// meet in the middle. The canvas then measures the screen size divided by the scale, in canvas
/// units. Only a scaler on a screen canvas's own object has an effect.
/// </summary>
public sealed class CanvasScaler : Component, ILayoutTracked
{
    public CanvasScaleMode UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen the UI is laid out for, in pixels.</summary>
    public Vector2 ReferenceResolution = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 its height.</summary>
    public float MatchWidthOrHeight;

    /// <summary>Screen pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    private (CanvasScaleMode, Vector2, ScreenMatchMode, float, float, bool) _snapshot;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScaleFactor(ScreenInfo screen)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (screen.Width <= 0 || screen.Height <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            return 1f;
        var sx = screen.Width / ReferenceResolution.X;
        var sy = screen.Height / ReferenceResolution.Y;
        switch (ScreenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink:
                return MathF.Max(sx, sy);
            default:
                var match = Mathf.Clamp01(MatchWidthOrHeight);
                var log = Mathf.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), match);
                return MathF.Pow(2f, log);
        }
    }

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var now = (UiScaleMode, ReferenceResolution, ScreenMatchMode, MatchWidthOrHeight, ScaleFactor, IsActiveAndEnabled);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }
}
