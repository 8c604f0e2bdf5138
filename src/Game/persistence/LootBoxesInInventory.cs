namespace Game.Persistence;

/// <summary>The loot boxes held, in the order they were added.</summary>
public sealed class LootBoxesInInventory
{
    public List<LootBoxInInventory> lootBoxes = [];

    public void AddLootBoxToInventory(LootBoxInInventory lootBox) => lootBoxes.Add(lootBox);
}
