/*
 * Checks that PlayerCurrency spends the exact amount or nothing, and that its two change channels
 * fire when they should. Each test starts a GameHost, sets a balance in the player record where it
 * needs one, registers listeners and then spends or adds. Results are compared through the Money
 * and Gems getters and the listeners' counts.
 */
using Game.Persistence;

namespace Game.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class CurrencyTests
{
    /// <summary>
    /// The rows sit on the boundary: exact, one over, one short. Spending 0 of 0 is accepted too,
    /// so it raises the channel though the balance stays the same.
    /// </summary>
    [Theory]
    // coins, spend, accepted, coins after
    [InlineData(600, 600, true, 0)]
    [InlineData(601, 600, true, 1)]
    [InlineData(599, 600, false, 599)]
    [InlineData(0, 0, true, 0)]
    public void Spending_coins_takes_the_exact_amount_or_nothing(int coins, int spend, bool accepted, int after)
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.money = coins;
        var raised = 0;
        PlayerCurrency.OnMoneyValueChanged.Register(() => raised++);

        // HaveMoney must be asked first: after 600 of 600 coins are spent it would answer false.
        Assert.Equal(accepted, PlayerCurrency.HaveMoney(spend));
        Assert.Equal(accepted, PlayerCurrency.ConsumeMoney(spend));

        Assert.Equal(after, PlayerCurrency.Money);
        Assert.Equal(after, UserPreferences.instance!.playerData.money);
        Assert.Equal(accepted ? 1 : 0, raised);
    }

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    [InlineData(30, 1, true, 29)]
    public void Spending_gems_takes_the_exact_amount_or_nothing(int gems, int spend, bool accepted, int after)
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.gems = gems;
        var raised = 0;
        PlayerCurrency.OnGemsValueChanged.Register(() => raised++);
        // Counts the coin channel as well, so a gem purchase that raised the wrong channel would
        // show.
        var coinsRaised = 0;
        PlayerCurrency.OnMoneyValueChanged.Register(() => coinsRaised++);

        Assert.Equal(accepted, PlayerCurrency.HaveGems(spend));
        Assert.Equal(accepted, PlayerCurrency.ConsumeGems(spend));

        Assert.Equal(after, PlayerCurrency.Gems);
        Assert.Equal(accepted ? 1 : 0, raised);
        Assert.Equal(0, coinsRaised);
    }

    [Fact]
    public void Every_add_raises_its_channel_once_even_for_zero_latest_listener_first_and_saves_nothing()
    {
        using var game = new GameHost();
        var heard = new List<string>();
        PlayerCurrency.OnGemsValueChanged.Register(() => heard.Add("first:" + PlayerCurrency.Gems));
        PlayerCurrency.OnGemsValueChanged.Register(() => heard.Add("second:" + PlayerCurrency.Gems));
        PlayerCurrency.OnMoneyValueChanged.Register(() => heard.Add("coins:" + PlayerCurrency.Money));

        PlayerCurrency.AddMoney(0);
        PlayerCurrency.AddGems(10);
        PlayerCurrency.AddMoney(-100);

        // From 500 coins and 30 gems: adding 0 reports 500, 10 gems give 40 with the second
        // listener heard first, and -100 leaves 400. Listeners already see the new balance.
        Assert.Equal(["coins:500", "second:40", "first:40", "coins:400"], heard);
        // Adding changes only the record in memory; a caller that wants it on disk must save.
        Assert.False(File.Exists(UserPreferences.instance!.SaveFilePath));
    }

    [Fact]
    public void A_new_player_starts_with_500_coins_and_30_gems()
    {
        using var game = new GameHost();
        Assert.Equal((500, 30), (PlayerCurrency.Money, PlayerCurrency.Gems));
    }
}
