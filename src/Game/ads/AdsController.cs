using Engine;
using Game.Ads.Network;
using Game.Core;
using Game.Persistence;
using Observable;

namespace Game.Ads;

/// <summary>
/// The ads service. It starts the ad network once the player has agreed to personal-data processing
/// (<see cref="InitializeAds"/>, from <see cref="Globals.OnRodoAccepted"/>), passes later changes of
/// consent on (<see cref="Reconfigure"/>), creates the two placements once and shows them on request.
/// The network's callbacks arrive by name on this object's receiver; a completed rewarded video pays
/// <see cref="Globals.gemsForRewardAd"/> gems here, once, and then raises
/// <see cref="OnRewardedAdWatched"/>, so the number of rewarded buttons alive never changes the pay.
/// <see cref="initialized"/> and <see cref="consentObtained"/> change only when the network
/// accepted the call; a network that throws is logged and leaves them as they were.
/// </summary>
[Game.StaticState]
public sealed class AdsController : Singleton<AdsController>
{
    public const string interstitialPlacement = "FullscreenPlacement";
    public const string rewardedPlacement = "RewardedVideoAd";

    /// <summary>Raised after a rewarded video was watched to its end and its gems were paid.</summary>
    public static readonly Subject OnRewardedAdWatched = new();

    public string version = "";
    public bool placementsCreated;
    public bool initialized;
    public bool consentObtained;
    public AdNetworkBinding? binding;

    private static IAdNetwork Network => AdNetwork.Current;

    public bool InterstitialAdLoaded => HasAd(interstitialPlacement);

    public bool RewarededAdLoaded => HasAd(rewardedPlacement);

    protected override void OnCreated()
    {
        GameObject.KeepAcrossSceneLoads();
        binding = Engine.FindFirst<AdNetworkBinding>() ?? GameObject.AddComponent<AdNetworkBinding>();
    }

    public void InitializeAds()
    {
        if (initialized)
        {
            if (!consentObtained)
                Reconfigure(true);
            return;
        }
        if (!InitializeAdNetwork())
            return;
        version = Network.Version;
        Log.Info("Ad network version: " + version);
        initialized = true;
        consentObtained = true;
    }

    public void Reconfigure(bool value)
    {
        try
        {
            Network.Reconfigure(Configuration(value));
        }
        catch (Exception ex)
        {
            Log.Error("[Ads] the ad network refused the new consent state: " + ex.Message);
            return;
        }
        consentObtained = value;
    }

    /// <summary>True when the network started; the placements are made on the first start.</summary>
    public bool InitializeAdNetwork()
    {
        try
        {
            Network.Initialize(GameObject.Name, Configuration(true));
        }
        catch (Exception ex)
        {
            Log.Error("[Ads] the ad network failed to start: " + ex.Message);
            return false;
        }
        if (!Network.IsInitialized)
        {
            Log.Error("[Ads] the ad network did not start");
            return false;
        }
        if (!placementsCreated)
            CreatePlacements();
        return true;
    }

    public void CreatePlacements()
    {
        Network.CreatePlacement(interstitialPlacement, AdPlacementKind.Fullscreen);
        Network.StartPlacementAutoReload(interstitialPlacement);
        Network.CreatePlacement(rewardedPlacement, AdPlacementKind.RewardedVideo);
        Network.StartPlacementAutoReload(rewardedPlacement);
        placementsCreated = true;
    }

    public bool IsLocationGranted() => PlatformUtilities.IsLocationPermissionGranted();

    /// <summary>Shows an interstitial when one is loaded; true when one went up.</summary>
    public bool ShowInterstitialAd() => InterstitialAdLoaded && Network.Show(interstitialPlacement);

    /// <summary>Shows a rewarded video when one is loaded; true when one went up.</summary>
    public bool ShowRewardedAd() => RewarededAdLoaded && Network.Show(rewardedPlacement);

    // ---- the network's callbacks, delivered by name through the binding -----------------------

    public void OnHaveAd(string placementName) => Log.Info("onHaveAd event: " + placementName);

    public void OnHaveAdOnMultiSizeBanner(string placementName) => Log.Info("onHaveAdOnMultiSizeBanner event: " + placementName);

    public void OnNoAd(string placementName) => Log.Info("onNoAd event: " + placementName);

    // the game goes on under an advertisement: the lose panel has frozen it already, and a level
    // that just ended has nothing left to pause
    public void OnPauseForAd(string placementName) => Log.Info("onPauseForAd event: " + placementName);

    public void OnResumeAfterAd(string placementName) => Log.Info("OnResumeAfterAd event: " + placementName);

    public void OnShowingEmpty(string placementName) => Log.Info("onShowingEmpty event: " + placementName);

    public void OnObtainedAdRules(bool fromTheServer) => Log.Info("onObtainedAdRules event: " + fromTheServer);

    public void OnUserEarnedIncentive(string placementName)
    {
        Log.Info("OnUserEarnedIncentive: " + placementName);
        if (placementName != rewardedPlacement)
            return;
        PlayerCurrency.AddGems(Globals.instance?.gemsForRewardAd ?? 1);
        UserPreferences.instance?.Save();
        OnRewardedAdWatched.Rise();
    }

    public static void ResetStatics() => OnRewardedAdWatched.Clear();

    private bool HasAd(string placementName)
    {
        try
        {
            return initialized && Network.HasAd(placementName);
        }
        catch (Exception ex)
        {
            Log.Error("[Ads] the ad network failed to answer for " + placementName + ": " + ex.Message);
            return false;
        }
    }

    private AdNetworkConfiguration Configuration(bool consent) => new()
    {
        consentRequired = true,
        simpleConsent = consent ? AdConsent.Obtained : AdConsent.Withheld,
        useGeoLocation = IsLocationGranted(),
        shakeEnabled = false,
    };
}
