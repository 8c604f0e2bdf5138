/*
 * Drives AdsController against a FakeAdNetwork and checks the calls it makes, the consent it sends
 * and the rewards it pays. The fake goes into the static AdNetwork.Current after the GameHost is
 * built and before the ads are initialised, so that the controller talks to it. Callbacks travel
 * the other way: the fake posts a method name with an argument, and after an engine step the
 * result is looked for in the captured log.
 */
using Engine;
using Game.Ads;
using Game.Ads.Network;
using Game.Core;
using Game.Persistence;
using Game.Tests.Core;

namespace Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class AdsControllerTests
{
    [Fact]
    public void Initialising_twice_starts_the_network_once_and_after_a_withdrawal_only_reconfigures_with_consent()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        var ads = AdsController.instance!;

        ads.InitializeAds();
        ads.InitializeAds();

        // The exact list also proves that the second InitializeAds made no call at all, and that
        // each placement is created before its auto reload is set.
        Assert.Equal(
            ["Initialize", "CreatePlacement FullscreenPlacement Fullscreen", "AutoReload FullscreenPlacement",
             "CreatePlacement RewardedVideoAd RewardedVideo", "AutoReload RewardedVideoAd"],
            network.Calls);
        // Callbacks are delivered to an object by name, so the receiver must be the controller's
        // own object.
        Assert.Equal(ads.GameObject.Name, network.Receiver);
        Assert.Equal(AdConsent.Obtained, network.Configurations[0].simpleConsent);
        Assert.True(network.Configurations[0].consentRequired);
        Assert.False(network.Configurations[0].shakeEnabled);
        Assert.True(ads.initialized && ads.consentObtained && ads.placementsCreated);
        Assert.Equal("fake 1", ads.version);

        network.Calls.Clear();
        // After a withdrawal InitializeAds must only restore the consent: the network is already
        // running and the placements exist, so neither is started or created again.
        ads.Reconfigure(false);
        Assert.False(ads.consentObtained);
        ads.InitializeAds();

        Assert.Equal(["Reconfigure Withheld", "Reconfigure Obtained"], network.Calls);
        Assert.True(ads.consentObtained);
    }

    [Fact]
    public void A_network_that_does_not_start_leaves_the_service_uninitialised_and_showing_nothing()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork { FailInitialize = true };
        AdNetwork.Current = network;
        // An ad is marked as loaded so that the refusal to show it below comes from the failed
        // start and not from having nothing to show.
        network.SetLoaded(AdsController.interstitialPlacement, true);
        var ads = AdsController.instance!;

        ads.InitializeAds();

        Assert.False(ads.initialized);
        Assert.False(ads.consentObtained);
        Assert.False(ads.placementsCreated);
        Assert.False(ads.ShowInterstitialAd());
        Assert.DoesNotContain(network.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_hooks_start_the_service_and_withhold_consent()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;

        Globals.instance!.OnRodoAccepted();
        Assert.True(AdsController.instance!.consentObtained);
        Globals.instance!.OnRodoConsentWithhold();

        Assert.False(AdsController.instance!.consentObtained);
        Assert.Equal(AdConsent.Withheld, network.Configuration.simpleConsent);
    }

    /// <summary>
    /// The expected lines are matched by case, and their form varies: some names start in lower
    /// case, and the line for OnUserEarnedIncentive lacks the word event.
    /// </summary>
    [Theory]
    [InlineData("OnHaveAd", "onHaveAd event: FullscreenPlacement")]
    [InlineData("OnHaveAdOnMultiSizeBanner", "onHaveAdOnMultiSizeBanner event: FullscreenPlacement")]
    [InlineData("OnNoAd", "onNoAd event: FullscreenPlacement")]
    [InlineData("OnPauseForAd", "onPauseForAd event: FullscreenPlacement")]
    [InlineData("OnResumeAfterAd", "OnResumeAfterAd event: FullscreenPlacement")]
    [InlineData("OnShowingEmpty", "onShowingEmpty event: FullscreenPlacement")]
    [InlineData("OnUserEarnedIncentive", "OnUserEarnedIncentive: FullscreenPlacement")]
    public void Each_callback_delivered_by_name_writes_its_line(string method, string line)
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        AdsController.instance!.InitializeAds();
        using var log = new LogCapture(game.Engine);

        network.Post(method, AdsController.interstitialPlacement);
        game.Step();

        Assert.Contains(line, log.Messages);
    }

    [Fact]
    public void The_rules_callback_carries_where_the_rules_came_from()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        AdsController.instance!.InitializeAds();
        using var log = new LogCapture(game.Engine);

        network.Post("OnObtainedAdRules", false);
        game.Step();

        Assert.Contains("onObtainedAdRules event: False", log.Messages);
    }

    /// <summary>
    /// The placement name is compared with case, so the lower-case spelling pays nothing.
    /// </summary>
    [Theory]
    [InlineData("RewardedVideoAd", 1)]
    [InlineData("FullscreenPlacement", 0)]
    [InlineData("rewardedvideoad", 0)]
    public void A_reward_pays_the_settings_gems_once_however_many_buttons_listen(string placement, int paid)
    {
        using var game = new GameHost();
        AdNetwork.Current = new FakeAdNetwork();
        var ads = AdsController.instance!;
        // With three buttons listening, a reward paid by each button would add three gems; the
        // expected gain is one.
        for (var i = 0; i < 3; i++)
            MakeButton();
        game.Step();
        var before = PlayerCurrency.Gems;
        var raised = 0;
        AdsController.OnRewardedAdWatched.Register(() => raised++);

        ads.OnUserEarnedIncentive(placement);

        Assert.Equal(before + paid, PlayerCurrency.Gems);
        Assert.Equal(paid, raised);
        if (paid > 0)
            Assert.Equal(before + paid, ReadSavedGems());
    }

    /// <summary>
    /// Needs a current engine context, so a GameHost must be alive before the call.
    /// </summary>
    internal static WatchV4VCAdButton MakeButton() =>
        EngineContext.RequireCurrent().Resources.Instantiate(RewardedButtonTests.Template)!.GetComponent<WatchV4VCAdButton>()!;

    /// <summary>
    /// Swaps in a blank PlayerData before loading, so the gems cannot come from memory. Load hands
    /// back an enumerator, which the loop steps to its end. The live record stays replaced
    /// afterwards.
    /// </summary>
    private static int ReadSavedGems()
    {
        var preferences = UserPreferences.instance!;
        preferences.playerData = new PlayerData();
        var load = preferences.Load();
        while (load.MoveNext())
        {
        }
        return preferences.playerData.gems;
    }
}
