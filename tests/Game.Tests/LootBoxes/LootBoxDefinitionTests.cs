/*
 * Checks the loot-box definitions: which ones LootBoxesLoader refuses and with what warning, how
 * the shipped ones load, and how a LootBoxInfo turns a roll into a prize and an opening count into
 * a time and a price. The helpers R, Money and Box fill in ordinary values for whatever a test
 * does not name. Loader tests run inside a GameHost with a LogRecorder attached, while the roll,
 * time and price tests need only the built object.
 */
using Engine;
using Game.LootBoxes;
using Game.Persistence;
using Game.Tests.Levels;

namespace Game.Tests.LootBoxes;

[Collection(GameStateCollection.Name)]
public sealed class LootBoxDefinitionTests
{
    private static LootBoxUnboxingRange R(int min, int max, int time = 60, int price = 10) => new(min, max, time, price);

    /// <summary>
    /// Chances count in hundredths of a percent: 10000 is 100%, and 9950 is reported as 99.5%.
    /// </summary>
    private static ItemInfo Money(int chance, int value = 100) => new(ItemType.MONEY, chance, value, 0);

    private static LootBoxInfo Box(List<ItemInfo> items, List<LootBoxUnboxingRange>? ranges = null, int buyPrice = 100) => new()
    {
        type = LootBoxType.EPIC,
        moneyBuyPrice = buyPrice,
        itemsInfo = items,
        unboxingRanges = ranges ?? [R(0, 99)],
    };

    /// <summary>
    /// Each row breaks one rule, and its last column is the whole warning expected. Ranges are
    /// numbered from 1, the first must start at 0 and the next must start right after the one
    /// before: 0-4 then 5-9 passes that check, 0-5 then 7-9 does not. The range 6-3 follows 0-5
    /// without a gap, so only its own min and max are at fault.
    /// </summary>
    public static TheoryData<string, LootBoxInfo, string> Refused => new()
    {
        { "never filled in", Box([Money(10000)], buyPrice: -1), "EPIC moneyBuyPrice == -1" },
        { "no prizes", Box([]), "EPIC itemsInfo.Count == -1: a box without prizes has nothing to roll" },
        { "chances short", Box([Money(9950)]), "EPIC all items in this box have more or less than 100% (99.5%): the chances must total 10000, or some rolls would find no prize" },
        { "chances over", Box([Money(6000), Money(5000)]), "EPIC all items in this box have more or less than 100% (110%): the chances must total 10000, or some rolls would find no prize" },
        { "zero time", Box([Money(10000)], [R(0, 4), R(5, 9, time: 0)]), "EPIC RANGE_2 timeToOpen <= 0: an unboxing needs a time to divide its price by" },
        { "negative time", Box([Money(10000)], [R(0, 4, time: -60)]), "EPIC RANGE_1 timeToOpen <= 0: an unboxing needs a time to divide its price by" },
        { "a gap", Box([Money(10000)], [R(0, 5), R(7, 9)]), "RANGE_1 and RANGE_2 dont have overlap values" },
        { "min above max", Box([Money(10000)], [R(0, 5), R(6, 3)]), "RANGE_2 min > max" },
        { "not from 0", Box([Money(10000)], [R(1, 5)]), "RANGE_1 must have min == 0" },
        { "experience", Box([Money(5000), new ItemInfo(ItemType.XP, 5000, 50, 0)]), "EPIC an XP prize: the game has no experience to give" },
        { "a skin not in the catalogue", Box([new ItemInfo(ItemType.CONST_SKIN, 10000, 999, 0)]), "EPIC a CONST_SKIN prize names skin 999, which the catalogue does not have" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_definition_that_cannot_roll_or_pay_is_refused_with_its_reason(string because, LootBoxInfo info, string line)
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);

        Assert.False(new LootBoxesLoader().IsValidationOK(info), because);
        Assert.Equal([line], log.Warnings);
    }

