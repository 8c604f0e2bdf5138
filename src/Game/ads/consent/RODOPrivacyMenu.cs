using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.Persistence;
using Game.Platform;

namespace Game.Ads.Consent;

/// <summary>
/// The privacy menu opened from the options: it opens the privacy policy page
/// (<see cref="PrivacyPolicyPage"/>: the game's own page, or a web page the settings name) and stays
/// open; when no browser could open it, the menu says so in place of its text and shows the address.
/// Or it withdraws the player's consent (the withdrawal notice takes over) and hides. Back hides it with a click; its
/// hide animation ends in <see cref="OnEndAnimation"/>, which destroys it.
/// </summary>
public sealed class RODOPrivacyMenu : Component, IBackAction
{
    public Animator? anim;
    public Globals? globals;
    public UserPreferences? userPrefernces;
    public AudioController? audio;

    /// <summary>The menu's own text, and the notice that takes its place when no browser opened.</summary>
    public GameObject? menuText;
    public Text? noBrowserText;

    public const string NO_BROWSER_KEY = "RODO_Privacy_NoBrowser";

    private bool _hiding;

    protected override void OnCreated()
    {
        anim ??= GetComponent<Animator>();
        globals = Globals.instance;
        userPrefernces = UserPreferences.instance;
        audio = AudioController.instance;
        BackManager.instance?.RegisterObject(this);
    }

    public void OnClickPrivacy()
    {
        audio?.Play("snd_button");
        var link = PrivacyPolicyPage.Address();
        if (GamePlatform.Current.OpenUrl(link))
            return;
        Log.Warning("[RODO] the privacy policy page could not be opened: " + link);
        ShowAddress(link);
    }

    public void OnClickCancelConsent()
    {
        audio?.Play("snd_button");
        if (_hiding)
            return;
        Engine.Resources.Instantiate(RODO.RODO_CANCEL_CONSENT);
        Hide();
    }

    public void OnBackAction()
    {
        audio?.Play("snd_button");
        Hide();
    }

    public void OnEndAnimation()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        GameObject.Destroy(GameObject);
    }

    // the player can still read the policy: tell them where it is
    private void ShowAddress(string link)
    {
        if (noBrowserText is null)
            return;
        var notice = LanguageController.instance?.GetStringWithNewLines(NO_BROWSER_KEY) ?? "";
        noBrowserText.Content = notice + "\n" + ReadableAddress(link);
        noBrowserText.GameObject.SetActive(true);
        menuText?.SetActive(false);
    }

    /// <summary>A page of the game's own folder reads better as its path than as a file URL.</summary>
    public static string ReadableAddress(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : link;

    private void Hide()
    {
        _hiding = true;
        if (anim is not null)
            anim.SetTrigger("Hide");
        else
            OnEndAnimation();
    }
}
