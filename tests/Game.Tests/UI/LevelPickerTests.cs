/*
 * Checks the level picker from its contents to its exits: sections and tiles per world, locks and
 * stars, scrolling, where it opens, and what pressing a tile or going back does. Most tests
 * prepare progress or static menu flags first and then call OpenPicker, since the picker reads
 * them as it is set up. Tiles returns the tiles sorted by absolute level id, so index n is level n
 * + 1. CaptureLoads replaces the level scene and collects the names of the scenes being loaded.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// The tests change static menu flags and shared game instances, so they stay in the one collection
/// that xUnit does not run in parallel with itself.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelPickerTests
{
    /// <summary>
    /// The three colours of the first world, in the order a tile receives them: the label's colour,
    /// then the two for the gem.
    /// </summary>
    private static readonly Color Forest = Color.FromBytes(0x4C, 0xAF, 0x50, 255);
    private static readonly Color ForestLight = Color.FromBytes(0x7B, 0xC9, 0x6F, 255);
    private static readonly Color ForestDark = Color.FromBytes(0x3E, 0x8E, 0x41, 255);

    [Fact]
    public void Each_world_gets_a_section_in_its_colour_and_each_level_a_tile_with_its_stars_or_its_lock()
    {
        using var game = new GameHost();
        var progress = StandardProgress();
        // Finishing levels 1 and 2 opens level 3 and no more, which yields all four kinds of tile:
        // full stars, some stars, open without stars, and locked.
        progress.CompleteLvl(1, 3);
        progress.CompleteLvl(2, 2);

        var picker = OpenPicker(game);
        var catalogue = Catalogue();

        Assert.Equal(catalogue.GetWorlds().Count, picker.sectionList.Count);
        var first = picker.sectionList[0].GetComponent<UI_LevelSection>()!;
        Assert.Equal(Forest, first.sectionLabel!.Color);
        Assert.Equal("Enchanted Forest", first.sectionName!.Content);

        var tiles = Tiles(picker);
        Assert.Equal(catalogue.OverallLevels, tiles.Count);

        var three = tiles[0];
        Assert.Equal("1", three.lvlNumber!.Content);
        Assert.Equal(3, ShownStars(three));
        // Three stars switch the panel to its AllStars sprite; the tile with two stars below must
        // keep a different one.
        Assert.Same(three.AllStars, three.StarsPanel!.Sprite);
        // the gem's two images take the world's second and third colours
        var gem = three.LvlGem!.GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.Equal([ForestLight, ForestDark], gem.Select(image => image.Color));

        var two = tiles[1];
        Assert.Equal(2, ShownStars(two));
        Assert.NotSame(two.AllStars, two.StarsPanel!.Sprite);

        var open = tiles[2];
        Assert.False(open.isLocked);
        Assert.Equal(0, ShownStars(open));
        Assert.True(open.btn!.IsInteractable());

        var locked = tiles[3];
        Assert.True(locked.isLocked);
        Assert.Equal(0.5f, locked.canvasGroup!.Alpha);
        Assert.False(locked.StarsPanel!.GameObject.ActiveSelf);
        Assert.True(locked.lockIcon!.ActiveSelf);
        Assert.False(locked.btn!.IsInteractable());
    }

    [Fact]
    public void A_locked_tile_shows_its_number_with_the_lock_below_it()
    {
        using var game = new GameHost();
        var picker = OpenPicker(game);
        // Gives the picker time to finish sliding in before screen positions are compared.
        game.Host.RunSeconds(1f);

        var locked = Tiles(picker)[4];
        Assert.True(locked.isLocked);
        Assert.True(locked.lvlNumber!.GameObject.ActiveInHierarchy);
        Assert.Equal("5", locked.lvlNumber.Content);
        Assert.True(locked.lockIcon!.ActiveInHierarchy);
        var number = locked.lvlNumber.GameObject.RectTransform!.ScreenRect;
        var padlock = locked.lockIcon.RectTransform!.ScreenRect;
        // the lock sits where an open tile shows its stars, clear of the number's middle
        Assert.True(padlock.Top < number.Center.Y);
        var drawn = new List<UiDrawItem>();
        // Being active does not prove that something is drawn, so the number and the lock are also
        // looked up in the list of items the UI would draw.
        game.Engine.Ui.CollectDrawList(drawn);
        Assert.Contains(drawn, item => item.Graphic == locked.lvlNumber);
        Assert.Contains(drawn, item => item.Graphic == locked.lockIcon.GetComponent<Image>());
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_down_and_back_up()
    {
        using var game = new GameHost();
        var picker = OpenPicker(game);
        game.Host.RunSeconds(1f);
        var list = picker.UI_LevelsVerticalLine!;
        var top = list.AnchoredPosition.Y;
        var view = list.GameObject.GetComponentInParent<ScrollRect>()!;
        // The pointer is put over the middle of the scroll view so that the wheel has the list
        // under it.
        game.Host.PointerMove(view.GameObject.RectTransform!.ScreenRect.Center);

        game.Host.ScrollWheel(-3f);
        game.Host.RunSeconds(0.5f);
        // Scrolling down moves the content up, so its anchored Y grows.
        Assert.True(list.AnchoredPosition.Y > top + 100f, $"moved from {top} to {list.AnchoredPosition.Y}");

        game.Host.ScrollWheel(3f);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(top, list.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_fresh_player_can_play_only_the_first_level_unless_every_level_is_unlocked()
    {
        using var game = new GameHost();
        var fresh = Tiles(OpenPicker(game));
        Assert.Equal([1], fresh.Where(t => !t.isLocked).Select(t => t.absoluteLevelId));
        Assert.All(fresh.Where(t => t.isLocked), t => Assert.Equal(0.5f, t.canvasGroup!.Alpha));

        // Set before the second picker is opened; Tiles searches only below the picker it is
        // given, so the first picker's locked tiles do not mix in.
        Globals.instance!.unlockAll = true;
        var all = Tiles(OpenPicker(game));
        Assert.All(all, t => Assert.True(t.btn!.IsInteractable()));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Gem_images_take_the_colours_after_the_label_colour_only_when_there_are_enough(int images, bool spread)
    {
        using var game = new GameHost();
        var root = UiFixture.Rect(game.Engine, "Tile");
        var gem = UiFixture.Rect(game.Engine, "Gem", root);
        gem.AddComponent<Image>();
        // The gem object itself carries the first image, so the loop starts at 1 and adds images -
        // 1 children.
        for (var i = 1; i < images; i++)
            UiFixture.Rect(game.Engine, "Part" + i, gem).AddComponent<Image>();
        var tile = root.AddComponent<UI_LevelTile>();
        tile.LvlGem = gem.Transform;
        UiFixture.Finish(game.Engine, root);

        tile.Initialize(4, [Forest, ForestLight, ForestDark], 4, 0, isLocked: false);
        tile.InitializePanel();

        var colours = gem.GetComponentsInChildren<Image>().Select(image => image.Color).ToList();
        // Two colours follow the label's. Two images take one each; a third would have none, so
        // all three fall back to the label colour.
        Color[] expected = spread ? [ForestLight, ForestDark] : [Forest, Forest, Forest];
        Assert.Equal(expected, colours);
    }

    [Fact]
    public void It_snaps_to_the_section_of_the_furthest_unlocked_level_and_clears_the_menus_reopen_flag()
    {
        using var game = new GameHost();
        // three worlds of twelve levels; the player has reached world 2
        var catalogue = new GameModeData(GameMode.Standard,
            Enumerable.Range(1, 36).Select(id => new LevelData(id, (id - 1) / 12 + 1, (id - 1) % 12 + 1, 0)),
            [new WorldData(1, "World_1_Name", "4CAF50"), new WorldData(2, "World_2_Name", "E89B3C"), new WorldData(3, "World_3_Name", "4FA3D9")]);
        var progress = StandardProgress();
        // Finishing levels 1 to 14 leaves level 15 as the furthest open one, which is the third
        // level of world 2.
        for (var level = 1; level <= 14; level++)
            progress.CompleteLvl(level, 3);
        MainMenuController.hasToOpenPicker = true;
        MainMenuController.modeFinished = GameMode.Standard;

        var picker = OpenPicker(game, catalogue);
        game.Step(2);

        Assert.Equal(1, picker.actualSectionId);
        var section = (RectTransform)picker.sectionList[1].Transform;
        // Makes sure the second section really lies well down the list, so that the position below
        // cannot be matched by an unscrolled list.
        Assert.True(section.AnchoredPosition.Y < -900f);
        // The list is raised by the section's depth less 100 units: a section at Y = -1000 puts
        // the list at 900.
        Assert.Equal(-100f - section.AnchoredPosition.Y, picker.UI_LevelsVerticalLine!.AnchoredPosition.Y, 3);
        Assert.False(MainMenuController.hasToOpenPicker);
        // Both the flag and the finished mode are reset, so the request to reopen is used up by
        // one opening.
        Assert.Equal(GameMode.Non, MainMenuController.modeFinished);
    }

    [Fact]
    public void After_the_last_level_it_opens_scrolled_to_its_very_end()
    {
        using var game = new GameHost();
        MainMenuController.hasToOpenPicker = true;
        MainMenuController.scrollToBottomOpenedPicker = true;

        var picker = OpenPicker(game);
        game.Step(2);

        var scroll = picker.UI_LevelsVerticalLine!.Parent!.GameObject.GetComponentInParent<ScrollRect>()!;
        // A normalised vertical position of 0 is the bottom of a ScrollRect and 1 is the top.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        var line = picker.UI_LevelsVerticalLine;
        // The part of the list that does not fit is its height minus its parent's; at the very end
        // the list is raised by exactly that much.
        var hidden = line.Rect.Height - ((RectTransform)line.Parent!).Rect.Height;
        Assert.True(hidden > 300f);
        Assert.Equal(hidden, line.AnchoredPosition.Y, 1);
        Assert.False(MainMenuController.hasToOpenPicker);
        Assert.False(MainMenuController.scrollToBottomOpenedPicker);
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_it_keeps_gliding_after_the_release()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var picker = OpenPicker(game);
        game.Host.RunSeconds(1f);
        var line = picker.UI_LevelsVerticalLine!;
        var before = line.AnchoredPosition.Y;

        game.Host.PointerDown(new(270, 300));
        // Ten moves of 20 pixels, one per frame, give the drag a steady speed and end at Y = 500,
        // where the pointer is then released.
        for (var i = 1; i <= 10; i++)
        {
            game.Host.PointerMove(new(270, 300 + 20 * i));
            game.Step();
        }
        game.Host.PointerUp(new(270, 500));
        game.Step();
        // Taken one frame after the release, so any further rise over the next ten frames comes
        // from the glide and not from the pointer.
        var released = line.AnchoredPosition.Y;
        game.Step(10);

        Assert.True(released > before + 100f);
        Assert.True(line.AnchoredPosition.Y > released);
    }

    [Fact]
    public void Pressing_an_open_tile_chooses_its_level_and_loads_the_level_scene_while_a_locked_tile_does_nothing()
    {
        using var game = new GameHost();
        var progress = StandardProgress();
        // Level 1 done and level 2 done make level 3 the last open one, so tiles[3], level 4, is
        // locked and tiles[1], level 2, can be replayed.
        progress.CompleteLvl(1, 3);
        progress.CompleteLvl(2, 1);
        var loads = CaptureLoads(game);
        var tiles = Tiles(OpenPicker(game));
        game.Step();

        Press(tiles[3]);
        game.Host.RunSeconds(1f);
        Assert.Empty(loads);
        // A locked tile must not even choose its level: the level data is still unset after a full
        // second.
        Assert.Null(Globals.instance!.gameData.levelData);

        Press(tiles[1]);
        // World 1 has already been played here, so the load comes within a second, without the
        // title card's three-second wait.
        game.Host.RunSeconds(1f);
        Assert.Equal(["GameRoom"], loads);
        Assert.Equal(2, Globals.instance!.gameData.levelData!.absoluteLevelId);
        Assert.Equal(GameMode.Standard, Globals.instance.gameData.mode);
    }

    [Fact]
    public void The_first_visit_of_a_world_shows_its_title_card_which_swallows_back_and_the_level_loads_three_seconds_later()
    {
        using var game = new GameHost();
        var loads = CaptureLoads(game);
        var picker = OpenPicker(game);
        game.Step();

        Press(Tiles(picker)[0]);
        game.Step();
        var card = game.Engine.FindFirst<UI_WorldBegin>();
        Assert.NotNull(card);
        Assert.Equal("WORLD 1", card.worldIdText!.Content);

        game.Host.PressKey(Key.Escape);
        // Back would normally remove the picker well within this time. That it is still alive
        // shows that the card took the key press, and the empty list shows that the level is still
        // waiting.
        game.Host.RunSeconds(2.5f);
        Assert.Empty(loads);
        Assert.True(EngineObject.IsAlive(picker));

        // Brings the total to about four seconds, past the card's three, by which time the level
        // must have been loaded exactly once.
        game.Host.RunSeconds(1.5f);
        Assert.Equal(["GameRoom"], loads);
    }

    [Fact]
    public void Back_slides_the_picker_away_and_removes_it()
    {
        using var game = new GameHost();
        var picker = OpenPicker(game);
        // Lets the opening animation finish before back is pressed.
        game.Host.RunSeconds(0.7f);

        game.Host.PressKey(Key.Escape);
        game.Step();
        // One frame after the key the picker still exists, because it slides out first and is
        // destroyed only when that ends.
        Assert.True(EngineObject.IsAlive(picker));
        game.Host.RunSeconds(0.3f);

        Assert.False(EngineObject.IsAlive(picker));
    }

    [Theory]
    [InlineData("English", "WORLD 2", "Sunstone Desert")]
    [InlineData("Polish", "ŚWIAT 2", "Słoneczna Pustynia")]
    public void The_world_card_shows_the_world_number_name_and_pictures(string language, string number, string name)
    {
        using var game = new GameHost(language: language);
        var card = game.Engine.Resources.Instantiate(MainMenuController.WORLD_BEGIN_PATH)!.GetComponent<UI_WorldBegin>()!;

        card.InitializePanel(2);

        Assert.Equal(number, card.worldIdText!.Content);
        Assert.Equal(name, card.worldNameText!.Content);
        Assert.Equal(1080f, card.worldBackgroundImage!.GameObject.RectTransform!.SizeDelta.X);
        Assert.NotNull(card.worldSketchImage!.Sprite);
        Assert.NotNull(card.worldTitleImage!.Sprite);
        // The sketch and the title are separate pictures; the same sprite in both would mean that
        // one was looked up wrongly.
        Assert.NotSame(card.worldSketchImage.Sprite, card.worldTitleImage.Sprite);
    }

    private static GameModeData Catalogue() => GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!;

    private static GameModeProgress StandardProgress() => GameProgress.instance!.GetProgress(GameMode.Standard)!;

    /// <summary>
    /// Uses the game's own Standard catalogue unless a test passes one, and initialises the picker
    /// at once. Progress and flags must therefore be set before this call.
    /// </summary>
    private static UI_LevelPicker OpenPicker(GameHost game, GameModeData? catalogue = null)
    {
        var picker = game.Engine.Resources.Instantiate(MainMenuController.LEVEL_PICKER_PATH)!.GetComponent<UI_LevelPicker>()!;
        picker.InitializeLevelPicker(catalogue ?? Catalogue());
        return picker;
    }

    /// <summary>
    /// Inactive tiles are included, and sorting by id makes indexes independent of the order in the
    /// hierarchy.
    /// </summary>
    private static List<UI_LevelTile> Tiles(UI_LevelPicker picker) =>
        picker.GameObject.GetComponentsInChildren<UI_LevelTile>(includeInactive: true).OrderBy(t => t.absoluteLevelId).ToList();

    /// <summary>
    /// Counts stars active in the hierarchy, so stars under a hidden panel count as none even if
    /// they are active themselves.
    /// </summary>
    private static int ShownStars(UI_LevelTile tile) => tile.starsUI.Count(star => star.GameObject.ActiveInHierarchy);

    private static void Press(UI_LevelTile tile) => tile.GameObject.GetComponent<Button>()!.Press();

    // the level scene is a stand-in: these tests are about how the picker gets there
    private static List<string> CaptureLoads(GameHost game)
    {
        game.Engine.Scenes.Register(MainMenuController.GAME_ROOM_SCENE, _ => { });
        // The list is returned empty and fills as scenes load later, so call this before the press
        // that starts the load.
        var names = new List<string>();
        LoadingCanvasController.SceneNameOutput = names.Add;
        return names;
    }
}
