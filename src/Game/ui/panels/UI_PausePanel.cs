using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The pause panel of a level ("UI/PausePanel"), opened by the back button (Escape) during play. Like
/// the lose panel it stops game time and aiming from its creation until it is gone; it pops in and out
/// on real time. Resume (also the back button) closes it and gives the level its time and input back;
/// restart and menu raise <see cref="GameActions.OnRestartLevel"/> and
/// <see cref="GameActions.OnBackToMenu"/> for the level controller, once; options opens the options
/// panel over it.
/// </summary>
public sealed class UI_PausePanel : Component, IBackAction
{
    public const string PAUSE_PANEL_PATH = "UI/PausePanel";
    public const float DARKEN_ALPHA = 0.6f;

    public RectTransform? scalableContent;
    public Image? darkenImage;
    public Template? optionsPanelTemplate;

    /// <summary>"Show me" under the menu button; none when the level has no stored solution.</summary>
    public UI_HintButton? hintButton;

    private bool _closing;
    private bool _leaving;
    private bool _inputWasEnabled;

    public bool Closing => _closing;

    protected override void OnCreated()
    {
        TimeManager.SetTimeScale(0f);
        // an aim under way is dropped, and no release under the panel fires a shot
        _inputWasEnabled = Engine.FindFirst<InputController>() is { inputEnable: true };
        if (_inputWasEnabled)
            GameActions.OnInputEnableChanged.Rise(false);
        BackManager.instance?.RegisterObject(this);
        if (scalableContent is not null)
            hintButton = UI_HintButton.Attach(scalableContent, new Vector2(0f, -430f), GameObject);
        SetOpen(0f);
        Engine.Tweens.Value(GameObject, 0f, 1f, 0.25f, SetOpen).SetEase(Ease.OutBack).SetUnscaled();
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        if (_leaving)
            return;
        TimeManager.SetTimeScale(1f);
        if (_inputWasEnabled)
            GameActions.OnInputEnableChanged.Rise(true);
    }

    public void OnResumeButtonPressed()
    {
        if (_closing)
            return;
        AudioController.instance?.Play("snd_button");
        Close();
    }

    public void OnBackAction() => OnResumeButtonPressed();

    public void OnRestartButtonPressed()
    {
        if (!Leave())
            return;
        TimeManager.SetTimeScale(1f);
        GameActions.OnRestartLevel.Rise();
    }

    public void OnBackToMenuButtonPressed()
    {
        if (!Leave())
            return;
        TimeManager.SetTimeScale(1f);
        GameActions.OnBackToMenu.Rise();
    }

    public void OnOptionsButtonPressed()
    {
        if (_closing)
            return;
        AudioController.instance?.Play("snd_button");
        optionsPanelTemplate ??= Engine.Resources.Load<Template>(MainMenuController.OPTIONS_PANEL_PATH);
        optionsPanelTemplate?.Instantiate();
    }

    public void SetOpen(float value)
    {
        if (scalableContent is not null)
            scalableContent.LocalScale = new Vector2(value, value);
        darkenImage?.SetAlpha(Math.Clamp(value, 0f, 1f) * DARKEN_ALPHA);
    }

    private void Close()
    {
        _closing = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, 1f, 0f, 0.2f, SetOpen)
            .SetEase(Ease.InQuad)
            .SetUnscaled()
            .SetOnComplete(() => GameObject.Destroy(GameObject));
    }

    // the level is left from here: the panel stays up under the loading screen, answering nothing more
    private bool Leave()
    {
        if (_closing)
            return false;
        AudioController.instance?.Play("snd_button");
        _closing = true;
        _leaving = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        return true;
    }
}
