using Engine;
using Engine.UI;

namespace Game.Core;

/// <summary>
/// Moves the level HUD's lives and bullets rows 90 units down on a notched screen. The HUD calls
/// <see cref="AdjustGameRoomToNotch"/> with its bullets row when it is set up.
/// </summary>
public sealed class GameRoomUINotchAdjustment : Component
{
    public RectTransform? livesUI;
    public RectTransform? bulletsUI;

    public void AdjustGameRoomToNotch(RectTransform? bulletsUI)
    {
        this.bulletsUI = bulletsUI;
        if (!NotchFinder.IsNotch())
            return;
        NotchAdjustment.MoveDown(livesUI, NotchAdjustment.NOTCH_OFFSET);
        NotchAdjustment.MoveDown(this.bulletsUI, NotchAdjustment.NOTCH_OFFSET);
    }
}
