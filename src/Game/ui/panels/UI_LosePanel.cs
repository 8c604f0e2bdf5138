using System.Globalization;
using Engine;
using Engine.Sequences;
using Engine.UI;
using Game.Analytics;
using Game.Audio;
using Game.Core;
using Game.Persistence;
using Game.Play;

namespace Game.UI;

/// <summary>
/// The lose panel. It stops game time from its creation until it is destroyed (or the player
/// restarts or leaves). Revive costs <see cref="GameData.REVIVE_PRICE"/> coins, taken here and saved
/// before <see cref="GameActions.OnReviveUsed"/>; the panel then folds, fades out in real time and
/// destroys itself, which restarts time. Skip, restart and menu only raise their events; the level
/// controller charges the skip. Restart and menu answer their first press only; revive and skip stop
/// answering the moment the player can pay for them. One the player cannot pay for stays usable
/// (gems earned from the panel's rewarded video make the next skip go through) and says why: its
/// button shakes and a line above the buttons tells the balance against the price, for
/// <see cref="REFUSAL_SECONDS"/> real seconds.
/// </summary>
public sealed class UI_LosePanel : Component
{
    public CanvasPanelAnimation? panelAnimation;
    public GameObject? reviveButtonObject;
    public GameObject? restartLevelButton;
    public GameObject? skipLevelButton;
    public GameObject? backToMenuButton;
    public UI_FoldoutPanel? FoldoutPanel;
    public Text? SkipLevelPriceText;
    public Text? RevivePriceText;

    /// <summary>The line that tells a refused revive or skip; hidden until then.</summary>
    public GameObject? refusalMessage;
    public Text? refusalText;

    public const string NOT_ENOUGH_COINS_KEY = "LosePanel_NotEnoughCoins";
    public const string NOT_ENOUGH_GEMS_KEY = "LosePanel_NotEnoughGems";
    public const float REFUSAL_SECONDS = RefusalFeedback.REFUSAL_SECONDS;
    public const float SHAKE_SECONDS = RefusalFeedback.SHAKE_SECONDS;
    public const float SHAKE_DEGREES = RefusalFeedback.SHAKE_DEGREES;

    private bool _reviveGranted;
    private bool _skipPressed;
    private bool _restartPressed;
    private bool _menuPressed;
    private RefusalFeedback? _refusal;

    protected override void OnCreated()
    {
        panelAnimation = GetComponent<CanvasPanelAnimation>();
        TimeManager.SetTimeScale(0f);
        if (SkipLevelPriceText is not null)
            SkipLevelPriceText.Content = GameData.SKIP_LEVEL_PRICE.ToString(CultureInfo.InvariantCulture);
        if (RevivePriceText is not null)
            RevivePriceText.Content = GameData.REVIVE_PRICE.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"Show me", left of the menu button; none when the level has no stored solution.</summary>
    public UI_HintButton? hintButton;

    protected override void OnStart()
    {
        if (Transform.FindDeepChild("Content") is RectTransform content)
            hintButton = UI_HintButton.Attach(content, new System.Numerics.Vector2(-300f, -660f), GameObject, refusalMessage, refusalText);
        panelAnimation?.FadeIn();
        StartSequence(CallMethod(0.25f, () => FoldoutPanel?.UnfoldPanel()));
        GameEndPermissions.ShowSpecialPanel(false);
    }

    protected override void OnDestroyed() => TimeManager.SetTimeScale(1f);

    public void EnableReviveButton(bool enable) => reviveButtonObject?.SetActive(enable);

    public void DisableSkipButton() => skipLevelButton?.SetActive(false);

    public void OnReviveButtonPressed()
    {
        var level = Globals.instance?.gameData.levelData;
        var worldId = level?.worldId ?? 0;
        var levelId = level?.levelId ?? 0;
        AnalyticsController.OnRevivePressed(worldId, levelId);
        AudioController.instance?.Play("snd_button");
        if (_reviveGranted || panelAnimation is { Interactable: false })
            return;
        if (!PlayerCurrency.HaveMoney(GameData.REVIVE_PRICE))
        {
            AnalyticsController.OnReviveDenied(worldId, levelId);
            Refuse(reviveButtonObject, NOT_ENOUGH_COINS_KEY, PlayerCurrency.Money, GameData.REVIVE_PRICE);
            return;
        }
        AnalyticsController.OnReviveGranted(worldId, levelId);
        // closed before anything else can run, so a quick second tap can never pay twice
        _reviveGranted = true;
        SetInteractable(reviveButtonObject, false);
        PlayerCurrency.ConsumeMoney(GameData.REVIVE_PRICE);
        UserPreferences.instance?.Save();
        GameActions.OnReviveUsed.Rise();
        FoldoutPanel?.FoldPanel();
        panelAnimation?.FadeOut();
    }

    public void OnSkipLevelButtonPressed()
    {
        if (_skipPressed)
            return;
        AudioController.instance?.Play("snd_button");
        if (!PlayerCurrency.HaveGems(GameData.SKIP_LEVEL_PRICE))
        {
            // the level still hears of it and reports the refusal; the button stays for a later try
            GameActions.OnSkipLevel.Rise();
            Refuse(skipLevelButton, NOT_ENOUGH_GEMS_KEY, PlayerCurrency.Gems, GameData.SKIP_LEVEL_PRICE);
            return;
        }
        FirstPress(ref _skipPressed, skipLevelButton);
        GameActions.OnSkipLevel.Rise();
    }

    /// <summary>Shakes <paramref name="buttonObject"/> and tells the balance against the price.</summary>
    public void Refuse(GameObject? buttonObject, string key, int balance, int price) =>
        (_refusal ??= new RefusalFeedback(this)).Show(refusalMessage, refusalText, buttonObject, key, balance, price);

    /// <summary>The shake's angle at <paramref name="progress"/> 0..1: three swings that fade to rest at 0.</summary>
    public static float ShakeAngle(float progress) => RefusalFeedback.ShakeAngle(progress);

    public void OnRestartButtonPressed()
    {
        if (!FirstPress(ref _restartPressed, restartLevelButton))
            return;
        AudioController.instance?.Play("snd_button");
        TimeManager.SetTimeScale(1f);
        GameActions.OnRestartLevel.Rise();
    }

    public void OnBackToMenuButtonPressed()
    {
        if (!FirstPress(ref _menuPressed, backToMenuButton))
            return;
        AudioController.instance?.Play("snd_button");
        TimeManager.SetTimeScale(1f);
        GameActions.OnBackToMenu.Rise();
    }

    /// <summary>Waits <paramref name="time"/> real seconds, then runs <paramref name="method"/> if there is one.</summary>
    public IEnumerator<Wait> CallMethod(float time, Action? method)
    {
        yield return Wait.ForRealSeconds(time);
        method?.Invoke();
    }

    private static bool FirstPress(ref bool pressed, GameObject? buttonObject)
    {
        if (pressed)
            return false;
        pressed = true;
        SetInteractable(buttonObject, false);
        return true;
    }

    private static void SetInteractable(GameObject? buttonObject, bool interactable)
    {
        if (EngineObject.IsAlive(buttonObject) && buttonObject!.GetComponent<Button>() is { } button)
            button.Interactable = interactable;
    }
}
