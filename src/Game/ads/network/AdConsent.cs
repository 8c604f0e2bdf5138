namespace Game.Ads.Network;

/// <summary>The player's answer to personal-data processing as the ad network is told it.</summary>
public enum AdConsent
{
    Unknown = 0,
    Obtained = 1,
    Withheld = 2,
}
