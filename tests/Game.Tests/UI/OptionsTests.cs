/*
 * Checks the options panel and the slide-out options bar against a running GameHost. A panel test
 * puts its starting state into the preferences, the audio controller or Globals, then OpenPanel
 * instantiates the template and Press fires a button found by object name. The asserts compare
 * what the panel shows with what was stored, played or opened. The services are static singletons,
 * so each test creates its GameHost before touching them. The bar test loads no template and wires
 * up its own object tree instead.
 */
using Engine;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Persistence;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class OptionsTests
{
    /// <summary>
    /// The click has to follow the new state, not the old one: going from on to off stays silent,
    /// going from off to on is heard.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_sound_switch_is_saved_at_once_and_only_turning_it_on_clicks(bool soundBefore, bool clicks)
    {
        using var game = new GameHost();
        Preferences.playerData.sound = soundBefore;
        var panel = OpenPanel(game);

        Press(game, "SoundRow");
        // Sampled straight after the press with no frame run in between, so the click must start
        // within the press itself.
        var heard = ClickPlaying();

        Assert.Equal(!soundBefore, panel.IsSoundOn);
        // Reading the file back proves the write; the panel alone could show the new state without
        // it having been stored.
        Assert.Equal(!soundBefore, Preferences.LoadFromFile().sound);
        Assert.Equal(clicks, heard);
        Assert.Same(soundBefore ? panel.SoundOFF : panel.SoundON, panel.soundImage!.Sprite);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_music_switch_sets_the_music_volume_at_once_and_is_saved(bool musicBefore, float volume)
    {
        using var game = new GameHost();
        Preferences.playerData.music = musicBefore;
        var audio = AudioController.instance!;
        // Half volume differs from both expected results, 0 and 1, so neither case can pass unless
        // the press sets the volume.
        audio.background!.Volume = 0.5f;
        var panel = OpenPanel(game);

        Press(game, "MusicRow");

        Assert.Equal(volume, audio.background.Volume);
        Assert.Equal(!musicBefore, Preferences.LoadFromFile().music);
        Assert.Same(musicBefore ? panel.MusicOFF : panel.MusicON, panel.musicImage!.Sprite);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://store.example/ricochet-wizard", true)]
    public void The_rate_entry_shows_only_where_there_is_a_store_page_and_opens_it(string link, bool shown)
    {
        using var game = new GameHost();
        Globals.instance!.rateAppLink = link;
        OpenPanel(game);

        // The pattern is false for a missing row as well as for an inactive one, so either way of
        // hiding the row satisfies the test.
        Assert.Equal(shown, game.Engine.FindObject("RateRow") is { ActiveInHierarchy: true });
        if (shown)
        {
            Press(game, "RateRow");
            Assert.Equal([link], game.Platform.OpenedUrls);
            Assert.False(Preferences.playerData.gameRated);
        }
    }

    [Fact]
    public void Exit_pressed_twice_closes_the_panel_once_and_back_then_reaches_the_panel_below()
    {
        using var game = new GameHost();
        var below = new GameObject("Below").AddComponent<BackProbe>();
        BackManager.instance!.RegisterObject(below);
        var panel = OpenPanel(game);

        Press(game, "CloseButton");
        // No frame runs between the two presses, so the second one lands while the panel is still
        // closing.
        Press(game, "CloseButton");
        Assert.True(panel.currentlyInExit);
        game.Host.RunSeconds(0.3f);
        Assert.False(EngineObject.IsAlive(panel));

        BackManager.instance.InvokeBackAction();
        Assert.Equal(1, below.Calls);
    }

    [Fact]
    public void The_slide_out_bar_opens_to_its_template_layout_and_back_folds_it_away()
    {
        using var game = new GameHost();
        var root = UiFixture.Rect(game.Engine, "Bar");
        var shadow = UiFixture.Rect(game.Engine, "Shadow", root);
        shadow.AddComponent<CanvasGroup>();
        var bar = UiFixture.Rect(game.Engine, "OptionsBar", root);
        // The bar at -300 and the banner height of 500 are the open layout. Once the component has
        // started both read zero, and Initialize animates back to these values, so they must be in
        // place before Finish.
        bar.RectTransform!.AnchoredPosition = new(0, -300);
        var banner = UiFixture.Rect(game.Engine, "Banner", root, height: 500);
        var exit = UiFixture.Rect(game.Engine, "Exit", root);
        exit.AddComponent<CanvasGroup>();
        var options = root.AddComponent<OptionsBehaviour>();
        options.ShadowTransform = shadow.RectTransform;
        options.OptionsBarTransform = bar.RectTransform;
        options.OptionsBannerTransform = banner.RectTransform;
        options.ExitButtonTransform = exit.RectTransform;
        UiFixture.Finish(game.Engine, root);

        Assert.Equal(0f, banner.RectTransform!.SizeDelta.Y);
        Assert.Equal(System.Numerics.Vector2.Zero, bar.RectTransform.AnchoredPosition);
        options.Initialize();
        game.Host.RunSeconds(0.8f);
        Assert.Equal(-300f, bar.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(500f, banner.RectTransform.SizeDelta.Y, 3);
        Assert.Equal(1f, exit.GetComponent<CanvasGroup>()!.Alpha);

        BackManager.instance!.InvokeBackAction();
        game.Host.RunSeconds(0.8f);
        Assert.False(EngineObject.IsAlive(root));
    }

    private static UserPreferences Preferences => UserPreferences.instance!;

    private static OptionsPanelController OpenPanel(GameHost game)
    {
        var panel = game.Engine.Resources.Instantiate(MainMenuController.OPTIONS_PANEL_PATH)!.GetComponent<OptionsPanelController>()!;
        // Lets the panel finish opening, so that presses and asserts meet it at rest.
        game.Host.RunSeconds(0.4f);
        return panel;
    }

    private static void Press(GameHost game, string name) => game.Engine.FindObject(name)!.GetComponent<Button>()!.Press();

    private static bool ClickPlaying() =>
        AudioController.instance!.soundObjects.Any(source => source.IsPlaying && source.GameObject.Name == "snd_button");
}
