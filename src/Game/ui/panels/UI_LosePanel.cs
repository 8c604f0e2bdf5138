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
/// controller charges the skip. Skip, restart and menu answer their first press only; revive stops
/// answering the moment it is granted (a refused revive leaves the panel as it was).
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

    private bool _reviveGranted;
    private bool _skipPressed;
    private bool _restartPressed;
    private bool _menuPressed;

    protected override void OnCreated()
    {
        panelAnimation = GetComponent<CanvasPanelAnimation>();
        TimeManager.SetTimeScale(0f);
        if (SkipLevelPriceText is not null)
            SkipLevelPriceText.Content = GameData.SKIP_LEVEL_PRICE.ToString(CultureInfo.InvariantCulture);
        if (RevivePriceText is not null)
            RevivePriceText.Content = GameData.REVIVE_PRICE.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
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
        if (!FirstPress(ref _skipPressed, skipLevelButton))
            return;
        AudioController.instance?.Play("snd_button");
        GameActions.OnSkipLevel.Rise();
    }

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
