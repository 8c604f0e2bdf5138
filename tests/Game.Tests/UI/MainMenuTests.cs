/*
 * Drives the main menu through its real scene: what it shows for a player's progress and balances,
 * and where its buttons and the back key lead. A test usually prepares the player record or
 * GameProgress, calls OpenMenu to load the scene, then presses, taps or sends a key and lets the
 * host run until the animations are over. CaptureLoads puts an empty scene in place of the level
 * and records the names of loaded scenes, so leaving the menu can be checked without playing. The
 * menu flags are static, so they carry a choice from one scene to the next.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class MainMenuTests
{
    // the world card's wait is 3 s of game time, then 0.6 s of covering
    private const float WorldCardWait = 3f;

    /// <summary>How many levels the standard mode's catalogue (LevelsData) holds.</summary>
    internal static int CatalogueLevels() =>
        GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!.OverallLevels;

    /// <summary>
    /// Levels are numbered from 1, hence i + 1 when the stars are stored. The last case adds up to
    /// 3 + 3 + 3 + 1 + 0 = 10, with the zero-star level adding nothing; the total after the slash
    /// depends on the catalogue and not on what was played.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 3, 2 }, 5)]
    [InlineData(new[] { 3, 3, 3, 1, 0 }, 10)]
    public void The_menu_shows_the_stars_of_the_standard_mode_out_of_three_per_level(int[] starsPerLevel, int stars)
    {
        using var game = new GameHost();
        for (var i = 0; i < starsPerLevel.Length; i++)
            GameProgress.instance!.SetProgress(GameMode.Standard, i + 1, starsPerLevel[i]);

        var menu = OpenMenu(game);

        Assert.Equal($"{stars}/{3 * CatalogueLevels()}", menu.progressText!.Content);
    }

    [Fact]
    public void The_coin_and_gem_counters_follow_the_player_record_and_the_coin_panel_grows_with_its_digits()
    {
        using var game = new GameHost();
        var record = UserPreferences.instance!.playerData;
        record.money = 700;
        record.gems = 12;

        var menu = OpenMenu(game);
        var top = game.Engine.FindFirst<TopMenuBehaviour>()!;
        Assert.Equal("700", top.CoinsText!.Content);
        Assert.Equal("12", top.GemsText!.Content);

        // Adding 11645 to 700 gives 12345, so the text grows from three digits to five; the gems
        // go from 12 to 7. The menu is already open, so the counters have to react to the change
        // itself.
        PlayerCurrency.AddMoney(12_345 - 700);
        PlayerCurrency.ConsumeGems(5);
        var counter = menu.moneyPanelController!;
        Assert.Equal("12345", counter.moneyText!.Content);
        Assert.Equal("7", counter.gemsText!.Content);
        // Five digits, so five character widths on top of the base width.
        Assert.Equal(counter.baseWidth + 5 * counter.widthPerCharacter, counter.GameObject.RectTransform!.Rect.Width, 3);

        // a counter gone with its scene no longer listens
        GameObject.Destroy(menu.GameObject);
        game.Step();
        PlayerCurrency.AddMoney(1);
        // The record now holds 12346, so the old 12345 shows that the change did not reach the
        // destroyed counter.
        Assert.Equal("12345", counter.moneyText.Content);
    }

    /// <summary>
    /// Builds a bare counter and leaves its width settings untouched, so the defaults are what is
    /// measured: 54321 has five digits, and 330 + 5 * 32 = 490. The height must stay at the 120 it
    /// was built with.
    /// </summary>
    [Fact]
    public void The_default_stretch_is_330_plus_32_per_digit()
    {
        using var game = new GameHost();
        var go = UiFixture.Rect(game.Engine, "Counter", width: 100, height: 120);
        var text = UiFixture.Rect(game.Engine, "Value", go).AddComponent<Text>();
        var counter = go.AddComponent<MoneyPanelController>();
        counter.moneyText = text;
        UiFixture.Finish(game.Engine, go);
        UserPreferences.instance!.playerData.money = 0;
        PlayerCurrency.AddMoney(54_321);

        counter.StretchPanel();

        Assert.Equal(490f, go.RectTransform!.Rect.Width, 3);
        Assert.Equal(120f, go.RectTransform.Rect.Height, 3);
    }

    [Theory]
    // a fresh player: the first world's art
    [InlineData(0, "world_1", "bg_1")]
    // every level finished (-1): the furthest level lies past the catalogue, so the last world
    [InlineData(-1, "world_5", "bg_5")]
    public void The_menu_shows_the_art_of_the_furthest_world_reached(int levelsFinished, string art, string background)
    {
        using var game = new GameHost();
        // The catalogue's size can be asked for only once a GameHost exists, and attribute
        // arguments must be constants, so -1 is swapped for the real number here.
        if (levelsFinished < 0)
            levelsFinished = CatalogueLevels();
        for (var level = 1; level <= levelsFinished; level++)
            GameProgress.instance!.SetProgress(GameMode.Standard, level, 1);

        var menu = OpenMenu(game);

        Assert.EndsWith(art, menu.buttonMask!.Sprite!.Name);
        Assert.EndsWith(background, menu.backgroundImage!.Sprite!.Name);
    }

    /// <summary>
    /// With the whole catalogue finished the furthest world is 5, but the picture list is cut down
    /// to two entries, so the lookup has nothing for that world and must leave the image alone.
    /// </summary>
    [Fact]
    public void A_world_beyond_the_picture_list_leaves_the_art_as_it_is()
    {
        using var game = new GameHost();
        for (var level = 1; level <= CatalogueLevels(); level++)
            GameProgress.instance!.SetProgress(GameMode.Standard, level, 1);
        var menu = OpenMenu(game);
        var shown = menu.buttonMask!.Sprite;
        var first = menu.buttonMaskSrites[0];

        menu.buttonMaskSrites = [first, menu.buttonMaskSrites[1]];
        // The first picture serves as a marker that LoadWorldArtwork must not replace.
        menu.buttonMask.Sprite = first;
        menu.LoadWorldArtwork();

        Assert.Equal(5, menu.GetLastUnlockedWorld());
        Assert.Same(first, menu.buttonMask.Sprite);
        // If the menu had already shown the first picture for world 5, the check above could not
        // tell a kept image from a replaced one.
        Assert.NotSame(shown, first);
    }

    [Fact]
    public void Play_on_a_new_worlds_first_level_shows_the_world_card_and_loads_the_level_three_seconds_later()
    {
        using var game = new GameHost();
        var loaded = CaptureLoads(game);
        var menu = OpenMenu(game);

        // The second press must not raise a second card; Assert.Single below would fail on two.
        PressPlay(game);
        PressPlay(game);
        game.Step();

        var card = Assert.Single(game.Engine.FindAll<UI_WorldBegin>());
        Assert.Equal(1, Globals.instance!.gameData.levelData!.absoluteLevelId);
        Assert.Equal(GameMode.Standard, Globals.instance.gameData.mode);
        // Checked on both sides of the wait: nothing has loaded after about 2.9 s, and the level
        // has after about 3.1 s plus the time the loading cover needs.
        game.Host.RunSeconds(WorldCardWait - 0.1f);
        Assert.Empty(loaded);

        game.Host.RunSeconds(0.2f + LoadingCanvasController.ANIMATION_TIME);
        Assert.Equal([MainMenuController.GAME_ROOM_SCENE], loaded);
        // Either state is fine, because the scene change may already have destroyed the menu by
        // now.
        Assert.True(menu.IsLeaving || !EngineObject.IsAlive(menu));
        Assert.False(EngineObject.IsAlive(card));
    }

    /// <summary>
    /// Levels 1 and 2 are finished, so the next is 3, which does not open a world. Without a card,
    /// the loading cover's own animation is all there is to wait for.
    /// </summary>
    [Fact]
    public void Play_on_any_other_level_loads_it_at_once()
    {
        using var game = new GameHost();
        GameProgress.instance!.SetProgress(GameMode.Standard, 1, 3);
        GameProgress.instance.SetProgress(GameMode.Standard, 2, 1);
        var loaded = CaptureLoads(game);
        OpenMenu(game);

        PressPlay(game);
        game.Host.RunSeconds(LoadingCanvasController.ANIMATION_TIME + 0.05f);

        Assert.Empty(game.Engine.FindAll<UI_WorldBegin>());
        Assert.Equal([MainMenuController.GAME_ROOM_SCENE], loaded);
        Assert.Equal(3, Globals.instance!.gameData.levelData!.absoluteLevelId);
    }

    /// <summary>
    /// Finishing the last level puts the furthest one past the end of the catalogue, so there is no
    /// level to start and the picker opens instead.
    /// </summary>
    [Fact]
    public void Play_when_the_furthest_level_is_missing_from_the_catalogue_opens_the_level_picker()
    {
        using var game = new GameHost();
        for (var level = 1; level <= CatalogueLevels(); level++)
            GameProgress.instance!.SetProgress(GameMode.Standard, level, 2);
        var loaded = CaptureLoads(game);
        OpenMenu(game);

        PressPlay(game);
        game.Host.RunSeconds(1f);

        var picker = Assert.Single(game.Engine.FindAll<UI_LevelPicker>());
        Assert.Equal(GameMode.Standard, picker.selectedModeData!.GameMode);
        Assert.Empty(loaded);
    }

    /// <summary>
    /// The flags are static and so survive the change of scene. The menu uses up hasToOpenPicker as
    /// it comes up; left set, it would open the picker again on the next visit.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Coming_back_from_a_level_with_the_picker_flag_reopens_the_picker_of_that_mode(bool hasToOpenPicker, int pickers)
    {
        using var game = new GameHost();
        var loaded = CaptureLoads(game);
        // An empty scene is enough here, since it is only a place to come back from. Each 1.5 s
        // run gives the loading cover time to finish.
        game.Engine.Scenes.Register("Level", _ => { });
        LoadingCanvasController.LoadScene("Level");
        game.Host.RunSeconds(1.5f);

        // what a level's back-to-menu leaves for the menu
        MainMenuController.hasToOpenPicker = hasToOpenPicker;
        MainMenuController.modeFinished = GameMode.Standard;
        LoadingCanvasController.LoadScene("MainMenu");
        game.Host.RunSeconds(1.5f);

        Assert.Equal(["Level", "MainMenu"], loaded);
        Assert.Equal(pickers, game.Engine.FindAll<UI_LevelPicker>().Count);
        Assert.False(MainMenuController.hasToOpenPicker);
    }

    [Fact]
    public void Resetting_the_game_clears_the_menu_flags()
    {
        using var game = new GameHost();
        MainMenuController.hasToOpenPicker = true;
        MainMenuController.modeFinished = GameMode.Standard;
        MainMenuController.scrollToBottomOpenedPicker = true;

        // The three fields were given values other than their defaults first, so each check below
        // sees a real change; the mode goes back to GameMode.Non.
        GameSetup.ResetStatics();

        Assert.False(MainMenuController.hasToOpenPicker);
        Assert.Equal(GameMode.Non, MainMenuController.modeFinished);
        Assert.False(MainMenuController.scrollToBottomOpenedPicker);
    }

    /// <summary>
    /// The tab starts at 0.8 of its active height, which is checked before any time runs, and must
    /// be full height within half a second.
    /// </summary>
    [Fact]
    public void The_adventure_tab_grows_to_its_full_height_and_cannot_be_pressed_while_active()
    {
        using var game = new GameHost();
        OpenMenu(game);
        var tab = game.Engine.FindFirst<BotMenuTabBehaviour>()!;
        Assert.Equal(0.8f * tab.activeHeight, tab.rect!.SizeDelta.Y, 3);

        game.Host.RunSeconds(0.5f);

        Assert.Equal(tab.activeHeight, tab.rect.SizeDelta.Y, 3);
        Assert.False(tab.thisButton!.Interactable);
    }

    [Fact]
    public void Back_on_the_main_panel_asks_to_quit_and_from_another_panel_returns_to_it()
    {
        using var game = new GameHost();
        // The smallest panel the row can slide: an animation and the content it moves. It replaces
        // the skins panel below, so the test does not depend on that panel's contents.
        game.Engine.Resources.RegisterTemplate("Test/OtherPanel", ctx =>
        {
            var panel = UiFixture.Rect(ctx, "OtherPanel", width: 1080, height: 1920);
            var content = UiFixture.Rect(ctx, "Content", panel, width: 1080, height: 1920);
            panel.AddComponent<MenuPanelAnimation>().scalableContent = content.RectTransform;
            return panel;
        });
        OpenMenu(game);
        game.Step();
        var row = game.Engine.FindFirst<BotMenuBehaviour>()!;
        var main = row.menuAnimator!;
        // Must be set before SkinsButtonPressed, which opens the panel from this template.
        row.skinsMenuTemplate = game.Engine.Resources.Load<Engine.Content.Template>("Test/OtherPanel");

        // On the main panel, back raises the question and must not slide anything: the same
        // animator stays current and its content stays at x = 0.
        BackManager.instance!.InvokeBackAction();
        game.Host.RunSeconds(1.2f);
        Assert.Same(main, row.currentAnimator);
        Assert.Equal(0f, main.scalableContent!.AnchoredPosition.X, 3);
        // the question is answered "no" by the next back press
        Assert.NotNull(game.Engine.FindFirst<UI_QuitPanel>());
        BackManager.instance.InvokeBackAction();
        game.Host.RunSeconds(0.4f);
        Assert.Null(game.Engine.FindFirst<UI_QuitPanel>());
        Assert.False(game.Platform.QuitRequested);

        // With another panel current, the same back action has to mean return. Each 1.2 s run lets
        // a slide finish before positions are read.
        row.SkinsButtonPressed();
        game.Host.RunSeconds(1.2f);
        Assert.NotSame(main, row.currentAnimator);
        Assert.NotEqual(0f, main.scalableContent.AnchoredPosition.X);

        BackManager.instance.InvokeBackAction();
        game.Host.RunSeconds(1.2f);
        Assert.Same(main, row.currentAnimator);
        Assert.Equal(0f, main.scalableContent.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_top_bars_options_button_opens_the_options_panel_and_a_second_press_closes_it()
    {
        using var game = new GameHost();
        OpenMenu(game);
        game.Host.RunSeconds(1f);
        var top = game.Engine.FindFirst<TopMenuBehaviour>()!;
        // The point is worked out once, before the options panel exists. The second tap lands on
        // the same spot, so the gear must still be reachable while the panel is open.
        var gear = top.OptionsButton!.GameObject.RectTransform!.ScreenRect.Center;

        game.Host.Tap(gear);
        game.Host.RunSeconds(0.5f);
        Assert.Single(game.Engine.FindAll<OptionsPanelController>());

        game.Host.Tap(gear);
        game.Host.RunSeconds(0.5f);
        Assert.Empty(game.Engine.FindAll<OptionsPanelController>());

        // and once more: the button is back in the bar's order and opens a fresh panel
        game.Host.Tap(gear);
        game.Host.RunSeconds(0.5f);
        Assert.Single(game.Engine.FindAll<OptionsPanelController>());
    }

    /// <summary>
    /// Goes in through a real key and a tap at the button's place on screen, so input routing is
    /// covered as well as the panel. The platform must see no quit request until yes is tapped.
    /// </summary>
    [Theory]
    [InlineData("English", "Do you want to quit the game?", "QUIT")]
    [InlineData("Polish", "Czy chcesz wyjść z gry?", "WYJDŹ")]
    public void Escape_on_the_main_menu_asks_whether_to_quit_and_yes_quits_through_the_platform(string language, string question, string yes)
    {
        using var game = new GameHost(language: language);
        OpenMenu(game);
        game.Host.RunSeconds(1f);

        game.Host.PressKey(Engine.Input.Key.Escape);
        game.Host.RunSeconds(0.4f);
        var panel = game.Engine.FindFirst<UI_QuitPanel>()!;
        Assert.NotNull(panel);
        Assert.Equal(question, HudPanelsKit.TextAt(panel.GameObject, "ScalableContent/Question"));
        Assert.Equal(yes, HudPanelsKit.TextAt(panel.GameObject, "ScalableContent/YesButton/Label"));
        Assert.False(game.Platform.QuitRequested);

        game.Host.Tap(HudPanelsKit.At(panel.GameObject, "ScalableContent/YesButton").RectTransform!.ScreenRect.Center);
        game.Step(2);

        Assert.True(game.Platform.QuitRequested);
    }

    /// <summary>
    /// The picker takes the key first: it closes, and the same press must not travel on to the menu
    /// and raise the quit question.
    /// </summary>
    [Fact]
    public void Escape_over_the_level_picker_closes_the_picker_and_asks_nothing()
    {
        using var game = new GameHost();
        var menu = OpenMenu(game);
        game.Host.RunSeconds(1f);
        menu.OnLevelsButtonPressed();
        game.Host.RunSeconds(1f);

        game.Host.PressKey(Engine.Input.Key.Escape);
        game.Host.RunSeconds(0.6f);

        Assert.Null(game.Engine.FindFirst<UI_LevelPicker>());
        Assert.Null(game.Engine.FindFirst<UI_QuitPanel>());
    }

    /// <summary>
    /// Loads the scene at once, without the loading cover. Progress has to be stored before the
    /// call, since the stars and world art are worked out as the menu comes up. The consent flag is
    /// likewise set ahead of the load.
    /// </summary>
    private static MainMenuController OpenMenu(GameHost game)
    {
        // these tests are about the menu of a player who answered the consent question long ago
        Game.Persistence.UserPreferences.instance!.playerData.RODOAccepted = true;
        game.Engine.Scenes.LoadImmediately("MainMenu");
        var menu = game.Engine.FindFirst<MainMenuController>();
        Assert.NotNull(menu);
        return menu;
    }

    /// <summary>
    /// Finds the button by its object name, so renaming it in the scene breaks these tests.
    /// </summary>
    private static void PressPlay(GameHost game) =>
        game.Engine.FindObject("PlayButton")!.GetComponent<Button>()!.Press();

    // the level scene is a stand-in: these tests are about how the menu gets there
    private static List<string> CaptureLoads(GameHost game)
    {
        // Must run before the menu starts a load. The returned list is live: it is empty at first
        // and gains a name with each load, so tests can check it at several moments.
        game.Engine.Scenes.Register(MainMenuController.GAME_ROOM_SCENE, _ => { });
        var names = new List<string>();
        LoadingCanvasController.SceneNameOutput = names.Add;
        return names;
    }
}
