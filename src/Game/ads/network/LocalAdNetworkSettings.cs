namespace Game.Ads.Network;

/// <summary>
/// How the offline ad network behaves (a data asset, <see cref="LocalAdNetwork.SettingsPath"/>):
/// seconds an advertisement takes to load, the share of loads that find one, how long an
/// interstitial must stay up before it can be closed and how long a rewarded video runs, the
/// overlay template, the house ads' pictures and texts (translation keys), and the seed of their
/// choice (0: a new one every run).
/// </summary>
public sealed class LocalAdNetworkSettings
{
    public float loadDelaySeconds = 2f;
    public float fillRate = 1f;
    public float interstitialCloseDelaySeconds = 3f;
    public float rewardedVideoSeconds = 5f;
    public int seed;
    public string overlayTemplate = "UI/Ads/HouseAdOverlay";
    public List<string> pictures = [];
    public List<HouseAdMessage> messages = [];
}
