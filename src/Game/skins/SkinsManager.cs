using Engine;
using Game.Analytics;
using Game.Core;
using Game.Persistence;

namespace Game.Skins;

/// <summary>
/// The wardrobe service: which skins the player owns and wears, and their sale for coins. The
/// catalogue is read and checked when the service is created; ownership and wear come from the
/// player record (<see cref="PlayerData.unlockedSkinsNames"/>, <see cref="PlayerData.equippedSkins"/>)
/// and are read again whenever the record has been replaced as a whole (a cloud save chosen at
/// start-up). The three default skins are always owned and never written to the record. A purchase
/// spends the coins, owns the skins, wears them and saves the record as one step; a refused
/// purchase changes nothing. Skins earned through achievements are never sold: they are handed out
/// by <see cref="GrantAchievementSkins"/>.
/// </summary>
public sealed class SkinsManager : Singleton<SkinsManager>
{
    public const string SKINS_LIST_PATH = "SkinsList";

    public SkinsList skinsList = new();
    public List<SkinData> skins = [];
    public List<SkinData> skinsUnlockedByAchievements = [];
    public Dictionary<SkinPartType, SkinData> currentSkinSet = [];
    public Dictionary<SkinData, SetData?>? skinsSetDictionary;

    private PlayerData? _syncedRecord;

    protected override void OnCreated()
    {
        var list = Engine.Resources.Load<SkinsList>(SKINS_LIST_PATH)
            ?? throw new InvalidDataException("SkinsList: the catalogue '" + SKINS_LIST_PATH + "' cannot be loaded");
        Initialize(list);
    }

    /// <summary>Takes <paramref name="list"/> as the catalogue (checked, see <see cref="SkinsList.Resolve"/>) and reads the record.</summary>
    public void Initialize(SkinsList list)
    {
        list.Resolve(Engine.Resources);
        skinsList = list;
        skins = list.skins;
        skinsUnlockedByAchievements = skins.Where(s => s.unlockedByAchievement).ToList();
        skinsSetDictionary = null;
        _syncedRecord = null;
        SyncWithRecord();
    }

    public SkinData? GetSkinData(string? skinName)
    {
        if (skinName is null)
            return null;
        foreach (var skin in skins)
        {
            if (skin.name == skinName)
                return skin;
        }
        return null;
    }

    public bool SkinExists(string? name) => GetSkinData(name) is not null;

    public bool IsUnlocked(string? name)
    {
        SyncWithRecord();
        return GetSkinData(name)?.isUnlocked ?? false;
    }

    public bool IsEquipped(SkinData? skinData)
    {
        SyncWithRecord();
        return skinData is not null && currentSkinSet.TryGetValue(skinData.type, out var worn) && worn == skinData;
    }

    /// <summary>The worn skin of a part (the default until the player wears another).</summary>
    public SkinData? GetEquipped(SkinPartType type)
    {
        SyncWithRecord();
        return currentSkinSet.GetValueOrDefault(type);
    }

    public void UnlockSkin(string skinName)
    {
        if (GetSkinData(skinName) is { } skin)
            UnlockSkin(skin, true);
    }

    /// <summary>Owns the skin: its flag, and its id once in the record; saves when asked.</summary>
    public void UnlockSkin(SkinData skinData, bool save)
    {
        SyncWithRecord();
        skinData.isUnlocked = true;
        if (Record is { } record && !record.unlockedSkinsNames.Contains(skinData.name))
            record.unlockedSkinsNames.Add(skinData.name);
        if (save)
            Save();
    }

    /// <summary>Wears the skin and records it (one pair per part type in the record), then saves.</summary>
    public void EquipSkin(SkinData skinData)
    {
        WearInRecord(skinData);
        Save();
    }

    /// <summary>Wears the skin of that id for this run only; the record is left as it is.</summary>
    public void EquipSkin(SkinPartType skinPart, string name)
    {
        SyncWithRecord();
        if (GetSkinData(name) is { } skin && skin.type == skinPart)
            currentSkinSet[skinPart] = skin;
    }

    public bool BuyAndEquipSkin(string skinName) => GetSkinData(skinName) is { } skin && BuyAndEquipSkin(skin);

    /// <summary>
    /// Buys the skin for its price, owns it, wears it and saves, as one step. False, with nothing
    /// changed, when the player has too few coins or the skin is earned through achievements. A skin
    /// already owned is only worn, for nothing.
    /// </summary>
    public bool BuyAndEquipSkin(SkinData data)
    {
        SyncWithRecord();
        if (data.unlockedByAchievement && !data.isUnlocked)
        {
            Log.Info("[Skins] " + data.name + " is earned through achievements and is not for sale");
            return false;
        }
        if (!data.isUnlocked)
        {
            if (!PlayerCurrency.ConsumeMoney(data.price))
            {
                Log.Info("[Skins] Not enough coins for " + data.name + ": it costs " + data.price + ", the player has " + PlayerCurrency.Money);
                return false;
            }
            var setWasOwned = data.set?.IsUnlocked() ?? true;
            UnlockSkin(data, false);
            AnalyticsController.OnBuySkin(data.skinId);
            ReportPurchase(1, !setWasOwned && data.set!.IsUnlocked());
        }
        WearInRecord(data);
        Save();
        return true;
    }

