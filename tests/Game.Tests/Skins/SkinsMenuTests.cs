/*
 * Drives the skins menu as a player would, over the shipped catalogue. OpenSkinsMenu loads the
 * main menu scene and presses its skins tab; Tab and Press then push the real buttons, and the
 * tests read the widgets, the wizard preview, the service and the saved record. Coins and owned
 * skins are put in the record before the menu opens. Expected names and prices come from the
 * shipped catalogue, so editing that can require changes here. The second class brings up the
 * service and the menu without loading that scene.
 */
using Engine;
using Engine.UI;
using Game.Analytics;
using Game.Persistence;
using Game.Skins;
using Game.Tests.Analytics;
using Game.UI;

namespace Game.Tests.Skins;

[Collection(GameStateCollection.Name)]
public sealed class SkinsMenuTests
{
    private static PlayerData Record => UserPreferences.instance!.playerData;

    [Fact]
    public void The_skins_tab_opens_the_menu_on_hats_cheapest_first_with_the_worn_one_tagged_and_no_buy_button()
    {
        using var game = new GameHost();
        var menu = OpenSkinsMenu(game);

        var shown = Shown(menu);
        Assert.Equal("Skin Button skin_002_hat", shown[0].GameObject.Name);
        // Compares the prices with their sorted copy, so equal prices may stand in either order.
        Assert.Equal(shown.Select(b => b.skinData!.price).Order(), shown.Select(b => b.skinData!.price));
        Assert.All(shown, b => Assert.Equal(SkinPartType.Hat, b.skinType));
        Assert.True(shown[0].equippedTag!.ActiveSelf);
        Assert.False(shown[0].priceTag!.ActiveSelf);
        Assert.All(shown.Skip(1), b => Assert.False(b.equippedTag!.ActiveSelf));
        Assert.False(menu.BuyButtonShown);
        // the chosen tab cannot be pressed again
        Assert.False(menu.skinTypeButtons[0].button!.Interactable);
        Assert.True(menu.skinTypeButtons[1].button!.Interactable);
    }

    [Fact]
    public void Trying_on_an_unowned_robe_shows_the_buy_button_and_dresses_only_the_robe_on_the_preview()
    {
        using var game = new GameHost();
        var menu = OpenSkinsMenu(game);
        Tab(menu, SkinPartType.Robe);
        var preview = menu.characterSkinPreview!;
        // Remembered before the robe goes on, to show afterwards that the hat was left alone.
        var hatBefore = CharacterSkin.SpriteOf(preview.hatRenderer);

        Press(menu, "skin_007_robe");

        Assert.True(menu.BuyButtonShown);
        Assert.Equal("1200", menu.buyPriceText!.Content);
        var robe = SkinsManager.instance!.GetSkinData("skin_007_robe")!.Atlas!;
        // Same compares references: the preview must use the very sprite held by the robe's atlas.
        Assert.Same(robe.GetSprite("torso"), CharacterSkin.SpriteOf(preview.torsoRenderer));
        Assert.Same(hatBefore, CharacterSkin.SpriteOf(preview.hatRenderer));
        // Trying on reaches only the preview; the service still has the default robe on.
        Assert.Equal("skin_002_robe", SkinsManager.instance!.GetEquipped(SkinPartType.Robe)!.name);
        Assert.Equal("Moonlit Robe", menu.skinNameText!.Content);
    }

    [Fact]
    public void Buying_with_enough_coins_wears_saves_reports_and_tags_the_button()
    {
        using var game = new GameHost();
        var listener = new RecordingAnalyticsListener();
        AnalyticsController.listener = listener;
        Record.money = 1300;
        var menu = OpenSkinsMenu(game);
        Tab(menu, SkinPartType.Robe);
        Press(menu, "skin_007_robe");

        menu.buyButton!.Press();

        // The robe costs 1200, so 1300 coins leave 100.
        Assert.Equal(100, Record.money);
        Assert.False(menu.BuyButtonShown);
        var button = Button(menu, "skin_007_robe");
        Assert.True(button.equippedTag!.ActiveSelf);
        Assert.False(button.priceTag!.ActiveSelf);
        // The tag must also leave the robe worn before, or two buttons would claim to be worn.
        Assert.False(Button(menu, "skin_002_robe").equippedTag!.ActiveSelf);
        var saved = UserPreferences.instance!.LoadFromFile();
        Assert.Equal(["skin_007_robe"], saved.unlockedSkinsNames);
        Assert.Equal(["Robe skin_007_robe"], saved.equippedSkins.Select(p => p.type + " " + p.name));
        Assert.Equal(["OnBuySkin 207"], listener.Calls);
    }

