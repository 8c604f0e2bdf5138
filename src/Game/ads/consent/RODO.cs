using Engine;
using Game.Core;
using Game.Persistence;

namespace Game.Ads.Consent;

/// <summary>
/// The consent check on the way into the main menu: a player who agreed earlier starts the ads
/// service at once; anyone else gets the consent panel (<see cref="RODO_INFO_PANEL"/>).
/// </summary>
public static class RODO
{
    public const string RODO_INFO_PANEL = "RODO_Info";
    public const string RODO_PRIVACY_MENU = "RODO_Privacy_Menu";
    public const string RODO_CANCEL_CONSENT = "RODO_CancelConsent_Sucessfully";

    /// <summary>The consent panel made, or null when the player had agreed (or the panel could not be made).</summary>
    public static GameObject? TryOpenRODOPanel()
    {
        if (UserPreferences.instance?.playerData.RODOAccepted == true)
        {
            Globals.instance?.OnRodoAccepted();
            return null;
        }
        return OpenPanel();
    }

    internal static GameObject? OpenPanel() => EngineContext.RequireCurrent().Resources.Instantiate(RODO_INFO_PANEL);
}
