/*
 * Picks the display from the record's ShowType, builds its object and hands the record to the
 * component added to it.
 */
using Engine;

namespace Game.Ads.CrossPromotion;

/// <summary>Turns an ad record into what shows it: a full-screen panel or a special banner.</summary>
public static class AdsCreator
{
    public const string FULL_SCREEN_TEMPLATE = "UI_FullScreenAd";
    public const string SPECIAL_BANNER_NAME = "UI_SpecialBannerAd";

    /// <summary>
    /// The cast accepts any number: 1 gives the panel, 2 the banner, and 0, left when the JSON
    /// omits ShowType, gives null.
    /// </summary>
    public static GameObject? CreateAdFromJson(AdJson adJson) => (AdShowType)adJson.ShowType switch
    {
        AdShowType.SpecialBanner => CreateSpecialBannerAd(adJson),
        AdShowType.FullScreen => CreateFullScreenAd(adJson),
        _ => null,
    };

    public static GameObject? CreateFullScreenAd(AdJson adJson)
    {
        var panel = InstantiateTemplate(FULL_SCREEN_TEMPLATE);
        // Without a panel no picture is requested, since SetAdJson is what starts the downloads.
        if (panel is null)
            return null;
        panel.Name = FULL_SCREEN_TEMPLATE;
        panel.AddComponent<FullScreenAd>().SetAdJson(adJson);
        return panel;
    }

    /// <summary>
    /// The holder is built in code, not from a template, so the result is never null.
    /// </summary>
    public static GameObject CreateSpecialBannerAd(AdJson adJson)
    {
        var holder = new GameObject(SPECIAL_BANNER_NAME);
        holder.AddComponent<SpecialBannerAd>().SetAdJson(adJson);
        return holder;
    }

    public static GameObject? InstantiateTemplate(string templateName) =>
        EngineContext.RequireCurrent().Resources.Instantiate(templateName);
}
