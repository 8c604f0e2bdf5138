using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: placed by anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), an anchored position and a size delta, as UI layouts expect.
/// </summary>
public class RectTransform : Transform
{
    internal RectTransform(GameObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Copies the layout values (anchors, pivot, position, size) of another rect.</summary>
    public void CopyLayoutFrom(RectTransform other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        Pivot = other.Pivot;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
    }
}
