namespace Game.Persistence;

/// <summary>The opened-box counters, one per kind that has been opened.</summary>
public sealed class LootBoxesOpenCounter
{
    public List<LootBoxOpenCounter> openingCounters = [];
}
