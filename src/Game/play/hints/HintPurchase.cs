using Game.Persistence;

namespace Game.Play.Hints;

/// <summary>How a hint was paid for, or that it could not be.</summary>
public enum HintPayment
{
    Refused = 0,
    FreeFirstOfWorld = 1,
    Gems = 2,
    RewardedVideo = 3,
}

/// <summary>
/// The price of a hint: the first hint taken in each world is free (the world is then listed in
/// <see cref="PlayerData.hintWorldsUsed"/>), every later one costs <see cref="HINT_PRICE"/> gems or
/// one rewarded video watched to its end. The caller saves the record after a payment.
/// </summary>
public static class HintPurchase
{
    public const int HINT_PRICE = 5;

    public static bool IsFree(PlayerData? record, int worldId) => record is not null && !record.hintWorldsUsed.Contains(worldId);

    /// <summary>What a press of "Show me" would cost now, without paying.</summary>
    public static HintPayment Quote(PlayerData? record, int worldId)
    {
        if (record is null)
            return HintPayment.Refused;
        if (IsFree(record, worldId))
            return HintPayment.FreeFirstOfWorld;
        return record.gems >= HINT_PRICE ? HintPayment.Gems : HintPayment.Refused;
    }

    /// <summary>Pays for a hint with the free one of the world or with gems; Refused changes nothing.</summary>
    public static HintPayment Pay(PlayerData? record, int worldId)
    {
        var quote = Quote(record, worldId);
        switch (quote)
        {
            case HintPayment.FreeFirstOfWorld:
                record!.hintWorldsUsed.Add(worldId);
                break;
            case HintPayment.Gems:
                record!.gems -= HINT_PRICE;
                PlayerCurrency.OnGemsValueChanged.Rise();
                break;
        }
        return quote;
    }

    /// <summary>A hint paid by a video: the world's free hint, if still unused, is kept for later.</summary>
    public static HintPayment PayWithVideo() => HintPayment.RewardedVideo;
}
