/*
 * Plays a real level through GameControllerFixture and checks how the pause panel stops it,
 * resumes it and leaves it. Pause presses Escape and hands back the opened panel; the tests then
 * go on with more key presses, taps or direct calls and read the time scale, the input flag and
 * which panels are alive. Several tests depend on the order in which Escape reaches stacked
 * panels: the topmost one takes the key, and the panels below wait for the next press. Host time
 * keeps running while game time stands still, which is why RunSeconds can finish panel animations
 * during a pause.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Tests.Play;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

/// <summary>Escape during play: the pause panel over the real level scene.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PausePanelTests
{
    /// <summary>
    /// Fails at once if Escape opened no panel, so callers can use the result without a null check.
    /// The 0.4 s wait lets the opening animation end.
    /// </summary>
    private static UI_PausePanel Pause(GameControllerFixture run)
    {
        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.4f);
        var panel = run.Find<UI_PausePanel>();
        Assert.NotNull(panel);
        return panel;
    }

    [Fact]
    public void Escape_pauses_the_level_and_escape_again_resumes_it_where_it_was()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();

        var panel = Pause(run);
        // Taken after the pause has begun, so the later comparison shows whether the goblin moved
        // while the level stood still.
        var goblin = run.Goblin;
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.False(run.InputEnabled);
        var gameTime = run.Engine.Time.GameTime;
        // A full second of host time must add nothing to game time, while the panel's own
        // animation still reaches full scale and full darkening.
        run.Game.Host.RunSeconds(1f);
        Assert.Equal(gameTime, run.Engine.Time.GameTime);
        Assert.Equal(goblin, run.Goblin);
        Assert.Equal(1f, panel.scalableContent!.LocalScale.X, 3);
        Assert.Equal(UI_PausePanel.DARKEN_ALPHA, panel.darkenImage!.Color.A, 3);

        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.4f);

        Assert.False(EngineObject.IsAlive(panel));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.InputEnabled);
        // and the level plays on: a shot still lands
        run.Kill();
    }

    /// <summary>
    /// The Polish row also covers letters outside ASCII; MENU is the same word in both languages,
    /// so it cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData("English", "PAUSED", "RESUME", "RESTART", "OPTIONS", "MENU")]
    [InlineData("Polish", "PAUZA", "WRÓĆ DO GRY", "OD NOWA", "OPCJE", "MENU")]
    public void Its_texts_come_from_the_players_language(string language, string title, string resume, string restart, string options, string menu)
    {
        using var run = new GameControllerFixture((1, 1, 0));
        // The language is forced before the level and the panel open, so the texts are looked up
        // with it already set.
        Game.Localization.LanguageController.instance!.ForceLanguage(Enum.Parse<Game.Localization.SystemLanguage>(language));
        run.Open();
        var root = Pause(run).GameObject;

        Assert.Equal(
            [title, resume, restart, options, menu],
            new[] { "Ribbon/Title", "ResumeButton/Label", "RestartButton/Label", "OptionsButton/Label", "MenuButton/Label" }
                .Select(path => TextAt(root, "ScalableContent/" + path)));
    }

    [Theory]
    [InlineData("RestartButton")]
    [InlineData("MenuButton")]
    public void Restart_and_menu_leave_the_level_once_with_the_time_running_again(string button)
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();
        // Both actions are counted in both cases, so a button that raises the other action as well
        // is caught too.
        using var restarts = new Counter(GameActions.OnRestartLevel);
        using var menus = new Counter(GameActions.OnBackToMenu);
        var root = Pause(run).GameObject;
        // Taken before the first tap, so the second tap goes to the same point whatever has become
        // of the panel by then.
        var centre = At(root, "ScalableContent/" + button).RectTransform!.ScreenRect.Center;

        run.Game.Host.Tap(centre);
        run.Game.Step(2);
        // The second tap must add nothing: the expected pair is (1, 0) for restart and (0, 1) for
        // menu, not 2.
        run.Game.Host.Tap(centre);
        run.Game.Step(2);

        Assert.Equal(button == "RestartButton" ? (1, 0) : (0, 1), (restarts.Count, menus.Count));
        Assert.True(run.Controller.isGameExiting);
    }

    [Fact]
    public void Options_open_over_the_paused_level_and_back_closes_them_before_the_pause_panel()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();
        var panel = Pause(run);

        panel.OnOptionsButtonPressed();
        run.Game.Host.RunSeconds(0.5f);
        var options = run.Find<OptionsPanelController>()!;
        Assert.Equal(1f, options.menuPanel!.LocalScale.X, 3);

        // Closes only the options. The time scale must stay 0, because the pause panel beneath is
        // still open and owns the pause.
        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.4f);
        Assert.False(EngineObject.IsAlive(options));
        Assert.True(EngineObject.IsAlive(panel));
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.4f);
        Assert.False(EngineObject.IsAlive(panel));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_does_not_pause_over_the_lose_panel()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();
        // Three misses lose this level and bring up the lose panel, given the second after the
        // loop to appear.
        for (var i = 0; i < 3; i++)
            run.Miss();
        run.Game.Host.RunSeconds(1f);

        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.4f);

        Assert.Null(run.Find<UI_PausePanel>());
        Assert.NotNull(run.Find<UI_LosePanel>());
    }

    [Fact]
    public void Escape_over_a_tutorial_closes_the_tutorial_and_only_the_next_escape_pauses()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Open();
        var tutorial = Spawn(run.Game, "UI/Tutorials/Tutorial_2");
        run.Game.Host.RunSeconds(0.5f);

        run.Game.Host.PressKey(Key.Escape);
        run.Game.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(tutorial));
        // The same Escape that closed the tutorial must not carry through and open the pause panel
        // as well.
        Assert.Null(run.Find<UI_PausePanel>());

        Pause(run);
    }
}
