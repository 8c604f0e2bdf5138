using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The pop-up options panel ("UI/OptionsPanel"): sound and music switches saved at once, the privacy
/// menu and the game's store page (that entry is hidden where the platform has no store link). It
/// pops in over a darkened screen when it first becomes active; exit or back shrinks it away and
/// destroys it, once however often they are pressed. It animates on real time, so it also works
/// over a paused level.
/// </summary>
public sealed class OptionsPanelController : Component, IBackAction
{
    public const string DARKEN = "Darken";
    public const string SOUND_BUTTON = "SoundBtn";
    public const string MUSIC_BUTTON = "MusicBtn";
    public const string OPTIONS_MAIN = "OptionsMain";
    public const float DARKEN_ALPHA = 0.8f;

    public bool IsMusicOn;
    public bool IsSoundOn;
    public Sprite? SoundON;
    public Sprite? SoundOFF;
    public Sprite? MusicON;
    public Sprite? MusicOFF;
    public Image? darkenImage;
    public Image? soundImage;
    public Image? musicImage;
    public RectTransform? menuPanel;

    /// <summary>The rate entry, hidden when there is no store page to open.</summary>
    public GameObject? rateAppButton;
    public bool currentlyInExit;

    protected override void OnCreated() => BackManager.instance?.RegisterObject(this);

    protected override void OnStart()
    {
        darkenImage = Transform.FindDeepChild(DARKEN)?.GameObject.GetComponent<Image>();
        soundImage = Transform.FindDeepChild(SOUND_BUTTON)?.GameObject.GetComponent<Image>();
        musicImage = Transform.FindDeepChild(MUSIC_BUTTON)?.GameObject.GetComponent<Image>();
        menuPanel = Transform.FindDeepChild(OPTIONS_MAIN) as RectTransform;

        OnPoppingTween(0f);
        OnDarkenTween(0f);
        Engine.Tweens.Value(GameObject, 0f, DARKEN_ALPHA, 0.2f, OnDarkenTween).SetUnscaled();
        Engine.Tweens.Value(GameObject, 0f, 1f, 0.3f, OnPoppingTween).SetEase(Ease.OutBack).SetUnscaled();

        IsSoundOn = OptionsActions.SoundPreference;
        IsMusicOn = OptionsActions.MusicPreference;
        OptionsActions.Show(soundImage, IsSoundOn, SoundON, SoundOFF);
        OptionsActions.Show(musicImage, IsMusicOn, MusicON, MusicOFF);
        rateAppButton?.SetActive(RateAppPanelController.HasRateLink);
    }

    public void SoundOnOff() => IsSoundOn = OptionsActions.FlipSound(IsSoundOn, soundImage, SoundON, SoundOFF);

    public void MusicOnOff() => IsMusicOn = OptionsActions.FlipMusic(IsMusicOn, musicImage, MusicON, MusicOFF);

    public void OnPrivatePolicyButton() => OptionsActions.OpenPrivacyMenu();

    public void OnRateAppButton() => OptionsActions.OpenRateLink();

    public void OnOptionExit()
    {
        if (currentlyInExit)
            return;
        AudioController.instance?.Play("snd_button");
        // a closing panel no longer answers back, so the next press reaches the one under it
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        Engine.Tweens.Cancel(GameObject);
        Engine.Tweens.Value(GameObject, DARKEN_ALPHA, 0f, 0.2f, OnDarkenTween).SetUnscaled();
        Engine.Tweens.Value(GameObject, 1f, 0f, 0.2f, OnPoppingTween)
            .SetEase(Ease.InOutQuad)
            .SetUnscaled()
            .SetOnComplete(OnPanelPopOutCompleted);
        currentlyInExit = true;
    }

    public void OnBackAction() => OnOptionExit();

    public void OnDarkenTween(float alpha) => darkenImage?.SetAlpha(alpha);

    public void OnPoppingTween(float scale)
    {
        if (menuPanel is not null)
            menuPanel.LocalScale = new Vector2(scale, scale);
    }

    public void OnPanelPopOutCompleted() => GameObject.Destroy(GameObject);
}
