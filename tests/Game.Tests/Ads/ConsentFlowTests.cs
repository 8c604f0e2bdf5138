/*
 * Follows the consent question from the first start to a withdrawal, checking the panel, the saved
 * answer and the state of the ads together. RODO.TryOpenRODOPanel is the way in: it returns a
 * panel while the player has not agreed, and otherwise starts the ads and returns null. Tests
 * advance simulated time around button presses, since panels open and close over time, then read
 * the fake network, the platform's opened addresses or the reloaded save. The privacy menu tests
 * cover which page is opened and what is shown when no browser can be.
 */
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Game.Ads;
using Game.Ads.Consent;
using Game.Ads.Network;
using Game.Core;
using Game.Persistence;
using Game.Platform;

namespace Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class ConsentFlowTests
{
    [Fact]
    public void A_new_player_gets_the_consent_panel_a_second_later_that_back_cannot_dismiss_and_no_ads_start()
    {
        using var game = new GameHost();
        AdNetwork.Current = new FakeAdNetwork();

        var panel = RODO.TryOpenRODOPanel()!;
        var animator = panel.GetComponent<Animator>()!;
        var text = panel.Transform.FindDeepChild("MainTextField")!.GameObject.GetComponent<Text>()!;
        Assert.StartsWith("We care about your privacy.\n\n", text.Content);
        // The two checks bracket the one-second delay: still hidden at 0.9, no longer at 1.1.
        game.Host.RunSeconds(0.9f);
        Assert.True(animator.IsInState("Hidden"));
        game.Host.RunSeconds(0.2f);
        Assert.False(animator.IsInState("Hidden"));

        game.Host.PressKey(Key.Escape);
        game.Host.RunSeconds(1f);

        Assert.True(EngineObject.IsAlive(panel));
        Assert.True(animator.IsInState("Shown"));
        // Two buttons, agree and disagree, so the panel offers no third one that would close it
        // without an answer.
        Assert.Equal(2, panel.GetComponentsInChildren<Button>().Count);
        Assert.False(AdsController.instance!.initialized);
    }

    [Fact]
    public void Agreeing_saves_the_answer_starts_the_ads_and_closes_the_panel_and_the_next_start_asks_no_more()
    {
        string save;
        using (var game = new GameHost())
        {
            AdNetwork.Current = new FakeAdNetwork();
            var panel = RODO.TryOpenRODOPanel()!;
            game.Host.RunSeconds(1.5f);

            Press(panel, "AgreeButton");
            game.Host.RunSeconds(0.5f);

            Assert.False(EngineObject.IsAlive(panel));
            Assert.True(AdsController.instance!.initialized && AdsController.instance.consentObtained);
            // Read while the first host is still alive; the second host gets this text as its own
            // save file.
            save = File.ReadAllText(UserPreferences.instance!.SaveFilePath);
        }

        using var next = new GameHost();
        // Puts the first session's save where the new host looks for it and then loads it, which
        // amounts to a second start of the game.
        File.WriteAllText(GamePlatform.DataPath(UserPreferences.instance!.userPreferencesFile), save);
        UserPreferences.instance!.playerData = ReloadRecord();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;

        Assert.Null(RODO.TryOpenRODOPanel());
        Assert.True(AdsController.instance!.initialized);
        Assert.Contains("Initialize", network.Calls);
        Assert.Empty(next.Engine.FindAll<RODOInfoPanelController>());
    }

    [Fact]
    public void Disagreeing_closes_the_game_without_starting_the_ads()
    {
        using var game = new GameHost();
        AdNetwork.Current = new FakeAdNetwork();
        var panel = RODO.TryOpenRODOPanel()!;
        game.Host.RunSeconds(1.5f);

        Press(panel, "DisagreeButton");

        Assert.True(game.Platform.QuitRequested);
        Assert.False(AdsController.instance!.initialized);
        Assert.False(UserPreferences.instance!.playerData.RODOAccepted);
    }

    [Fact]
    public void Withdrawing_from_the_privacy_menu_clears_the_answer_withholds_consent_and_asks_again_a_second_later()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        UserPreferences.instance!.playerData.RODOAccepted = true;
        // With the answer already given this opens no panel but starts the ads, so the withdrawal
        // has a running network to act on.
        RODO.TryOpenRODOPanel();
        var menu = game.Engine.Resources.Instantiate(RODO.RODO_PRIVACY_MENU)!;
        game.Host.RunSeconds(0.5f);

        Press(menu, "PolicyButton");
        Assert.Equal([PrivacyPolicyPage.Address()], game.Platform.OpenedUrls);
        Assert.True(EngineObject.IsAlive(menu));

