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
public sealed class GameRoomUIController : Component, IBackAction
{
    public Template? bulletsListTemplate;
    public Button? exitButton;
    public Button? restartButton;
    public UI_BulletsList? bullets;

    /// <summary>Made from "UI/PausePanel" when not set in the template.</summary>
    public Template? pausePanelTemplate;

    private bool _restartPressed;
    private bool _exitPressed;

    public Button? ExitButton
    {
        get => exitButton;
        set => exitButton = value;
    }

    public Button? RestartButton
    {
        get => restartButton;
        set => restartButton = value;
    }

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
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void OnBackAction() => Pause();

    /// <summary>Opens the pause panel, unless one is up, an end panel is coming or the level is being left.</summary>
    public UI_PausePanel? Pause()
    {
        if (_restartPressed || _exitPressed || Engine.FindFirst<UI_PausePanel>() is not null)
            return null;
        if (Engine.FindFirst<GameController>() is { } level && (level.isGameExiting || level.specialPanelVisible))
            return null;
        pausePanelTemplate ??= Engine.Resources.Load<Template>(UI_PausePanel.PAUSE_PANEL_PATH);
        return pausePanelTemplate?.Instantiate().GetComponent<UI_PausePanel>();
    }

    public void OnRestart()
    {
        if (_restartPressed)
            return;
        _restartPressed = true;
        DisableButton(restartButton);
        GameEndPermissions.ShowOnlyAd();
        AudioController.instance?.Play("snd_button");
        GameActions.OnRestartLevel.Rise();
    }

    public void OnBackToMainMenu()
    {
        if (_exitPressed)
            return;
        _exitPressed = true;
        DisableButton(exitButton);
        AudioController.instance?.Play("snd_button");
        GameActions.OnBackToMenu.Rise();
    }

    private static void DisableButton(Button? button)
    {
        if (EngineObject.IsAlive(button))
            button!.Interactable = false;
    }
}
