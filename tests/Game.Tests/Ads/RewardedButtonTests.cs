/*
 * Checks when the watch-ad button is usable and what a press does, with a FakeAdNetwork deciding
 * when a video is loaded. Each test puts the fake into AdNetwork.Current before making the button,
 * and the tests that need a usable video also call InitializeAds first.
 */
using Engine;
using Engine.UI;
using Game.Ads;
using Game.Ads.Network;

namespace Game.Tests.Ads;

[Collection(GameStateCollection.Name)]
public sealed class RewardedButtonTests
{
    public const string Template = "UI/RewardedVideoButton";

    [Fact]
    public void The_button_is_greyed_without_a_video_and_shows_the_reward_of_the_settings()
    {
        using var game = new GameHost();
        AdNetwork.Current = new FakeAdNetwork();
        var button = AdsControllerTests.MakeButton();
        game.Step();

        var view = button.GetComponent<UI_WatchAdButton>()!;
        Assert.False(view._watchAdButton!.Interactable);
        Assert.Equal(UI_WatchAdButton.HIDDEN_ALPHA, view.canvasGroup!.Alpha);
        Assert.Equal("FREE +1", view.gainText!.Content);
    }

    [Fact]
    public void A_video_loaded_between_checks_makes_the_button_usable_at_the_next_check_even_when_the_game_is_frozen()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        AdsController.instance!.InitializeAds();
        var view = AdsControllerTests.MakeButton().GetComponent<UI_WatchAdButton>()!;
        game.Step();
        game.Engine.Time.TimeScale = 0f;
        Assert.False(view._watchAdButton!.Interactable);

        // The button looks for a video at intervals. One loaded at 0.2 s is still unnoticed at
        // 0.45 s and is noticed by 0.55 s, so a check falls between those two moments. The time
        // scale is 0 throughout, so the interval must be counted in unscaled time.
        game.Host.RunSeconds(0.2f);
        network.SetLoaded(AdsController.rewardedPlacement, true);
        game.Host.RunSeconds(0.25f);
        Assert.False(view._watchAdButton.Interactable);

        game.Host.RunSeconds(0.1f);
        Assert.True(view._watchAdButton.Interactable);
        Assert.Equal(1f, view.canvasGroup!.Alpha);
    }

    [Fact]
    public void Pressing_shows_the_video_once_and_a_button_enabled_again_listens_again()
    {
        using var game = new GameHost();
        var network = new FakeAdNetwork();
        AdNetwork.Current = network;
        AdsController.instance!.InitializeAds();
        var button = AdsControllerTests.MakeButton();
        var view = button.GetComponent<UI_WatchAdButton>()!;
        game.Step();

        button.Enabled = false;
        button.Enabled = true;
        network.SetLoaded(AdsController.rewardedPlacement, true);
        view.WatchV4VCButtonPressed();
        // The fake records Show even when nothing is loaded, so the single entry proves that the
        // second press never reached the network.
        view.WatchV4VCButtonPressed();

        Assert.Single(network.Calls, "Show RewardedVideoAd");
        Assert.False(view._watchAdButton!.Interactable);

        button.Enabled = false;
        // A video is loaded again so that only the disabled button can explain why no second Show
        // is recorded.
        network.SetLoaded(AdsController.rewardedPlacement, true);
        view.WatchV4VCButtonPressed();
        Assert.Single(network.Calls, "Show RewardedVideoAd");
    }
}
