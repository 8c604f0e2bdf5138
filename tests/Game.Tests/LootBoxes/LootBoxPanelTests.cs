/*
 * Drives the loot-box screens without a display: the shelf with its chests, the preview a tapped
 * chest opens and the drop panel that reveals a prize. Scene holds one GameHost, the shared
 * LootBoxesManager on a FakeClock and the opened shelf. A test usually puts boxes in the
 * inventory, calls Open, taps a chest and then moves the clock and steps a frame so that the chest
 * reacts. Times and prices follow from the count of boxes of that type opened before.
 */
using Engine;
using Engine.UI;
using Game.LootBoxes;
using Game.Persistence;
using Game.Skins;
using Game.Tests.Persistence;
using Game.UI;

namespace Game.Tests.LootBoxes;

/// <summary>The shelf, its chests and the loot-box panels, headless, on a clock the test moves.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LootBoxPanelTests
{
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            // The host comes first, because the manager and the player record are reached through
            // static instances that the next lines use at once.
            Game = new GameHost();
            Boxes = LootBoxesManager.instance!;
            Boxes.Clock = Clock;
            Record.money = 0;
        }

        public GameHost Game { get; }

        public FakeClock Clock { get; } = new();

        public LootBoxesManager Boxes { get; }

        public PlayerData Record => UserPreferences.instance!.playerData;

        public LootBoxSlotsManager? Shelf { get; private set; }

        /// <summary>
        /// Instantiates the shelf, then hands it the connection state, with a frame after each.
        /// Chest and Tap depend on this call, as Shelf is null before it.
        /// </summary>
        public LootBoxSlotsManager Open(bool connected = true)
        {
            Shelf = Game.Engine.Resources.Instantiate("UI/LootBoxes/LootBoxShelf")!.GetComponent<LootBoxSlotsManager>()!;
            Game.Step();
            Shelf.Initialize(connected);
            Game.Step();
            return Shelf;
        }

        public LootBoxController Chest(int slot) => Shelf!.Chests.Single(c => c.lootBox!.slotId == slot);

        /// <summary>
        /// Presses the chest and returns the panel that came up. A closing panel can still be found
        /// for a moment, so it is filtered out; Single then fails if no panel or more than one is
        /// open.
        /// </summary>
        public LootBoxPreviewPanel Tap(int slot)
        {
            Chest(slot).OnLootBoxPressed();
            return Game.Engine.FindAll<LootBoxPreviewPanel>().Single(p => !p.IsClosing);
        }

        /// <summary>
        /// Adds a box, which lands at the end of the list, starts it and moves its begin time into
        /// the past. Shifting the box and not the clock lets boxes of different ages share one
        /// scene. For a first epic box of 1800 s, a secondsAgo of 60 leaves 1740 s, shown as 29min.
        /// </summary>
        public LootBoxInInventory Unboxing(LootBoxType type, double secondsAgo)
        {
            Boxes.AddLootBoxToInventory(type);
            var box = Boxes.GetLootBoxesInInventory()[^1];
            Boxes.StartUnboxing(box);
            box.unboxingBeginTime -= TimeSpan.FromSeconds(secondsAgo).Ticks;
            return box;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Each_state_shows_its_badge_and_picture_and_a_box_finished_while_away_is_ready_at_once()
    {
        using var scene = new Scene();
        scene.Boxes.AddLootBoxToInventory(LootBoxType.COMMON);
        scene.Unboxing(LootBoxType.EPIC, 60);
        // the legendary box ran out while the game was closed
        scene.Unboxing(LootBoxType.LEGENDARY, 4000);

        scene.Open();

        var locked = scene.Chest(1);
        Assert.True(locked.unboxButton!.ActiveSelf);
        Assert.False(locked.unboxingTimer!.GameObject.ActiveSelf);
        Assert.Same(locked.chestSprites[0], locked.chestImage!.Sprite);
        var unboxing = scene.Chest(2);
        Assert.True(unboxing.unboxingTimer!.GameObject.ActiveSelf);
        Assert.Equal("29min", unboxing.unboxingTimer.time!.Content);
        Assert.Equal(60f / 1800f, unboxing.unboxingTimer.progressBar!.FillAmount, 3);
        var ready = scene.Chest(3);
        Assert.True(ready.openArrow!.ActiveSelf);
        // The picture arrays are indexed in the order common, epic, legendary, so 0 is the locked
        // common box and 2 the ready legendary one.
        Assert.Same(ready.readyChestSprites[2], ready.chestImage!.Sprite);
        // Opening the shelf also wrote the ready state to the file, without any tap.
        Assert.Equal(LootBoxInInventoryState.ReadyToOpen, UserPreferences.instance!.LoadFromFile().lootBoxesInInventory.lootBoxes[2].state);
        Assert.All(scene.Shelf!.Chests, c => Assert.True(c.buttonComponent!.Interactable));
        Assert.False(scene.Shelf.noInternetPanel!.ActiveSelf);
    }

    [Fact]
    public void A_locked_preview_lists_the_prizes_and_shows_the_time_for_the_boxes_opened_so_far_and_starting_closes_it()
    {
        using var scene = new Scene();
        scene.Record.lootBoxesOpenCounter.AddOpeningToCounter(LootBoxType.COMMON);
        scene.Boxes.AddLootBoxToInventory(LootBoxType.COMMON);
        scene.Open();

        var panel = scene.Tap(1);

        Assert.Equal("Common Chest", panel.title!.Content);
        Assert.True(panel.timeLockedActionButton!.ActiveSelf);
        // one common box opened before: 1800 s
        Assert.Equal("30min", panel.timeLockedActionButton.GetComponent<LootBoxPreviewPanelActionButton>()!.unboxTime!.Content);
        var lines = panel.itemsListOrigin!.Children.Select(c => c.GameObject.GetComponent<LootBoxDropItem>()!).ToList();
        // The row with no text is the skin card, known by its picture alone; the row above it is
        // gems.
        Assert.Equal(["+100", "+200", "+3", "", "+400"], lines.Select(l => l.itemText!.Content));
        Assert.Same(lines[3].skinCardSprite, lines[3].itemImage!.Sprite);
        Assert.Same(lines[2].gemsSprite, lines[2].itemImage!.Sprite);

        panel.OnActionButtonPressed();

        Assert.True(panel.IsClosing);
        var saved = Assert.Single(UserPreferences.instance!.LoadFromFile().lootBoxesInInventory.lootBoxes);
        Assert.Equal(LootBoxInInventoryState.TimeUnboxing, saved.state);
        Assert.Equal(1u, saved.openingsCountWhenClickedToUnbox);
        Assert.True(scene.Chest(1).unboxingTimer!.GameObject.ActiveSelf);
        scene.Game.Host.RunSeconds(1f);
        Assert.Empty(scene.Game.Engine.FindAll<LootBoxPreviewPanel>());
    }

    [Fact]
    public void An_unboxing_preview_shows_time_and_price_at_once_and_the_listeners_go_with_the_panel()
    {
        using var scene = new Scene();
        // the first epic box: 1800 s for 80 coins... started long ago is the third one: 14400 s for 240
        scene.Record.lootBoxesOpenCounter.openingCounters.Add(new LootBoxOpenCounter { lootBoxType = LootBoxType.EPIC, openCount = 6 });
        // Leaves 7530 s. The label drops the odd 30 s, and so does the price: 240 * 7500 / 14400 =
        // 125.
        scene.Unboxing(LootBoxType.EPIC, 14400 - (2 * 3600 + 5 * 60 + 30));
        scene.Open();

        var panel = scene.Tap(1);

        var button = panel.timeUnboxingActionButton!.GetComponent<LootBoxPreviewPanelActionButton>()!;
        Assert.True(panel.timeLeftRow!.ActiveSelf);
        Assert.Equal("2h 5min", button.unboxTime!.Content);
        // the price for the whole minutes left: 7500 s of 14400 at 240 coins
        Assert.Equal("OPEN NOW 125", button.unboxPriceText!.Content);
        Assert.Equal(125, scene.Boxes.OpenEarlyPrice(scene.Boxes.GetLootBoxOnSlot(1)!));

        // short of coins the panel stays up and tells the balance against the price
        scene.Record.money = 100;
        panel.OnActionButtonPressed();
        Assert.False(panel.IsClosing);
        Assert.True(panel.refusalMessage!.ActiveSelf);
        Assert.Equal("Not enough coins! You have 100 of 125.", panel.refusalText!.Content);
        Assert.Equal(100, scene.Record.money);
        Assert.Equal(LootBoxInInventoryState.TimeUnboxing, scene.Boxes.GetLootBoxOnSlot(1)!.state);

        panel.OnCloseButtonPressed();
        var chest = scene.Chest(1);
        // The chest outlives the preview, so a listener left here would keep calling a closed
        // panel.
        Assert.Null(chest.OnTimerSignificantValueChange);
        Assert.Null(chest.OnUnboxPriceValueChange);
        Assert.Null(chest.lootBoxPreviewPanelController);
    }

    [Fact]
    public void Above_a_minute_the_chest_announces_once_a_minute_and_below_it_every_second()
    {
        using var scene = new Scene();
        // The extra half second keeps the time left away from whole-second edges. The loop steps
        // before it advances, so the steps see 125.5, 124.5 and so on; the 70th sees 56.5 s, which
        // makes 56 the last value told.
        scene.Unboxing(LootBoxType.COMMON, 300 - 125.5);
        scene.Open();
        var chest = scene.Chest(1);
        var times = new List<int>();
        var prices = new List<int>();
        chest.RegisterToTimerValueChange(times.Add);
        chest.RegisterToUnboxPriceValueChange(prices.Add);

        for (var i = 0; i < 70; i++)
        {
            scene.Game.Step();
            scene.Clock.Advance(1);
        }

        // nobody heard 125 s, so the next second tells the minutes' price (120 s of 300 at 30 coins);
        // then the next minute (60 s), and below a minute every second
        Assert.Equal([124, 119, 59, 58, 57, 56], times);
        // At 59 s the price is 30 * 59 / 300 = 5.9 and at 56 s it is 5.6; both round to 6.
        Assert.Equal([12, 6, 6, 6, 6, 6], prices);
    }

    [Fact]
    public void When_the_unboxing_ends_under_an_open_preview_its_button_turns_to_open_and_the_prize_is_revealed()
    {
        using var scene = new Scene();
        scene.Record.gems = 0;
        scene.Unboxing(LootBoxType.COMMON, 299);
        scene.Open();
        var panel = scene.Tap(1);
        Assert.True(panel.timeUnboxingActionButton!.ActiveSelf);

        // One second was left, so two seconds pass the end; the step lets the chest notice and
        // switch the open panel's button.
        scene.Clock.Advance(2);
        scene.Game.Step();

        Assert.False(panel.IsClosing);
        Assert.False(panel.timeUnboxingActionButton.ActiveSelf);
        Assert.True(panel.readyToOpenActionButton!.ActiveSelf);
        Assert.True(scene.Chest(1).openArrow!.ActiveSelf);

        panel.OnActionButtonPressed();

        Assert.True(panel.IsClosing);
        // The box is gone from the shelf and the file before the drop panel is looked for, so the
        // reveal only displays an opening that is already stored.
        Assert.Empty(scene.Shelf!.Chests);
        Assert.Empty(UserPreferences.instance!.LoadFromFile().lootBoxesInInventory.lootBoxes);
        scene.Game.Host.RunSeconds(0.6f);
        var drop = scene.Game.Engine.FindFirst<LootBoxDropPanel>();
        Assert.NotNull(drop);
        var prize = drop.Opening!.prize!;
        var shown = drop.dropItem!.itemText!.Content;
        // The prize is rolled at random, so both kinds must be handled.
        if (prize.IsCurrency)
            Assert.Equal("+" + prize.value, shown);
        else
        {
            // a skin shows its own picture and its name
            var skin = drop.Opening.skin!;
            Assert.Same(skin.previewImage ?? skin.Sprite, drop.dropItem.itemImage!.Sprite);
            Assert.Equal(Game.Localization.LanguageController.instance!.GetString(skin.NameKey), shown);
        }

        drop.OnOkButtonPressed();
        scene.Game.Host.RunSeconds(1f);
        Assert.Null(scene.Game.Engine.FindFirst<LootBoxDropPanel>());
    }

    [Fact]
    public void A_skin_prize_shows_the_skin_itself_and_a_skin_already_owned_tells_its_coins()
    {
        using var scene = new Scene();
        var skins = SkinsManager.instance!;
        var skin = skins.skins.First(s => s.price > 0 && !s.unlockedByAchievement);
        var panel = scene.Game.Engine.Resources.Instantiate("UI/LootBoxes/LootBoxDropPanel")!.GetComponent<LootBoxDropPanel>()!;
        scene.Game.Step();

        // Fills the panel by hand, with no shelf or grant involved. The amount in coinsInstead is
        // what the note tells, and the skin's own picture is shown although the prize is a card.
        panel.SetUpDropPanel(new LootBoxOpening { prize = new ItemInfo(ItemType.CARD_SKIN_NORMAL, 10000, 0, 0), skin = skin, coinsInstead = skin.price }, LootBoxType.EPIC);

        Assert.Same(skin.previewImage ?? skin.Sprite, panel.dropItem!.itemImage!.Sprite);
        Assert.Equal(Game.Localization.LanguageController.instance!.GetString(skin.NameKey), panel.dropItem.itemText!.Content);
        Assert.True(panel.note!.GameObject.ActiveSelf);
        Assert.Equal("Already yours: +" + skin.price + " coins", panel.note.Content);
        Assert.Same(panel.openChestSprites[1], panel.chestImage!.Sprite);
    }

    /// <summary>
    /// The fill is 1 - left / total held between 0 and 1: 90 of 60 would be -0.5 and gives 0, -5 of
    /// 60 would be above 1 and gives 1. With a total of 0, no time left counts as full and time
    /// left as empty; NaN gives empty.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 0.5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(90f, 60f, 0f)]
    [InlineData(-5f, 60f, 1f)]
    [InlineData(float.NaN, 60f, 0f)]
    public void The_timer_bar_stays_between_empty_and_full(float left, float total, float fill) =>
        Assert.Equal(fill, LootBoxUnboxingTimerPanel.Fill(left, total));
}
