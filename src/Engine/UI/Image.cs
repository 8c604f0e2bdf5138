using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour when there is none) over its element's rect: stretched,
/// 9-sliced, or filled to a fraction. A button using sprite swap replaces the sprite drawn while
/// it is pressed or disabled (<see cref="ActiveSprite"/>). Its preferred size for layouts is the
/// sprite's own size in canvas units: one unit per sprite pixel at the default 100 pixels per
/// unit, so a 256-pixel sprite is 256 units wide.
/// </summary>
public class Image : Graphic, ILayoutElement, ILayoutTracked, Engine.Animation.IAnimatedSprite
{
    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    /// <summary>Fit the sprite inside the rect keeping its aspect (simple and filled images), placed by the pivot.</summary>
    public bool PreserveAspect;

    /// <summary>For sliced images: draw the middle part too.</summary>
    public bool FillCenter = true;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>0 draws nothing, 1 the whole sprite.</summary>
    public float FillAmount = 1f;

    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool FillClockwise = true;

    internal Sprite? _overrideSprite;

    private (Sprite?, ImageType, bool) _snapshot;

    /// <summary>The sprite drawn now: a selectable's pressed or disabled sprite if it set one, else <see cref="Sprite"/>.</summary>
    public Sprite? ActiveSprite => _overrideSprite ?? Sprite;

    /// <summary>Swaps to the sprite of that name in the current sprite's atlas; an unknown name is logged.</summary>
    void Engine.Animation.IAnimatedSprite.SetSpriteName(string name)
    {
        var next = Sprite?.Atlas?.GetSprite(name);
        if (next is null)
        {
            Engine.Log.Warning($"Sprite '{name}' not found in atlas '{Sprite?.Atlas?.Name ?? "(none)"}' for '{GameObject.Name}'.");
            return;
        }
        Sprite = next;
    }

    /// <summary>The sprite's size in canvas units (zero without a sprite).</summary>
    public Vector2 SpriteSize => UnitsOf(ActiveSprite);

    /// <summary>Sizes the element to its sprite's own size (nothing happens without a sprite).</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite is null)
            return;
        var size = UnitsOf(sprite);
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    internal override UiRect DrawRectRaw()
    {
        var rect = RectTransform.RawRect;
        var sprite = ActiveSprite;
        if (!PreserveAspect || sprite is null || Type == ImageType.Sliced || rect.Width <= 0f || rect.Height <= 0f)
            return rect;
        var spriteRatio = (float)sprite.Width / sprite.Height;
        var rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new UiRect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteRatio;
        return new UiRect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    /// <summary>
    /// For a horizontal or vertical fill: the part of the draw rect that is drawn and the matching
    /// part of the sprite as fractions (0…1 from its bottom-left). Other images give the whole of both.
    /// </summary>
    public void GetLinearFill(out UiRect drawn, out UiRect spriteFraction)
    {
        drawn = GetDrawRect();
        spriteFraction = new UiRect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
            return;
        var f = Mathf.Clamp01(FillAmount);
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = drawn.Width * f;
            var fromRight = FillOrigin == 1;
            drawn = new UiRect(fromRight ? drawn.Right - w : drawn.X, drawn.Y, w, drawn.Height);
            spriteFraction = new UiRect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else
        {
            var h = drawn.Height * f;
            var fromTop = FillOrigin == 1;
            drawn = new UiRect(drawn.X, fromTop ? drawn.Top - h : drawn.Y, drawn.Width, h);
            spriteFraction = new UiRect(0f, fromTop ? 1f - f : 0f, 1f, f);
        }
    }

    // ---- layout ----------------------------------------------------------------------------

    public float MinWidth => 0f;

    public float PreferredWidth => PreferredAlong(0);

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => PreferredAlong(1);

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var now = (Sprite, Type, IsActiveAndEnabled);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }

    private float PreferredAlong(int axis)
    {
        var sprite = Sprite;
        if (sprite is null)
            return 0f;
        var k = Rendering.Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit;
        if (Type == ImageType.Sliced)
            return (axis == 0 ? sprite.Border.X + sprite.Border.Z : sprite.Border.Y + sprite.Border.W) * k;
        return (axis == 0 ? sprite.Width : sprite.Height) * k;
    }

    internal static Vector2 UnitsOf(Sprite? sprite)
    {
        if (sprite is null)
            return Vector2.Zero;
        var k = Rendering.Sprite.DefaultPixelsPerUnit / sprite.PixelsPerUnit;
        return new Vector2(sprite.Width * k, sprite.Height * k);
    }
}
