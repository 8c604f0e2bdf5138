using Game.Persistence;

namespace Game.LootBoxes;

/// <summary>
/// The definition of one kind of box: its prizes in roll order, its unboxing table and its coin
/// value. The table is looked up by how many boxes of the kind the player opened before; past its
/// last step the last step applies.
/// </summary>
public sealed class LootBoxInfo
{
    public const int ROLL_TOTAL = 10000;

    public LootBoxType type = LootBoxType.COMMON;

    /// <summary>What the box is worth in coins: paid instead when a box is won with the shelf full. -1 marks a record never filled in.</summary>
    public int moneyBuyPrice = -1;
    public List<ItemInfo> itemsInfo = [];
    public List<LootBoxUnboxingRange> unboxingRanges = [];

    /// <summary>
    /// The prize for a roll of 0..10000: the first prize for 0 (and below), the last above 9999,
    /// otherwise the first whose running total of chances reaches the value. Nothing when the list
    /// ends first (chances that total less than 10000, which validation refuses).
    /// </summary>
    public ItemInfo? GetRandomItemInLootBox(int value)
    {
        if (itemsInfo.Count == 0)
            return null;
        if (value <= 0)
            return itemsInfo[0];
        if (value > ROLL_TOTAL - 1)
            return itemsInfo[^1];
        var total = 0L;
        foreach (var item in itemsInfo)
        {
            total += item.chanceToDrop;
            if (total >= value)
                return item;
        }
        return null;
    }

    public LootBoxUnboxingRange? GetRange(uint count)
    {
        foreach (var range in unboxingRanges)
        {
            if ((long)range.min <= count && count <= (long)range.max)
                return range;
        }
        return null;
    }

    public double GetTimeToOpenBox(uint count) => RangeOrLast(count)?.timeToOpen ?? 0;

    public int GetMoneyOpenPrice(uint count) => RangeOrLast(count)?.openPrice ?? 0;

    /// <summary>
    /// The open price for the time still left: left ÷ total × full price, rounded half to even; the
    /// full price when the count is past every step. Never below 0 (a time already over is free).
    /// </summary>
    public int GetMoneyOpenPriceReducedByTime(uint count, int secondsLeft)
    {
        var range = GetRange(count);
        if (range is null)
            return unboxingRanges.Count > 0 ? unboxingRanges[^1].openPrice : 0;
        if (range.timeToOpen <= 0 || secondsLeft <= 0)
            return 0;
        var price = (float)secondsLeft / range.timeToOpen * range.openPrice;
        return (int)MathF.Round(price, MidpointRounding.ToEven);
    }

    private LootBoxUnboxingRange? RangeOrLast(uint count) =>
        GetRange(count) ?? (unboxingRanges.Count > 0 ? unboxingRanges[^1] : null);
}
