using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.LootBoxes;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// The pop-up a tapped chest opens: the box's name and picture, what it may hold, and one action
/// button by the box's state. A locked box shows the time its unboxing would take if started now;
/// an unboxing box shows the time left and the price of opening at once, both kept current by the
/// chest; a ready box offers to open. The action decides whether the panel closes: opening early
/// without the coins keeps it up and tells the balance against the price, like the lose panel does.
/// </summary>
public sealed class LootBoxPreviewPanel : Component, IBackAction
{
    public const string NAME_KEY_PREFIX = "LootBoxes_Name_";

    public GameObject? timeLockedActionButton;
    public GameObject? timeUnboxingActionButton;
    public GameObject? readyToOpenActionButton;
    public Template? previewItem;
    public Transform? itemsListOrigin;
    public Text? title;
    public Image? chestImage;
    public List<Sprite> chestSprites = [];
    public PopUpPanelAnimator? panelAnimationsController;
    public LootBoxController? pressedLootBoxController;
    public GameObject? actionButtonInstance;

    /// <summary>The line above the buttons with the time left, shown while the box unboxes.</summary>
    public GameObject? timeLeftRow;

    /// <summary>The line that tells a refused early opening; hidden until then.</summary>
    public GameObject? refusalMessage;
    public Text? refusalText;

    private Func<bool>? _action;
    private bool _closing;
    private RefusalFeedback? _refusal;

    public bool IsClosing => _closing;

    protected override void OnCreated()
    {
        panelAnimationsController ??= GetComponent<PopUpPanelAnimator>();
        panelAnimationsController?.SetStartingValues();
        panelAnimationsController?.AppearPopUp();
        refusalMessage?.SetActive(false);
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnDestroyed()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        // the chest's listener slots point at this panel's texts: they go with it
        pressedLootBoxController?.ForgetPanel(this);
    }

    public void InitializePanel(LootBoxInInventory lootBoxData, Func<bool> onButtonPressedAction, LootBoxController? lootBoxController)
    {
        pressedLootBoxController = lootBoxController;
        if (title is not null)
            title.Content = LanguageController.instance?.GetString(NAME_KEY_PREFIX + lootBoxData.lootBoxType) ?? lootBoxData.lootBoxType.ToString();
        var kind = (int)lootBoxData.lootBoxType - 1;
        if (chestImage is not null && kind >= 0 && kind < chestSprites.Count)
            chestImage.Sprite = chestSprites[kind];
        SpawnActionButton(lootBoxData, onButtonPressedAction);
        var info = LootBoxesManager.instance?.GetLootBoxInfoOfType(lootBoxData.lootBoxType);
        if (info is not null)
            InitializePreviewItemsList(info.itemsInfo);
    }

    public void UpdatePanel(LootBoxInInventory lootBoxData, Func<bool> onButtonPressedAction)
    {
        if (actionButtonInstance is null || _closing)
            return;
        SpawnActionButton(lootBoxData, onButtonPressedAction);
    }

    public void SpawnActionButton(LootBoxInInventory lootBoxData, Func<bool> onButtonPressedAction)
    {
        _action = onButtonPressedAction;
        timeLockedActionButton?.SetActive(false);
        timeUnboxingActionButton?.SetActive(false);
        readyToOpenActionButton?.SetActive(false);
        actionButtonInstance = lootBoxData.state switch
        {
            LootBoxInInventoryState.TimeLocked => timeLockedActionButton,
            LootBoxInInventoryState.TimeUnboxing => timeUnboxingActionButton,
            _ => readyToOpenActionButton,
        };
        actionButtonInstance?.SetActive(true);
        timeLeftRow?.SetActive(lootBoxData.state == LootBoxInInventoryState.TimeUnboxing);
        var button = actionButtonInstance?.GetComponent<LootBoxPreviewPanelActionButton>();
        var manager = LootBoxesManager.instance;
        if (button is null || manager is null)
            return;
        switch (lootBoxData.state)
        {
            case LootBoxInInventoryState.TimeLocked:
                // the time that applies is the one for the boxes opened so far, fixed when the unboxing starts
                button.SetUnboxTime((int)manager.GetTimeToOpenIfStartedNow(lootBoxData));
                break;
            case LootBoxInInventoryState.TimeUnboxing:
                if (pressedLootBoxController is not null)
                {
                    pressedLootBoxController.RegisterToTimerValueChange(button.SetUnboxTime);
                    pressedLootBoxController.RegisterToUnboxPriceValueChange(button.SetUnboxPrice);
                }
                break;
        }
    }

    /// <summary>The action button's press: runs the state's action, and closes unless the action kept the panel up.</summary>
    public void OnActionButtonPressed()
    {
        if (_closing || _action is null)
            return;
        AudioController.instance?.Play("snd_button");
        if (_action())
            OnCloseButtonPressed();
    }

    public void InitializePreviewItemsList(List<ItemInfo> itemsInfo)
    {
        foreach (var item in itemsInfo)
            InstantiatePreviewItem(item);
    }

    public GameObject? InstantiatePreviewItem(ItemInfo itemInfo)
    {
        if (previewItem is null || itemsListOrigin is null)
            return null;
        var line = previewItem.Instantiate(itemsListOrigin);
        line.GetComponent<LootBoxDropItem>()?.Show(itemInfo);
        return line;
    }

    public void OnCloseButtonPressed()
    {
        if (_closing)
            return;
        _closing = true;
        pressedLootBoxController?.ForgetPanel(this);
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        if (panelAnimationsController is not null)
            panelAnimationsController.DisappearPopUp();
        else
            GameObject.Destroy(GameObject);
    }

    public void OnBackAction() => OnCloseButtonPressed();

    /// <summary>Shakes the action button and tells the balance against the price, as the lose panel's refusal does.</summary>
    public void RefuseNotEnoughCoins(int balance, int price) =>
        (_refusal ??= new RefusalFeedback(this)).Show(refusalMessage, refusalText, actionButtonInstance, UI_LosePanel.NOT_ENOUGH_COINS_KEY, balance, price);
}