    [Fact]
    public void Buying_with_too_few_coins_changes_nothing_and_says_so()
    {
        using var game = new GameHost();
        Record.money = 50;
        var menu = OpenSkinsMenu(game);
        Tab(menu, SkinPartType.Robe);
        Press(menu, "skin_007_robe");

        menu.buyButton!.Press();

        Assert.Equal(50, Record.money);
        Assert.Empty(Record.unlockedSkinsNames);
        Assert.Empty(Record.equippedSkins);
        // After a refusal the robe stays selected, with its price and the buy button still
        // showing.
        Assert.True(menu.BuyButtonShown);
        Assert.True(Button(menu, "skin_007_robe").priceTag!.ActiveSelf);
        Assert.True(menu.noticeText!.GameObject.ActiveSelf);
        Assert.Equal("Not enough coins!", menu.noticeText.Content);
    }

    [Fact]
    public void Tapping_an_owned_skin_wears_it_at_once_and_hides_the_buy_button()
    {
        using var game = new GameHost();
        Record.unlockedSkinsNames.Add("skin_009_wand");
        var menu = OpenSkinsMenu(game);
        Tab(menu, SkinPartType.Wand);
        // An unowned wand is tried first so that the buy button is up; otherwise its absence later
        // would prove nothing.
        Press(menu, "skin_003_wand");
        Assert.True(menu.BuyButtonShown);

        Press(menu, "skin_009_wand");

        Assert.False(menu.BuyButtonShown);
        Assert.Equal("skin_009_wand", SkinsManager.instance!.GetEquipped(SkinPartType.Wand)!.name);
        // No buy press was needed: tapping an owned skin has already written it to the file.
        Assert.Equal(["Wand skin_009_wand"], UserPreferences.instance!.LoadFromFile().equippedSkins.Select(p => p.type + " " + p.name));
        Assert.Same(SkinsManager.instance!.GetSkinData("skin_009_wand")!.Sprite, CharacterSkin.SpriteOf(menu.characterSkinPreview!.wandRenderer));
    }

    [Fact]
    public void A_set_with_two_parts_owned_shows_its_third_price_and_2_of_3_and_after_buying_the_worn_tag()
    {
        using var game = new GameHost();
        Record.money = 5000;
        // Only the robe of this three-part set is missing.
        Record.unlockedSkinsNames.AddRange(["skin_005_hat", "skin_005_wand"]);
        var menu = OpenSkinsMenu(game);

        Tab(menu, SkinPartType.Hat);
        var hat = Button(menu, "skin_005_hat");
        // A single skin that belongs to a set shows the progress of that set on its own button.
        Assert.True(hat.setCountImage!.ActiveSelf);
        Assert.Equal("2/3", hat.setCountText!.Content);

        Tab(menu, SkinPartType.Set);
        var set = Shown(menu).Single(b => b.GameObject.Name == "Set Button skin_set_005");
        // Two owned parts select the third price of the set, 600, which leaves 5000 - 600 = 4400
        // coins below.
        Assert.Equal("600", set.priceText!.Content);
        Assert.Equal("2/3", set.setCountText!.Content);

        set.GetComponent<Button>()!.Press();
        Assert.True(menu.BuyButtonShown);
        menu.buyButton!.Press();

        Assert.Equal(4400, Record.money);
        // The button found before the purchase is checked again, so it must have been refreshed in
        // place. A complete set shows neither count nor price.
        Assert.False(set.setCountImage!.ActiveSelf);
        Assert.False(set.priceTag!.ActiveSelf);
        Assert.True(set.equippedTag!.ActiveSelf);
        Assert.False(menu.BuyButtonShown);
    }

    [Fact]
    public void An_achievement_skin_is_tried_on_without_a_buy_button_and_shows_what_earns_it()
    {
        using var game = new GameHost();
        // Far more coins than needed, so that a refusal cannot be blamed on money.
        Record.money = 100_000;
        var menu = OpenSkinsMenu(game);
        var crown = Button(menu, "skin_011_hat");
        Assert.True(crown.achievementTag!.ActiveSelf);
        Assert.False(crown.priceTag!.ActiveSelf);

        crown.GetComponent<Button>()!.Press();

        Assert.False(menu.BuyButtonShown);
        Assert.Equal("Earned with trophies: 5", menu.noticeText!.Content);
        // Calls the handler directly, because the button is hidden. The handler itself must
        // refuse, not just the display.
        menu.BuyButtonPressed();
        Assert.Equal(100_000, Record.money);
        Assert.False(SkinsManager.instance!.IsUnlocked("skin_011_hat"));
    }

