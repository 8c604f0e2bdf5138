/*
 * Checks the prompt that asks the player to rate the game: what its button opens, when the game
 * counts as rated, and when the panel is withheld. OpenPanel sets the store link and instantiates
 * the panel, and the fake platform records opened addresses and can refuse to open them. Closing
 * is tested at time scale 0, since the panel has to animate away while the game is paused.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.Play;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class RateAppTests
{
    private const string StoreLink = "https://store.example/ricochet-wizard";

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Rate_opens_the_store_page_and_marks_the_game_rated_only_when_the_page_opened(bool pageOpens, bool rated)
    {
        using var game = new GameHost();
        // A refusing platform stands for a store page that did not open; the player must then not
        // be marked as rated.
        game.Platform.CanOpenUrls = pageOpens;
        var panel = OpenPanel(game, StoreLink);
        // the attempt at which the prompt is due
        UserPreferences.instance!.playerData.completedGamesNumber = Globals.instance!.rateAppPanelFirstAppearAfterLevel;
        // Set after the panel has opened, so the closing alone has to work without game time.
        game.Engine.Time.TimeScale = 0f;

        Press(game, "RateButton");
        game.Host.RunSeconds(0.3f);

        Assert.Equal(rated, UserPreferences.instance!.LoadFromFile().gameRated);
        // The prompt is due by the number of completed games, so the rated flag alone decides the
        // answer here.
        Assert.Equal(!rated, GameEndPermissions.CanRateAppBeShow());
        Assert.False(EngineObject.IsAlive(panel));
    }

    [Fact]
    public void It_opens_the_store_page_of_the_platform_the_game_runs_on()
    {
        using var game = new GameHost();
        // Set before the panel exists, so the platform is known whenever the link is chosen.
        game.Platform.PlatformName = "Android";
        var globals = Globals.instance!;
        OpenPanel(game, link: null);

        Press(game, "RateButton");

        Assert.Equal([globals.rateAppLink_Android], game.Platform.OpenedUrls);
    }

    [Fact]
    public void Back_closes_it_without_rating_even_while_the_game_is_paused()
    {
        using var game = new GameHost();
        var panel = OpenPanel(game, StoreLink);
        game.Engine.Time.TimeScale = 0f;

        BackManager.instance!.InvokeBackAction();
        game.Host.RunSeconds(0.3f);

        Assert.False(EngineObject.IsAlive(panel));
        Assert.Empty(game.Platform.OpenedUrls);
        Assert.False(UserPreferences.instance!.playerData.gameRated);
    }

    [Fact]
    public void Where_there_is_no_store_page_the_panel_is_not_offered()
    {
        using var game = new GameHost();
        var panel = OpenPanel(game, "");

        // An unwanted panel removes itself after being instantiated, so the returned reference is
        // dead by now, not null.
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Null(game.Engine.FindFirst<Game.UI.RateAppPanelController>());
    }

    /// <summary>
    /// A null link leaves the links in Globals as they are; any other value, the empty one
    /// included, replaces rateAppLink before the panel is created.
    /// </summary>
    private static GameObject OpenPanel(GameHost game, string? link)
    {
        if (link is not null)
            Globals.instance!.rateAppLink = link;
        var panel = game.Engine.Resources.Instantiate(GameEndPermissions.RATE_APP_PANEL_PATH)!;
        game.Host.RunSeconds(0.4f);
        return panel;
    }

    private static void Press(GameHost game, string name) => game.Engine.FindObject(name)!.GetComponent<Button>()!.Press();
}
