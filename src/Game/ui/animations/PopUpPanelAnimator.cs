using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A pop-up made of a darkening shadow, a panel that slides from <see cref="panelStartingPos"/> to
/// its template position, a banner whose height grows from
/// <see cref="panelContentStartingHeight"/> (0) and an optional exit button that pops.
/// <see cref="SetStartingValues"/> puts everything in its closed state and must run before the first
/// <see cref="AppearPopUp"/>; <see cref="DisappearPopUp"/> plays the way back and destroys the pop-up
/// 0.7 s (game time) after it is called. Heights are the banner rect's size delta.
/// </summary>
public sealed class PopUpPanelAnimator : Component
{
    private const float DestroyDelay = 0.7f;

    public RectTransform? exitButtonTransform;
    public RectTransform? panelTransform;
    public RectTransform? panelContentTransform;
    public RectTransform? backgroundTransform;
    public CanvasGroup? backgroundCanvasGroup;
    public CanvasGroup? exitButtonCanvasGroup;
    public Vector2 panelStartingPos;
    public Vector2 panelFinishingPos;
    public float panelContentStartingHeight;
    public float panelContentFinishingHeight;

    public void SetStartingValues()
    {
        backgroundCanvasGroup = backgroundTransform?.GameObject.GetComponent<CanvasGroup>();
        exitButtonCanvasGroup = exitButtonTransform?.GameObject.GetComponent<CanvasGroup>();
        if (backgroundCanvasGroup is not null)
            backgroundCanvasGroup.Alpha = 0f;
        if (exitButtonCanvasGroup is not null)
            exitButtonCanvasGroup.Alpha = 0f;
        if (panelContentTransform is not null)
        {
            panelContentFinishingHeight = panelContentTransform.SizeDelta.Y;
            ExtendingTween(panelContentStartingHeight);
        }
        if (panelTransform is not null)
        {
            panelFinishingPos = panelTransform.AnchoredPosition;
            panelTransform.AnchoredPosition = panelStartingPos;
        }
    }

    public void AppearPopUp()
    {
        var tweens = Engine.Tweens;
        tweens.Value(GameObject, ShadowAlpha, 1f, 0.5f, FadingShadowTween);
        tweens.Value(GameObject, panelStartingPos, panelFinishingPos, 0.3f, SlidingTween)
            .SetEase(Ease.OutBack);
        tweens.Value(GameObject, panelContentStartingHeight, panelContentFinishingHeight, 0.4f, ExtendingTween)
            .SetDelay(0.15f)
            .SetEase(Ease.OutBack);
        if (exitButtonTransform is not null)
        {
            tweens.Value(GameObject, 0f, 1f, 0.3f, PoppingExitButtonTween)
                .SetDelay(0.4f)
                .SetEase(Ease.OutBack);
        }
    }

    public void DisappearPopUp()
    {
        var tweens = Engine.Tweens;
        tweens.Value(GameObject, ShadowAlpha, 0f, 0.7f, FadingShadowTween);
        tweens.Value(GameObject, panelFinishingPos, panelStartingPos, 0.3f, SlidingTween)
            .SetDelay(0.2f)
            .SetEase(Ease.OutBack);
        tweens.Value(GameObject, panelContentFinishingHeight, panelContentStartingHeight, 0.3f, ExtendingTween)
            .SetDelay(0.1f)
            .SetEase(Ease.OutBack);
        if (exitButtonTransform is not null)
        {
            tweens.Value(GameObject, 1f, 0f, 0.3f, PoppingExitButtonTween)
                .SetEase(Ease.OutBack);
        }
        GameObject.Destroy(GameObject, DestroyDelay);
    }

    public void FadingShadowTween(float value)
    {
        if (backgroundCanvasGroup is not null)
            backgroundCanvasGroup.Alpha = value;
    }

    public void SlidingTween(Vector2 value)
    {
        if (panelTransform is not null)
            panelTransform.AnchoredPosition = value;
    }

    public void ExtendingTween(float value)
    {
        if (panelContentTransform is null)
            return;
        // the closing curve dips below zero at its end; a rect cannot be shorter than nothing
        panelContentTransform.SizeDelta = panelContentTransform.SizeDelta with { Y = Math.Max(0f, value) };
    }

    public void PoppingExitButtonTween(float value)
    {
        if (exitButtonCanvasGroup is not null)
            exitButtonCanvasGroup.Alpha = Math.Min(1f, Math.Max(0f, 2f * value));
        if (exitButtonTransform is not null)
            exitButtonTransform.LocalScale = new Vector2(value, value);
    }

    private float ShadowAlpha => backgroundCanvasGroup?.Alpha ?? 0f;
}
