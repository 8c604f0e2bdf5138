using Engine;
using Engine.Animation;
using Game.Audio;
using Game.Core;
using Game.Persistence;
using Game.Platform;

namespace Game.Ads.Consent;

/// <summary>
/// The privacy menu opened from the options: it opens the privacy policy page
/// (<see cref="Globals.privacyPolicyLink"/>, http or https only) and stays open, or withdraws the
/// player's consent (the withdrawal notice takes over) and hides. Back hides it with a click; its
/// hide animation ends in <see cref="OnEndAnimation"/>, which destroys it.
/// </summary>
public sealed class RODOPrivacyMenu : Component, IBackAction
{
    public Animator? anim;
    public Globals? globals;
    public UserPreferences? userPrefernces;
    public AudioController? audio;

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
        var link = globals?.privacyPolicyLink ?? "";
        if (!GamePlatform.Current.OpenUrl(link))
            Log.Warning("[RODO] the privacy policy page could not be opened: " + link);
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

    private void Hide()
    {
        _hiding = true;
        if (anim is not null)
            anim.SetTrigger("Hide");
        else
            OnEndAnimation();
    }
}
