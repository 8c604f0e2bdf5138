/*
 * Covers the decisions taken when an attempt ends: whether rating or an ad may be offered, what a
 * rating pays, which level follows and which panel is created. The pure rules are called with
 * plain numbers. The others read the singletons a GameHost sets up (Globals, UserPreferences,
 * GameProgress, GameModeDataManager), so each of those tests creates the host first and then
 * writes the state its rule reads. GameEndPermissions both decides and counts: showing a panel or
 * an ad raises completedGamesNumber before the frequency rule is applied.
 */
using Engine;
using Engine.Content;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.Play;
using Game.Tests.Core;

namespace Game.Tests.Play;

/// <summary>The rules around the end of an attempt: attempt counting, the level-to-level rules and the panel factory.</summary>
[Collection(GameStateCollection.Name)]
public sealed class EndOfLevelTests
{
    private const string StoreLink = "https://store.example/ricochet-wizard";

    /// <summary>
    /// A count passes when it has reached first and its distance from first is a multiple of
    /// frequency: 13 with first 10 and frequency 3 gives 3, which passes, while 14 gives 4, which
    /// does not. Frequency 0 allows the threshold itself and nothing after it, without dividing by
    /// zero. A negative frequency acts like its absolute value, so 16 with -3 passes because the
    /// distance is 6.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 20, false)]
    [InlineData(10, 10, 20, true)]
    [InlineData(20, 10, 20, false)]
    [InlineData(30, 10, 20, true)]
    [InlineData(13, 10, 3, true)]
    [InlineData(14, 10, 3, false)]
    [InlineData(10, 10, 0, true)]
    [InlineData(11, 10, 0, false)]
    [InlineData(11, 10, 1, true)]
    [InlineData(11, 10, -1, true)]
    [InlineData(16, 10, -3, true)]
    public void The_frequency_rule_starts_at_the_threshold_and_repeats_every_nth_count(int count, int first, int frequency, bool allowed)
    {
        Assert.Equal(allowed, GameEndPermissions.FrequencyAllows(count, first, frequency));
    }

    [Fact]
    public void With_the_defaults_the_tenth_attempt_offers_rating_and_every_third_win_from_the_tenth_may_show_an_ad()
    {
        using var game = new GameHost();
        Globals.instance!.rateAppLink = StoreLink;
        var record = UserPreferences.instance!.playerData;
        var rateApp = new List<int>();
        var adOnWin = new List<int>();
        // Walks the counter through 50 attempts by hand. No panel is shown, so the counter has
        // only the value set here.
        for (var n = 1; n <= 50; n++)
        {
            record.completedGamesNumber = n;
            if (GameEndPermissions.CanRateAppBeShow())
                rateApp.Add(n);
            if (GameEndPermissions.CanAdBeShow(won: true))
                adOnWin.Add(n);
            // The win frequency does not apply to a lost attempt: an ad is allowed at each count
            // from 1 to 50.
            Assert.True(GameEndPermissions.CanAdBeShow(won: false));
        }

        Assert.Equal([10, 30, 50], rateApp);
        // Fourteen wins, from 10 to 10 + 3 * 13 = 49; the next would be 52, beyond the loop.
        Assert.Equal(Enumerable.Range(0, 14).Select(i => 10 + 3 * i), adOnWin);

        record.gameRated = true;
        // Attempt 10 was allowed in the loop above, so only gameRated can be what refuses it here.
        record.completedGamesNumber = 10;
        Assert.False(GameEndPermissions.CanRateAppBeShow());

        // with no store page to open, rating is never offered
        record.gameRated = false;
        Globals.instance.rateAppLink = "";
        Assert.False(GameEndPermissions.CanRateAppBeShow());
    }

    [Fact]
    public void Each_shown_panel_counts_one_finished_attempt_and_saves_it()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        Globals.instance!.rateAppLink = StoreLink;
        var preferences = UserPreferences.instance!;
        // Two panels follow, so the lost attempt is number 9 and the won one number 10, the first
        // at which rating may be offered.
        preferences.playerData.completedGamesNumber = 8;

        GameEndPermissions.ShowSpecialPanel(won: false);
        // no ads service is running, so a lost attempt asks for nothing it could show
        Assert.DoesNotContain("Showing Ad", log.Messages);
        GameEndPermissions.ShowSpecialPanel(won: true);