        Press(menu, "WithdrawButton");
        game.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(menu));
        // Checks the file and not memory. It also replaces the live record, which the rest of the
        // test then uses.
        Assert.False(ReloadRecord().RODOAccepted);
        Assert.False(AdsController.instance!.consentObtained);
        Assert.Equal(AdConsent.Withheld, network.Configuration.simpleConsent);
        // Half a second after the withdrawal the question is not back yet; one more second brings
        // it, and by then RODOCancelConsentSucessfully is gone.
        Assert.Empty(game.Engine.FindAll<RODOInfoPanelController>());

        game.Host.RunSeconds(1f);
        var panel = Assert.Single(game.Engine.FindAll<RODOInfoPanelController>());
        Assert.Empty(game.Engine.FindAll<RODOCancelConsentSucessfully>());
        game.Host.RunSeconds(1.5f);
        Press(panel.GameObject, "AgreeButton");

        Assert.True(AdsController.instance!.consentObtained);
        Assert.Equal(AdConsent.Obtained, network.Configuration.simpleConsent);
        // One Initialize over the whole test: agreeing again reconfigures the running network
        // instead of starting it anew.
        Assert.Single(network.Calls, "Initialize");
    }

    [Theory]
    [InlineData("ftp://ricochet-wizard.example/privacy")]
    [InlineData("file:///etc/passwd")]
    public void The_privacy_menu_opens_only_web_pages_and_back_closes_it(string link)
    {
        using var game = new GameHost();
        AdNetwork.Current = new FakeAdNetwork();
        // Neither an ftp nor a file link set here may reach the platform, so the list of opened
        // addresses has to stay empty.
        Globals.instance!.privacyPolicyLink = link;
        var menu = game.Engine.Resources.Instantiate(RODO.RODO_PRIVACY_MENU)!;
        game.Host.RunSeconds(0.5f);

        Press(menu, "PolicyButton");
        Assert.Empty(game.Platform.OpenedUrls);

        game.Host.PressKey(Key.Escape);
        game.Host.RunSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(menu));
    }

    [Theory]
    [InlineData("English", "PrivacyPolicy_English.html", "<html lang=\"en\">")]
    [InlineData("Polish", "PrivacyPolicy_Polish.html", "<html lang=\"pl\">")]
    public void The_privacy_policy_is_the_page_shipped_in_the_content_folder_in_the_players_language(string language, string file, string marker)
    {
        using var game = new GameHost(language: language);
        AdNetwork.Current = new FakeAdNetwork();
        var menu = game.Engine.Resources.Instantiate(RODO.RODO_PRIVACY_MENU)!;
        game.Host.RunSeconds(0.5f);

        Press(menu, "PolicyButton");

        var opened = Assert.Single(game.Platform.OpenedUrls);
        // Uri turns the opened file address back into a plain path with its escapes decoded, so it
        // can be compared and read.
        var page = new Uri(opened);
        Assert.True(page.IsFile);
        Assert.Equal(Path.Combine(game.Engine.Resources.ContentRoot!, "Privacy", file), page.LocalPath);
        // The lang attribute shows that the content, and not just the file name, is in the chosen
        // language.
        Assert.Contains(marker, File.ReadAllText(page.LocalPath));
        Assert.False(menu.Transform.FindDeepChild("NoBrowser")!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("English", "No web browser could be opened.\nYou can read the privacy policy here:")]
    [InlineData("Polish", "Nie udało się otworzyć przeglądarki.\nPolitykę prywatności znajdziesz tutaj:")]
    public void With_no_browser_the_privacy_menu_says_so_and_shows_where_the_page_is(string language, string notice)
    {
        using var game = new GameHost(language: language);
        AdNetwork.Current = new FakeAdNetwork();
        // Has to be off before the press. The notice then takes the place of the menu's text and
        // gives the page as a local path, not as a file address.
        game.Platform.CanOpenUrls = false;
        var menu = game.Engine.Resources.Instantiate(RODO.RODO_PRIVACY_MENU)!;
        game.Host.RunSeconds(0.5f);

        Press(menu, "PolicyButton");

        var shown = menu.Transform.FindDeepChild("NoBrowser")!.GameObject;
        Assert.True(shown.ActiveInHierarchy);
        Assert.False(menu.Transform.FindDeepChild("Text")!.GameObject.ActiveInHierarchy);
        Assert.Equal(notice + "\n" + new Uri(PrivacyPolicyPage.Address()).LocalPath, shown.GetComponent<Text>()!.Content);
        Assert.True(EngineObject.IsAlive(menu));
    }

    /// <summary>
    /// Finds the button by name below the root and presses it directly, without the pointer. A
    /// wrong name fails as a null reference.
    /// </summary>
    private static void Press(GameObject root, string buttonName) =>
        root.Transform.FindDeepChild(buttonName)!.GameObject.GetComponent<Button>()!.Press();

    /// <summary>
    /// Reads the answer back from disk: a blank record goes in first, so a value left in memory
    /// cannot pass for a saved one. Load returns an enumerator that has to be driven to its end
    /// before the record is read.
    /// </summary>
    private static PlayerData ReloadRecord()
    {
        var preferences = UserPreferences.instance!;
        preferences.playerData = new PlayerData();
        var load = preferences.Load();
        while (load.MoveNext())
        {
        }
        return preferences.playerData;
    }
}
