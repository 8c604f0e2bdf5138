/*
 * Turns the box definitions stored as resources into the list that LootBoxesManager keeps from its
 * creation on. LoadInfoAboutBoxes walks the box kinds, LoadLootBoxType fetches one definition, and
 * IsValidationOK decides whether it may be used, handing the table to ValidateRangesTime and each
 * prize to IsPayable. The first failed check ends the work on that definition. Failures are
 * reported by log and return value, so the lookup and roll code in LootBoxInfo can rely on a
 * complete table and full chances.
 */
using System.Globalization;
using Engine;
using Game.Persistence;
using Game.Skins;

namespace Game.LootBoxes;

/// <summary>
/// Reads and checks the three box definitions ("LOOTBOX_COMMON", "LOOTBOX_EPIC",
/// "LOOTBOX_LEGENDARY"). A definition that is missing or fails a check is logged and left out; the
/// others load. A definition is refused when it was never filled in, when its unboxing table does
/// not start at 0 and run without gaps or overlaps, when a step's time is not above 0, when it has
/// no prizes, when its chances do not total exactly 10000, or when a prize is one this game cannot
/// pay (experience, a fixed skin outside the catalogue): each of these would roll nothing, divide
/// by zero or hand out nothing.
/// </summary>
public sealed class LootBoxesLoader
{
    /// <summary>
    /// Joined with the enum member's name to form the resource path, so renaming a LootBoxType
    /// member also changes which resource is looked up.
    /// </summary>
    public const string RESOURCE_PREFIX = "LOOTBOX_";

    /// <summary>
    /// When null, the catalogue is taken from SkinsManager.instance at the moment a CONST_SKIN
    /// prize is checked.
    /// </summary>
    private readonly SkinsManager? _skins;

    public LootBoxesLoader()
    {
    }

    public LootBoxesLoader(SkinsManager? skins) => _skins = skins;

    /// <summary>
    /// The result can be shorter than the list of kinds, or empty, so a lookup by kind has to cope
    /// with finding nothing.
    /// </summary>
    public List<LootBoxInfo> LoadInfoAboutBoxes()
    {
        var list = new List<LootBoxInfo>();
        foreach (var type in Enum.GetValues<LootBoxType>().OrderBy(t => (int)t))
        {
            var info = LoadLootBoxType(type);
            if (info is null)
            {
                Log.Error("Can't load info about lootBox " + type);
                continue;
            }
            list.Add(info);
        }
        return list;
    }

    public LootBoxInfo? LoadLootBoxType(LootBoxType type)
    {
        var resources = EngineContext.RequireCurrent().Resources;
        var path = RESOURCE_PREFIX + type;
        if (!resources.Exists<LootBoxInfo>(path))
            return null;
        var info = resources.Load<LootBoxInfo>(path);
        if (info is null)
            return null;
        // Boxes are later found by info.type and not by path, so a definition stored under the
        // wrong name would answer for another kind.
        if (info.type != type)
        {
            Log.Error(type + " the definition in " + path + " is of kind " + info.type);
            return null;
        }
        return IsValidationOK(info) ? info : null;
    }

