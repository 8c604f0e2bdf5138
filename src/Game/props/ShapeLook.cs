/*
 * Copies a stored set of fill and edge settings onto a polygon renderer in one call, so a block
 * changes its appearance by applying another instance.
 */
using Engine;
using Engine.Rendering;

namespace Game.Props;

/// <summary>One look of a block's outlined shape: fill and edge pictures and tints.</summary>
public sealed class ShapeLook
{
    public TextureRef? fillTexture;
    public TextureRef? edgeTexture;
    public Color fillColor = Color.White;
    public Color edgeColor = Color.White;
    public bool fill = true;
    public float edgeWidth = 0.22f;

    public void ApplyTo(PolygonRenderer? renderer)
    {
        if (renderer is null)
            return;
        renderer.Fill = fill;
        // A null texture is copied too, which clears the picture a previous look had set.
        renderer.FillTexture = fillTexture;
        renderer.FillColor = fillColor;
        renderer.EdgeTexture = edgeTexture;
        renderer.EdgeColor = edgeColor;
        renderer.EdgeWidth = edgeWidth;
        // The outline is switched on for every look; only the fill is optional.
        renderer.Outline = true;
    }
}
