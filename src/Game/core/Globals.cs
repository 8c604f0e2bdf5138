using Engine;
using Game.Levels;
using Game.Localization;
using Game.Platform;

namespace Game.Core;

/// <summary>
/// The application settings every subsystem reads (ad and rate-app frequencies, outside links,
/// the cross-promotion id, the developer unlock switch) and <see cref="gameData"/>, the level
/// chosen for play, carried from the menus into a level scene. Everything but <see cref="gameData"/>
/// is read-only once the service has been created.
/// </summary>
public sealed class Globals : Singleton<Globals>
{
    public const int POLISH_APPLICATION_ID = 82;
    public const int OTHER_APPLICATION_ID = 83;

    /// <summary>
    /// A host setting, not game state (so a reset leaves it): when on, creating the service keeps the
    /// engine's random generator on the seed the host gave it instead of reseeding it from the clock,
    /// so headless runs repeat exactly. Tests and the level runner turn it on.
    /// </summary>
    public static bool DeterministicRandom;

    /// <summary>The game's own server as it runs on this machine (<c>dotnet run --project server</c>).</summary>
    public const string DEFAULT_SERVER_ADDRESS = "http://127.0.0.1:5180/";

    /// <summary>
    /// A host setting like <see cref="DeterministicRandom"/>: when set, it replaces
    /// <see cref="serverAddress"/> as the service is created (the desktop reads it from
    /// RICOCHET_WIZARD_SERVER; empty turns the server off).
    /// </summary>
    public static string? ServerAddressOverride;

    public int applicationId = POLISH_APPLICATION_ID;
    /// <summary>A web page to open for the privacy policy; empty opens the page shipped with the game (<see cref="Game.Ads.Consent.PrivacyPolicyPage"/>).</summary>
    public string privacyPolicyLink = "";
    public string rateAppLink_Android = "https://play.google.com/store/apps/details?id=com.ricochetwizard";
    public string rateAppLink_iOS = "";
    public string rateAppLink = "";
    public bool ios;
    public int rateAppPanelFirstAppearAfterLevel = 10;
    public int rateAppPanelShowFrequency = 20;
    public int showAdsFrequency = 3;
    public int showAdsFirstAppearAfterLevel = 10;
    public int gemsForRewardAd = 1;
    public SinglePlayerGameData gameData;
    public bool unlockAll;
    /// <summary>Base address of the game's server (server time, cross-promotion); empty: play without it.</summary>
    public string serverAddress = DEFAULT_SERVER_ADDRESS;

    protected override void OnCreated()
    {
        // vsync, frame rate, multi-touch and screen sleep belong to the desktop host's window here
        if (!DeterministicRandom)
            Engine.Random.Seed(Environment.TickCount);
        ChoosePlatformLinks(GamePlatform.Current.PlatformName);
        if (ServerAddressOverride is not null)
            serverAddress = ServerAddressOverride.Trim();
        applicationId = GameLanguage.GetSystemLanguageForDevice() == SystemLanguage.Polish ? POLISH_APPLICATION_ID : OTHER_APPLICATION_ID;
    }

    /// <summary>The player agreed to personal ads (now or earlier): the ads service may start.</summary>
    public void OnRodoAccepted()
    {
        Log.Info("[Globals] consent given: starting the ads service (InitializeAds)");
        Game.Ads.AdsController.instance?.InitializeAds();
    }

    /// <summary>The player withheld consent: the ads service reconfigures itself without it.</summary>
    public void OnRodoConsentWithhold()
    {
        Log.Info("[Globals] consent withheld: reconfiguring the ads service (Reconfigure(false))");
        Game.Ads.AdsController.instance?.Reconfigure(false);
    }

    private void ChoosePlatformLinks(string platformName)
    {
        if (string.Equals(platformName, "iOS", StringComparison.OrdinalIgnoreCase))
        {
            rateAppLink = rateAppLink_iOS;
            ios = true;
        }
        else if (string.Equals(platformName, "Android", StringComparison.OrdinalIgnoreCase))
        {
            rateAppLink = rateAppLink_Android;
        }
        else
        {
            rateAppLink = "";
        }
    }
}
