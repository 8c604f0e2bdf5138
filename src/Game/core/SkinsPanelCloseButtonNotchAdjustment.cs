using System.Numerics;

namespace Game.Core;

/// <summary>On a notched screen, puts the skins panel's close button at anchored x −100.</summary>
public sealed class SkinsPanelCloseButtonNotchAdjustment : NotchAdjustment
{
    public const float CLOSE_BUTTON_POSITION_X = -100f;

    protected override void Adjust()
    {
        if (Element is { } element)
            element.AnchoredPosition = new Vector2(CLOSE_BUTTON_POSITION_X, element.AnchoredPosition.Y);
    }
}
