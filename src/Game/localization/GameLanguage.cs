using Game.Platform;

namespace Game.Localization;

/// <summary>
/// Works out the game's language from the device's: Polish for a Polish device, English for every
/// other one (or always the test language while the test switch is on).
/// </summary>
[StaticState]
public static class GameLanguage
{
    public static readonly SystemLanguage[] availableLanguages = [SystemLanguage.English, SystemLanguage.Polish];

    public const SystemLanguage _systemLanguageToTests = SystemLanguage.English;

    public static bool _isTestLanguage;

    public static SystemLanguage currentDeviceLanguageSystem = SystemLanguage.English;

    /// <summary>The device's language mapped to one with a translation file; also kept in <see cref="currentDeviceLanguageSystem"/>.</summary>
    public static SystemLanguage GetSystemLanguageForDevice()
    {
        currentDeviceLanguageSystem = FromPlatformName(GamePlatform.Current.SystemLanguage);
        GetPersonalizedSystemLanguageOrDefault();
        return currentDeviceLanguageSystem;
    }

    /// <summary>Keeps <see cref="currentDeviceLanguageSystem"/> when it is offered and the test switch is off; else English.</summary>
    public static void GetPersonalizedSystemLanguageOrDefault()
    {
        if (_isTestLanguage || !IsAvailable(currentDeviceLanguageSystem))
            currentDeviceLanguageSystem = _isTestLanguage ? _systemLanguageToTests : SystemLanguage.English;
    }

    public static bool IsAvailable(SystemLanguage language) => Array.IndexOf(availableLanguages, language) >= 0;

    /// <summary>"Polish" (any case) or a Polish culture code ("pl", "pl-PL", "pl_PL.UTF-8") is Polish; "English" or "en…" English; anything else unknown.</summary>
    public static SystemLanguage FromPlatformName(string? name)
    {
        var text = (name ?? "").Trim();
        if (text.Equals("Polish", StringComparison.OrdinalIgnoreCase) || IsCultureCode(text, "pl"))
            return SystemLanguage.Polish;
        if (text.Equals("English", StringComparison.OrdinalIgnoreCase) || IsCultureCode(text, "en"))
            return SystemLanguage.English;
        return SystemLanguage.Unknown;
    }

    private static bool IsCultureCode(string text, string code) =>
        text.StartsWith(code, StringComparison.OrdinalIgnoreCase) && (text.Length == 2 || text[2] is '-' or '_' or '.');

    public static void ResetStatics()
    {
        _isTestLanguage = false;
        currentDeviceLanguageSystem = SystemLanguage.English;
    }
}
