using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Platform;

namespace Game.UI;

/// <summary>
/// "Quit the game?" ("UI/QuitPanel"), asked by the back button on the main menu's own panel. Yes asks
/// the platform to close the game; no (also the back button) pops the question away. It answers one
/// choice only.
/// </summary>
public sealed class UI_QuitPanel : Component, IBackAction
{
    public const string QUIT_PANEL_PATH = "UI/QuitPanel";
    public const float DARKEN_ALPHA = 0.6f;

    public RectTransform? scalableContent;
    public Image? darkenImage;

    private bool _answered;

    public bool Answered => _answered;

    protected override void OnCreated()
    {
        BackManager.instance?.RegisterObject(this);
        SetOpen(0f);
        Engine.Tweens.Value(GameObject, 0f, 1f, 0.25f, SetOpen).SetEase(Ease.OutBack).SetUnscaled();
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void OnYesButtonPressed()
    {
        if (_answered)
            return;
        _answered = true;
        AudioController.instance?.Play("snd_button");
        GamePlatform.Current.Quit();
    }

    public void OnNoButtonPressed()
    {
        if (_answered)
            return;
        _answered = true;
        AudioController.instance?.Play("snd_button");
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, 1f, 0f, 0.2f, SetOpen)
            .SetEase(Ease.InQuad)
            .SetUnscaled()
            .SetOnComplete(() => GameObject.Destroy(GameObject));
    }

    public void OnBackAction() => OnNoButtonPressed();

    public void SetOpen(float value)
    {
        if (scalableContent is not null)
            scalableContent.LocalScale = new Vector2(value, value);
        darkenImage?.SetAlpha(Math.Clamp(value, 0f, 1f) * DARKEN_ALPHA);
    }
}
