using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The HUD root of a level scene. When created it builds the bullets row from
/// <see cref="bulletsListTemplate"/> under itself (kept in <see cref="Bullets"/>) and lets the
/// notch fitting move it. Its exit and restart buttons only raise <see cref="GameActions.OnBackToMenu"/>
/// and <see cref="GameActions.OnRestartLevel"/>; the level controller decides what follows. Both
/// leave the level, so each button answers its first press only. It is the level's entry at the
/// bottom of back navigation: the back button (Escape) with nothing above it pauses the level
/// (<see cref="UI_PausePanel"/>), except once the attempt is decided or the level is being left.
/// </summary>
public sealed class GameRoomUIController : LevelHudController
{
    public Template? bulletsListTemplate;
    public UI_BulletsList? bullets;

    public UI_BulletsList? Bullets => bullets;

    protected override void OnCreated()
    {
        if (bulletsListTemplate is not null)
        {
            var widget = bulletsListTemplate.Instantiate(Transform);
            bullets = widget.GetComponent<UI_BulletsList>();
            if (bullets is null)
                Log.Error("[GameRoomUIController] the bullets widget template has no UI_BulletsList");
        }
        else
        {
            Log.Error("[GameRoomUIController] " + GameObject.Name + " has no bullets widget template");
        }
        GetComponent<GameRoomUINotchAdjustment>()?.AdjustGameRoomToNotch(bullets?.GameObject.RectTransform);
        base.OnCreated();
    }

    protected override bool AttemptOpen =>
        Engine.FindFirst<GameController>() is not { } level || !(level.isGameExiting || level.specialPanelVisible);
}
