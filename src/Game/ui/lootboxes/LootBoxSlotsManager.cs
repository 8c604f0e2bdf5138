using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Sequences;
using Engine.UI;
using Game.LootBoxes;
using Game.Persistence;

namespace Game.UI;

/// <summary>
/// The main menu's chest shelf of three slots. When it first shows it asks the game server for
/// its time; nothing but the empty plank shows until the answer (or its failure) comes. Reached,
/// the chests are live; not reached, the plank is greyed, a notice says there is no connection and
/// the chests wait greyed: nothing is lost, the clock of an unboxing box keeps running in UTC and
/// the box is ready as soon as the server answers again. An opened box leaves its slot and the
/// prize is revealed in the drop panel.
/// </summary>
public sealed class LootBoxSlotsManager : Component
{
    public const string PREVIEW_PANEL_PATH = "UI/LootBoxes/LootBoxPreviewPanel";
    public const string DROP_PANEL_PATH = "UI/LootBoxes/LootBoxDropPanel";
    public const string CHEST_PATH = "UI/LootBoxes/LootBoxChest";
    public const float DROP_PANEL_DELAY = 0.4f;

    public Sprite? normalShelf;
    public Sprite? lockedShelf;
    public Image? shelfImage;
    public GameObject? noInternetPanel;
    public Vector2 noInternetPanelPosWithChests = new(-193, 246);
    public Vector2 noInternetPanelPosWithoutChests = new(0, 120);
    public List<Transform> slots = [];
    public Template? lootBoxTemplate;
    public Template? lootBoxDropPanel;
    public List<LootBoxInInventory> lootBoxesInInventory = [];

    private readonly List<LootBoxController> _chests = [];
    private bool _answered;

    /// <summary>Whether the server answered the check (null until it has).</summary>
    public bool? Connected { get; private set; }

    public IReadOnlyList<LootBoxController> Chests => _chests;

    protected override void OnCreated() => noInternetPanel?.SetActive(false);

    protected override void OnStart() => CheckForServerConnection();

    public void CheckForServerConnection()
    {
        _answered = false;
        LootBoxesManager.instance?.SendRequestForServerTime(OnServerTimeRequestMessageReceived);
    }

    public void OnServerTimeRequestMessageReceived(bool result, string? serverTime)
    {
        if (!EngineObject.IsAlive(this) || _answered)
            return;
        _answered = true;
        Initialize(result);
    }

    public void Initialize(bool isServerConnection)
    {
        Connected = isServerConnection;
        InitializeSlots(isServerConnection);
        SetUpShelfImage(isServerConnection);
    }

    public void InitializeSlots(bool isServerConnection)
    {
        foreach (var chest in _chests)
        {
            if (EngineObject.IsAlive(chest))
                GameObject.Destroy(chest.GameObject);
        }
        _chests.Clear();
        lootBoxesInInventory = LootBoxesManager.instance?.GetLootBoxesInInventory() ?? [];
        foreach (var box in lootBoxesInInventory)
            InitializeLootBoxOnSlot(box, isServerConnection);
    }

    public void InitializeLootBoxOnSlot(LootBoxInInventory lootBoxData, bool isServerConnection)
    {
        if (lootBoxData.slotId < 1 || lootBoxData.slotId > slots.Count)
            return;
        var template = lootBoxTemplate ??= Engine.Resources.Load<Template>(CHEST_PATH);
        if (template is null)
            return;
        var chest = template.Instantiate(slots[lootBoxData.slotId - 1]);
        chest.SetActive(true);
        if (chest.GetComponent<LootBoxController>() is not { } controller)
            return;
        controller.shelf = this;
        controller.InitializeLootBox(lootBoxData, isServerConnection);
        _chests.Add(controller);
    }

    public void SetUpShelfImage(bool isServerConnection)
    {
        if (shelfImage is not null && (isServerConnection ? normalShelf : lockedShelf) is { } sprite)
            shelfImage.Sprite = sprite;
        if (noInternetPanel is null)
            return;
        noInternetPanel.SetActive(!isServerConnection);
        if (noInternetPanel.RectTransform is { } rect)
            rect.AnchoredPosition = lootBoxesInInventory.Count > 0 ? noInternetPanelPosWithChests : noInternetPanelPosWithoutChests;
    }

    /// <summary>After an opening: the slot is emptied now, the prize revealed a moment later.</summary>
    public void ShowOpening(LootBoxOpening opening, LootBoxType kind)
    {
        InitializeSlots(Connected ?? false);
        StartSequence(ShowDropPanel(opening, kind));
    }

    private IEnumerator<Wait> ShowDropPanel(LootBoxOpening opening, LootBoxType kind)
    {
        yield return Wait.ForRealSeconds(DROP_PANEL_DELAY);
        var template = lootBoxDropPanel ??= Engine.Resources.Load<Template>(DROP_PANEL_PATH);
        template?.Instantiate().GetComponent<LootBoxDropPanel>()?.SetUpDropPanel(opening, kind);
    }
}
