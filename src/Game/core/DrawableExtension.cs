using Engine.UI;

namespace Game.Core;

public static class DrawableExtension
{
    /// <summary>Replaces the alpha of the graphic's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this Graphic graphic, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = graphic.Color with { A = alpha };
    }
}
