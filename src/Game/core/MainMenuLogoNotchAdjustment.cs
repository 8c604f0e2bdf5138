using System.Numerics;

namespace Game.Core;

/// <summary>On a notched screen, puts the main menu's logo at anchored height −342.</summary>
public sealed class MainMenuLogoNotchAdjustment : NotchAdjustment
{
    public const float LOGO_POSITION_Y = -342f;

    protected override void Adjust()
    {
        if (Element is { } element)
            element.AnchoredPosition = new Vector2(element.AnchoredPosition.X, LOGO_POSITION_Y);
    }
}
