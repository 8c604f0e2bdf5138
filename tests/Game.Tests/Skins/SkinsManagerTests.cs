/*
 * Checks the rules of the skin service: who owns and wears what, what a purchase costs, and what
 * reaches the saved file. Apart from the enum check at the end, a test opens a GameHost, usually
 * fills the player's record, and then takes the service, mostly rebuilt over the small catalogue
 * so that prices are known. Results are compared in the service, in the live record and in the
 * record read back from disk. The record and the service are reached through static instances, so
 * these classes share one test collection, which keeps xUnit from running them in parallel.
 */
using Engine;
using Game.Analytics;
using Game.Persistence;
using Game.Skins;
using Game.Tests.Analytics;
using Game.Tests.Core;

namespace Game.Tests.Skins;

[Collection(GameStateCollection.Name)]
public sealed class SkinsManagerTests
{
    /// <summary>
    /// Looked up on every use, because playerData can be replaced as a whole.
    /// </summary>
    private static PlayerData Record => UserPreferences.instance!.playerData;

    /// <summary>
    /// Reads the file again on each call, so it shows what was really written and not just what is
    /// in memory. Take it after the action under test.
    /// </summary>
    private static PlayerData Saved => UserPreferences.instance!.LoadFromFile();

    [Fact]
    public void A_new_player_wears_and_owns_the_three_defaults_and_the_record_stays_empty()
    {
        using var game = new GameHost();
        var skins = SkinsManager.instance!;

        Assert.Equal("skin_002_hat", skins.GetEquipped(SkinPartType.Hat)!.name);
        Assert.Equal("skin_002_robe", skins.GetEquipped(SkinPartType.Robe)!.name);
        Assert.Equal("skin_002_wand", skins.GetEquipped(SkinPartType.Wand)!.name);
        Assert.True(skins.IsUnlocked("skin_002_robe"));
        Assert.False(skins.IsUnlocked("skin_003_robe"));
        // The defaults count as owned and worn without being stored, so an empty record is a valid
        // one.
        Assert.Empty(Record.unlockedSkinsNames);
        Assert.Empty(Record.equippedSkins);
    }

