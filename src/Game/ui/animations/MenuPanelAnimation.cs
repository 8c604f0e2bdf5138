using Engine;
using Engine.Content;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A menu panel that slides sideways: in to x = 0, out by the width of its own rect, to the right
/// or, with <see cref="slidesInFromLeft"/>, to the left (it leaves on the side it came from).
/// <see cref="onOpen"/> runs when a slide-in begins, <see cref="onClose"/> when a slide-out ends,
/// after which a panel with <see cref="destroyAfterClose"/> destroys itself. A new slide replaces
/// the one running, so a panel called back in while leaving never closes.
/// </summary>
public sealed class MenuPanelAnimation : Component
{
    public RectTransform? scalableContent;
    public bool slidesInFromLeft;
    public bool destroyAfterClose;
    public ActionList onOpen = new();
    public ActionList onClose = new();
    public float slideDirection;

    private TweenHandle _slide;

    // also worked out here so a panel slid out in the frame it was made leaves the right way
    protected override void OnCreated() => slideDirection = slidesInFromLeft ? -1f : 1f;

    protected override void OnStart() => slideDirection = slidesInFromLeft ? -1f : 1f;

    public void SlideIn()
    {
        onOpen.Invoke();
        Slide(1f, 0.1f, true);
    }

    public void SlideOut() => Slide(1f, 0.1f, false);

    public void Slide(float time, float delay, bool slidesIn)
    {
        var from = scalableContent is null ? 0f : scalableContent.AnchoredPosition.X;
        var width = GameObject.RectTransform?.Rect.Width ?? 0f;
        var to = (slidesIn ? 0f : width) * slideDirection;
        _slide.Cancel();
        _slide = Engine.Tweens.Value(GameObject, from, to, time, slidingTween)
            .SetDelay(delay)
            .SetEase(Ease.OutExpo);
        if (!slidesIn)
            _slide.SetOnComplete(ClosePanel);
    }

    public void slidingTween(float value)
    {
        if (scalableContent is not null)
            scalableContent.AnchoredPosition = scalableContent.AnchoredPosition with { X = value };
    }

    public void ClosePanel()
    {
        onClose.Invoke();
        if (destroyAfterClose)
            GameObject.Destroy(GameObject);
    }
}
