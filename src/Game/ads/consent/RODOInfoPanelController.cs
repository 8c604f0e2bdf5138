using Engine;
using Engine.Animation;
using Engine.Sequences;
using Engine.UI;
using Game.Audio;
using Game.Core;
using Game.Localization;
using Game.Persistence;
using Game.Platform;

namespace Game.Ads.Consent;

/// <summary>
/// The consent panel: it appears 1 s (game time) after it is made and offers exactly two answers.
/// Agreeing saves the answer in the player record, starts the ads service and plays the panel out
/// (its disappear animation ends in <see cref="OnEndAnimation"/>, which destroys it); disagreeing
/// closes the game. The back button does nothing here, so the panel cannot be dismissed unanswered.
/// </summary>
public sealed class RODOInfoPanelController : Component, IBackAction
{
    public const string MAIN_TEXT_FIELD = "MainTextField";
    public const string COUNTER_FIELD = "Counter";
    public const string MAIN_TEXT_SECTION = "RODO_InfoPanel_MainText";

    public int currentAgreement = 1;
    public Animator? anim;

    private bool _answered;

    protected override void OnCreated()
    {
        anim ??= GetComponent<Animator>();
        BackManager.instance?.RegisterObject(this);
        StartSequence(WaitToAppearPanel());
        SetMainText();
    }

    public IEnumerator<Wait> WaitToAppearPanel()
    {
        yield return Wait.ForSeconds(1f);
        anim?.SetTrigger("Appear");
    }

    public void SetMainText()
    {
        if (Transform.FindDeepChild(MAIN_TEXT_FIELD)?.GameObject.GetComponent<Text>() is { } text)
            text.Content = LanguageController.instance?.GetRichString(MAIN_TEXT_SECTION) ?? "";
    }

    public void ChangeAgreementCounter()
    {
        if (Transform.FindDeepChild(COUNTER_FIELD)?.GameObject.GetComponent<Text>() is { } text)
            text.Content = "2 / 2";
    }

    public void OnAgreeButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        // a second press while the panel plays out would start the ads service twice over
        if (_answered)
            return;
        _answered = true;
        if (UserPreferences.instance is { } preferences)
        {
            preferences.playerData.RODOAccepted = true;
            preferences.Save();
        }
        Globals.instance?.OnRodoAccepted();
        if (anim is not null)
            anim.SetTrigger("Disappear");
        else
            OnEndAnimation();
    }

    public void OnDisagreeButtonPressed()
    {
        AudioController.instance?.Play("snd_button");
        GamePlatform.Current.Quit();
    }

    public void OnBackAction()
    {
    }

    public void OnEndAnimation()
    {
        if (BackManager.HasInstance)
            BackManager.instance?.UnregisterObject(this);
        GameObject.Destroy(GameObject);
    }
}
