using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Observable;

namespace Game.UI;

/// <summary>
/// Fades and scales a whole panel by one progress value: 0 is hidden (transparent, shrunk to
/// <see cref="minimalAnimationScale"/>, its canvas off, not interactable), 1 is shown (interactable
/// only there). <see cref="FadeIn"/> and <see cref="FadeOut"/> tween the progress after
/// <see cref="delay"/>, replacing any tween running on the panel's object. A finished fade-out
/// raises <see cref="OnPanelHide"/> and, with <see cref="destroyOnHide"/>, destroys the panel;
/// every arrival at exactly 1 raises <see cref="OnPanelShow"/>.
/// </summary>
public sealed class CanvasPanelAnimation : Component
{
    public readonly Subject OnPanelHide = new();
    public readonly Subject OnPanelShow = new();

    public float animationProgress;
    public RectTransform? content;
    public CanvasGroup? canvasGroup;
    public List<CanvasGroup> childsGroups = [];
    public Canvas? canvas;
    public Vector2 visibleAnchoredPosition;
    public Vector2 hidedAnchoredPosition;
    public Ease fadeInEaseType = Ease.Linear;
    public Ease fadeOutEaseType = Ease.Linear;
    public bool visibleOnStart;
    public bool destroyOnHide;
    public float animationTime = 0.35f;
    public float delay = 0.1f;
    public float alphaAnimationScale = 1f;
    public float minimalAnimationScale = 0.7f;
    public float maximalAnimationScale = 1f;
    public bool ignoreTimeScale;

    public bool Visible => animationProgress > 0f;

    public bool Interactable
    {
        get => canvasGroup is not null && canvasGroup.Interactable;
        set
        {
            if (canvasGroup is not null)
                canvasGroup.Interactable = value;
        }
    }

    protected override void OnCreated()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        // hidden parts of the panel follow its alpha too once they are switched on
        childsGroups = GetComponentsInChildren<CanvasGroup>(includeInactive: true);
        canvas = GetComponent<Canvas>();
        SetAnimationProgress(visibleOnStart ? 1f : 0f);
    }

    public void FadeIn()
    {
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, animationProgress, 1f, animationTime, SetAnimationProgress)
            .SetDelay(delay)
            .SetEase(fadeInEaseType)
            .SetUnscaled(ignoreTimeScale);
    }

    public void FadeOut()
    {
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, animationProgress, 0f, animationTime, SetAnimationProgress)
            .SetDelay(delay)
            .SetEase(fadeOutEaseType)
            .SetUnscaled(ignoreTimeScale)
            .SetOnComplete(OnPanelHided);
    }

    public void SetAnimationProgress(float progress)
    {
        animationProgress = progress;
        var alpha = Math.Min(1f, Math.Max(0f, alphaAnimationScale * progress));
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
            canvasGroup.Interactable = progress == 1f;
        }
        // position and scale follow an overshooting curve past their ends on purpose
        if (content is not null)
        {
            content.AnchoredPosition = hidedAnchoredPosition + (visibleAnchoredPosition - hidedAnchoredPosition) * progress;
            var scale = minimalAnimationScale + (maximalAnimationScale - minimalAnimationScale) * progress;
            content.LocalScale = new Vector2(scale, scale);
        }
        // a panel that destroys itself when hidden stays drawn until it is gone
        if (canvas is not null)
            canvas.Enabled = destroyOnHide || progress > 0f;
        foreach (var group in childsGroups)
        {
            if (group is not null)
                group.Alpha = alpha;
        }
        if (progress == 1f)
            OnPanelShow.Rise();
    }

    public void OnPanelHided()
    {
        OnPanelHide.Rise();
        if (destroyOnHide)
            GameObject.Destroy(GameObject);
    }
}
