using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A tutorial over a darkened screen. When created the background fades to 0.8 and the panel rises
/// from below; <see cref="OnOkButtonPressed"/> fades the background, sends the panel up and destroys
/// the tutorial when it is gone, which is what lets the level controller enable input. The OK button
/// answers its first press only; the back button (Escape) is the same as OK while the tutorial is up.
/// </summary>
public sealed class TutorialController : Component, IBackAction
{
    public const float BACKGROUND_ALPHA = 0.8f;
    public const float PANEL_OFFSET = 2000f;

    public Image? backgroundImage;
    public RectTransform? tutorialPanel;
    public Button? okButton;

    private bool _closing;

    protected override void OnCreated()
    {
        BackManager.instance?.RegisterObject(this);
        var tweens = Engine.Tweens;
        FadeBackgroundTween(0f);
        tweens.Value(GameObject, 0f, BACKGROUND_ALPHA, 0.3f, FadeBackgroundTween);
        PanelTween(-PANEL_OFFSET);
        tweens.Value(GameObject, -PANEL_OFFSET, 0f, 0.4f, PanelTween).SetEase(Ease.OutBack);
    }

    public void OnOkButtonPressed()
    {
        if (_closing)
            return;
        _closing = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        if (EngineObject.IsAlive(okButton))
            okButton!.Interactable = false;
        AudioController.instance?.Play("snd_button");
        var tweens = Engine.Tweens;
        // the entrance may still be running when a quick player taps OK
        tweens.Cancel(GameObject);
        tweens.Value(GameObject, BACKGROUND_ALPHA, 0f, 0.3f, FadeBackgroundTween);
        tweens.Value(GameObject, 0f, PANEL_OFFSET, 0.3f, PanelTween).SetEase(Ease.InQuint).SetOnComplete(DestroyPanel);
    }

    public void OnBackAction() => OnOkButtonPressed();

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
    }

    public void FadeBackgroundTween(float alpha) => backgroundImage?.SetAlpha(alpha);

    /// <summary>Places the panel at a height, keeping its horizontal place.</summary>
    public void PanelTween(float value)
    {
        if (tutorialPanel is not null)
            tutorialPanel.AnchoredPosition = tutorialPanel.AnchoredPosition with { Y = value };
    }

    public void DestroyPanel() => GameObject.Destroy(GameObject);
}