    [Fact]
    public void Ownership_and_wear_come_from_the_record_by_id_and_unknown_ids_are_ignored()
    {
        using var game = new GameHost();
        // The second name has no catalogue entry; it must be skipped without disturbing the first.
        Record.unlockedSkinsNames.AddRange(["skin_003_hat", "skin_gone_hat"]);
        Record.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Hat, name = "skin_003_hat" });
        Record.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Robe, name = "skin_gone_robe" });
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        Assert.True(skins.IsUnlocked("skin_003_hat"));
        Assert.True(skins.IsEquipped(skins.GetSkinData("skin_003_hat")));
        // the robe the catalogue lacks leaves the default on
        Assert.Equal("skin_002_robe", skins.GetEquipped(SkinPartType.Robe)!.name);
    }

    [Theory]
    // coins, bought, coins after
    [InlineData(100, false, 100)]
    [InlineData(150, true, 0)]
    [InlineData(200, true, 50)]
    public void Buying_a_150_coin_hat_spends_owns_wears_and_saves_in_one_step_or_changes_nothing(int coins, bool bought, int after)
    {
        using var game = new GameHost();
        var listener = new RecordingAnalyticsListener();
        AnalyticsController.listener = listener;
        Record.money = coins;
        // Puts the starting coins in the file, so that the refused row can read its 100 coins back
        // from there.
        UserPreferences.instance!.Save();
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());
        var hat = skins.GetSkinData("skin_003_hat")!;

        Assert.Equal(bought, skins.BuyAndEquipSkin(hat));

        Assert.Equal(after, Record.money);
        Assert.Equal(bought, skins.IsUnlocked("skin_003_hat"));
        Assert.Equal(bought ? "skin_003_hat" : "skin_002_hat", skins.GetEquipped(SkinPartType.Hat)!.name);
        var saved = Saved;
        Assert.Equal(after, saved.money);
        Assert.Equal(bought ? ["skin_003_hat"] : [], saved.unlockedSkinsNames);
        Assert.Equal(bought ? ["Hat skin_003_hat"] : [], saved.equippedSkins.Select(p => p.type + " " + p.name));
        // The report carries the skinId, 100 + 3 for this hat, and a refusal reports nothing.
        Assert.Equal(bought ? ["OnBuySkin 103"] : [], listener.Calls);
    }

    [Fact]
    public void A_refused_purchase_says_so_in_the_log()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        Record.money = 10;
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        // This overload takes the name; the robe costs 300 against 10 coins.
        Assert.False(skins.BuyAndEquipSkin("skin_003_robe"));

        Assert.Contains(log.At(LogLevel.Info), m => m.Contains("Not enough coins for skin_003_robe"));
    }

    [Fact]
    public void Buying_by_name_keeps_the_worn_skin_in_the_record_too()
    {
        using var game = new GameHost();
        Record.money = 1000;
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        Assert.True(skins.BuyAndEquipSkin("skin_003_wand"));

        Assert.Equal(["Wand skin_003_wand"], Saved.equippedSkins.Select(p => p.type + " " + p.name));
    }

    [Fact]
    public void Wearing_twice_and_back_keeps_one_pair_per_part_in_the_order_parts_were_first_worn()
    {
        using var game = new GameHost();
        Record.unlockedSkinsNames.AddRange(["skin_003_robe", "skin_003_hat"]);
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        skins.EquipSkin(skins.GetSkinData("skin_003_robe")!);
        skins.EquipSkin(skins.GetSkinData("skin_003_hat")!);
        // The third call finds a pair for the robe already there and replaces its value in place,
        // so the robe stays ahead of the hat instead of moving to the end.
        skins.EquipSkin(skins.GetSkinData("skin_003_robe")!);
        Assert.Equal(["Robe skin_003_robe", "Hat skin_003_hat"], Saved.equippedSkins.Select(p => p.type + " " + p.name));

        // taking a skin off is wearing the default again
        skins.EquipSkin(skins.GetSkinData("skin_002_robe")!);
        // The default is written into the robe's existing pair; the pair is not removed.
        Assert.Equal(["Robe skin_002_robe", "Hat skin_003_hat"], Saved.equippedSkins.Select(p => p.type + " " + p.name));
        Assert.Equal("skin_002_robe", skins.GetEquipped(SkinPartType.Robe)!.name);
    }

    [Fact]
    public void Wearing_for_the_run_only_leaves_the_record_alone()
    {
        using var game = new GameHost();
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        // The overload taking a type and a name changes only the running service. It does not ask
        // for ownership either: this hat was never unlocked.
        skins.EquipSkin(SkinPartType.Hat, "skin_003_hat");

        Assert.Equal("skin_003_hat", skins.GetEquipped(SkinPartType.Hat)!.name);
        Assert.Empty(Record.equippedSkins);
    }

    [Theory]
    // parts owned before, price asked
    [InlineData(new string[0], 300)]
    [InlineData(new[] { "skin_004_robe" }, 220)]
    [InlineData(new[] { "skin_004_robe", "skin_004_wand" }, 120)]
    [InlineData(new[] { "skin_004_robe", "skin_004_wand", "skin_004_hat" }, 0)]
    public void A_set_costs_the_price_for_the_parts_already_owned_and_nothing_once_all_are(string[] owned, int price)
    {
        using var game = new GameHost();
        Record.unlockedSkinsNames.AddRange(owned);
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());
        var set = skins.skinsList.sets[0];

        Assert.Equal(price, set.GetActualPrice());
        Assert.Equal((owned.Length, 3), set.GetUnlockedData());
        Assert.Equal(owned.Length == 3, set.IsUnlocked());
    }

    [Fact]
    public void A_short_price_list_holds_to_its_last_entry()
    {
        using var game = new GameHost();
        Record.unlockedSkinsNames.AddRange(["skin_004_robe", "skin_004_wand"]);
        var skins = SkinCatalogues.Service(SkinCatalogues.Small(setPrices: [300, 220]));

        // Two owned parts would ask for index 2, but the list ends at index 1, so the price stays
        // at 220.
        Assert.Equal(220, skins.skinsList.sets[0].GetActualPrice());
    }

    [Fact]
    public void Buying_a_set_with_one_part_owned_takes_the_second_price_owns_each_part_once_and_wears_the_whole_set()
    {
        using var game = new GameHost();
        var listener = new RecordingAnalyticsListener();
        AnalyticsController.listener = listener;
        Record.money = 500;
        Record.unlockedSkinsNames.Add("skin_004_robe");
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());
        var set = skins.skinsList.sets[0];

        Assert.True(skins.BuyAndEquipSet(set));

        // One owned part selects the second price: 500 - 220 = 280.
        Assert.Equal(280, Record.money);
        var saved = Saved;
        Assert.Equal(280, saved.money);
        // The robe comes first because it was owned before; the new parts follow in the order the
        // set lists them.
        Assert.Equal(["skin_004_robe", "skin_004_hat", "skin_004_wand"], saved.unlockedSkinsNames);
        // The pairs follow the set's own order, and the part owned earlier is put on too.
        Assert.Equal(["Hat skin_004_hat", "Robe skin_004_robe", "Wand skin_004_wand"], saved.equippedSkins.Select(p => p.type + " " + p.name));
        Assert.True(set.IsEquipped());
        // only the parts bought now are reported
        Assert.Equal(["OnBuySkin 104", "OnBuySkin 304"], listener.Calls);
    }

    [Fact]
    public void A_set_the_coins_do_not_cover_changes_nothing()
    {
        using var game = new GameHost();
        // One coin short of the 300 asked when no part is owned. No part may be bought singly with
        // what is there, although each costs only 100.
        Record.money = 299;
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());

        Assert.False(skins.BuyAndEquipSet(skins.skinsList.sets[0]));

        Assert.Equal(299, Record.money);
        Assert.Empty(Record.unlockedSkinsNames);
        Assert.Empty(Record.equippedSkins);
        Assert.False(skins.IsUnlocked("skin_004_hat"));
    }

    [Fact]
    public void Achievement_skins_are_not_sold_but_granted_once_the_count_reaches_theirs()
    {
        using var game = new GameHost();
        Record.money = 10_000;
        var list = SkinCatalogues.Small();
        var crown = SkinCatalogues.Skin("skin_005_hat", Game.Persistence.SkinPartType.Hat);
        crown.unlockedByAchievement = true;
        crown.achievementsToUnlock = 5;
        var scepter = SkinCatalogues.Skin("skin_005_wand", Game.Persistence.SkinPartType.Wand);
        scepter.unlockedByAchievement = true;
        scepter.achievementsToUnlock = 3;
        // The crown is added first but needs more achievements, so a search that merely followed
        // catalogue order would return the wrong skin.
        list.skins.AddRange([crown, scepter]);
        var skins = SkinCatalogues.Service(list);

        // The crown's price is 0 and the coins are plentiful, so the refusal can only come from
        // its achievement flag.
        Assert.False(skins.BuyAndEquipSkin(crown));
        Assert.Equal(10_000, Record.money);
        Assert.Same(scepter, skins.GetNextAchievementSkin());

        Assert.Empty(skins.GrantAchievementSkins(2));
        // Four achievements reach the scepter's 3 but not the crown's 5.
        Assert.Equal([scepter], skins.GrantAchievementSkins(4));
        Assert.Same(crown, skins.GetNextAchievementSkin());
        // Nine cover both, yet only the crown is returned, since the scepter is already owned.
        Assert.Equal([crown], skins.GrantAchievementSkins(9));
        Assert.Null(skins.GetNextAchievementSkin());
        Assert.Equal(["skin_005_wand", "skin_005_hat"], Saved.unlockedSkinsNames);
        // owned now, so it can be worn like any other
        Assert.True(skins.BuyAndEquipSkin(crown));
        Assert.Equal(10_000, Record.money);
    }

    [Fact]
    public void A_record_replaced_whole_rebuilds_ownership_and_wear_from_the_new_one()
    {
        using var game = new GameHost();
        Record.unlockedSkinsNames.Add("skin_003_hat");
        var skins = SkinCatalogues.Service(SkinCatalogues.Small());
        Assert.True(skins.IsUnlocked("skin_003_hat"));

        var cloud = new PlayerData();
        cloud.unlockedSkinsNames.Add("skin_003_robe");
        cloud.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Robe, name = "skin_003_robe" });
        // Assigning a new record is enough: the same service object must answer from it without
        // another Initialize.
        UserPreferences.instance!.playerData = cloud;

        Assert.False(skins.IsUnlocked("skin_003_hat"));
        Assert.True(skins.IsUnlocked("skin_003_robe"));
        Assert.Equal("skin_003_robe", skins.GetEquipped(SkinPartType.Robe)!.name);
        // The new record names no hat, so the default is worn again.
        Assert.Equal("skin_002_hat", skins.GetEquipped(SkinPartType.Hat)!.name);
    }

    [Fact]
    public void Grouping_puts_hats_robes_and_wands_in_that_order_whatever_the_catalogue_order()
    {
        using var game = new GameHost();
        var list = SkinCatalogues.Small();
        list.skins.Reverse();
        var skins = SkinCatalogues.Service(list);

        var groups = skins.GetSkinsSplitedByType();

        Assert.Equal([SkinPartType.Hat, SkinPartType.Robe, SkinPartType.Wand], groups.Keys);
        // Inside a group the catalogue order is kept, here the reversed one.
        Assert.Equal(["skin_004_hat", "skin_003_hat", "skin_002_hat"], groups[SkinPartType.Hat].Select(s => s.name));
        Assert.Same(list.sets[0], skins.GetSkinSetDictionary()[skins.GetSkinData("skin_004_robe")!]);
        // A skin that belongs to no set yields null.
        Assert.Null(skins.GetSkinSetDictionary()[skins.GetSkinData("skin_003_robe")!]);
    }

    [Fact]
    public void The_part_type_numbers_stay_as_saved()
    {
        // GetValues returns the members in ascending order of value, so adding, removing or
        // renumbering one fails here, while moving a declaration does not. The number 1 is a gap
        // that must stay unused.
        Assert.Equal([0, 2, 3, 4], Enum.GetValues<SkinPartType>().Select(t => (int)t));
    }
}