    [Fact]
    public void A_tab_with_fewer_skins_leaves_the_rest_of_the_pool_hidden()
    {
        using var game = new GameHost();
        var menu = OpenSkinsMenu(game);
        var hats = Shown(menu).Count;

        Tab(menu, SkinPartType.Set);

        // Buttons are pooled: the smaller tab keeps all the objects made for the hats, uses the
        // first three for the sets and deactivates the others.
        Assert.Equal(hats, menu.skinButtons.Count);
        Assert.Equal(3, Shown(menu).Count);
        Assert.Equal(hats - 3, menu.skinButtons.Count(b => !b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Back_on_the_main_panel_dresses_the_menu_wizard_in_what_was_bought()
    {
        using var game = new GameHost();
        Record.money = 1000;
        var menu = OpenSkinsMenu(game);
        Press(menu, "skin_008_hat");
        menu.buyButton!.Press();

        // The purchase happened while the main panel was away, so its wizard has to pick up the
        // new hat on the way back.
        game.Engine.FindFirst<BotMenuBehaviour>()!.OnBackAction();
        game.Step();

        var main = game.Engine.FindFirst<MainMenuController>()!;
        Assert.Same(SkinsManager.instance!.GetSkinData("skin_008_hat")!.Sprite, CharacterSkin.SpriteOf(main.menuCharacterPreview!.hatRenderer));
    }

    /// <summary>
    /// Returns the open menu or fails the test. RODOAccepted is set before the scene loads, and the
    /// frames stepped after the press let the menu come up before it is searched for.
    /// </summary>
    private static SkinsMenu OpenSkinsMenu(GameHost game)
    {
        Record.RODOAccepted = true;
        game.Engine.Scenes.LoadImmediately("MainMenu");
        game.Step();
        game.Engine.FindObject("SkinsTab")!.GetComponent<Button>()!.Press();
        game.Step(2);
        var menu = game.Engine.FindFirst<SkinsMenu>();
        Assert.NotNull(menu);
        return menu;
    }

    /// <summary>
    /// Presses the tab's own button instead of calling the menu. Single throws if the part type has
    /// no tab or more than one.
    /// </summary>
    private static void Tab(SkinsMenu menu, SkinPartType type) =>
        menu.skinTypeButtons.Single(t => t.skinType == type).GetComponent<Button>()!.Press();

    /// <summary>
    /// Only the first buttonsPoolPosition entries belong to the current tab; later ones are spare
    /// pool buttons that may hold old data.
    /// </summary>
    private static List<SkinButton> Shown(SkinsMenu menu) => menu.skinButtons.Take(menu.buttonsPoolPosition).ToList();

    /// <summary>
    /// Finds a skin on the current tab only, so switch with Tab first. Buttons without skinData are
    /// passed over, and a missing skin makes Single throw.
    /// </summary>
    private static SkinButton Button(SkinsMenu menu, string skin) => Shown(menu).Single(b => b.skinData?.name == skin);

    private static void Press(SkinsMenu menu, string skin) => Button(menu, skin).GetComponent<Button>()!.Press();
}

/// <summary>
/// Covers the two ways in that do not go through the main menu scene: the loader's start-up call
/// and the separate skins button.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SkinsStartUpTests
{
    [Fact]
    public void Start_up_brings_the_skin_service_up_with_the_other_services()
    {
        using var game = new GameHost();
        var loader = new GameObject("Loader").AddComponent<LoadingSceneController>();

        loader.InitSingletons();

        Assert.True(SkinsManager.HasInstance);
    }

    [Fact]
    public void The_skins_button_opens_the_menu_as_a_panel_of_its_own_on_its_first_tab()
    {
        using var game = new GameHost();
        var button = new GameObject("SkinsButton").AddComponent<SkinsButtonMainMenu>();

        // With no scene loaded, the press must create the menu by itself, and it must have filled
        // its first tab within two frames.
        button.OnSkinsButtonPressed();
        game.Step(2);

        var menu = game.Engine.FindFirst<SkinsMenu>();
        Assert.NotNull(menu);
        Assert.Equal(SkinPartType.Hat, menu.CurrentType);
        Assert.True(menu.buttonsPoolPosition > 0);
    }
}
