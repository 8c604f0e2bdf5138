using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text drawn in the world (floating numbers, signs), sorted like any renderer.</summary>
public class TextRenderer : Renderer
{
    public string Text = "";
    public string FontName = "DejaVuSans";

    /// <summary>Height of a line in world units.</summary>
    public float FontSize = 0.5f;

    /// <summary>Which point of the text block sits on the object's position (0…1 from the bottom-left).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    public Color OutlineColor = Color.Black;
    public float OutlineWidth;
}
