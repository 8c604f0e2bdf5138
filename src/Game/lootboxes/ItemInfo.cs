namespace Game.LootBoxes;

/// <summary>
/// One possible prize of a box. <see cref="chanceToDrop"/> is in hundredths of a percent (10000 is
/// certain); <see cref="value"/> is the amount of coins or gems, or for <see cref="ItemType.CONST_SKIN"/>
/// the skin's index in the catalogue. <see cref="alternativePrize"/> is carried and never read.
/// </summary>
public sealed class ItemInfo
{
    public int chanceToDrop;
    public ItemType itemType;
    public int alternativePrize;
    public int value;

    public ItemInfo()
    {
    }

    public ItemInfo(ItemType itemType, int chanceToDrop, int value, int alternativePrize)
    {
        this.itemType = itemType;
        this.chanceToDrop = chanceToDrop;
        this.value = value;
        this.alternativePrize = alternativePrize;
    }

    public bool IsCurrency => itemType is ItemType.MONEY or ItemType.DIAMONDS;
}
