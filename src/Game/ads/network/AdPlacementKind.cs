namespace Game.Ads.Network;

/// <summary>What a placement shows: a full-screen advertisement or a video that pays a reward.</summary>
public enum AdPlacementKind
{
    Fullscreen = 0,
    RewardedVideo = 1,
}
