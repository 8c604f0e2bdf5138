/*
 * Ties operation names, given as strings, to typed calls on the ads and consent components, so a
 * caller that holds only a name can reach the method. Each entry pairs a component type and a name
 * with a lambda that forwards to that component. The strings stand apart from the C# method names:
 * renaming a method leaves its string as it was, and the compiler does not compare the two.
 */
using Engine.Content;
using Game.Ads.Consent;
using Game.Ads.Network;

namespace Game.Ads;

/// <summary>
/// The operations of the ads and consent components: the ad network's callbacks (delivered by name),
/// the buttons' handlers and the panels' animation ends.
/// </summary>
[OperationsRegistrar]
public static class AdsOperations
{
    /// <summary>
    /// The lambdas capture nothing and receive their component as c when invoked, so registering
    /// needs no live controller or panel.
    /// </summary>
    public static void Register()
    {
        OperationRegistry.Register<AdsController, string>("OnHaveAd", (c, p) => c.OnHaveAd(p));
        OperationRegistry.Register<AdsController, string>("OnHaveAdOnMultiSizeBanner", (c, p) => c.OnHaveAdOnMultiSizeBanner(p));
        OperationRegistry.Register<AdsController, string>("OnNoAd", (c, p) => c.OnNoAd(p));
        OperationRegistry.Register<AdsController, string>("OnPauseForAd", (c, p) => c.OnPauseForAd(p));
        OperationRegistry.Register<AdsController, string>("OnResumeAfterAd", (c, p) => c.OnResumeAfterAd(p));
        OperationRegistry.Register<AdsController, string>("OnShowingEmpty", (c, p) => c.OnShowingEmpty(p));
        // With p equal to "RewardedVideoAd" this pays gemsForRewardAd gems (1 without a Globals
        // instance), saves, then raises OnRewardedAdWatched; other placement names are only
        // logged.
        OperationRegistry.Register<AdsController, string>("OnUserEarnedIncentive", (c, p) => c.OnUserEarnedIncentive(p));
        // The payload here is a bool, hence the different second type argument.
        OperationRegistry.Register<AdsController, bool>("OnObtainedAdRules", (c, s) => c.OnObtainedAdRules(s));

        OperationRegistry.Register<UI_WatchAdButton>("WatchV4VCButtonPressed", c => c.WatchV4VCButtonPressed());
        OperationRegistry.Register<WatchV4VCAdButton>("ShowV4VCAd", c => c.ShowV4VCAd());
        OperationRegistry.Register<HouseAdOverlay>("Close", c => c.Close());

        OperationRegistry.Register<RODOInfoPanelController>("OnAgreeButtonPressed", c => c.OnAgreeButtonPressed());
        OperationRegistry.Register<RODOInfoPanelController>("OnDisagreeButtonPressed", c => c.OnDisagreeButtonPressed());
        OperationRegistry.Register<RODOInfoPanelController>("ChangeAgreementCounter", c => c.ChangeAgreementCounter());
        // Three component types register this same name, so the type argument must tell them
        // apart.
        OperationRegistry.Register<RODOInfoPanelController>("OnEndAnimation", c => c.OnEndAnimation());
        OperationRegistry.Register<RODOPrivacyMenu>("OnClickPrivacy", c => c.OnClickPrivacy());
        OperationRegistry.Register<RODOPrivacyMenu>("OnClickCancelConsent", c => c.OnClickCancelConsent());
        OperationRegistry.Register<RODOPrivacyMenu>("OnBackAction", c => c.OnBackAction());
        OperationRegistry.Register<RODOPrivacyMenu>("OnEndAnimation", c => c.OnEndAnimation());
        OperationRegistry.Register<RODOCancelConsentSucessfully>("OnEndAnimation", c => c.OnEndAnimation());
    }
}
