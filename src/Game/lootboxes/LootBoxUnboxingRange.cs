namespace Game.LootBoxes;

/// <summary>One step of a box's unboxing table: for <see cref="min"/>..<see cref="max"/> boxes of the kind opened before, the time (s) and the full open price (coins).</summary>
public sealed class LootBoxUnboxingRange
{
    public int min;
    public int max;
    public int timeToOpen;
    public int openPrice;

    public LootBoxUnboxingRange()
    {
    }

    public LootBoxUnboxingRange(int min, int max, int timeToOpen, int openPrice)
    {
        this.min = min;
        this.max = max;
        this.timeToOpen = timeToOpen;
        this.openPrice = openPrice;
    }
}
