namespace Game.Persistence;

/// <summary>One loot box held in an inventory slot, as the player record stores it.</summary>
public sealed class LootBoxInInventory
{
    public int slotId;
    public LootBoxInInventoryState state;
    public LootBoxType lootBoxType = LootBoxType.COMMON;
    public uint openingsCountWhenClickedToUnbox;
    public long unboxingBeginTime;
}
