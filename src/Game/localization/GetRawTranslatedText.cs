using Engine;

namespace Game.Localization;

/// <summary>Fills the text widget on its object with a translation exactly as written (markers kept) when created.</summary>
public class GetRawTranslatedText : Component
{
    public string sectionName = "";

    protected override void OnCreated() => SetPanelText();

    public void SetPanelText()
    {
        var language = LanguageController.instance;
        if (language is not null)
            LocalizedTextTarget.Set(GameObject, language.GetString(sectionName));
    }
}