        Assert.Equal(10, preferences.playerData.completedGamesNumber);
        // Reading the file back proves that the count was written to disk and not only changed in
        // memory.
        Assert.Equal(10, preferences.LoadFromFile().completedGamesNumber);
        // the tenth attempt offers rating (the panel, or the note that its template is still missing) instead of an ad
        Assert.True(game.Engine.Resources.Exists<Template>(GameEndPermissions.RATE_APP_PANEL_PATH)
            || log.Messages.Any(m => m.Contains("rate-app panel would be offered")));
        Assert.DoesNotContain("Showing Ad", log.Messages);
    }

    [Fact]
    public void A_restart_from_the_HUD_counts_as_an_attempt_and_asks_for_an_interstitial_that_counts_only_when_shown()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var record = UserPreferences.instance!.playerData;

        // no ads service yet (no consent): asked for, nothing shown, nothing counted
        GameEndPermissions.ShowOnlyAd();
        Assert.Equal(1, record.completedGamesNumber);
        Assert.Equal(0, record.displayedInterstitialAdsNumber);

        var ads = Game.Ads.AdsController.instance!;
        ads.InitializeAds();
        // Loading an interstitial takes some frames; asking before it is loaded would show nothing
        // and leave the displayed count at 0.
        Assert.True(game.Host.RunUntil(() => ads.InterstitialAdLoaded, maxFrames: 600));
        GameEndPermissions.ShowOnlyAd();

        Assert.Equal(2, record.completedGamesNumber);
        Assert.Equal(1, record.displayedInterstitialAdsNumber);
        // The message is logged on each request, shown or not, so it appears twice while only one
        // ad was counted as displayed.
        Assert.Equal(2, log.Messages.Count(m => m == "Showing Ad"));
    }

    /// <summary>
    /// Each star above the old rating is worth 100 coins: from 1 to 3 stars pays 200. A worse
    /// result, 3 down to 1, pays 0 and never a negative amount.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, 300)]
    [InlineData(1, 3, 200)]
    [InlineData(2, 3, 100)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 1, 0)]
    public void Only_an_improved_rating_pays_the_difference(int oldStars, int newStars, int coins)
    {
        Assert.Equal(coins, GameplayeHelper.GetWonMoney(oldStars, newStars));
    }

    [Fact]
    public void The_level_rules_follow_the_catalogue_and_progress()
    {
        using var game = new GameHost();
        var one = new LevelData(1, 1, 1, 0);
        var two = new LevelData(2, 1, 2, 0);
        var three = new LevelData(3, 2, 1, 0);
        // Levels one and two form world 1 and level three is alone in world 2, so the step from
        // two to three crosses a world border. The catalogue is replaced before the progress is
        // fetched, because the rules below look levels up in it.
        GameModeDataManager.instance!.gameModesData[0] = new GameModeData(GameMode.Standard, [one, two, three],
            [new WorldData(1, "World_1_Name", "4CAF50"), new WorldData(2, "World_2_Name", "E89B3C")]);
        var progress = GameProgress.instance!.GetProgress(GameMode.Standard)!;

        Assert.Same(two, GameplayeHelper.GetNextLevel(new SinglePlayerGameData(GameMode.Standard, one)));
        Assert.Null(GameplayeHelper.GetNextLevel(new SinglePlayerGameData(GameMode.Standard, three)));

        Assert.True(GameplayeHelper.CanLevelBeSkipped(GameMode.Standard, one));
        // Completing level 1 opens level 2, and a level whose successor is already open has
        // nothing left to skip. Level 2 can still be skipped, since level 3 stays locked.
        progress.CompleteLvl(1, 2);
        Assert.False(GameplayeHelper.CanLevelBeSkipped(GameMode.Standard, one));
        Assert.True(GameplayeHelper.CanLevelBeSkipped(GameMode.Standard, two));

        // world 2's first level: a title card until it has a star and has opened the level after it
        Assert.True(GameplayeHelper.NeedShowPapers(three));
        // Zero stars still counts as a completion, but it is not enough to drop the title card;
        // the one star given below is.
        progress.CompleteLvl(3, 0);
        Assert.True(GameplayeHelper.NeedShowPapers(three));
        progress.CompleteLvl(3, 1);
        Assert.False(GameplayeHelper.NeedShowPapers(three));
        // Level two has no star either, yet it gets no card because it is not the first level of
        // its world.
        Assert.False(GameplayeHelper.NeedShowPapers(two));

        Assert.Same(three, GameplayeHelper.InitializeGameData(GameMode.Standard, 3));
        Assert.Same(three, Globals.instance!.gameData.levelData);
        Assert.Null(GameplayeHelper.InitializeGameData(GameMode.Standard, 9));
        // An unknown id also clears the level in Globals while keeping the mode, so level three
        // from the call before does not linger as the chosen level.
        Assert.Equal((GameMode.Standard, (LevelData?)null), (Globals.instance.gameData.mode, Globals.instance.gameData.levelData));
    }

    [Fact]
    public void The_factory_creates_nothing_for_a_star_count_or_cause_it_has_no_template_for()
    {
        using var game = new GameHost();
        var factory = new GameObject("Factory").AddComponent<EndPanelsFactory>();
        // Only the zero-star template is assigned. The last assertion creates that panel, which
        // shows that the factory works and that the nulls come from the star count or the cause.
        factory.winPanel_starts0 = game.Engine.Resources.Require<Template>("UI/WinPanel");

        Assert.Null(factory.CreateWinPanel(4));
        Assert.Null(factory.CreateWinPanel(-1));
        Assert.Null(factory.CreateLosePanel(LoseType.NotEnoughKills, true, true));
        Assert.NotNull(factory.CreateWinPanel(0));
    }
}
