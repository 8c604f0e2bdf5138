using Engine;
using Engine.Animation;
using Engine.Sequences;
using Game.Core;
using Game.Persistence;

namespace Game.Ads.Consent;

/// <summary>
/// The notice that consent was withdrawn. When it first becomes active it clears the answer in the
/// player record, tells the ads service that consent is withheld, waits <see cref="waitSeconds"/>
/// (game time), brings the consent panel back and hides; its hide animation ends in
/// <see cref="OnEndAnimation"/>, which destroys it. Back does nothing while it shows.
/// </summary>
public sealed class RODOCancelConsentSucessfully : Component, IBackAction
{
    public Animator? anim;
    public UserPreferences? userPreferences;
    public float waitSeconds = 1f;

    protected override void OnCreated()
    {
        anim ??= GetComponent<Animator>();
        userPreferences = UserPreferences.instance;
        BackManager.instance?.RegisterObject(this);
    }

    protected override void OnStart() => StartSequence(ShowRODO());

    public IEnumerator<Wait> ShowRODO()
    {
        if (userPreferences is not null)
        {
            userPreferences.playerData.RODOAccepted = false;
            userPreferences.Save();
        }
        Globals.instance?.OnRodoConsentWithhold();
        yield return Wait.ForSeconds(waitSeconds);
        RODO.OpenPanel();
        if (anim is not null)
            anim.SetTrigger("Hide");
        else
            OnEndAnimation();
    }

    public void OnEndAnimation() => GameObject.Destroy(GameObject);

    public void OnBackAction()
    {
    }
}
