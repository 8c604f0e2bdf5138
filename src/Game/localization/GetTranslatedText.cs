using Engine;

namespace Game.Localization;

/// <summary>
/// Fills the text widget on its object from a translation key when created: "#" becomes a line
/// break when <see cref="withNewLines"/> is on, else "^" becomes a blank.
/// </summary>
public class GetTranslatedText : Component
{
    public string sectionName = "";
    public bool withNewLines = true;

    protected override void OnCreated() => SetPanelText();

    public void SetPanelText()
    {
        var language = LanguageController.instance;
        if (language is null)
            return;
        SetText(withNewLines ? language.GetStringWithNewLines(sectionName) : language.GetStringWithSpaces(sectionName));
    }

    /// <summary>Puts the text into the UI text (or world text) on the same object.</summary>
    public virtual void SetText(string text) => LocalizedTextTarget.Set(GameObject, text);
}
