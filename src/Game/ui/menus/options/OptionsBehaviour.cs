/*
 * Runs an options bar that slides, unrolls and fades through tweens on its own GameObject.
 * OnCreated must come first: it records the template's laid-out position and height as the open
 * state, then collapses the bar. Initialize animates towards the recorded values and loads the
 * stored switches, and CloseOptionsPanel animates back from wherever the parts stand. The tween
 * setters skip parts that are not set, and the switch presses go through OptionsActions, which
 * saves the preference and returns the new state.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The slide-out options bar of the main menu's top bar: the same switches and entries as
/// <see cref="OptionsPanelController"/>. Created closed (bar at (0, 0), banner flat, shadow and exit
/// button clear); <see cref="Initialize"/> opens it, <see cref="CloseOptionsPanel"/> (exit, back)
/// folds it away and destroys it 0.7 s later.
/// </summary>
public sealed class OptionsBehaviour : Component, IBackAction
{
    /// <summary>
    /// Equals the longest closing tween, the 0.7 s shadow fade; the bar ends at 0.2 + 0.3 = 0.5 s
    /// and the banner at 0.1 + 0.3 = 0.4 s. Lengthening a tween past this value would cut it off.
    /// </summary>
    public const float DESTROY_DELAY = 0.7f;

    public Button? ExitButton;
    public Button? RateAppButton;
    public Button? PrivacyButton;
    public Button? SoundButton;
    public Button? MusicButton;
    public RectTransform? ExitButtonTransform;
    public RectTransform? OptionsBarTransform;
    public RectTransform? OptionsBannerTransform;
    public RectTransform? ShadowTransform;
    public CanvasGroup? ShadowTransform_Images;
    public CanvasGroup? ExitButtonTransform_Images;
    /// <summary>
    /// The starting values are the closed state and the finishing values the open one. OnCreated
    /// overwrites them when the matching transform is set, so values from the template do not last.
    /// </summary>
    public Vector2 OptionsBarStartingPos;
    public Vector2 OptionsBarFinishingPos;
    public float OptionsBannerStartingHeight;
    public float OptionsBannerFinishingHeight;
    public bool IsMusicOn;
    public bool IsSoundOn;
    public Sprite? SoundON;
    public Sprite? SoundOFF;
    public Sprite? MusicON;
    public Sprite? MusicOFF;
    public Image? soundImage;
    public Image? musicImage;

    private bool _closing;

    protected override void OnCreated()
    {
        BackManager.instance?.RegisterObject(this);
        ShadowTransform_Images = ShadowTransform?.GameObject.GetComponent<CanvasGroup>();
        ExitButtonTransform_Images = ExitButtonTransform?.GameObject.GetComponent<CanvasGroup>();
        FadingTween(0f);
        if (ExitButtonTransform_Images is not null)
            ExitButtonTransform_Images.Alpha = 0f;
        if (OptionsBannerTransform is not null)
        {
            OptionsBannerStartingHeight = 0f;
            // The open height has to be read before the next call flattens the banner to 0, or it
            // would be lost.
            OptionsBannerFinishingHeight = OptionsBannerTransform.SizeDelta.Y;
            ExtendingTween(OptionsBannerStartingHeight);
        }
        if (OptionsBarTransform is not null)
        {
            OptionsBarStartingPos = Vector2.Zero;
            // Same order as for the banner: the laid-out position is the open one and is recorded
            // before the bar moves to (0, 0).
            OptionsBarFinishingPos = OptionsBarTransform.AnchoredPosition;
            SlidingTween(OptionsBarStartingPos);
        }
        ExitButton?.OnClick.AddListener(ExitButtonPressed);
        RateAppButton?.OnClick.AddListener(RateAppButtonPressed);
        PrivacyButton?.OnClick.AddListener(PrivacyButtonPressed);
        SoundButton?.OnClick.AddListener(SoundButtonPressed);
        MusicButton?.OnClick.AddListener(MusicButtonPressed);
    }

    public void Initialize()
    {
        var tweens = Engine.Tweens;
        // The parts open in a staggered order: the bar lands at 0.3 s, the shadow at 0.5 s, the
        // banner at 0.15 + 0.4 = 0.55 s and the exit button last, at 0.4 + 0.3 = 0.7 s.
        tweens.Value(GameObject, ShadowAlpha, 1f, 0.5f, FadingTween);
        tweens.Value(GameObject, BarPosition, OptionsBarFinishingPos, 0.3f, SlidingTween).SetEase(Ease.OutBack);
        tweens.Value(GameObject, BannerHeight, OptionsBannerFinishingHeight, 0.4f, ExtendingTween).SetDelay(0.15f).SetEase(Ease.OutBack);
        tweens.Value(GameObject, 0f, 1f, 0.3f, PoppingTween).SetDelay(0.4f).SetEase(Ease.OutBack);

        // The flips work from these fields, so they must match the stored preferences before the
        // first press.
        IsSoundOn = OptionsActions.SoundPreference;
        IsMusicOn = OptionsActions.MusicPreference;
        soundImage ??= SoundButton?.GameObject.GetComponent<Image>();
        musicImage ??= MusicButton?.GameObject.GetComponent<Image>();
        OptionsActions.Show(soundImage, IsSoundOn, SoundON, SoundOFF);
        OptionsActions.Show(musicImage, IsMusicOn, MusicON, MusicOFF);
        RateAppButton?.GameObject.SetActive(RateAppPanelController.HasRateLink);
    }

    public void CloseOptionsPanel()
    {
        // A second call would restart the tweens and schedule another destroy.
        if (_closing)
            return;
        _closing = true;
        // Unregistered at once rather than on destruction, so back presses during the 0.7 s of
        // folding do not come here.
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        var tweens = Engine.Tweens;
        // Opening tweens may still be running and would pull the same parts the other way. The
        // next three tweens start from the current values, so closing halfway does not jump; a
        // shadow at 0.4 fades from 0.4.
        tweens.Cancel(GameObject);
        tweens.Value(GameObject, ShadowAlpha, 0f, 0.7f, FadingTween);
        tweens.Value(GameObject, BarPosition, OptionsBarStartingPos, 0.3f, SlidingTween).SetDelay(0.2f).SetEase(Ease.OutBack);
        tweens.Value(GameObject, BannerHeight, OptionsBannerStartingHeight, 0.3f, ExtendingTween).SetDelay(0.1f).SetEase(Ease.OutBack);
        tweens.Value(GameObject, 1f, 0f, 0.3f, PoppingTween).SetEase(Ease.OutBack);
        GameObject.Destroy(GameObject, DESTROY_DELAY);
    }

    public void ExitButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        CloseOptionsPanel();
    }

    public void RateAppButtonPressed() => OptionsActions.OpenRateLink();

    public void PrivacyButtonPressed() => OptionsActions.OpenPrivacyMenu();

    /// <summary>
    /// The flip returns the opposite of the state passed in; storing it makes the next press switch
    /// back.
    /// </summary>
    public void SoundButtonPressed() => IsSoundOn = OptionsActions.FlipSound(IsSoundOn, soundImage, SoundON, SoundOFF);

    public void MusicButtonPressed() => IsMusicOn = OptionsActions.FlipMusic(IsMusicOn, musicImage, MusicON, MusicOFF);

    public void OnBackAction()
    {
        AudioController.instance?.Play("snd_button");
        CloseOptionsPanel();
    }

    public void PoppingTween(float value)
    {
        // Opacity runs at twice the pace of the scale: 0.25 gives 0.5, and from 0.5 on the button
        // is opaque. The clamp is needed because OutBack overshoots its end value, while the scale
        // below keeps the overshoot as the bounce.
        if (ExitButtonTransform_Images is not null)
            ExitButtonTransform_Images.Alpha = Math.Min(1f, Math.Max(0f, 2f * value));
        if (ExitButtonTransform is not null)
            ExitButtonTransform.LocalScale = new Vector2(value, value);
    }

    public void FadingTween(float value)
    {
        if (ShadowTransform_Images is not null)
            ShadowTransform_Images.Alpha = value;
    }

    public void SlidingTween(Vector2 position)
    {
        if (OptionsBarTransform is not null)
            OptionsBarTransform.AnchoredPosition = position;
    }

    public void ExtendingTween(float height)
    {
        if (OptionsBannerTransform is not null)
            OptionsBannerTransform.SizeDelta = new Vector2(OptionsBannerTransform.SizeDelta.X, height);
    }

    private float ShadowAlpha => ShadowTransform_Images?.Alpha ?? 0f;

    private Vector2 BarPosition => OptionsBarTransform?.AnchoredPosition ?? Vector2.Zero;

    private float BannerHeight => OptionsBannerTransform?.SizeDelta.Y ?? 0f;
}
