using Engine;
using Engine.Content;
using Game.Core;
using Game.Localization;

namespace Game.Ads.Consent;

/// <summary>
/// Where the privacy policy is: the web page of <see cref="Globals.privacyPolicyLink"/> when the
/// settings name one, otherwise the page shipped in the content folder ("Privacy/PrivacyPolicy_" +
/// language + ".html", the English one when the player's language has none), as a file URL.
/// </summary>
public static class PrivacyPolicyPage
{
    public const string PAGE_PATH_PREFIX = "Privacy/PrivacyPolicy_";
    public const string PAGE_EXTENSION = ".html";

    /// <summary>The address to open; empty when there is neither a link nor a shipped page.</summary>
    public static string Address()
    {
        var link = Globals.instance?.privacyPolicyLink;
        if (!string.IsNullOrWhiteSpace(link))
            return link;
        var root = EngineContext.Current?.Resources.ContentRoot;
        if (string.IsNullOrEmpty(root))
            return "";
        var language = LanguageController.instance?.gameLanguageString ?? nameof(SystemLanguage.English);
        foreach (var name in new[] { language, nameof(SystemLanguage.English) })
        {
            var page = Path.Combine(root, PAGE_PATH_PREFIX + name + PAGE_EXTENSION);
            if (File.Exists(page))
                return ContentFileUrl.ToUrl(page);
        }
        return "";
    }
}
