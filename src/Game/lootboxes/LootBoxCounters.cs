using Game.Persistence;

namespace Game.LootBoxes;

/// <summary>The record's opened-box counters: at most one entry per kind, in the order kinds were first opened.</summary>
public static class LootBoxCounters
{
    public static uint GetOpeningsCounter(this LootBoxesOpenCounter counters, LootBoxType type) =>
        counters.openingCounters.FirstOrDefault(c => c is not null && c.lootBoxType == type)?.openCount ?? 0;

    public static void AddOpeningToCounter(this LootBoxesOpenCounter counters, LootBoxType type)
    {
        var entry = counters.openingCounters.FirstOrDefault(c => c is not null && c.lootBoxType == type);
        if (entry is null)
        {
            entry = new LootBoxOpenCounter { lootBoxType = type };
            counters.openingCounters.Add(entry);
        }
        if (entry.openCount < uint.MaxValue)
            entry.openCount++;
    }
}
