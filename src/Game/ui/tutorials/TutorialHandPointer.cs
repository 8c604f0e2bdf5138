using System.Numerics;
using Engine;
using Engine.Sequences;
using Engine.Tweens;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// The finger of a tutorial acting out the drag it explains, over and over: it appears at
/// <see cref="dragFrom"/>, presses down, drags to <see cref="dragTo"/>, lets go and fades away.
/// Positions are anchored positions of the hand's own rect.
/// </summary>
public sealed class TutorialHandPointer : Component
{
    public Image? handImage;
    public Vector2 dragFrom;
    public Vector2 dragTo;
    public float dragTime = 1f;
    public float pressedScale = 0.85f;
    public float pauseTime = 0.4f;

    protected override void OnCreated()
    {
        handImage ??= GetComponent<Image>();
        Place(0f);
        handImage?.SetAlpha(0f);
    }

    protected override void OnStart() => StartSequence(ActOut());

    private IEnumerator<Wait> ActOut()
    {
        var tweens = Engine.Tweens;
        while (true)
        {
            Place(0f);
            SetScale(1f);
            tweens.Value(GameObject, 0f, 1f, 0.2f, SetAlpha);
            yield return Wait.ForSeconds(0.25f);
            tweens.Value(GameObject, 1f, pressedScale, 0.15f, SetScale).SetEase(Ease.OutQuad);
            yield return Wait.ForSeconds(0.2f);
            tweens.Value(GameObject, 0f, 1f, dragTime, Place).SetEase(Ease.InOutSine);
            yield return Wait.ForSeconds(dragTime + 0.15f);
            tweens.Value(GameObject, pressedScale, 1f, 0.15f, SetScale).SetEase(Ease.OutQuad);
            tweens.Value(GameObject, 1f, 0f, 0.3f, SetAlpha).SetDelay(0.15f);
            yield return Wait.ForSeconds(0.45f + pauseTime);
        }
    }

    private void Place(float progress)
    {
        if (GameObject.RectTransform is { } rect)
            rect.AnchoredPosition = Vector2.Lerp(dragFrom, dragTo, progress);
    }

    private void SetScale(float scale) => Transform.LocalScale = new Vector2(scale, scale);

    private void SetAlpha(float alpha) => handImage?.SetAlpha(alpha);
}
