using Game.Skins;

namespace Game.LootBoxes;

/// <summary>
/// What one opened box gave: the prize rolled and what it came to. A skin card names the skin the
/// player now owns; a card for a skin already owned (or a kind with none left to own) pays
/// <see cref="coinsInstead"/>, the skin's coin value.
/// </summary>
public sealed class LootBoxOpening
{
    public ItemInfo? prize;
    public SkinData? skin;
    public int coinsInstead;

    /// <summary>Coins paid to open the box before its time was up; 0 for a box opened when ready.</summary>
    public int pricePaid;
}

/// <summary>How an early opening went.</summary>
public enum OpenEarlyResult
{
    Opened,
    NotEnoughCoins,
    NotUnboxing,
}
