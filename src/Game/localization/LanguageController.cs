using Engine;
using Engine.Content;
using Game.Core;

namespace Game.Localization;

/// <summary>
/// The localisation service: loads "Languages/Strings_" + the language's name once, for the
/// device's language, and answers lookups by key (a section holding a <c>text=</c> entry). A missing
/// or empty translation is logged and answered with the empty text; nothing is ever thrown to the
/// caller. "#" in a translation stands for a line break and "^" for a blank where the caller asks for
/// it; "&lt;br&gt;" is a line break in rich texts.
/// </summary>
public sealed class LanguageController : Singleton<LanguageController>
{
    public const string LANGUAGE_DIRECTIORY = "Languages/";
    public const string LANGUAGE_FILE_PREFIX = "Strings_";
    public const string LANGUAGE_KEY = "text";

    public SystemLanguage gameLanguage = SystemLanguage.English;
    public string gameLanguageString = nameof(SystemLanguage.English);
    public IniReader? languageFile;

    protected override void OnCreated() => Initialize();

    public void Initialize()
    {
        gameLanguage = GameLanguage.GetSystemLanguageForDevice();
        gameLanguageString = gameLanguage.ToString();
        Log.Info("Język w którym wyświetlamy teksty: " + gameLanguageString);
        LoadLanguageFile();
    }

    /// <summary>Switches to another offered language; texts already shown keep their old language.</summary>
    public void ForceLanguage(SystemLanguage lang)
    {
        if (!GameLanguage.IsAvailable(lang))
        {
            Log.Warning("GRA NIE WSPIERA TEGO JEZYKA");
            return;
        }
        gameLanguage = lang;
        gameLanguageString = lang.ToString();
        Log.Info("Język w którym wyświetlamy teksty: " + gameLanguageString);
        LoadLanguageFile();
    }

    public void CloseCurrentLanguageFile()
    {
        languageFile?.Close();
        languageFile = null;
    }

    public SystemLanguage GetSystemLanguage() => gameLanguage;

    public int GetSystemLanguageAsInt() => (int)gameLanguage;

    public string GetSystemLanguageAsString() => gameLanguageString;

    public string GetString(string sectionName)
    {
        try
        {
            var file = languageFile ?? throw new InvalidOperationException("no translation file is open (" + LanguageFilePath + ")");
            var value = file.GetString(sectionName, LANGUAGE_KEY, "");
            TestValueForEmptyString(value, sectionName);
            return value;
        }
        catch (Exception ex)
        {
            Log.Error("Error occurred while geting localized string");
            Log.Error(ex.Message);
            return "";
        }
    }

    public string GetStringWithNewLines(string sectionName)
    {
        try
        {
            return GetString(sectionName).Replace('#', '\n');
        }
        catch (Exception)
        {
            Log.Error("Error occurred while geting localized string with new line characters");
            return "";
        }
    }

    public string GetStringWithSpaces(string sectionName)
    {
        try
        {
            return GetString(sectionName).Replace('^', ' ');
        }
        catch (Exception)
        {
            Log.Error("Error occurred while geting localized string with space characters");
            return "";
        }
    }

    public string GetStringWithNewLinesAndSpaces(string sectionName)
    {
        try
        {
            return GetString(sectionName).Replace('#', '\n').Replace('^', ' ');
        }
        catch (Exception)
        {
            Log.Error("Error occurred while geting localized string with new line and space characters");
            return "";
        }
    }

    public string GetRichString(string sectionName) => GetString(sectionName).Replace("<br>", "\n", StringComparison.Ordinal);

    /// <summary>Logs a translation that is empty or a single blank; the value is used all the same.</summary>
    public void TestValueForEmptyString(string valueToTest, string sectionName)
    {
        if (valueToTest.Length == 0 || valueToTest == " ")
            Log.Warning("MISSING LANG: sectionName=" + sectionName + " -> " + valueToTest);
    }

    private string LanguageFilePath => LANGUAGE_DIRECTIORY + LANGUAGE_FILE_PREFIX + gameLanguageString;

    private void LoadLanguageFile()
    {
        CloseCurrentLanguageFile();
        var asset = Engine.Resources.Load<TextAsset>(LanguageFilePath);
        if (asset is not null)
            languageFile = IniReader.Parse(asset.Text, LanguageFilePath);
    }
}
