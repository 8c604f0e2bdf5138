using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A small dialog over a darkened screen. <see cref="Open"/> shows it (darkening to 0.8 alpha, the
/// dialog popping to full size) and puts it on top of back navigation; <see cref="Close"/> (also the
/// back action) takes it off back navigation at once and shrinks it away, then deactivates or
/// destroys it by <see cref="closeType"/>. Both click. A new open or close replaces the one running,
/// so a dialog reopened while closing is not then hidden.
/// </summary>
public sealed class SmallPanelBehavior : Component, IBackAction
{
    public enum CloseType
    {
        Destroy = 0,
        Disable = 1,
    }

    private const float DarkenedAlpha = 0.8f;

    public CloseType closeType;
    public Image? backgroundImage;
    public RectTransform? panelTransform;

    private TweenHandle _darken;
    private TweenHandle _pop;

    protected override void OnStart()
    {
        OnDarkenTween(0f);
        OnPoppingTween(0f);
    }

    public void Open()
    {
        AudioController.instance?.Play("snd_button");
        GameObject.SetActive(true);
        StopTweens();
        _darken = Engine.Tweens.Value(GameObject, 0f, DarkenedAlpha, 0.2f, OnDarkenTween);
        _pop = Engine.Tweens.Value(GameObject, 0f, 1f, 0.3f, OnPoppingTween)
            .SetEase(Ease.OutBack);
        // reopening puts it on top again, above panels that opened while it was listed
        var back = BackManager.instance;
        if (back is not null)
        {
            back.UnregisterObject(this);
            back.RegisterObject(this);
        }
    }

    public void Close()
    {
        AudioController.instance?.Play("snd_button");
        // a closed dialog no longer answers back, so the next press reaches the panel under it
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        StopTweens();
        _darken = Engine.Tweens.Value(GameObject, DarkenedAlpha, 0f, 0.2f, OnDarkenTween);
        _pop = Engine.Tweens.Value(GameObject, 1f, 0f, 0.2f, OnPoppingTween)
            .SetEase(Ease.InOutQuad)
            .SetOnComplete(OnPanelPopOutCompleted);
    }

    public void OnBackAction() => Close();

    public void OnDarkenTween(float alpha)
    {
        if (backgroundImage is not null)
            backgroundImage.SetAlpha(alpha);
    }

    public void OnPoppingTween(float scale)
    {
        if (panelTransform is not null)
            panelTransform.LocalScale = new Vector2(scale, scale);
    }

    public void OnPanelPopOutCompleted()
    {
        if (closeType == CloseType.Disable)
            GameObject.SetActive(false);
        else
            GameObject.Destroy(GameObject);
    }

    private void StopTweens()
    {
        _darken.Cancel();
        _pop.Cancel();
    }
}
