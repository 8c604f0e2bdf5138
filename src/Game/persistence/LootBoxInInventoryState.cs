/*
 * Tracks a held loot box's stage; new records default to TimeLocked, the zero value.
 */
namespace Game.Persistence;

public enum LootBoxInInventoryState
{
    TimeLocked = 0,
    TimeUnboxing = 1,
    ReadyToOpen = 2,
}
