using System.Globalization;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Observable;

namespace Game.Ads;

/// <summary>
/// A rewarded-video button's look: usable and fully opaque while a video can be shown, greyed to
/// 0.6 and not clickable otherwise. When it first becomes active its click starts raising
/// <see cref="OnButtonPressed"/> and <see cref="gainText"/> shows the reward: the translation of
/// <see cref="onGainTextSection"/> ("^" as blanks) with {0} the gems a video pays.
/// </summary>
public sealed class UI_WatchAdButton : IWatchAdButton
{
    public const float HIDDEN_ALPHA = 0.6f;

    public Button? _watchAdButton;
    public CanvasGroup? canvasGroup;
    public Text? gainText;
    public string onGainTextSection = "";

    private readonly Subject _onButtonPressed = new();

    public override Subject OnButtonPressed => _onButtonPressed;

    protected override void OnStart()
    {
        _watchAdButton?.OnClick.AddListener(WatchV4VCButtonPressed);
        if (gainText is null || onGainTextSection.Length == 0)
            return;
        var format = LanguageController.instance?.GetStringWithSpaces(onGainTextSection) ?? "";
        gainText.Content = string.Format(CultureInfo.InvariantCulture, format, Globals.instance?.gemsForRewardAd ?? 1);
    }

    public override void UpdateVisible(bool visible)
    {
        if (_watchAdButton is not null)
            _watchAdButton.Interactable = visible;
        if (canvasGroup is not null)
            canvasGroup.Alpha = visible ? 1f : HIDDEN_ALPHA;
    }

    public void WatchV4VCButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        _onButtonPressed.Rise();
    }
}
