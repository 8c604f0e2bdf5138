/*
 * Names the loot box kinds; none is zero, so records initialise theirs to COMMON.
 */
namespace Game.Persistence;

public enum LootBoxType
{
    COMMON = 1,
    EPIC = 2,
    LEGENDARY = 3,
}
