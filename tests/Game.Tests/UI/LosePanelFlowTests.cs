/*
 * Plays the lose panel's skip button inside a running level, where the level itself answers the
 * press. Lose brings a fixture to the lost state with time frozen; a test then presses skip and
 * checks what the level did, once with gems to spare and once with one gem too few. The gem
 * balance is set before the level is lost.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Tests.Play;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The lose panel in a real level: what its buttons lead to while the game stands still under it.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LosePanelFlowTests
{
    /// <summary>
    /// Host seconds still pass at time scale 0, so the panel gets its second to appear while the
    /// level stays frozen.
    /// </summary>
    private static UI_LosePanel Lose(GameControllerFixture run)
    {
        run.Open();
        for (var i = 0; i < 3; i++)
            run.Miss();
        var panel = run.Find<UI_LosePanel>()!;
        run.Game.Host.RunSeconds(1f);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        return panel;
    }

    [Fact]
    public void Skipping_into_a_new_world_shows_its_title_card_although_the_game_stands_still()
    {
        using var run = new GameControllerFixture((1, 1, 0), (2, 1, 0));
        run.Record.gems = 25;
        var panel = Lose(run);

        panel.skipLevelButton!.GetComponent<Button>()!.Press();
        run.Game.Host.RunSeconds(1f);

        var card = run.Find<UI_WorldBegin>()!;
        Assert.NotNull(card);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        // Full alpha under a zero time scale shows that the card's appearance does not wait for
        // game time.
        Assert.Equal(1f, card.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(card.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void A_skip_refused_for_want_of_gems_can_be_pressed_again_once_the_gems_are_there()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Record.gems = 9;
        var panel = Lose(run);
        var skip = panel.skipLevelButton!.GetComponent<Button>()!;

        skip.Press();
        run.Game.Host.RunSeconds(0.5f);
        Assert.False(run.Controller.isGameExiting);
        Assert.True(skip.Interactable);
        Assert.True(panel.refusalMessage!.ActiveInHierarchy);

        // 9 + 1 = 10 gems, exactly the price, so the accepted skip leaves 0.
        Game.Persistence.PlayerCurrency.AddGems(1);
        skip.Press();

        Assert.True(run.Controller.isGameExiting);
        Assert.Equal(0, run.Record.gems);
        Assert.Equal(2, Globals.instance!.gameData.levelData!.absoluteLevelId);
    }
}