    [Fact]
    public void A_definition_that_was_never_filled_in_is_not_examined_further()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);

        // The empty prize list and the range 1-0 would be refused too, so a single warning shows
        // that the check stops at the unset price.
        Assert.False(new LootBoxesLoader().IsValidationOK(Box([], [R(1, 0)], buyPrice: -1)));
        Assert.Equal(["EPIC moneyBuyPrice == -1"], log.Warnings);
    }

    [Fact]
    public void The_three_shipped_boxes_load_in_order_and_a_missing_one_is_left_out_with_a_line()
    {
        using var game = new GameHost();
        using (var log = new LogRecorder(game.Engine))
        {
            var loaded = new LootBoxesLoader().LoadInfoAboutBoxes();
            Assert.Equal([LootBoxType.COMMON, LootBoxType.EPIC, LootBoxType.LEGENDARY], loaded.Select(i => i.type));
            Assert.All(loaded, i => Assert.Equal(10000, i.itemsInfo.Sum(p => p.chanceToDrop)));
            Assert.Empty(log.Warnings);
        }

        game.Engine.Resources.ContentRoot = Path.Combine(game.DataFolder, "no-content");
        using var missing = new LogRecorder(game.Engine);
        Assert.Empty(new LootBoxesLoader().LoadInfoAboutBoxes());
        Assert.Equal(["Can't load info about lootBox COMMON", "Can't load info about lootBox EPIC", "Can't load info about lootBox LEGENDARY"], missing.Warnings);
    }

    [Fact]
    public void The_roll_over_every_value_from_0_to_10000_lands_in_each_prize_band_exactly()
    {
        var first = Money(5000, 1);
        var second = Money(3000, 2);
        var third = Money(2000, 3);
        var box = Box([first, second, third]);

        var hits = new Dictionary<ItemInfo, int> { [first] = 0, [second] = 0, [third] = 0 };
        for (var v = 0; v <= 10000; v++)
        {
            var prize = box.GetRandomItemInLootBox(v)!;
            // The chances add up to upper edges 5000, 8000 and 10000, and an edge belongs to the
            // band below it: 5000 is still the first prize, 5001 the second.
            var expected = v <= 5000 ? first : v <= 8000 ? second : third;
            Assert.Same(expected, prize);
            hits[prize]++;
        }
        // the first prize also takes the value 0: 5001, 3000 and 2000 of the 10001 outcomes
        Assert.Equal([5001, 3000, 2000], hits.Values);
        // Values outside the range still find a prize: the first one below 0, the last one above
        // 10000.
        Assert.Same(first, box.GetRandomItemInLootBox(-5));
        Assert.Same(third, box.GetRandomItemInLootBox(20000));
    }

    [Theory]
    [InlineData(0u, 60, 10)]
    [InlineData(3u, 3600, 50)]
    [InlineData(7u, 14400, 120)]
    // past the table the last step applies
    [InlineData(150u, 14400, 120)]
    [InlineData(uint.MaxValue, 14400, 120)]
    public void Time_and_price_follow_the_count_of_boxes_opened_before(uint count, double seconds, int price)
    {
        // Count 3 falls in 1-4 and count 7 in 5-99. uint.MaxValue would turn into -1 in a plain
        // cast to int, so that row also guards how counts are compared with the table.
        var box = Box([Money(10000)], [R(0, 0, 60, 10), R(1, 4, 3600, 50), R(5, 99, 14400, 120)]);

        Assert.Equal(seconds, box.GetTimeToOpenBox(count));
        Assert.Equal(price, box.GetMoneyOpenPrice(count));
    }

    [Theory]
    [InlineData(3600, 50)]
    [InlineData(1800, 25)]
    [InlineData(1, 0)]
    // 0.5 and 1.5 go to the even neighbour
    [InlineData(36, 0)]
    [InlineData(108, 2)]
    [InlineData(0, 0)]
    [InlineData(-30, 0)]
    public void The_open_price_falls_with_the_time_left(int secondsLeft, int price)
    {
        // Count 3 selects the step of 3600 s for 50 coins, and the price is 50 * secondsLeft /
        // 3600 rounded: 36 s gives 0.5 and so 0, 108 s gives 1.5 and so 2. Zero or negative time
        // costs nothing.
        var box = Box([Money(10000)], [R(0, 0, 60, 10), R(1, 4, 3600, 50), R(5, 99, 14400, 120)]);

        Assert.Equal(price, box.GetMoneyOpenPriceReducedByTime(3, secondsLeft));
        // a count past the table pays the last step's full price
        Assert.Equal(120, box.GetMoneyOpenPriceReducedByTime(150, secondsLeft));
    }
}
