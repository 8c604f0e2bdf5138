namespace Engine.UI;

/// <summary>
/// How a filled image grows. <see cref="Image.FillOrigin"/> picks the edge it grows from:
/// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A pie that sweeps round the centre.</summary>
    Radial360 = 2,
}
