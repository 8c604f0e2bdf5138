/*
 * Drives one shelf chest from three entry points: initialisation, a tap and the per-frame update.
 * InitializeLootBox stores the box, its definition and the connection flag, which later steps rely
 * on, and starts the timer for a box already unboxing. A tap creates the preview panel and hands
 * it an action chosen by the box's state; the action's result tells the panel whether to close.
 * While timing, each update reads the time left from LootBoxesManager, refreshes the bar and
 * passes changes to the panel through two callback slots. When the time runs out, the manager
 * updates the box's readiness, and both the chest and a panel still open switch to the ready
 * state.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.LootBoxes;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// One chest on the shelf and its box's timer. With the server reached the chest shows its kind
/// and state (a badge to start a locked box, the bar and time while unboxing, an arrow once ready)
/// and can be tapped; without it the chest is greyed, cannot be tapped and no timer runs. While
/// unboxing it tells the open panel the time left and the price of opening at once: above a minute
/// once per whole minute (the price for the whole minutes left), below it every second.
/// </summary>
public sealed class LootBoxController : Component
{
    public Template? lootBoxPreviewPanel;
    public List<Sprite> chestSprites = [];
    public List<Sprite> readyChestSprites = [];
    public List<Sprite> noNetworkChestSprites = [];
    public GameObject? unboxButton;
    public GameObject? openArrow;
    public LootBoxUnboxingTimerPanel? unboxingTimer;
    public Button? buttonComponent;
    public Image? chestImage;
    public LootBoxInInventory? lootBox;
    public LootBoxInfo? lootBoxInfo;
    /// <summary>
    /// Last whole second and whole minute handled, kept so that a step with no change sends
    /// nothing.
    /// </summary>
    public int previousSecondsCountOnTimer;
    public int previousMinutesCountOnTimer;
    public Action<int>? OnTimerSignificantValueChange;
    public Action<int>? OnUnboxPriceValueChange;
    public LootBoxPreviewPanel? lootBoxPreviewPanelController;
    public LootBoxSlotsManager? shelf;

    private bool _connected;
    private bool _timing;

    public bool Connected => _connected;

    protected override void OnCreated()
    {
        buttonComponent ??= GetComponent<Button>();
        chestImage ??= GetComponent<Image>();
    }

    public void InitializeLootBox(LootBoxInInventory lootBoxData, bool isServerConnection)
    {
        lootBox = lootBoxData;
        _connected = isServerConnection;
        // Must be set before the appearance below, which makes a chest without a definition
        // untappable even when connected.
        lootBoxInfo = LootBoxesManager.instance?.GetLootBoxInfoOfType(lootBoxData.lootBoxType);
        if (lootBoxInfo is null)
            Log.Warning("[LootBoxes] The " + lootBoxData.lootBoxType + " box on slot " + lootBoxData.slotId + " has no definition; it waits on the shelf");
        if (isServerConnection && lootBoxData.state == LootBoxInInventoryState.TimeUnboxing)
            StartTimeCounter();
        SetUpLootBoxAppearance(isServerConnection);
    }

    public void SetUpLootBoxAppearance(bool connected)
    {
        // All three extras are hidden first, so each state below only switches on its own.
        unboxButton?.SetActive(false);
        openArrow?.SetActive(false);
        unboxingTimer?.GameObject.SetActive(false);
        if (buttonComponent is not null)
            buttonComponent.Interactable = connected && lootBoxInfo is not null;
        if (lootBox is null)
            return;
        if (!connected)
        {
            SetSprite(noNetworkChestSprites);
            return;
        }
        switch (lootBox.state)
        {
            case LootBoxInInventoryState.TimeLocked:
                SetSprite(chestSprites);
                unboxButton?.SetActive(true);
                break;
            case LootBoxInInventoryState.TimeUnboxing:
                SetSprite(chestSprites);
                unboxingTimer?.GameObject.SetActive(true);
                break;
            // Any state other than locked or unboxing looks ready; ActionFor falls back the same
            // way, so look and action agree.
            default:
                SetSprite(readyChestSprites);
                openArrow?.SetActive(true);
                break;
        }
    }

    public void OnLootBoxPressed()
    {
        if (lootBox is null || lootBoxInfo is null || !_connected)
            return;
        Audio.AudioController.instance?.Play("snd_button");
        // Forgets what was last reported, since the new panel has heard nothing. With 125 seconds
        // left and 125 and 2 remembered, the TimerStep below would otherwise return early and send
        // no time or price.
        previousSecondsCountOnTimer = 0;
        previousMinutesCountOnTimer = 0;
        var template = lootBoxPreviewPanel ?? Engine.Resources.Load<Template>(LootBoxSlotsManager.PREVIEW_PANEL_PATH);
        lootBoxPreviewPanelController = template?.Instantiate().GetComponent<LootBoxPreviewPanel>();
        lootBoxPreviewPanelController?.InitializePanel(lootBox, ActionFor(lootBox.state), this);
        // the unboxing panel hears the time and price in this frame, not a minute later
        if (_timing)
            TimerStep();
    }

    /// <summary>
    /// The chosen function returns true when the panel may close and false when it must stay open.
    /// </summary>
    private Func<bool> ActionFor(LootBoxInInventoryState state) => state switch
    {
        LootBoxInInventoryState.TimeLocked => TimeLockedLootBoxPressedAction,
        LootBoxInInventoryState.TimeUnboxing => TimeUnboxingLootBoxPressedAction,
        _ => ReadyToOpenLootBoxPressedAction,
    };

    /// <summary>Starts the unboxing (saved at once); the panel closes.</summary>
    public bool TimeLockedLootBoxPressedAction()
    {
        // A start the manager does not accept still closes the panel, but leaves the chest and
        // timer as they were.
        if (lootBox is null || LootBoxesManager.instance?.StartUnboxing(lootBox) != true)
            return true;
        SetUpLootBoxAppearance(_connected);
        StartTimeCounter();
        return true;
    }

    /// <summary>Opens the box before its time for the price shown; without the coins the panel stays and says so.</summary>
    public bool TimeUnboxingLootBoxPressedAction()
    {
        var manager = LootBoxesManager.instance;
        if (lootBox is null || manager is null)
            return true;
        // Read before the attempt, so a refusal can name the price that applied when the player
        // pressed.
        var price = manager.OpenEarlyPrice(lootBox);
        switch (manager.OpenEarly(lootBox, out var opening))
        {
            case OpenEarlyResult.NotEnoughCoins:
                lootBoxPreviewPanelController?.RefuseNotEnoughCoins(PlayerCurrency.Money, price);
                return false;
            case OpenEarlyResult.Opened:
                shelf?.ShowOpening(opening!, lootBox.lootBoxType);
                return true;
            default:
                return true;
        }
    }

    /// <summary>Opens the ready box: prize, count and freed slot saved as one step, then the reveal.</summary>
    public bool ReadyToOpenLootBoxPressedAction()
    {
        if (lootBox is null || LootBoxesManager.instance?.Open(lootBox) is not { } opening)
            return true;
        shelf?.ShowOpening(opening, lootBox.lootBoxType);
        return true;
    }

    /// <summary>
    /// Assigns rather than adds, so each slot holds one listener and a later panel replaces the
    /// earlier one.
    /// </summary>
    public void RegisterToTimerValueChange(Action<int> action) => OnTimerSignificantValueChange = action;

    public void RegisterToUnboxPriceValueChange(Action<int> action) => OnUnboxPriceValueChange = action;

    /// <summary>Clears the listener slots that point at a panel now closing.</summary>
    public void ForgetPanel(LootBoxPreviewPanel panel)
    {
        // A panel that closes after another has taken its place must not clear the newer panel's
        // listeners.
        if (lootBoxPreviewPanelController != panel)
            return;
        lootBoxPreviewPanelController = null;
        OnTimerSignificantValueChange = null;
        OnUnboxPriceValueChange = null;
    }

    public void StartTimeCounter()
    {
        _timing = true;
        // No time left equals int.MinValue, so the first step after a start is always handled,
        // even at 0 seconds.
        previousSecondsCountOnTimer = int.MinValue;
        previousMinutesCountOnTimer = int.MinValue;
    }

    /// <summary>
    /// Zero still counts as running. With 0.4 seconds left the floor is 0 and the timer goes on; at
    /// -0.1 the floor is -1 and it stops.
    /// </summary>
    public static bool CheckForTimeCounterStop(int secondsLeft) => secondsLeft < 0;

    protected override void OnUpdate()
    {
        if (_timing)
            TimerStep();
    }

    private void TimerStep()
    {
        var manager = LootBoxesManager.instance;
        if (lootBox is null || lootBoxInfo is null || manager is null)
            return;
        var left = manager.SecondsLeft(lootBox);
        // Floor, not a plain cast, which would turn -0.1 into 0 and delay the stop.
        var secondsLeft = (int)Math.Floor(left);
        var total = (float)manager.GetTimeToOpen(lootBox);
        // The bar moves every frame, while the text and the callbacks below wait for a new whole
        // second.
        if (unboxingTimer is not null && unboxingTimer.GameObject.ActiveSelf)
            unboxingTimer.SetProgress((float)left, total);
        if (secondsLeft == previousSecondsCountOnTimer)
            return;
        CheckForSignificantTimerValueChange(secondsLeft);
        if (unboxingTimer is not null && unboxingTimer.GameObject.ActiveSelf)
            unboxingTimer.SetTime(secondsLeft);
        if (CheckForTimeCounterStop(secondsLeft))
        {
            // Cleared before completion, so the box is completed once per timer start.
            _timing = false;
            UnboxingCompleted();
            return;
        }
        previousSecondsCountOnTimer = secondsLeft;
    }

    public void CheckForSignificantTimerValueChange(int secondsLeft)
    {
        if (lootBox is null || lootBoxInfo is null)
            return;
        var count = lootBox.openingsCountWhenClickedToUnbox;
        if (secondsLeft >= 60)
        {
            // Whole minutes: 125 seconds gives 2, and the next send comes at 119, which gives 1.
            // Listeners still receive seconds, not minutes.
            var minutes = secondsLeft / 60;
            if (minutes == previousMinutesCountOnTimer)
                return;
            var timeSent = Send(OnTimerSignificantValueChange, secondsLeft);
            var priceSent = Send(OnUnboxPriceValueChange, lootBoxInfo.GetMoneyOpenPriceReducedByTime(count, LootBoxesManager.PricedSeconds(secondsLeft)));
            // The minute counts as reported only if both slots had a listener. Until then each new
            // second tries again, so a panel registering in mid-minute need not wait for the next
            // one.
            if (timeSent && priceSent)
                previousMinutesCountOnTimer = minutes;
            return;
        }
        Send(OnTimerSignificantValueChange, secondsLeft);
        Send(OnUnboxPriceValueChange, lootBoxInfo.GetMoneyOpenPriceReducedByTime(count, secondsLeft));
    }

    private void UnboxingCompleted()
    {
        if (lootBox is null)
            return;
        // Comes before the redraw, which picks the chest's look from the box's state.
        LootBoxesManager.instance?.UpdateReadiness(lootBox);
        SetUpLootBoxAppearance(_connected);
        if (EngineObject.IsAlive(lootBoxPreviewPanelController))
        {
            // The open panel is kept and given the free opening action; its time and price
            // listeners have no further use.
            OnTimerSignificantValueChange = null;
            OnUnboxPriceValueChange = null;
            lootBoxPreviewPanelController!.UpdatePanel(lootBox, ReadyToOpenLootBoxPressedAction);
        }
    }

    private static bool Send(Action<int>? slot, int value)
    {
        if (slot is null)
            return false;
        slot(value);
        return true;
    }

    private void SetSprite(List<Sprite> sprites)
    {
        // Sprite lists start at type value 1: type 1 uses index 0. With no box, or an index
        // outside the list, the current picture stays.
        var index = lootBox is null ? -1 : (int)lootBox.lootBoxType - 1;
        if (chestImage is not null && index >= 0 && index < sprites.Count)
            chestImage.Sprite = sprites[index];
    }
}
