/*
 * Tests the lose panel spawned on its own in a GameHost, without a level behind it. Show builds
 * the panel for a chosen level and sets which offers it makes; the tests then let it fade in,
 * press its buttons and read back the balances, the raised GameActions, the texts and the time
 * scale. Where a skip has to cost gems, the test registers its own handler, because the panel
 * raises the request and leaves the charging to whoever listens.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.UI;
using static Game.Tests.UI.HudPanelsKit;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class LosePanelTests
{
    /// <summary>
    /// Revive is set either way, while skip is only ever switched off, so a test that wants skip
    /// relies on the button being shown by default. No time passes in here: callers must run about
    /// 0.6 s before a press counts.
    /// </summary>
    private static (GameObject Root, UI_LosePanel Panel) Show(GameHost game, string path = "UI/LosePanel", bool revive = true, bool skip = true)
    {
        ChooseLevel(4, 1, 4);
        var root = Spawn(game, path);
        var panel = root.GetComponent<UI_LosePanel>()!;
        panel.EnableReviveButton(revive);
        if (!skip)
            panel.DisableSkipButton();
        return (root, panel);
    }

    /// <summary>
    /// Writes the player record directly, so the starting balance does not pass through
    /// PlayerCurrency.
    /// </summary>
    private static void SetCoins(int coins) => UserPreferences.instance!.playerData.money = coins;

    /// <summary>
    /// 600 is the exact price and 599 is one short of it. 1300 leaves 700, still enough for a
    /// second revive, so a double charge would show up as 100.
    /// </summary>
    [Theory]
    [InlineData(600, true)]
    [InlineData(1300, true)]
    [InlineData(599, false)]
    public void Revive_takes_exactly_600_coins_once_and_closes_the_panel_or_leaves_it_as_it_was(int coins, bool granted)
    {
        using var game = new GameHost();
        SetCoins(coins);
        var (root, panel) = Show(game);
        using var revived = new Counter(GameActions.OnReviveUsed);
        // Taps are ignored while the panel fades in, so the wait has to come before the first
        // press.
        game.Host.RunSeconds(0.6f);
        var revive = ButtonAt(root, "Content/Panel/Buttons/Revive");

        revive.Press();
        Assert.Equal(!granted, revive.Interactable);
        revive.Press();
        // Calling the handler directly goes round the button's Interactable state, so the panel
        // itself has to turn down the repeat.
        panel.OnReviveButtonPressed();

        var left = granted ? coins - 600 : coins;
        Assert.Equal(left, PlayerCurrency.Money);
        Assert.Equal(granted ? 1 : 0, revived.Count);
        // Read back from the file, so a charge made only in memory would fail.
        if (granted)
            Assert.Equal(left, UserPreferences.instance!.LoadFromFile().money);
        game.Host.RunSeconds(1f);
        Assert.Equal(!granted, EngineObject.IsAlive(root));
        // gone, the panel gives the resumed attempt its time back
        Assert.Equal(granted ? 1f : 0f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// 5000 coins cover the price many times over, which leaves the unfinished fade as the only
    /// reason for the tap to be ignored.
    /// </summary>
    [Fact]
    public void A_revive_tap_while_the_panel_still_fades_in_does_nothing()
    {
        using var game = new GameHost();
        SetCoins(5000);
        var (root, panel) = Show(game);
        using var revived = new Counter(GameActions.OnReviveUsed);
        game.Step();

        panel.OnReviveButtonPressed();

        Assert.Equal(5000, PlayerCurrency.Money);
        Assert.Equal(0, revived.Count);
        Assert.True(ButtonAt(root, "Content/Panel/Buttons/Revive").Interactable);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Revive_and_skip_show_only_when_offered_and_the_buttons_left_close_up(bool revive, bool skip)
    {
        using var game = new GameHost();
        var (root, _) = Show(game, revive: revive, skip: skip);
        game.Host.RunSeconds(1f);

        Assert.Equal(revive, At(root, "Content/Panel/Buttons/Revive").ActiveInHierarchy);
        Assert.Equal(skip, At(root, "Content/Panel/Buttons/Skip").ActiveInHierarchy);
        // Names are listed from top to bottom and hidden buttons dropped, so neighbours in the
        // list are neighbours on screen. With Skip hidden, Revive is measured straight against
        // Restart.
        var shown = new[] { "Revive", "Skip", "Restart" }.Select(n => At(root, "Content/Panel/Buttons/" + n))
            .Where(b => b.ActiveInHierarchy).Select(b => b.RectTransform!.ScreenRect).ToList();
        // Screen y grows upwards: the upper button's bottom minus the lower one's top is the gap.
        // At least 1 rules out an overlap, and at most 60 rules out a wide hole where a hidden
        // button stood.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i - 1].Bottom - shown[i].Top, 1f, 60f);
        var panelRect = At(root, "Content/Panel").RectTransform!.ScreenRect;
        Assert.All(shown, r => Assert.True(r.Bottom > panelRect.Bottom && r.Top < panelRect.Top));
    }

    [Fact]
    public void Skip_asks_for_the_skip_once_however_often_it_is_tapped()
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.gems = 30;
        var (root, panel) = Show(game);
        // the level's own answer to a skip: take the gems
        Action charge = () => PlayerCurrency.ConsumeGems(10);
        // Has to be registered before the first press. One request takes 30 gems to 20; a second
        // one would take them to 10.
        GameActions.OnSkipLevel.Register(charge);
        game.Host.RunSeconds(0.6f);
        var skip = ButtonAt(root, "Content/Panel/Buttons/Skip");

        skip.Press();
        skip.Press();
        panel.OnSkipLevelButtonPressed();

        Assert.Equal(20, PlayerCurrency.Gems);
        Assert.False(skip.Interactable);
        // Unlike a revive, an accepted skip leaves the game frozen under the panel.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        GameActions.OnSkipLevel.Unregister(charge);
    }

    /// <summary>
    /// The currency that is not being asked for is always ample, so a message built from the wrong
    /// balance would show the wrong number. 599 of 600 and 9 of 10 are each one short.
    /// </summary>
    [Theory]
    [InlineData("English", "Revive", 599, 30, "Not enough coins! You have 599 of 600.")]
    [InlineData("English", "Skip", 5000, 9, "Not enough gems! You have 9 of 10.")]
    [InlineData("Polish", "Revive", 120, 30, "Za mało monet! Masz 120 z 600.")]
    [InlineData("Polish", "Skip", 5000, 0, "Za mało klejnotów! Masz 0 z 10.")]
    public void A_revive_or_skip_the_player_cannot_pay_for_shakes_its_button_and_says_why_with_the_balance(
        string language, string button, int coins, int gems, string message)
    {
        using var game = new GameHost(language: language);
        SetCoins(coins);
        UserPreferences.instance!.playerData.gems = gems;
        var (root, panel) = Show(game);
        game.Host.RunSeconds(0.6f);
        var pressed = ButtonAt(root, "Content/Panel/Buttons/" + button);
        var refusal = At(root, "Content/Panel/Refusal");
        // The message must start hidden, or finding it active after the press would prove nothing.
        Assert.False(refusal.ActiveSelf);

        pressed.Press();
        var swings = new List<float>();
        // The angle is sampled after each step, because one longer run would show nothing but the
        // rest position. The samples must pass 2 on both sides of zero, and the button must be
        // upright again by the thirtieth step.
        for (var i = 0; i < 30; i++)
        {
            game.Step();
            swings.Add(pressed.Transform.LocalRotation);
        }

        Assert.True(refusal.ActiveInHierarchy);
        Assert.Equal(message, TextAt(root, "Content/Panel/Refusal/Message"));
        Assert.Contains(swings, a => a > 2f);
        Assert.Contains(swings, a => a < -2f);
        Assert.Equal(0f, pressed.Transform.LocalRotation, 3);
        Assert.True(pressed.Interactable);
        Assert.True(EngineObject.IsAlive(root));
        Assert.Equal((coins, gems), (PlayerCurrency.Money, PlayerCurrency.Gems));

        // The steps above already used up part of the message's time, so waiting the full constant
        // again is sure to reach its end.
        game.Host.RunSeconds(UI_LosePanel.REFUSAL_SECONDS);
        Assert.False(refusal.ActiveSelf);
    }

    /// <summary>
    /// No video is played: AddGems stands for its reward. At 9 gems the charge of 10 takes nothing
    /// and the button stays usable; one more gem makes the same button work.
    /// </summary>
    [Fact]
    public void A_refused_skip_goes_through_once_the_panels_rewarded_video_has_paid_enough_gems()
    {
        using var game = new GameHost();
        UserPreferences.instance!.playerData.gems = 9;
        var (root, _) = Show(game);
        using var asked = new Counter(GameActions.OnSkipLevel);
        // the level's own answer to a skip: take the gems when there are enough
        Action charge = () => PlayerCurrency.ConsumeGems(10);
        GameActions.OnSkipLevel.Register(charge);
        game.Host.RunSeconds(0.6f);
        var skip = ButtonAt(root, "Content/Panel/Buttons/Skip");

        skip.Press();
        Assert.Equal(9, PlayerCurrency.Gems);
        Assert.True(skip.Interactable);

        PlayerCurrency.AddGems(1);
        game.Step();
        skip.Press();
        skip.Press();

        Assert.Equal(0, PlayerCurrency.Gems);
        // Of three presses two raise the request: the refused one at 9 gems and the paid one at
        // 10. The third finds the button switched off.
        Assert.Equal(2, asked.Count);
        Assert.False(skip.Interactable);
        GameActions.OnSkipLevel.Unregister(charge);
    }

    /// <summary>
    /// Destroyed covers a panel removed without a button press: neither action may be raised, yet
    /// time has to run again.
    /// </summary>
    [Theory]
    [InlineData("Restart")]
    [InlineData("Menu")]
    [InlineData("Destroyed")]
    public void The_game_stands_still_under_the_panel_and_runs_again_once_the_player_moves_on(string way)
    {
        using var game = new GameHost();
        var (root, panel) = Show(game);
        using var restarts = new Counter(GameActions.OnRestartLevel);
        using var menus = new Counter(GameActions.OnBackToMenu);
        var start = game.Engine.Time.GameTime;
        // A whole host second passes while GameTime stays put, and the panel still unfolds, so its
        // animation cannot depend on game time.
        game.Host.RunSeconds(1f);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(start, game.Engine.Time.GameTime);
        Assert.True(panel.FoldoutPanel!.IsUnfolded);

        switch (way)
        {
            case "Restart":
                ButtonAt(root, "Content/Panel/Buttons/Restart").Press();
                // The direct call repeats the choice past the button, and the count below must
                // still be 1.
                panel.OnRestartButtonPressed();
                break;
            case "Menu":
                ButtonAt(root, "Content/Menu").Press();
                panel.OnBackToMenuButtonPressed();
                break;
            default:
                GameObject.Destroy(root);
                break;
        }
        game.Step();

        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal((way == "Restart" ? 1 : 0, way == "Menu" ? 1 : 0), (restarts.Count, menus.Count));
    }

    /// <summary>
    /// The template path decides the reason line, while button labels and prices stay the same
    /// across the variants. Prices are compared as plain numbers in both languages.
    /// </summary>
    [Theory]
    [InlineData("English", "UI/LosePanel", "Out of bullets!", "REVIVE", "SKIP LEVEL", "TRY AGAIN")]
    [InlineData("Polish", "UI/LosePanel", "Zabrakło pocisków!", "GRAJ DALEJ", "POMIŃ POZIOM", "JESZCZE RAZ")]
    [InlineData("English", "UI/LosePanel_HostageDead", "Oh no! A hostage was hit!", "REVIVE", "SKIP LEVEL", "TRY AGAIN")]
    [InlineData("Polish", "UI/LosePanel_NoLifes", "Nie masz już serc!", "GRAJ DALEJ", "POMIŃ POZIOM", "JESZCZE RAZ")]
    public void Its_texts_and_prices_come_from_the_players_language(string language, string path, string reason, string revive, string skip, string restart)
    {
        using var game = new GameHost(language: language);
        var (root, _) = Show(game, path);

        Assert.Equal(reason, TextAt(root, "Content/Panel/Reason"));
        Assert.Equal(revive, TextAt(root, "Content/Panel/Buttons/Revive/Label"));
        Assert.Equal("600", TextAt(root, "Content/Panel/Buttons/Revive/Price"));
        Assert.Equal(skip, TextAt(root, "Content/Panel/Buttons/Skip/Label"));
        Assert.Equal("10", TextAt(root, "Content/Panel/Buttons/Skip/Price"));
        Assert.Equal(restart, TextAt(root, "Content/Panel/Buttons/Restart/Label"));
    }

    [Theory]
    [InlineData("English", "Not enough goblins defeated!\nNeeded for one star: 5")]
    [InlineData("Polish", "Za mało pokonanych goblinów!\nDo jednej gwiazdki potrzeba: 5")]
    public void The_too_few_kills_panel_tells_the_kills_one_star_needs_and_the_kills_made(string language, string reason)
    {
        using var game = new GameHost(language: language);
        var (root, _) = Show(game, "UI/LosePanel_NotEnoughKills");

        // The middle argument, 5, goes into the reason as the kills for one star; the first and
        // last form the counter, 4/15.
        root.GetComponent<UI_LosePanel_NotEnoughKills>()!.SetTexts(4, 5, 15);

        Assert.Equal(reason, TextAt(root, "Content/Panel/Reason"));
        Assert.Equal("4/15", TextAt(root, "Content/Panel/KillCount"));
    }
}
