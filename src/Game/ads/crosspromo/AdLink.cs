using Engine;
using Game.Platform;

namespace Game.Ads.CrossPromotion;

/// <summary>
/// Opens the links that come with ads. They come from a server, so only absolute http and https
/// addresses reach the browser; anything else is logged and ignored.
/// </summary>
public static class AdLink
{
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens <paramref name="url"/> in the browser when it is a web address; false when it was not opened.</summary>
    public static bool TryOpen(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("[CrossPromotion] An ad's link is not an http or https address; it is ignored.");
            return false;
        }
        return GamePlatform.Current.OpenUrl(new Uri(url!).AbsoluteUri);
    }
}
