using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.KillingSpree;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The HUD of the killing-spree scene: exit and restart buttons, hearts, the kill counter, the
/// bullet row (made from <see cref="bulletsListTemplate"/> under <see cref="bulletsParent"/> when the
/// HUD is created) and the level timer. Like the normal level's HUD it is the bottom entry of back
/// navigation: back with nothing above it pauses the level, except once the attempt is decided or
/// the level is being left; its buttons answer their first press only.
/// </summary>
public sealed class KillingSpreeGameRoomUIController : Component, IBackAction
{
    public Button? exitButton;
    public Button? restartButton;
    public UI_CharacterLifes? lifes;
    public UI_BulletsList? bullets;
    public UI_EnemiesKilledCount? enemiesKilled;
    public UI_Timer? timer;
    public Template? bulletsListTemplate;
    public RectTransform? bulletsParent;

    /// <summary>Made from "UI/PausePanel" when not set in the template.</summary>
    public Template? pausePanelTemplate;

    private bool _restartPressed;
    private bool _exitPressed;

    public Button? ExitButton { get => exitButton; set => exitButton = value; }
    public Button? RestartButton { get => restartButton; set => restartButton = value; }
    public UI_CharacterLifes? Lifes { get => lifes; set => lifes = value; }
    public UI_BulletsList? Bullets { get => bullets; set => bullets = value; }
    public UI_EnemiesKilledCount? EnemiesKilled { get => enemiesKilled; set => enemiesKilled = value; }
    public UI_Timer? Timer { get => timer; set => timer = value; }

    protected override void OnCreated()
    {
        if (bulletsListTemplate is not null && !EngineObject.IsAlive(bullets))
        {
            bullets = bulletsListTemplate.Instantiate(bulletsParent ?? Transform).GetComponent<UI_BulletsList>();
            if (bullets is null)
                Log.Error("[KillingSpreeGameRoomUIController] the bullets widget template has no UI_BulletsList");
        }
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
        if (Engine.FindFirst<KillingSpreeGameController>() is { ActionsAllowed: false })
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
