using Engine;
using Game.Core;
using Game.Persistence;
using Game.Skins;
using LittleRequester;

namespace Game.LootBoxes;

/// <summary>
/// The loot-box service: the three definitions, the player's three shelf slots and every step of a
/// box's life. Each step is saved the moment it happens (a box won, its unboxing started, opened
/// early, opened), and an opening grants its prize, counts it, frees the slot and saves as one
/// step, so a process killed at any point neither loses nor repeats a box.
/// The unboxing clock is UTC (stored ticks are UTC, so a change to or from summer time changes
/// nothing). "Now" is the device's UTC plus the offset to the game server measured at the last
/// successful server-time check: a device clock moved forward does not finish a box while the
/// server can be asked. Without an answer the shelf is shown locked and no timer runs.
/// </summary>
public sealed class LootBoxesManager : Singleton<LootBoxesManager>, ILittleReceiver
{
    public const int ROLL_OUTCOMES = LootBoxInfo.ROLL_TOTAL + 1;

    public List<LootBoxInfo> lootBoxesInfo = [];
    public List<int> slotsId = [1, 2, 3];
    public Action<bool, string?>? onMessageReceivedAction;

    /// <summary>The device clock; tests move it by hand.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Server time minus device time, from the last successful check; zero until one succeeds.</summary>
    public TimeSpan ServerOffset { get; private set; }

    /// <summary>Whether the last server-time check was answered.</summary>
    public bool ServerReached { get; private set; }

    /// <summary>The time the unboxing clock reads, in UTC.</summary>
    public DateTime UtcNow => Clock.GetUtcNow().UtcDateTime + ServerOffset;