    /// <summary>
    /// Buys what the player lacks of the set at its current price, then owns and wears every skin
    /// of it and saves, as one step. False, with nothing changed, when the coins do not cover it.
    /// </summary>
    public bool BuyAndEquipSet(SetData data)
    {
        SyncWithRecord();
        if (data.skinsData is not { Count: > 0 } setSkins)
            return false;
        var price = data.GetActualPrice();
        if (!PlayerCurrency.ConsumeMoney(price))
        {
            Log.Info("[Skins] Not enough coins for the set " + data.name + ": it costs " + price + ", the player has " + PlayerCurrency.Money);
            return false;
        }
        var setWasOwned = data.IsUnlocked();
        var bought = 0;
        foreach (var skin in setSkins)
        {
            if (!skin.isUnlocked)
            {
                UnlockSkin(skin, false);
                AnalyticsController.OnBuySkin(skin.skinId);
                bought++;
            }
            WearInRecord(skin);
        }
        ReportPurchase(bought, !setWasOwned);
        Save();
        return true;
    }

    /// <summary>The same purchase as <see cref="BuyAndEquipSet"/>: one save covers the whole set.</summary>
    public bool BuySkinSet(SetData setData) => BuyAndEquipSet(setData);

    public Dictionary<SkinPartType, List<SkinData>> GetSkinsSplitedByType() => skinsList.GetSkinsSplitedByType();

    public Dictionary<SkinData, SetData?> GetSkinSetDictionary()
    {
        if (skinsSetDictionary is null)
        {
            skinsSetDictionary = [];
            foreach (var skin in skins)
                skinsSetDictionary[skin] = skin.set;
        }
        return skinsSetDictionary;
    }

    /// <summary>
    /// The achievement skin the player will earn next: the one not yet owned that needs the fewest
    /// achievements (catalogue order between equals); none when every one is owned.
    /// </summary>
    public SkinData? GetNextAchievementSkin()
    {
        SyncWithRecord();
        SkinData? next = null;
        foreach (var skin in skinsUnlockedByAchievements)
        {
            if (!skin.isUnlocked && (next is null || skin.achievementsToUnlock < next.achievementsToUnlock))
                next = skin;
        }
        return next;
    }

    /// <summary>
    /// Owns every achievement skin whose count <paramref name="unlockedAchievements"/> has reached,
    /// saving once when any is new; returns the skins granted now, in catalogue order. Nothing is
    /// worn: the player chooses in the skins menu.
    /// </summary>
    public List<SkinData> GrantAchievementSkins(int unlockedAchievements)
    {
        SyncWithRecord();
        var granted = new List<SkinData>();
        foreach (var skin in skinsUnlockedByAchievements)
        {
            if (!skin.isUnlocked && unlockedAchievements >= skin.achievementsToUnlock)
            {
                UnlockSkin(skin, false);
                granted.Add(skin);
            }
        }
        if (granted.Count > 0)
            Save();
        return granted;
    }

    // before the purchase's save, so the trophies it earns are written with it; every part bought
    // counts, so buying a set or its parts one by one earns the same
    private static void ReportPurchase(int partsBought, bool completedSet)
    {
        if (!Game.Achievements.AchievementsEventHandler.HasInstance || Game.Achievements.AchievementsEventHandler.instance is not { } achievements)
            return;
        for (var i = 0; i < partsBought; i++)
            achievements.OnSkinBought();
        if (completedSet)
            achievements.OnSkinSetCompleted();
    }

    private static PlayerData? Record => UserPreferences.instance?.playerData;

    private static void Save() => UserPreferences.instance?.Save();

    private void WearInRecord(SkinData skinData)
    {
        SyncWithRecord();
        currentSkinSet[skinData.type] = skinData;
        if (Record is not { } record)
            return;
        foreach (var pair in record.equippedSkins)
        {
            if (pair.type == skinData.type)
            {
                pair.name = skinData.name;
                return;
            }
        }
        record.equippedSkins.Add(new SkinKeyValuePair { type = skinData.type, name = skinData.name });
    }

    // ownership and wear follow the record the player plays with: when it has been swapped for
    // another (the cloud copy chosen at start-up) the flags and the worn parts are read again
    private void SyncWithRecord()
    {
        var record = Record;
        if (record is null || ReferenceEquals(record, _syncedRecord))
            return;
        _syncedRecord = record;
        currentSkinSet.Clear();
        foreach (var name in new[] { SkinsList.DEFAULT_HAT, SkinsList.DEFAULT_ROBE, SkinsList.DEFAULT_WAND })
        {
            if (GetSkinData(name) is { } skin)
                currentSkinSet[skin.type] = skin;
        }
        foreach (var skin in skins)
            skin.isUnlocked = false;
        foreach (var name in new[] { SkinsList.DEFAULT_HAT, SkinsList.DEFAULT_ROBE, SkinsList.DEFAULT_WAND })
        {
            if (GetSkinData(name) is { } skin)
                skin.isUnlocked = true;
        }
        foreach (var pair in record.equippedSkins)
        {
            if (GetSkinData(pair.name) is { } skin && skin.type == pair.type)
                currentSkinSet[skin.type] = skin;
        }
        foreach (var name in record.unlockedSkinsNames)
        {
            if (GetSkinData(name) is { } skin)
                skin.isUnlocked = true;
        }
    }
}
