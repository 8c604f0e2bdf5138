/*
 * Plays headless levels to a win and checks which loot boxes the win earns, how the win panel
 * reports them and what reaches the save file. Win drives the fixture from opening the level to a
 * settled UI_WinPanel, and Shelf turns a player record into slot and type pairs that can be
 * compared in one assertion. The shelf's contents are read with LoadFromFile, so a reward that
 * stayed only in memory would fail.
 */
using Engine;
using Engine.UI;
using Game.LootBoxes;
using Game.Persistence;
using Game.Tests.Play;
using Game.UI;

namespace Game.Tests.LootBoxes;

/// <summary>Boxes earned by real wins: a headless level played with the pointer to its win panel.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LootBoxAwardTests
{
    private static List<(int slot, LootBoxType type)> Shelf(PlayerData record) =>
        record.lootBoxesInInventory.lootBoxes.Select(b => (b.slotId, b.lootBoxType)).ToList();

    /// <summary>
    /// Plays the current level through and returns its panel. The order matters: the panel is
    /// looked up only after the bullets are gone and 2.1 seconds have run, and two more frames pass
    /// before a test reads it.
    /// </summary>
    private static UI_WinPanel Win(GameControllerFixture run)
    {
        run.Open();
        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);
        var panel = run.Find<UI_WinPanel>();
        Assert.NotNull(panel);
        run.Game.Step(2);
        return panel;
    }

    private static Text ChestAmount(UI_WinPanel panel) => panel.prize!.chestsText!;

    [Fact]
    public void Finishing_a_world_with_all_stars_earns_a_common_and_an_epic_box_shown_on_the_chest_line_and_saved()
    {
        // two worlds of one level each; the golden bullet kills the goblin for three stars
        using var run = new GameControllerFixture((1, 1, 1), (2, 1, 1));

        var panel = Win(run);

        Assert.Equal([(1, LootBoxType.COMMON), (2, LootBoxType.EPIC)], Shelf(UserPreferences.instance!.LoadFromFile()));
        Assert.Equal(2, panel.chests);
        Assert.True(panel.prize!.chestsObject!.ActiveInHierarchy);
        Assert.Equal("2", ChestAmount(panel).Content);
        // the line shows the rarest chest won
        Assert.Same(panel.prize.chestSprites[1], panel.prize.chestsIcon!.Sprite);
        Assert.False(panel.prize.chestsNote!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_last_world_earns_the_legendary_box_and_a_replay_earns_nothing()
    {
        using var run = new GameControllerFixture((1, 1, 1));

        Win(run);
        // With a single world in the fixture, its end is also the end of the game, so slot 1 holds
        // a legendary box where the two-world test gets a common one.
        Assert.Equal([(1, LootBoxType.LEGENDARY), (2, LootBoxType.EPIC)], Shelf(UserPreferences.instance!.LoadFromFile()));

        var again = Win(run);
        Assert.Equal(0, again.chests);
        Assert.False(again.prize!.chestsObject!.ActiveInHierarchy);
        Assert.Equal(2, UserPreferences.instance!.LoadFromFile().lootBoxesInInventory.lootBoxes.Count);
    }

    [Fact]
    public void Every_fifth_level_brought_to_three_stars_earns_a_common_box()
    {
        using var run = new GameControllerFixture((1, 1, 1), (1, 2, 1), (1, 3, 1), (1, 4, 1), (1, 5, 1), (1, 6, 1), (2, 1, 1));
        // four levels of world 1 already have three stars, the fifth is played now
        for (var id = 1; id <= 4; id++)
            run.Progress.CompleteLvl(id, 3);
        // Selects level 5 before Win opens it. Level 6 stays unplayed, so the world is not
        // finished and only the fifth-level box is due.
        Game.Play.GameplayeHelper.InitializeGameData(Game.Levels.GameMode.Standard, 5);

        var panel = Win(run);

        Assert.Equal([(1, LootBoxType.COMMON)], Shelf(UserPreferences.instance!.LoadFromFile()));
        Assert.Equal(1, panel.chests);
    }

    [Fact]
    public void A_box_won_with_the_shelf_full_is_paid_as_its_coin_value_and_the_chest_line_says_so()
    {
        using var run = new GameControllerFixture((1, 1, 1), (2, 1, 1));
        var shelf = LootBoxesManager.instance!;
        for (var i = 0; i < 3; i++)
            shelf.AddLootBoxToInventory(LootBoxType.COMMON);
        // Read after the shelf is filled and before the win, so the difference in the file is what
        // the win paid.
        var coins = run.Record.money;

        var panel = Win(run);

        var saved = UserPreferences.instance!.LoadFromFile();
        Assert.Equal(3, saved.lootBoxesInInventory.lootBoxes.Count);
        // three stars pay their coins, the common and the epic box their coin values
        var boxes = shelf.GetLootBoxInfoOfType(LootBoxType.COMMON)!.moneyBuyPrice + shelf.GetLootBoxInfoOfType(LootBoxType.EPIC)!.moneyBuyPrice;
        Assert.Equal(coins + panel.money + boxes, saved.money);
        Assert.Equal("2", ChestAmount(panel).Content);
        var note = panel.prize!.chestsNote!;
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Equal("Chest shelf full: +" + boxes + " coins instead", note.Content);
    }
}
