using Engine;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The panel that announces a newly opened game mode. It fades in when it first becomes active;
/// its go-to-mode button opens the main menu on that mode's level picker. It is an entry of back
/// navigation, so back closes it before the win panel beneath it; back (and the close button) only
/// answers once the fade-in has finished, and only once.
/// </summary>
public sealed class ModeUnlockedPanelController : Component, IBackAction
{
    public CanvasPanelAnimation? panelAnimation;
    public GameMode modeFinished = GameMode.KillingSpree;

    private bool _closed;

    public GameMode ModeFinished
    {
        get => modeFinished;
        set => modeFinished = value;
    }

    protected override void OnCreated()
    {
        panelAnimation ??= GetComponent<CanvasPanelAnimation>();
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnStart() => panelAnimation?.FadeIn();

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void OnGoToModeButtonPressed()
    {
        if (_closed)
            return;
        _closed = true;
        MainMenuController.hasToOpenPicker = true;
        MainMenuController.modeFinished = modeFinished;
        MainMenuController.scrollToBottomOpenedPicker = false;
        AudioController.instance?.Play("snd_button");
        GameActions.OnInputEnableChanged.Rise(false);
        LoadingCanvasController.LoadScene(GameController.MAIN_MENU_SCENE);
    }

    public void OnBackAction()
    {
        if (_closed || panelAnimation is null || !panelAnimation.Interactable)
            return;
        _closed = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        if (GetComponent<KillingSpreeModeUnlockedPanelController>() is { } slide)
        {
            slide.DisappearPanel();
        }
        else
        {
            panelAnimation.destroyOnHide = true;
            panelAnimation.FadeOut();
        }
        AudioController.instance?.Play("snd_button");
    }
}
