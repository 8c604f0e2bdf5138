using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// One tab of the main menu's bottom row. Its height as laid out in the template is the active
/// height; it starts at 0.8 of that (idle) and grows or shrinks with an ease-out-back. The active
/// tab cannot be pressed.
/// </summary>
public sealed class BotMenuTabBehaviour : Component
{
    public const float IDLE_HEIGHT_RATIO = 0.8f;
    public const float ANIMATION_TIME = 0.35f;

    public Button? thisButton;
    public RectTransform? rect;
    public float activeHeight;
    public float idleHeight;

    private TweenHandle _tween;

    public void AnimateButton(float time, float delay, bool slidesIn)
    {
        if (thisButton is not null)
            thisButton.Interactable = !slidesIn;
        var from = rect?.SizeDelta.Y ?? 0f;
        _tween.Cancel();
        _tween = Engine.Tweens.Value(GameObject, from, slidesIn ? activeHeight : idleHeight, time, SlidingTween)
            .SetDelay(delay)
            .SetEase(Ease.OutBack);
    }

    public void setButton(bool asActive) => AnimateButton(ANIMATION_TIME, 0f, asActive);

    public void SlidingTween(float value)
    {
        if (rect is not null)
            rect.SizeDelta = rect.SizeDelta with { Y = value };
    }

    protected override void OnCreated()
    {
        thisButton ??= GetComponent<Button>();
        rect ??= GameObject.RectTransform;
        activeHeight = rect?.SizeDelta.Y ?? 0f;
        idleHeight = IDLE_HEIGHT_RATIO * activeHeight;
        SlidingTween(idleHeight);
    }
}
