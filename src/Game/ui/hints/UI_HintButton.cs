using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.Persistence;
using Game.Play;
using Game.Play.Hints;

namespace Game.UI;

/// <summary>
/// "Show me" on the lose and pause panels ("UI/HintButton"): pays for a hint
/// (<see cref="HintPurchase"/>: the world's free first hint, else gems, else a rewarded video when
/// one is loaded), then hides its panel while <see cref="HintPlayback"/> (or, for a grenade level's
/// throws, <see cref="HintThrowPlayback"/>) plays the level's stored
/// solution, and brings the panel back at its end. The price beside the label tells which payment a
/// press will take. A level with no stored solution shows no button. One the player cannot pay for
/// shakes and tells the balance against the price, like the lose panel's other buttons.
/// </summary>
public sealed class UI_HintButton : Component
{
    public const string HINT_BUTTON_PATH = "UI/HintButton";
    public const string FREE_KEY = "Hint_Free";
    public const string NOT_ENOUGH_GEMS_KEY = "LosePanel_NotEnoughGems";

    public Button? button;
    public Text? priceText;
    public Image? priceIcon;

    /// <summary>Hidden while the hint plays so the level shows; the panel the button sits on.</summary>
    public GameObject? panelRoot;
    public GameObject? refusalMessage;
    public Text? refusalText;

    private IReadOnlyList<HintShot>? _shots;
    private HintGhost? _playing;
    private bool _waitingForVideo;
    private RefusalFeedback? _refusal;
    private HintPayment _shownQuote = (HintPayment)(-1);

    /// <summary>The last payment taken (for the panels' tests and analytics).</summary>
    public HintPayment LastPayment { get; private set; }

    public HintGhost? Playing => EngineObject.IsAlive(_playing) && _playing!.Playing ? _playing : null;

    /// <summary>Puts a hint button under <paramref name="parent"/> at <paramref name="anchoredPosition"/>; null when the level has no solution to show.</summary>
    public static UI_HintButton? Attach(RectTransform parent, Vector2 anchoredPosition, GameObject panelRoot, GameObject? refusalMessage = null, Text? refusalText = null)
    {
        var level = Globals.instance?.gameData.levelData;
        if (level is null)
            return null;
        var shots = LevelSolutionReader.Load(level.absoluteLevelId);
        if (shots is null)
            return null;
        var template = EngineContext.RequireCurrent().Resources.Load<Template>(HINT_BUTTON_PATH);
        if (template?.Instantiate(parent) is not { } go)
            return null;
        if (go.Transform is RectTransform rect)
            rect.AnchoredPosition = anchoredPosition;
        var hint = go.GetComponent<UI_HintButton>()!;
        hint._shots = shots;
        hint.panelRoot = panelRoot;
        hint.refusalMessage = refusalMessage;
        hint.refusalText = refusalText;
        hint.RefreshPrice();
        return hint;
    }

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnShowMePressed);
    }

    protected override void OnUpdate() => RefreshPrice();

    protected override void OnDestroyed()
    {
        if (_waitingForVideo)
            AdsController.OnRewardedAdWatched.Unregister(OnVideoWatched);
        Playing?.Stop();
    }

    private static int WorldId => Globals.instance?.gameData.levelData?.worldId ?? 0;

    private static PlayerData? Record => UserPreferences.instance?.playerData;

    public void OnShowMePressed()
    {
        if (_shots is null || Playing is not null || _waitingForVideo)
            return;
        AudioController.instance?.Play("snd_button");
        var paid = HintPurchase.Pay(Record, WorldId);
        if (paid == HintPayment.Refused)
        {
            if (AdsController.instance is { RewarededAdLoaded: true } ads)
            {
                _waitingForVideo = true;
                AdsController.OnRewardedAdWatched.Register(OnVideoWatched);
                if (ads.ShowRewardedAd())
                    return;
                _waitingForVideo = false;
                AdsController.OnRewardedAdWatched.Unregister(OnVideoWatched);
            }
            (_refusal ??= new RefusalFeedback(this)).Show(refusalMessage, refusalText, GameObject, NOT_ENOUGH_GEMS_KEY,
                PlayerCurrency.Gems, HintPurchase.HINT_PRICE);
            return;
        }
        UserPreferences.instance?.Save();
        StartHint(paid);
    }

    private void OnVideoWatched()
    {
        AdsController.OnRewardedAdWatched.Unregister(OnVideoWatched);
        _waitingForVideo = false;
        StartHint(HintPurchase.PayWithVideo());
    }

    private void StartHint(HintPayment paid)
    {
        LastPayment = paid;
        if (_shots is not { Count: > 0 } shots)
            return;
        var root = panelRoot;
        Action finished = () =>
        {
            if (EngineObject.IsAlive(root))
                root!.SetActive(true);
        };
        // a grenade level's solution is throws, shown by its thrower; a bolt level's, by its wizard
        if (shots[0].Thrown)
        {
            if (Engine.FindFirst<CharacterWithGrenadeController>() is not { } thrower)
                return;
            root?.SetActive(false);
            _playing = HintThrowPlayback.Play(shots, thrower, finished);
        }
        else
        {
            if (Engine.FindFirst<CharacterController>() is not { } character)
                return;
            root?.SetActive(false);
            _playing = HintPlayback.Play(shots, character, finished);
        }
    }

    private void RefreshPrice()
    {
        var quote = HintPurchase.Quote(Record, WorldId);
        if (quote == HintPayment.Refused && AdsController.instance is { RewarededAdLoaded: true })
            quote = HintPayment.RewardedVideo;
        if (quote == _shownQuote)
            return;
        _shownQuote = quote;
        if (priceText is not null)
        {
            // "free" takes the icon's place too
            var free = quote == HintPayment.FreeFirstOfWorld;
            if (priceText.Transform is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(free ? 132f : 172f, rect.AnchoredPosition.Y);
                rect.SizeDelta = new Vector2(free ? 150f : 80f, rect.SizeDelta.Y);
            }
            priceText.FontSize = free ? 40 : 48;
            priceText.Alignment = free ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
            priceText.Content = quote switch
            {
                HintPayment.FreeFirstOfWorld => LanguageController.instance?.GetString(FREE_KEY) ?? "Free",
                HintPayment.RewardedVideo => "",
                _ => HintPurchase.HINT_PRICE.ToString(CultureInfo.InvariantCulture),
            };
        }
        if (priceIcon is not null)
        {
            priceIcon.Enabled = quote != HintPayment.FreeFirstOfWorld;
            priceIcon.Sprite = Engine.Resources.Load<Sprite>(quote == HintPayment.RewardedVideo ? "Sprites/UI:icon_video" : "Sprites/UI:gem");
        }
    }
}
