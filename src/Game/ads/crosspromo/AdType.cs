namespace Game.Ads.CrossPromotion;

/// <summary>What the game asks its server for.</summary>
public enum AdType
{
    OnGameStart = 1,
    OnLevelFinished = 2,
    SpecialAd = 3,
}

/// <summary>How an ad is shown.</summary>
public enum AdShowType
{
    FullScreen = 1,
    SpecialBanner = 2,
}

public enum PlatformID
{
    Android = 1,
    IOS = 2,
    WindowsPhone = 4,
}
