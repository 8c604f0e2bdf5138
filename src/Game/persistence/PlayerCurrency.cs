using Observable;

namespace Game.Persistence;

/// <summary>
/// Coins and gems of the player record. Every add announces itself on its channel (an add of 0
/// too); a spend succeeds only when the balance covers it, and a refused spend changes and
/// raises nothing. Balances stay within 0 … <see cref="int.MaxValue"/>: an add that would pass the
/// top stops there, and a negative amount is never spent (it would be a gift). Nothing here saves:
/// the caller saves the record when the change must last.
/// </summary>
[Game.StaticState]
public static class PlayerCurrency
{
    public static readonly Subject OnMoneyValueChanged = new();
    public static readonly Subject OnGemsValueChanged = new();

    public static int Money => Record?.money ?? 0;

    public static int Gems => Record?.gems ?? 0;

    // none only while the game shuts down
    private static PlayerData? Record => UserPreferences.instance?.playerData;

    public static bool HaveMoney(int value) => Money >= value;

    public static bool HaveGems(int value) => Gems >= value;

    public static void AddMoney(int value)
    {
        if (Record is not { } record)
            return;
        record.money = Add(record.money, value);
        OnMoneyValueChanged.Rise();
    }

    public static void AddGems(int value)
    {
        if (Record is not { } record)
            return;
        record.gems = Add(record.gems, value);
        OnGemsValueChanged.Rise();
    }

    public static bool ConsumeMoney(int value)
    {
        if (value < 0 || Record is not { } record || record.money < value)
            return false;
        record.money -= value;
        OnMoneyValueChanged.Rise();
        return true;
    }

    public static bool ConsumeGems(int value)
    {
        if (value < 0 || Record is not { } record || record.gems < value)
            return false;
        record.gems -= value;
        OnGemsValueChanged.Rise();
        return true;
    }

    // widened so the sum cannot wrap, then held to the balance's range
    private static int Add(int balance, int value) => (int)Math.Clamp((long)balance + value, 0L, int.MaxValue);

    public static void ResetStatics()
    {
        OnMoneyValueChanged.Clear();
        OnGemsValueChanged.Clear();
    }
}
