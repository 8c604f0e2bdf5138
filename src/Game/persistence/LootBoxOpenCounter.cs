namespace Game.Persistence;

/// <summary>How many boxes of one kind have been opened.</summary>
public sealed class LootBoxOpenCounter
{
    public LootBoxType lootBoxType = LootBoxType.COMMON;
    public uint openCount;
}
