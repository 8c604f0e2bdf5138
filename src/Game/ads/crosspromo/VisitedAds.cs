namespace Game.Ads.CrossPromotion;

/// <summary>The names of the ads the player followed, in the order followed (a name may repeat).</summary>
public sealed class VisitedAds
{
    public List<string> listOfVisitedAds = [];
}
