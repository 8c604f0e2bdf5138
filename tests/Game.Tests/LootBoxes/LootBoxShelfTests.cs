/*
 * Follows boxes on the shelf through LootBoxesManager without any screen: taking a slot, being
 * started, becoming ready, being opened or bought open early, and paying the prize. Record is the
 * live player record and Saved a fresh read of the file, so comparing against Saved shows that a
 * step was stored. Service puts the manager on a FakeClock, and Restart calls it again for the new
 * host. Boxes fetched before a restart belong to the old record and have to be fetched again by
 * slot.
 */
using Engine;
using Game.LootBoxes;
using Game.Persistence;
using Game.Skins;
using Game.Tests.Persistence;

namespace Game.Tests.LootBoxes;

/// <summary>The shelf's boxes through their life, on a clock the test moves, each step read back from the save file.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LootBoxShelfTests
{
    private static PlayerData Record => UserPreferences.instance!.playerData;

    private static PlayerData Saved => UserPreferences.instance!.LoadFromFile();

    private static LootBoxesManager Service(FakeClock clock)
    {
        var manager = LootBoxesManager.instance!;
        manager.Clock = clock;
        return manager;
    }

    /// <summary>The game closed and started again: a new engine over the same save files.</summary>
    private static LootBoxesManager Restart(ref GameHost game, FakeClock clock)
    {
        // The files wait in a folder of their own, because the old host is disposed before the new
        // one exists.
        var kept = Path.Combine(Path.GetTempPath(), "rw-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(kept);
        foreach (var file in Directory.GetFiles(game.DataFolder))
            File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
        game.Dispose();
        game = new GameHost();
        foreach (var file in Directory.GetFiles(kept))
            File.Copy(file, Path.Combine(game.DataFolder, Path.GetFileName(file)), overwrite: true);
        Directory.Delete(kept, recursive: true);
        // The new host was built before the kept files were copied in, so its record has to be
        // read again from them. Without this line the shelf in memory would not hold the saved
        // boxes.
        UserPreferences.instance!.playerData = UserPreferences.instance.LoadFromFile();
        return Service(clock);
    }

    [Fact]
    public void Boxes_take_the_first_free_slot_and_a_full_shelf_refuses_without_a_change()
    {
        using var game = new GameHost();
        var shelf = Service(new FakeClock());

        Assert.True(shelf.AddLootBoxToInventory(LootBoxType.COMMON));
        Assert.True(shelf.AddLootBoxToInventory(LootBoxType.EPIC));
        Assert.True(shelf.AddLootBoxToInventory(LootBoxType.LEGENDARY));
        Assert.True(shelf.RemoveLootBoxFromInventory(2));
        Assert.False(shelf.RemoveLootBoxFromInventory(2));
        Assert.Equal(2, shelf.GetFreeSlotId());
        Assert.True(shelf.AddLootBoxToInventory(LootBoxType.COMMON));
        Assert.Equal(-1, shelf.GetFreeSlotId());
        Assert.False(shelf.AddLootBoxToInventory(LootBoxType.EPIC));

        // The list keeps the order of adding, so the box that refilled slot 2 comes last. A box's
        // place is told by slotId, not by its position in the list.
        Assert.Equal([(1, LootBoxType.COMMON), (3, LootBoxType.LEGENDARY), (2, LootBoxType.COMMON)],
            Saved.lootBoxesInInventory.lootBoxes.Select(b => (b.slotId, b.lootBoxType)));
    }

    [Fact]
    public void A_box_goes_locked_unboxing_ready_opened_across_a_restart_and_every_step_is_in_the_file()
    {
        // Not a using variable, because C# does not let one be passed by ref and Restart puts a
        // new host in its place. The finally block disposes whichever host is current.
        var game = new GameHost();
        try
        {
            Lifecycle(ref game);
        }
        finally
        {
            game.Dispose();
        }
    }

    private static void Lifecycle(ref GameHost game)
    {
        var clock = new FakeClock();
        var shelf = Service(clock);
        // Zeroed so that coins or gems found in the file at the end can only come from the prize.
        Record.money = 0;
        Record.gems = 0;
        shelf.AddLootBoxToInventory(LootBoxType.COMMON);
        Assert.Equal(LootBoxInInventoryState.TimeLocked, Assert.Single(Saved.lootBoxesInInventory.lootBoxes).state);

        var box = shelf.GetLootBoxOnSlot(1)!;
        // the first common box opens in 300 s
        Assert.Equal(300, shelf.GetTimeToOpenIfStartedNow(box));
        Assert.True(shelf.StartUnboxing(box));
        Assert.False(shelf.StartUnboxing(box));
        var saved = Assert.Single(Saved.lootBoxesInInventory.lootBoxes);
        Assert.Equal(LootBoxInInventoryState.TimeUnboxing, saved.state);
        Assert.Equal(clock.Now.UtcTicks, saved.unboxingBeginTime);

        // closed for four minutes
        clock.Advance(240);
        shelf = Restart(ref game, clock);
        box = shelf.GetLootBoxOnSlot(1)!;
        Assert.False(shelf.UpdateReadiness(box));
        // 240 of 300 s have passed, so 60 s are left and 240 / 300 = 0.8 is filled. The time
        // counts from the stored begin time, so it ran on while no game was open.
        Assert.Equal(60, shelf.SecondsLeft(box), 6);
        Assert.Equal(0.8, shelf.Progress(box), 6);
        Assert.Null(shelf.Open(box));

        // and again until after the end: ready on the first look
        clock.Advance(61);
        shelf = Restart(ref game, clock);
        box = shelf.GetLootBoxOnSlot(1)!;
        // 301 s have passed. UpdateReadiness does more than report: it moves the box to
        // ReadyToOpen and saves that.
        Assert.True(shelf.UpdateReadiness(box));
        Assert.Equal(LootBoxInInventoryState.ReadyToOpen, Assert.Single(Saved.lootBoxesInInventory.lootBoxes).state);
        Assert.Equal(1, shelf.Progress(box));

        var opening = shelf.Open(box)!;
        Assert.NotNull(opening.prize);
        // The box left the shelf with the first call, so opening the same object again yields
        // nothing and cannot pay twice.
        Assert.Null(shelf.Open(box));
        var after = Saved;
        Assert.Empty(after.lootBoxesInInventory.lootBoxes);
        Assert.Equal(1u, after.lootBoxesOpenCounter.GetOpeningsCounter(LootBoxType.COMMON));
        // The roll is random, so any one of the three kinds of prize will do.
        Assert.True(after.money > 0 || after.gems > 0 || after.unlockedSkinsNames.Count > 0, "the prize was not paid into the file");

        // the next common box is timed by the raised count
        shelf.AddLootBoxToInventory(LootBoxType.COMMON);
        Assert.Equal(1800, shelf.GetTimeToOpenIfStartedNow(shelf.GetLootBoxOnSlot(1)!));
    }

    [Fact]
    public void The_fill_stays_between_0_and_1_when_the_clock_goes_back_or_the_box_has_no_definition()
    {
        using var game = new GameHost();
        var clock = new FakeClock();
        var shelf = Service(clock);
        shelf.AddLootBoxToInventory(LootBoxType.EPIC);
        var box = shelf.GetLootBoxOnSlot(1)!;
        Assert.Equal(0, shelf.Progress(box));
        shelf.StartUnboxing(box);

        // The clock now stands an hour before the start, and the negative elapsed time must not
        // give a negative fill.
        clock.Advance(-3600);
        Assert.Equal(0, shelf.Progress(box));
        clock.Advance(3600 + 1e7);
        Assert.Equal(1, shelf.Progress(box));

        // Without a definition there is no time to measure against: the fill is 0 and the box does
        // not become ready, though its time ran out long ago.
        shelf.lootBoxesInfo.Clear();
        Assert.Equal(0, shelf.Progress(box));
        Assert.False(shelf.UpdateReadiness(box));
    }

    [Theory]
    // the first common box: 300 s for 30 coins; the price shown for the whole minutes left, below a minute the whole seconds
    [InlineData(300.0, 30)]
    [InlineData(150.0, 12)]
    [InlineData(119.9, 6)]
    [InlineData(59.5, 6)]
    [InlineData(4.0, 0)]
    [InlineData(0.4, 0)]
    public void Opening_early_costs_the_price_for_the_time_left_and_pays_out_in_one_save(double secondsLeft, int price)
    {
        using var game = new GameHost();
        var clock = new FakeClock();
        var shelf = Service(clock);
        shelf.AddLootBoxToInventory(LootBoxType.COMMON);
        var box = shelf.GetLootBoxOnSlot(1)!;
        shelf.StartUnboxing(box);
        clock.Advance(300 - secondsLeft);
        Record.money = 1000;
        Record.gems = 0;

        // The price is 30 * seconds / 300 once the time is cut down: 150 s counts as 120 and costs
        // 12, 119.9 s counts as 60 and costs 6, 59.5 s counts as 59 and rounds 5.9 to 6, and 4 s
        // gives 0.4, which rounds to nothing.
        Assert.Equal(price, shelf.OpenEarlyPrice(box));
        Assert.Equal(OpenEarlyResult.Opened, shelf.OpenEarly(box, out var opening));

        Assert.Equal(price, opening!.pricePaid);
        var saved = Saved;
        Assert.Empty(saved.lootBoxesInInventory.lootBoxes);
        Assert.Equal(1u, saved.lootBoxesOpenCounter.GetOpeningsCounter(LootBoxType.COMMON));
        // The prize is random: coins add their value, a skin already owned adds coinsInstead, and
        // any other prize leaves the balance at 1000 less the price.
        Assert.Equal(1000 - price + (opening.prize!.itemType == ItemType.MONEY ? opening.prize.value : opening.coinsInstead), saved.money);
    }

    [Fact]
    public void Opening_early_without_the_coins_is_refused_and_changes_nothing()
    {
        using var game = new GameHost();
        var clock = new FakeClock();
        var shelf = Service(clock);
        shelf.AddLootBoxToInventory(LootBoxType.COMMON);
        var box = shelf.GetLootBoxOnSlot(1)!;
        shelf.StartUnboxing(box);
        clock.Advance(150);
        // 150 s are left, which counts as 120 s and costs 12 coins, so 11 is one short.
        Record.money = 11;
        UserPreferences.instance!.Save();

        Assert.Equal(OpenEarlyResult.NotEnoughCoins, shelf.OpenEarly(box, out var opening));

        Assert.Null(opening);
        Assert.Equal(11, Record.money);
        var saved = Assert.Single(Saved.lootBoxesInInventory.lootBoxes);
        Assert.Equal(LootBoxInInventoryState.TimeUnboxing, saved.state);
        Assert.Equal(0u, Saved.lootBoxesOpenCounter.GetOpeningsCounter(LootBoxType.COMMON));
        // a locked box cannot be bought open
        shelf.AddLootBoxToInventory(LootBoxType.EPIC);
        Assert.Equal(OpenEarlyResult.NotUnboxing, shelf.OpenEarly(shelf.GetLootBoxOnSlot(2)!, out _));
    }

    [Theory]
    [InlineData(ItemType.CARD_SKIN_NORMAL, SkinRarity.Normal)]
    [InlineData(ItemType.RANDOM_SKIN_NORMAL, SkinRarity.Normal)]
    [InlineData(ItemType.CARD_SKIN_SPECIAL, SkinRarity.Special)]
    [InlineData(ItemType.CARD_SKIN_LEGENDARY, SkinRarity.Special)]
    public void A_skin_card_gives_an_unowned_skin_of_its_tier_and_pays_its_coin_value_once_all_are_owned(ItemType card, SkinRarity rarity)
    {
        using var game = new GameHost();
        var shelf = Service(new FakeClock());
        var skins = SkinsManager.instance!;
        // The pool holds the skins a card can give: of its tier, with a price, and not tied to an
        // achievement. The legendary card draws from the Special tier as well.
        var pool = LootBoxesManager.SkinPool(skins, card);
        Assert.NotEmpty(pool);
        Assert.All(pool, s => Assert.True(s.rarity == rarity && !s.unlockedByAchievement && s.price > 0));

        var given = new HashSet<string>();
        // There are as many grants as the pool has skins and each must bring a new one, so the
        // loop ends with the whole pool owned.
        for (var i = 0; i < pool.Count; i++)
        {
            var opening = new LootBoxOpening();
            shelf.Grant(new ItemInfo(card, 10000, 0, 0), opening);
            Assert.Equal(0, opening.coinsInstead);
            Assert.True(given.Add(opening.skin!.name), opening.skin.name + " came twice");
            Assert.True(skins.IsUnlocked(opening.skin.name));
        }

        Record.money = 0;
        var paid = new LootBoxOpening();
        // With nothing left to give, Grant still names a skin from the pool and pays that skin's
        // price in coins.
        shelf.Grant(new ItemInfo(card, 10000, 0, 0), paid);
        Assert.Contains(paid.skin!, pool);
        Assert.Equal(paid.skin!.price, paid.coinsInstead);
        Assert.Equal(paid.skin.price, Record.money);
    }

    [Fact]
    public void A_fixed_skin_prize_names_a_catalogue_index_and_pays_its_price_when_owned()
    {
        using var game = new GameHost();
        var shelf = Service(new FakeClock());
        var skins = SkinsManager.instance!;
        // A CONST_SKIN prize carries this list index as its value. The skin needs a price above 0,
        // or paying for a duplicate could not be told from paying nothing.
        var index = skins.skins.FindIndex(s => s.price > 0 && !s.unlockedByAchievement);
        Record.money = 0;

        var first = new LootBoxOpening();
        shelf.Grant(new ItemInfo(ItemType.CONST_SKIN, 10000, index, 0), first);
        var second = new LootBoxOpening();
        shelf.Grant(new ItemInfo(ItemType.CONST_SKIN, 10000, index, 0), second);

        Assert.Same(skins.skins[index], first.skin);
        Assert.Equal(0, first.coinsInstead);
        Assert.Equal(skins.skins[index].price, second.coinsInstead);
        // One price in total after two grants, so the first one added no coins.
        Assert.Equal(skins.skins[index].price, Record.money);
    }
}
