using Engine;
using Engine.Content;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// What the HUDs of both level scenes share: the exit and restart buttons, which only raise
/// <see cref="GameActions.OnBackToMenu"/> and <see cref="GameActions.OnRestartLevel"/> and answer
/// their first press only (both leave the level), and the level's entry at the bottom of back
/// navigation: back with nothing above it pauses the level (<see cref="UI_PausePanel"/>) unless the
/// scene's controller says the attempt is decided or being left.
/// </summary>
public abstract class LevelHudController : Component, IBackAction
{
    public Button? exitButton;
    public Button? restartButton;

    /// <summary>Made from "UI/PausePanel" when not set in the template.</summary>
    public Template? pausePanelTemplate;

    private bool _restartPressed;
    private bool _exitPressed;

    public Button? ExitButton { get => exitButton; set => exitButton = value; }
    public Button? RestartButton { get => restartButton; set => restartButton = value; }

    /// <summary>False once the level's attempt is decided or the scene is being left.</summary>
    protected abstract bool AttemptOpen { get; }

    protected override void OnCreated() => BackManager.instance?.RegisterObject(this);

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void OnBackAction() => Pause();

    /// <summary>Opens the pause panel, unless one is up, an end panel is coming or the level is being left.</summary>
    public UI_PausePanel? Pause()
    {
        if (_restartPressed || _exitPressed || Engine.FindFirst<UI_PausePanel>() is not null || !AttemptOpen)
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
