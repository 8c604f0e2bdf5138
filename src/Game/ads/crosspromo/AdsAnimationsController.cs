using Engine;
using Engine.Animation;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// The full-screen ad's animation hook: it fires the appear or disappear trigger and, when the
/// animation reports its end, calls the callback it was given. Without an animator the callback
/// runs at once.
/// </summary>
public sealed class AdsAnimationsController : Component
{
    public Animator? animator;
    public string apearAnimationTrigger = "Apear";
    public string disapearAnimationTrigger = "Disapear";
    public Action? onApearAnimationEndCallback;
    public Action? onDisapearAnimationEndCallback;

    protected override void OnCreated() => animator ??= GetComponent<Animator>();

    public void PlayApearAnimation(Action? callback)
    {
        onApearAnimationEndCallback = callback;
        if (animator is null)
            OnApearAnimationEnd();
        else
            animator.SetTrigger(apearAnimationTrigger);
    }

    public void PlayDisapearAnimation(Action? callback)
    {
        onDisapearAnimationEndCallback = callback;
        if (animator is null)
            OnDisapearAnimationEnd();
        else
            animator.SetTrigger(disapearAnimationTrigger);
    }

    public void OnApearAnimationEnd()
    {
        var callback = onApearAnimationEndCallback;
        onApearAnimationEndCallback = null;
        callback?.Invoke();
    }

    public void OnDisapearAnimationEnd()
    {
        var callback = onDisapearAnimationEndCallback;
        onDisapearAnimationEndCallback = null;
        callback?.Invoke();
    }
}
