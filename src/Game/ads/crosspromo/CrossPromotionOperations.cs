using Engine.Content;

namespace Game.Ads.CrossPromotion;

/// <summary>The operations the full-screen ad's animations call at their ends.</summary>
[OperationsRegistrar]
public static class CrossPromotionOperations
{
    public static void Register()
    {
        OperationRegistry.Register<AdsAnimationsController>("OnApearAnimationEnd", c => c.OnApearAnimationEnd());
        OperationRegistry.Register<AdsAnimationsController>("OnDisapearAnimationEnd", c => c.OnDisapearAnimationEnd());
    }
}
