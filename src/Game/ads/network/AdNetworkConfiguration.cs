namespace Game.Ads.Network;

/// <summary>
/// What the game tells the ad network when it starts it or changes its mind: whether consent is
/// required at all, the player's simple consent answer, whether the device's location may be used,
/// and whether shaking the device opens the network's debug screen.
/// </summary>
public sealed class AdNetworkConfiguration
{
    public bool consentRequired = true;
    public AdConsent simpleConsent = AdConsent.Unknown;
    public bool useGeoLocation;
    public bool shakeEnabled;

    /// <summary>Advertising may go ahead: consent is given, or this configuration needs none.</summary>
    public bool AllowsAds => !consentRequired || simpleConsent == AdConsent.Obtained;
}
