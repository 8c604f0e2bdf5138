using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The slide of the killing-spree announcement: the background dims to 0.8 over 0.3 s and the
/// panel body rises from far below with an overshoot; it leaves upwards. The main and close
/// buttons call their callbacks when a caller has set them, and do nothing otherwise.
/// </summary>
public sealed class KillingSpreeModeUnlockedPanelController : Component
{
    public const float HIDDEN_Y = -2000f;
    public const float BACKGROUND_ALPHA = 0.8f;

    public Image? backgroundImage;
    public RectTransform? tutorialPanel;
    public Action? OnSaveKillingSpreeButtonPressedAction;
    public Action? OnCloseButtonPressedAction;

    protected override void OnCreated()
    {
        FadeBackgroundTween(0f);
        PanelTween(HIDDEN_Y);
        AppearPanel();
    }

    public void AppearPanel()
    {
        FadeInBackground();
        Engine.Tweens.Value(BodyObject, HIDDEN_Y, 0f, 0.4f, PanelTween).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void DisappearPanel()
    {
        FadeOutBackground();
        Engine.Tweens.Cancel(BodyObject);
        Engine.Tweens.Value(BodyObject, 0f, -HIDDEN_Y, 0.3f, PanelTween).SetEase(Ease.InQuint).SetUnscaled().SetOnComplete(DestroyPanel);
    }

    public void FadeInBackground() => Engine.Tweens.Value(BackgroundObject, 0f, BACKGROUND_ALPHA, 0.3f, FadeBackgroundTween).SetUnscaled();

    public void FadeOutBackground() => Engine.Tweens.Value(BackgroundObject, BACKGROUND_ALPHA, 0f, 0.3f, FadeBackgroundTween).SetUnscaled();

    // the tweens run on the parts, not the root: the root's fade (CanvasPanelAnimation) replaces the root's own tweens
    private GameObject BodyObject => tutorialPanel?.GameObject ?? GameObject;

    private GameObject BackgroundObject => backgroundImage?.GameObject ?? GameObject;

    public void DestroyPanel() => GameObject.Destroy(GameObject);

    public void PanelTween(float value)
    {
        if (tutorialPanel is not null)
            tutorialPanel.AnchoredPosition = new Vector2(tutorialPanel.AnchoredPosition.X, value);
    }

    public void FadeBackgroundTween(float alpha) => backgroundImage?.SetAlpha(alpha);

    public void OnSaveKillingSpreeButtonPressed() => OnSaveKillingSpreeButtonPressedAction?.Invoke();

    public void OnCloseButtonPressed() => OnCloseButtonPressedAction?.Invoke();
}
