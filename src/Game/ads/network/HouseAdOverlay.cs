using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;

namespace Game.Ads.Network;

/// <summary>
/// One house advertisement on screen: a topmost canvas whose backdrop takes every press, so nothing
/// under it can be touched while it shows. It counts real time, so it runs the same over a frozen
/// game, and it never changes the time scale: what was paused stays paused, what ran goes on. An
/// interstitial can be closed once <see cref="Seconds"/> have passed (the close button counts them
/// down); a rewarded video can be closed at any time but reports its reward only when it has run
/// its <see cref="Seconds"/> to the end. It outlives scene loads (an advertisement asked for by a
/// restart stays up in the new scene) and destroys itself when closed.
/// </summary>
public sealed class HouseAdOverlay : Component, IBackAction
{
    public Image? picture;
    public Text? labelText;
    public Text? messageText;
    public Button? closeButton;
    public Text? closeCountdownText;
    public GameObject? closeIcon;
    public GameObject? videoBar;
    public Image? videoProgress;
    public Text? videoCountdownText;
    public GameObject? rewardPanel;
    public Text? rewardAmountText;
    public string videoCountdownSection = "HouseAd_RewardIn";

    private Action? _onEarned;
    private Action? _onClosed;
    private bool _closed;
    private string _countdownFormat = "{0}";

    public AdPlacementKind Kind { get; private set; }

    /// <summary>Seconds before an interstitial may close, or the length of a rewarded video.</summary>
    public float Seconds { get; private set; }

    /// <summary>Real seconds the advertisement has been up.</summary>
    public float Elapsed { get; private set; }

    public bool RewardEarned { get; private set; }

    public bool CanClose => Kind == AdPlacementKind.RewardedVideo || Elapsed >= Seconds;

    public void Begin(AdPlacementKind kind, Sprite? pictureSprite, string labelSection, string textSection, float seconds,
        Action onEarned, Action onClosed)
    {
        Kind = kind;
        Seconds = seconds;
        _onEarned = onEarned;
        _onClosed = onClosed;
        GameObject.KeepAcrossSceneLoads();
        if (picture is not null)
        {
            picture.Sprite = pictureSprite;
            picture.GameObject.SetActive(pictureSprite is not null);
        }
        var language = LanguageController.instance;
        if (labelText is not null)
            labelText.Content = language?.GetStringWithSpaces(labelSection) ?? "";
        if (messageText is not null)
            messageText.Content = language?.GetStringWithNewLines(textSection) ?? "";
        videoBar?.SetActive(kind == AdPlacementKind.RewardedVideo);
        rewardPanel?.SetActive(false);
        if (rewardAmountText is not null)
            rewardAmountText.Content = "+" + (Globals.instance?.gemsForRewardAd ?? 1).ToString(CultureInfo.InvariantCulture);
        var countdown = language?.GetStringWithSpaces(videoCountdownSection) ?? "";
        _countdownFormat = countdown.Contains("{0}", StringComparison.Ordinal) ? countdown : "{0}";
        BackManager.instance?.RegisterObject(this);
        ShowProgress();
    }

    /// <summary>Takes the advertisement down when it may be closed; a rewarded video closed early pays nothing.</summary>
    public void Close()
    {
        if (_closed || !CanClose)
            return;
        AudioController.instance?.Play("snd_button");
        _closed = true;
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        GameObject.Destroy(GameObject);
        _onClosed?.Invoke();
    }

    // back closes it like its close button, and never reaches a panel under the advertisement
    public void OnBackAction() => Close();

    protected override void OnUpdate()
    {
        if (_closed)
            return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Kind == AdPlacementKind.RewardedVideo && !RewardEarned && Elapsed >= Seconds)
        {
            RewardEarned = true;
            videoBar?.SetActive(false);
            rewardPanel?.SetActive(true);
            _onEarned?.Invoke();
        }
        ShowProgress();
    }

    private void ShowProgress()
    {
        var remaining = Math.Max(0f, Seconds - Elapsed);
        var wholeSeconds = ((int)Math.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
        if (closeButton is not null)
            closeButton.Interactable = CanClose;
        var counting = Kind == AdPlacementKind.Fullscreen && !CanClose;
        if (closeCountdownText is not null)
        {
            closeCountdownText.GameObject.SetActive(counting);
            closeCountdownText.Content = wholeSeconds;
        }
        closeIcon?.SetActive(!counting);
        if (Kind != AdPlacementKind.RewardedVideo)
            return;
        if (videoProgress is not null)
            videoProgress.FillAmount = Seconds <= 0f ? 1f : Math.Clamp(Elapsed / Seconds, 0f, 1f);
        if (videoCountdownText is not null)
            videoCountdownText.Content = string.Format(CultureInfo.InvariantCulture, _countdownFormat, wholeSeconds);
    }
}
