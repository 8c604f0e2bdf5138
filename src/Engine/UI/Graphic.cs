using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws for an element: an image, a raw texture or a text. It needs a
/// <see cref="UI.RectTransform"/> and draws in its rect. The colour drawn is <see cref="Color"/>
/// times the look set by a button or toggle that uses it as its target, with the alpha of the
/// canvas groups above multiplied in. With <see cref="RaycastTarget"/> on, the pointer can hit it:
/// a hit takes the press away from gameplay even when nothing above it handles the press.
/// </summary>
public abstract class Graphic : Component, ITweenColorTarget
{
    public Color Color = Color.White;

    public bool RaycastTarget = true;

    // set by a selectable that uses this graphic as its target
    internal Color _stateTint = Color.White;

    // a toggle hides its check mark this way, keeping the graphic itself enabled
    internal bool _hiddenByToggle;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform (create the object with GameObject.CreateUi).");

    /// <summary>The canvas that draws this graphic.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The multiplier that the owning button or toggle applies for its state (white when none).</summary>
    public Color StateTint => _stateTint;

    /// <summary>The colour as drawn: own colour, state tint and the canvas groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * _stateTint;
            return c with { A = c.A * CanvasGroup.Resolve(GameObject).Alpha };
        }
    }

    /// <summary>The part of the element's rect that the graphic fills, in local units.</summary>
    public UiRect GetDrawRect()
    {
        RectTransform.EnsureLayout();
        return DrawRectRaw();
    }

    /// <summary>The draw rect from the rect as last laid out.</summary>
    internal virtual UiRect DrawRectRaw() => RectTransform.RawRect;

    /// <summary>
    /// The screen rectangle (pixels) that masks above this graphic clip it to: the overlap of
    /// every enabled <see cref="Mask"/> and <see cref="RectMask2D"/> above it. False when none clips it.
    /// </summary>
    public bool TryGetClipRect(out UiRect clip)
    {
        RectTransform.EnsureLayout();
        clip = default;
        var clipped = false;
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t is not RectTransform rt || !HasEnabledMask(t.GameObject))
                continue;
            RectTransform.CornersOf(rt.RawRect, rt.LocalToWorld, corners);
            var own = UiRect.Bounds(corners);
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        return clipped;
    }

    /// <summary>Colour tweens drive <see cref="Color"/>.</summary>
    Color ITweenColorTarget.TweenColor
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>Sets the colour's alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    private static bool HasEnabledMask(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Mask or RectMask2D && c.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
