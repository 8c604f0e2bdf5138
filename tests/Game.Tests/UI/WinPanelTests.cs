/*
 * Checks the panel shown after a won level: its stars, sounds, rewards, texts and buttons. Show
 * spawns the template and calls Initialize at once, before a frame has run; the tests then advance
 * time and read the widgets. The star event and the game's action events are static, so handlers
 * added here have to be removed again, and the shared collection keeps tests that use such state
 * from overlapping.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class WinPanelTests
{
    /// <summary>
    /// Initialize has to follow the spawn directly, since some tests read texts without stepping.
    /// Its last argument is 0 throughout.
    /// </summary>
    private static (GameObject Root, UI_WinPanel Panel) Show(GameHost game, int stars, int money, int gems)
    {
        var root = Spawn(game, "UI/WinPanel");
        var panel = root.GetComponent<UI_WinPanel>()!;
        panel.Initialize(stars, money, gems, 0);
        return (root, panel);
    }

    /// <summary>
    /// The order matters: index i is the star earned with i + 1 stars, which the comparisons with i
    /// &lt; stars rely on.
    /// </summary>
    private static UI_WinStar[] Stars(GameObject root) =>
        [.. new[] { "Star1", "Star2", "Star3" }.Select(n => At(root, "Content/Stars/" + n).GetComponent<UI_WinStar>()!)];

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(3, 0f)]
    public void The_earned_stars_land_one_by_one_each_with_the_next_star_sound_even_with_the_game_paused(int stars, float timeScale)
    {
        using var game = new GameHost();
        // Set before the panel appears, so in the row with scale 0 the entire sequence has to run
        // while scaled time stands still.
        TimeManager.SetTimeScale(timeScale);
        var (root, panel) = Show(game, stars, 100 * stars, 0);
        var widgets = Stars(root);
        var landed = new List<int>();
        // Each landing notes how many stars are visible at that moment. Three earned stars must
        // give 1, 2, 3; if two appeared together, the list would start with a higher number or
        // repeat one.
        Action onStar = () => landed.Add(widgets.Count(w => w.Visible));
        UI_WinStar.OnStarVisible.Register(onStar);

        var heard = StepRecordingSounds(game, 2.5f, "snd_star_");

        Assert.Equal(Enumerable.Range(1, stars).Select(i => "snd_star_" + i), heard);
        // each star landed before the next one had started
        Assert.Equal(Enumerable.Range(1, stars), landed);
        Assert.Equal(stars, panel.visibleStars);
        // With stars = 2 the expected sequence is true, true, false: stars fill from the first,
        // without gaps.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), widgets.Select(w => w.Visible));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), widgets.Select(w => w.starTransform!.GameObject.ActiveSelf));
        Assert.True(panel.foldoutPanel!.IsUnfolded);
        // The event is static and does not go away with the panel, so this handler is removed by
        // hand.
        UI_WinStar.OnStarVisible.Unregister(onStar);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Only_an_earned_star_flashes_its_glow_and_every_glow_is_dark_once_the_stars_have_landed(int stars)
    {
        using var game = new GameHost();
        var (root, _) = Show(game, stars, 100 * stars, 0);
        var widgets = Stars(root);
        // The flash is over by the end, so the highest alpha of each glow is gathered frame by
        // frame.
        var brightest = new float[3];

        for (var frame = 0; frame < 150; frame++)
        {
            game.Step();
            for (var i = 0; i < 3; i++)
                brightest[i] = Math.Max(brightest[i], widgets[i].glowImage!.Color.A);
        }

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), brightest.Select(a => a > 0.9f));
        // An unearned star may not flash even faintly, hence exactly 0 rather than a threshold.
        Assert.All(brightest.Skip(stars), a => Assert.Equal(0f, a));
        Assert.All(widgets, w => Assert.Equal(0f, w.glowImage!.Color.A));
    }

    [Theory]
    [InlineData(300, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(200, 10, true)]
    public void The_rewards_show_the_coins_always_and_the_gem_row_only_for_gems_won(int money, int gems, bool gemRow)
    {
        using var game = new GameHost();
        var (root, panel) = Show(game, 2, money, gems);
        game.Host.RunSeconds(1f);

        Assert.Equal(money.ToString(), TextAt(root, "Content/Panel/Prize/CoinLine/Amount"));
        // With no gems the surrounding row is hidden too, not just the gem line in it.
        Assert.Equal(gemRow, At(root, "Content/Panel/Prize/LowerPrizes").ActiveInHierarchy);
        Assert.Equal(gemRow, At(root, "Content/Panel/Prize/LowerPrizes/GemLine").ActiveInHierarchy);
        Assert.False(At(root, "Content/Panel/Prize/LowerPrizes/ChestLine").ActiveInHierarchy);
        if (gemRow)
            Assert.Equal(gems.ToString(), TextAt(root, "Content/Panel/Prize/LowerPrizes/GemLine/Amount"));
        Assert.True(panel.panelAnimation!.Interactable);
    }

    [Theory]
    [InlineData("English", 0, "You made it! Play again to earn a star.", "LEVEL COMPLETE!", "NEXT")]
    [InlineData("English", 3, "Perfect! A true ricochet master!", "LEVEL COMPLETE!", "NEXT")]
    [InlineData("Polish", 2, "Świetne strzały! Brakuje już tylko jednej gwiazdki.", "POZIOM UKOŃCZONY!", "DALEJ")]
    public void Its_texts_come_from_the_players_language(string language, int stars, string description, string title, string next)
    {
        using var game = new GameHost(language: language);
        var (root, _) = Show(game, stars, 0, 0);

        // The expected texts are written out here instead of being looked up, so a change to these
        // translations has to be made here as well. The description also depends on the star
        // count.
        Assert.Equal(description, TextAt(root, "Content/Panel/Description"));
        Assert.Equal(title, TextAt(root, "Content/Ribbon/Title"));
        Assert.Equal(next, TextAt(root, "Content/Buttons/Next/Label"));
    }

    [Theory]
    [InlineData("Next", 1, 0, 0)]
    [InlineData("Restart", 0, 1, 0)]
    [InlineData("Menu", 0, 0, 1)]
    public void Each_button_raises_its_event_once_however_often_it_is_tapped(string button, int next, int restart, int menu)
    {
        using var game = new GameHost();
        var (root, _) = Show(game, 3, 300, 0);
        // The counters are declared after the host, so they are disposed before it.
        using var nextCount = new Counter(GameActions.OnPlayNext);
        using var restartCount = new Counter(GameActions.OnRestartLevel);
        using var menuCount = new Counter(GameActions.OnBackToMenu);
        // The panel accepts presses only after its opening; a tap before that would not count.
        game.Host.RunSeconds(1f);
        var target = ButtonAt(root, "Content/Buttons/" + button);
        // Taken once, so the repeated taps hit the same spot whatever the panel does after the
        // first one.
        var centre = target.GameObject.RectTransform!.ScreenRect.Center;

        for (var i = 0; i < 3; i++)
        {
            game.Host.Tap(centre);
            game.Step(2);
        }

        // Comparing all three counts together also shows that a button raises neither of the other
        // events.
        Assert.Equal((next, restart, menu), (nextCount.Count, restartCount.Count, menuCount.Count));
        Assert.False(target.Interactable);
    }

    [Fact]
    public void A_shown_panel_counts_one_finished_attempt_and_a_destroyed_one_stops_listening_to_the_stars()
    {
        using var game = new GameHost();
        // Compared as a difference, so listeners already on the static event do not matter.
        var listeners = UI_WinStar.OnStarVisible.ObserverCount;
        var (root, _) = Show(game, 1, 100, 0);
        game.Step();
        Assert.Equal(1, UserPreferences.instance!.playerData.completedGamesNumber);
        Assert.Equal(listeners + 1, UI_WinStar.OnStarVisible.ObserverCount);

        GameObject.Destroy(root);
        // The step lets the destruction take effect before the listeners are counted again.
        game.Step();

        Assert.Equal(listeners, UI_WinStar.OnStarVisible.ObserverCount);
    }
}
