using Engine;
using Engine.Content;
using Game.Ads;
using Game.Core;
using Game.Persistence;

namespace Game.Play;

/// <summary>
/// Counts every finished level attempt in the player record and decides, from the settings in
/// <see cref="Globals"/>, when the rate-app panel is offered and when an interstitial is shown.
/// Win and lose panels call <see cref="ShowSpecialPanel"/> once when they appear; the HUD's restart
/// calls <see cref="ShowOnlyAd"/>. The ads service is asked only when it is already running (this
/// hook never starts it: that waits for the player's consent); otherwise a requested advertisement
/// is only logged, as is the rate-app panel while its template is missing.
/// </summary>
public static class GameEndPermissions
{
    public const string RATE_APP_PANEL_PATH = "UI/RateAppPanel";

    public static void ShowSpecialPanel(bool won)
    {
        CountFinishedGame();
        if (CanRateAppBeShow())
        {
            ShowRateAppPanel();
            return;
        }
        if (CanAdBeShow(won) && RunningAds is { InterstitialAdLoaded: true })
            ShowAd();
    }

    /// <summary>A restart from the HUD counts as a lost attempt and always asks for an interstitial.</summary>
    public static void ShowOnlyAd()
    {
        CountFinishedGame();
        if (CanAdBeShow(false))
            ShowAd();
    }

    public static bool CanRateAppBeShow()
    {
        var record = Record;
        var settings = Globals.instance;
        // with no store page to open (the desktop's default) there is nothing to ask for
        if (record is null || settings is null || record.gameRated || string.IsNullOrWhiteSpace(settings.rateAppLink))
            return false;
        return FrequencyAllows(record.completedGamesNumber, settings.rateAppPanelFirstAppearAfterLevel, settings.rateAppPanelShowFrequency);
    }

    public static bool CanAdBeShow(bool won)
    {
        if (!won)
            return true;
        var record = Record;
        var settings = Globals.instance;
        if (record is null || settings is null)
            return false;
        return FrequencyAllows(record.completedGamesNumber, settings.showAdsFirstAppearAfterLevel, settings.showAdsFrequency);
    }

    /// <summary>
    /// The every-n-th rule: nothing before <paramref name="first"/>; from there on every
    /// <paramref name="frequency"/>-th count (a frequency of 0 allows the first count only).
    /// </summary>
    public static bool FrequencyAllows(int count, int first, int frequency)
    {
        var past = count - first;
        if (past < 0)
            return false;
        return frequency != 0 ? past % frequency == 0 : past == 0;
    }

    public static void ShowRateAppPanel()
    {
        var resources = EngineContext.RequireCurrent().Resources;
        if (!resources.Exists<Template>(RATE_APP_PANEL_PATH))
        {
            Log.Info("[GameEndPermissions] the rate-app panel would be offered now; there is no " + RATE_APP_PANEL_PATH + " template yet");
            return;
        }
        resources.Instantiate(RATE_APP_PANEL_PATH);
    }

    public static void ShowAd()
    {
        Log.Info("Showing Ad");
        if (RunningAds is not { } ads)
        {
            Log.Info("[GameEndPermissions] no ads service is running: the interstitial (ShowInterstitialAd) is not shown");
            return;
        }
        // only an interstitial that really went up counts towards the frequency rule
        if (ads.ShowInterstitialAd() && Record is { } record)
            record.displayedInterstitialAdsNumber++;
    }

    private static AdsController? RunningAds => AdsController.HasInstance ? AdsController.instance : null;

    private static PlayerData? Record => UserPreferences.instance?.playerData;

    private static void CountFinishedGame()
    {
        var preferences = UserPreferences.instance;
        if (preferences is null)
            return;
        preferences.playerData.completedGamesNumber++;
        preferences.Save();
    }
}