    public bool IsValidationOK(LootBoxInfo info)
    {
        var name = info.type.ToString();
        // Only -1, the field's initial value, is refused here; 0 is accepted as a coin value.
        if (info.moneyBuyPrice == -1)
        {
            Log.Error(name + " moneyBuyPrice == -1");
            return false;
        }
        if (info.unboxingRanges is not { Count: > 0 })
            return false;
        if (!ValidateRangesTime(info.unboxingRanges))
            return false;
        for (var i = 0; i < info.unboxingRanges.Count; i++)
        {
            var range = info.unboxingRanges[i];
            // GetMoneyOpenPriceReducedByTime answers 0 for a step without a time, which would make
            // opening early free.
            if (range.timeToOpen <= 0)
            {
                Log.Error(name + " RANGE_" + (i + 1) + " timeToOpen <= 0: an unboxing needs a time to divide its price by");
                return false;
            }
            if (range.openPrice < 0)
            {
                Log.Error(name + " RANGE_" + (i + 1) + " openPrice < 0: opening early cannot pay the player");
                return false;
            }
        }
        if (info.itemsInfo is not { Count: > 0 })
        {
            Log.Error(name + " itemsInfo.Count == -1: a box without prizes has nothing to roll");
            return false;
        }
        // Summed as long, so large int chances cannot wrap round to a total that looks right.
        var total = 0L;
        foreach (var item in info.itemsInfo)
        {
            if (item is null)
            {
                Log.Error(name + " has an empty prize entry");
                return false;
            }
            // Checked per prize because the sum alone would miss it: 12000 and -2000 also total
            // 10000.
            if (item.chanceToDrop < 0)
            {
                Log.Error(name + " a prize has a negative chance (" + item.chanceToDrop + ")");
                return false;
            }
            if (!IsPayable(name, item))
                return false;
            total += item.chanceToDrop;
        }
        // With a total of 9500, rolls 9501 to 9999 would run past the last prize and return null.
        if (total != LootBoxInfo.ROLL_TOTAL)
        {
            Log.Error(name + " all items in this box have more or less than 100% ("
                + (total / 100f).ToString(CultureInfo.InvariantCulture)
                + "%): the chances must total 10000, or some rolls would find no prize");
            return false;
        }
        return true;
    }

    public bool ValidateRangesTime(List<LootBoxUnboxingRange> ranges)
    {
        if (ranges.Count == 0)
            return false;
        if (ranges[0].min != 0)
        {
            Log.Error("RANGE_1 must have min == 0");
            return false;
        }
        // Must be checked apart from the joins below: 0..4, 5..3, 4..9 joins up at each step, yet
        // its middle step can match no count.
        for (var k = 0; k < ranges.Count; k++)
        {
            if (ranges[k].min > ranges[k].max)
            {
                Log.Error("RANGE_" + (k + 1) + " min > max");
                return false;
            }
        }
        // Each step must begin one above the previous max, as 0..4 then 5..9. The sum is done in
        // long so that a max of int.MaxValue does not wrap.
        for (var k = 0; k + 1 < ranges.Count; k++)
        {
            if ((long)ranges[k].max + 1 != ranges[k + 1].min)
            {
                Log.Error("RANGE_" + (k + 1) + " and RANGE_" + (k + 2) + " dont have overlap values");
                return false;
            }
        }
        return true;
    }

    private bool IsPayable(string name, ItemInfo item)
    {
        switch (item.itemType)
        {
            case ItemType.MONEY:
            case ItemType.DIAMONDS:
                if (item.value > 0)
                    return true;
                Log.Error(name + " a " + item.itemType + " prize pays " + item.value + ": it must pay more than 0");
                return false;
            // A card's value is not checked, since Grant draws the skin from the pool of that kind
            // and does not read it.
            case ItemType.CARD_SKIN_NORMAL:
            case ItemType.CARD_SKIN_SPECIAL:
            case ItemType.CARD_SKIN_LEGENDARY:
            case ItemType.RANDOM_SKIN_NORMAL:
            case ItemType.RANDOM_SKIN_SPECIAL:
            case ItemType.RANDOM_SKIN_LEGENDARY:
                return true;
            case ItemType.CONST_SKIN:
                var skins = (_skins ?? SkinsManager.instance)?.skins;
                // Without a catalogue the index cannot be judged, so the prize passes; Grant tests
                // the range again before using it.
                if (skins is null || (item.value >= 0 && item.value < skins.Count))
                    return true;
                Log.Error(name + " a CONST_SKIN prize names skin " + item.value + ", which the catalogue does not have");
                return false;
            case ItemType.XP:
                Log.Error(name + " an XP prize: the game has no experience to give");
                return false;
            // An entry whose itemType was never set holds 0, which no member has, and is refused
            // here.
            default:
                Log.Error(name + " a prize of unknown kind " + (int)item.itemType);
                return false;
        }
    }
}