    private static PlayerData? Record => UserPreferences.instance?.playerData;

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        lootBoxesInfo = new LootBoxesLoader().LoadInfoAboutBoxes();
    }

    public LootBoxInfo? GetLootBoxInfoOfType(LootBoxType type) => lootBoxesInfo.FirstOrDefault(i => i.type == type);

    /// <summary>A prize of the kind's table for a roll drawn uniformly from 0..10000; nothing for a kind without a definition.</summary>
    public ItemInfo? GetRandomItemInLootBoxOfType(LootBoxType type) =>
        GetLootBoxInfoOfType(type)?.GetRandomItemInLootBox(Engine.Random.Range(0, ROLL_OUTCOMES));

    /// <summary>The player record's own list of boxes.</summary>
    public List<LootBoxInInventory> GetLootBoxesInInventory() => Record?.lootBoxesInInventory.lootBoxes ?? [];

    public LootBoxInInventory? GetLootBoxOnSlot(int slotId) => GetLootBoxesInInventory().FirstOrDefault(b => b.slotId == slotId);

    public int GetFreeSlotId()
    {
        var boxes = GetLootBoxesInInventory();
        foreach (var id in slotsId)
        {
            if (!boxes.Any(b => b.slotId == id))
                return id;
        }
        return -1;
    }

    /// <summary>Puts a locked box of the kind on the first free slot and saves; false with the shelf full.</summary>
    public bool AddLootBoxToInventory(LootBoxType lootBoxType) => Add(lootBoxType, save: true);

    /// <summary>Puts the box on the shelf without saving, for a caller whose own save follows at once (a win).</summary>
    internal bool Add(LootBoxType lootBoxType, bool save)
    {
        var slot = GetFreeSlotId();
        if (slot < 0 || Record is not { } record)
            return false;
        record.lootBoxesInInventory.AddLootBoxToInventory(new LootBoxInInventory { slotId = slot, lootBoxType = lootBoxType });
        if (save)
            Save();
        return true;
    }

    public bool RemoveLootBoxFromInventory(int slotId)
    {
        if (!RemoveFromShelf(slotId))
            return false;
        Save();
        return true;
    }

    // ---- one box's steps ------------------------------------------------------------------

    /// <summary>The box's unboxing time, fixed by the openings counted when it was started.</summary>
    public double GetTimeToOpen(LootBoxInInventory box) =>
        GetLootBoxInfoOfType(box.lootBoxType)?.GetTimeToOpenBox(box.openingsCountWhenClickedToUnbox) ?? 0;

    /// <summary>For a box not started yet, the time it would take if started now (the count of boxes opened so far).</summary>
    public double GetTimeToOpenIfStartedNow(LootBoxInInventory box) =>
        GetLootBoxInfoOfType(box.lootBoxType)?.GetTimeToOpenBox(GetOpeningsCounter(box.lootBoxType)) ?? 0;

    public uint GetOpeningsCounter(LootBoxType type) => Record?.lootBoxesOpenCounter.GetOpeningsCounter(type) ?? 0;

    /// <summary>Starts the unboxing: the time and prices are fixed by the count of boxes of the kind opened so far. Saved at once.</summary>
    public bool StartUnboxing(LootBoxInInventory box)
    {
        if (box.state != LootBoxInInventoryState.TimeLocked || GetLootBoxInfoOfType(box.lootBoxType) is null)
            return false;
        box.state = LootBoxInInventoryState.TimeUnboxing;
        box.openingsCountWhenClickedToUnbox = GetOpeningsCounter(box.lootBoxType);
        box.unboxingBeginTime = UtcNow.Ticks;
        Save();
        return true;
    }

    /// <summary>The finish of the box's unboxing, in UTC.</summary>
    public DateTime FinishTime(LootBoxInInventory box)
    {
        var begin = new DateTime(Math.Clamp(box.unboxingBeginTime, 0L, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        var room = (DateTime.MaxValue - begin).TotalSeconds;
        return begin.AddSeconds(Math.Min(GetTimeToOpen(box), room));
    }

    /// <summary>Seconds until the unboxing ends (negative once over).</summary>
    public double SecondsLeft(LootBoxInInventory box) => (FinishTime(box) - UtcNow).TotalSeconds;

    /// <summary>How far the unboxing is, 0..1: never NaN or outside, also for a zero time or a clock that went back.</summary>
    public double Progress(LootBoxInInventory box)
    {
        var total = GetTimeToOpen(box);
        if (box.state == LootBoxInInventoryState.ReadyToOpen)
            return 1;
        if (box.state != LootBoxInInventoryState.TimeUnboxing || !(total > 0))
            return 0;
        var fill = 1 - SecondsLeft(box) / total;
        return double.IsNaN(fill) ? 0 : Math.Clamp(fill, 0, 1);
    }

    /// <summary>Marks an unboxing whose time is over as ready, and saves; true when the box is ready now.</summary>
    public bool UpdateReadiness(LootBoxInInventory box)
    {
        if (box.state == LootBoxInInventoryState.ReadyToOpen)
            return true;
        if (box.state != LootBoxInInventoryState.TimeUnboxing || GetLootBoxInfoOfType(box.lootBoxType) is null || SecondsLeft(box) >= 0)
            return false;
        box.state = LootBoxInInventoryState.ReadyToOpen;
        Save();
        return true;
    }

    /// <summary>
    /// The price of opening now, as the chest shows it: above a minute the price for the whole
    /// minutes left, below it for the whole seconds left. The player pays what was shown, never more.
    /// </summary>
    public int OpenEarlyPrice(LootBoxInInventory box)
    {
        var info = GetLootBoxInfoOfType(box.lootBoxType);
        if (info is null)
            return 0;
        var left = (int)Math.Clamp(Math.Floor(SecondsLeft(box)), 0, int.MaxValue);
        return info.GetMoneyOpenPriceReducedByTime(box.openingsCountWhenClickedToUnbox, PricedSeconds(left));
    }

    /// <summary>The seconds the open price is asked for: whole minutes from a minute up, whole seconds below.</summary>
    public static int PricedSeconds(int secondsLeft) => secondsLeft >= 60 ? secondsLeft / 60 * 60 : secondsLeft;

    /// <summary>
    /// Opens an unboxing box before its time for <see cref="OpenEarlyPrice"/> coins: the coins, the
    /// prize, the count and the freed slot are saved together. Refused, with nothing changed, when the
    /// player has too few coins.
    /// </summary>
    public OpenEarlyResult OpenEarly(LootBoxInInventory box, out LootBoxOpening? opening)
    {
        opening = null;
        if (box.state != LootBoxInInventoryState.TimeUnboxing || !GetLootBoxesInInventory().Contains(box))
            return OpenEarlyResult.NotUnboxing;
        var price = OpenEarlyPrice(box);
        if (!PlayerCurrency.HaveMoney(price))
            return OpenEarlyResult.NotEnoughCoins;
        PlayerCurrency.ConsumeMoney(price);
        opening = OpenUnsaved(box);
        opening.pricePaid = price;
        Save();
        return OpenEarlyResult.Opened;
    }

    /// <summary>Opens a ready box: rolls, grants the prize, counts the opening, frees the slot and saves, as one step. Null when the box is not ready.</summary>
    public LootBoxOpening? Open(LootBoxInInventory box)
    {
        if (!UpdateReadiness(box) || !GetLootBoxesInInventory().Contains(box))
            return null;
        var opening = OpenUnsaved(box);
        Save();
        return opening;
    }

    private LootBoxOpening OpenUnsaved(LootBoxInInventory box)
    {
        var opening = new LootBoxOpening { prize = GetRandomItemInLootBoxOfType(box.lootBoxType) };
        if (opening.prize is { } prize)
            Grant(prize, opening);
        Record?.lootBoxesOpenCounter.AddOpeningToCounter(box.lootBoxType);
        RemoveFromShelf(box.slotId);
        return opening;
    }

    // ---- prizes ---------------------------------------------------------------------------

    /// <summary>Gives the prize to the player (not saved: the opening saves).</summary>
    public void Grant(ItemInfo prize, LootBoxOpening opening)
    {
        switch (prize.itemType)
        {
            case ItemType.MONEY:
                PlayerCurrency.AddMoney(prize.value);
                return;
            case ItemType.DIAMONDS:
                PlayerCurrency.AddGems(prize.value);
                return;
            case ItemType.XP:
                return;
        }
        var skins = SkinsManager.instance;
        if (skins is null)
            return;
        SkinData? skin;
        if (prize.itemType == ItemType.CONST_SKIN)
            skin = prize.value >= 0 && prize.value < skins.skins.Count ? skins.skins[prize.value] : null;
        else
        {
            var pool = SkinPool(skins, prize.itemType);
            var unowned = pool.Where(s => !skins.IsUnlocked(s.name)).ToList();
            var from = unowned.Count > 0 ? unowned : pool;
            skin = from.Count > 0 ? from[Engine.Random.Range(0, from.Count)] : null;
        }
        if (skin is null)
            return;
        opening.skin = skin;
        if (skins.IsUnlocked(skin.name))
        {
            opening.coinsInstead = skin.price;
            PlayerCurrency.AddMoney(skin.price);
            return;
        }
        skins.UnlockSkin(skin, false);
    }

    /// <summary>
    /// The skins a card of that kind can give: the catalogue's skins of its tier (legendary cards
    /// draw from the special tier, the rarest the wardrobe has) that are sold for coins, so neither
    /// the free starting skins nor those earned through achievements.
    /// </summary>
    public static List<SkinData> SkinPool(SkinsManager skins, ItemType kind)
    {
        var rarity = kind is ItemType.CARD_SKIN_NORMAL or ItemType.RANDOM_SKIN_NORMAL ? SkinRarity.Normal : SkinRarity.Special;
        return skins.skins.Where(s => s.rarity == rarity && !s.unlockedByAchievement && s.price > 0).ToList();
    }

    // ---- the server's time ----------------------------------------------------------------

    /// <summary>Asks the game server for its time; <paramref name="onMessageReceived"/> hears (reached, server time text).</summary>
    public void SendRequestForServerTime(Action<bool, string?> onMessageReceived)
    {
        onMessageReceivedAction = onMessageReceived;
        var request = ServerTime.CreateRequest(this);
        if (request is null || LittleHttpNetworkRequester.instance is not { } requester)
        {
            OnMessageReceived(new LittleResponse { result = false });
            return;
        }
        requester.SendRequest(request);
    }

    public void OnMessageReceived(LittleResponse response)
    {
        var callback = onMessageReceivedAction;
        if (ServerTime.TryRead(response, out var serverUtc))
        {
            ServerOffset = serverUtc - Clock.GetUtcNow().UtcDateTime;
            ServerReached = true;
            callback?.Invoke(true, response.data);
            return;
        }
        ServerReached = false;
        callback?.Invoke(false, null);
    }

    private bool RemoveFromShelf(int slotId)
    {
        var boxes = GetLootBoxesInInventory();
        var index = boxes.FindIndex(b => b.slotId == slotId);
        if (index < 0)
            return false;
        boxes.RemoveAt(index);
        return true;
    }

    private static void Save() => UserPreferences.instance?.Save();
}
