/*
 * Checks the local ad network through the game's AdsController: consent, load delay, fill rate,
 * rewards and the interstitial's close delay. Each test makes a GameHost, then calls Install to
 * put a network with known timing into AdNetwork.Current, and only then calls InitializeAds, so
 * that the controller works with that network. The tests move time on through the host and read
 * the outcome from the controller, the overlay and the log.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Ads;
using Game.Ads.Network;
using Game.Core;
using Game.Persistence;
using Game.Tests.Core;

namespace Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class LocalAdNetworkTests
{
    /// <summary>
    /// Takes the overlay, pictures, messages and ad durations from the shipped settings and
    /// replaces only the load delay and fill rate. A GameHost must exist already, because the
    /// settings come from the current engine context.
    /// </summary>
    private static LocalAdNetwork Install(float loadDelay = 1f, float fillRate = 1f)
    {
        var settings = EngineContext.RequireCurrent().Resources.Require<LocalAdNetworkSettings>(LocalAdNetwork.SettingsPath);
        var network = new LocalAdNetwork(new LocalAdNetworkSettings
        {
            loadDelaySeconds = loadDelay,
            fillRate = fillRate,
            interstitialCloseDelaySeconds = settings.interstitialCloseDelaySeconds,
            rewardedVideoSeconds = settings.rewardedVideoSeconds,
            overlayTemplate = settings.overlayTemplate,
            pictures = settings.pictures,
            messages = settings.messages,
        });
        AdNetwork.Current = network;
        return network;
    }

    [Fact]
    public void Before_consent_nothing_loads_or_shows_and_a_withdrawal_stops_showing_what_was_loaded()
    {
        using var game = new GameHost();
        var network = Install();
        var ads = AdsController.instance!;
        // Three seconds is well past the one second load delay, so the missing ad is due to the
        // missing consent and not to a short wait.
        game.Host.RunSeconds(3f);

        Assert.False(ads.RewarededAdLoaded);
        Assert.False(ads.ShowInterstitialAd());
        Assert.Null(network.Overlay);

        ads.InitializeAds();
        game.Host.RunSeconds(1.1f);
        Assert.True(ads.InterstitialAdLoaded);
        // The interstitial was loaded just above, so the refusals that follow can only come from
        // the withdrawn consent.
        ads.Reconfigure(false);

        Assert.False(ads.InterstitialAdLoaded);
        Assert.False(ads.ShowInterstitialAd());
        Assert.Null(network.Overlay);
    }

    [Theory]
    [InlineData(1f, "onHaveAd event: RewardedVideoAd")]
    [InlineData(0f, "onNoAd event: RewardedVideoAd")]
    public void A_placement_loads_after_the_load_delay_as_often_as_the_fill_rate_allows(float fillRate, string line)
    {
        using var game = new GameHost();
        Install(loadDelay: 1f, fillRate: fillRate);
        var ads = AdsController.instance!;
        using var log = new LogCapture(game.Engine);
        ads.InitializeAds();

        // 0.9 s is just short of the 1 s delay, so neither a fill nor an empty answer may have
        // been logged.
        game.Host.RunSeconds(0.9f);
        Assert.False(ads.RewarededAdLoaded);
        Assert.DoesNotContain(line, log.Messages);

        // The total is now 0.9 + 2.2 = 3.1 s. With fill rate 0 the attempts end at about 1, 2 and
        // 3 s and log three onNoAd lines; with fill rate 1 the first attempt succeeds and logs a
        // single onHaveAd line.
        game.Host.RunSeconds(2.2f);
        Assert.Equal(fillRate > 0f, ads.RewarededAdLoaded);
        Assert.Contains("onObtainedAdRules event: False", log.Messages);
        // an empty fill tries again: one line per delay until something is found
        Assert.Equal(fillRate > 0f ? 1 : 3, log.Messages.Count(m => m == line));
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_the_next_one_loads_after_it()
    {
        using var game = new GameHost();
        var network = Install();
        var ads = AdsController.instance!;
        ads.InitializeAds();
        game.Host.RunSeconds(1.1f);
        var gems = PlayerCurrency.Gems;
        // Capture starts after the first load, so the sequence compared at the end begins with a
        // pause and not with an onHaveAd line.
        using var log = new LogCapture(game.Engine);

        Assert.True(ads.ShowRewardedAd());
        var early = network.Overlay!;
        // Closing after 4.5 s must pay nothing and closing after 5.1 s must pay, so the test
        // depends on the shipped rewarded video length lying between the two.
        game.Host.RunSeconds(4.5f);
        early.Close();
        game.Step();

        Assert.False(EngineObject.IsAlive(early));
        Assert.Equal(gems, PlayerCurrency.Gems);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("OnUserEarnedIncentive", StringComparison.Ordinal));
        Assert.Contains("OnResumeAfterAd event: RewardedVideoAd", log.Messages);

        // The next load starts once the ad is closed, so 1.1 s covers its 1 s delay.
        game.Host.RunSeconds(1.1f);
        Assert.True(ads.ShowRewardedAd());
        var watched = network.Overlay!;
        game.Host.RunSeconds(5.1f);
        Assert.True(watched.RewardEarned);
        watched.Close();
        // Leaves time for the reward to be paid and for another video to load, which gives the
        // last onHaveAd line of the expected sequence.
        game.Host.RunSeconds(3f);

        Assert.Equal(gems + Globals.instance!.gemsForRewardAd, PlayerCurrency.Gems);
        Assert.Equal(
            ["onPauseForAd event: RewardedVideoAd", "OnResumeAfterAd event: RewardedVideoAd", "onHaveAd event: RewardedVideoAd",
             "onPauseForAd event: RewardedVideoAd", "OnUserEarnedIncentive: RewardedVideoAd", "OnResumeAfterAd event: RewardedVideoAd",
             "onHaveAd event: RewardedVideoAd"],
            log.Messages.Where(m => m.Contains("RewardedVideoAd", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_over_a_frozen_game_holds_every_press_until_closed_after_three_seconds_and_the_game_stays_as_it_was()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var network = Install();
        var ads = AdsController.instance!;
        ads.InitializeAds();
        game.Host.RunSeconds(1.1f);
        var pressed = 0;
        var underneath = MakeFullScreenButton(() => pressed++);
        // With the time scale at 0 game time stands still, so the ad's countdown has to run on
        // unscaled time. The saved game time shows later that the ad did not move it.
        TimeManager.SetTimeScale(0f);
        var gameTime = game.Engine.Time.GameTime;

        Assert.True(ads.ShowInterstitialAd());
        var overlay = network.Overlay!;
        game.Step();
        var close = overlay.closeButton!;
        // The position is kept now because the button is gone once the overlay closes, and the
        // same point is tapped twice.
        var closeAt = ((RectTransform)close.Transform).ScreenRect.Center;

        game.Host.Tap(new Vector2(270, 300));
        Assert.Equal(0, pressed);
        // About half a second of the three is left, so the tap on the close button must do nothing
        // and the countdown still reads 1.
        game.Host.RunSeconds(2.5f);
        game.Host.Tap(closeAt);
        game.Step();
        Assert.True(EngineObject.IsAlive(overlay));
        Assert.Equal("1", overlay.closeCountdownText!.Content);

        // 2.5 + 0.6 = 3.1 s, just past the close delay, so the same tap now closes the ad.
        game.Host.RunSeconds(0.6f);
        game.Host.Tap(closeAt);
        game.Step();

        Assert.False(EngineObject.IsAlive(overlay));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(gameTime, game.Engine.Time.GameTime);
        // The point that was blocked earlier now reaches the button, which shows that the overlay
        // held the first press and not a badly placed button.
        game.Host.Tap(new Vector2(270, 300));
        Assert.Equal(1, pressed);

        TimeManager.SetTimeScale(1f);
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Engine.Time.GameTime > gameTime);
        Assert.True(EngineObject.IsAlive(underneath));
    }

    /// <summary>
    /// Returns the root panel, not the button. Anchors from zero to one with no size delta stretch
    /// the button over its whole parent, so a tap anywhere on the screen counts unless something
    /// above takes it.
    /// </summary>
    private static GameObject MakeFullScreenButton(Action onClick)
    {
        var root = GameObject.CreateUi("Panel");
        root.AddComponent<Canvas>().SortOrder = 20;
        root.AddComponent<CanvasScaler>();
        var button = GameObject.CreateUi("Button");
        button.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = (RectTransform)button.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(onClick);
        return root;
    }
}
