namespace Game.Localization;

/// <summary>
/// A device language as the game knows it. Only the languages with a translation file are named;
/// every other device language is <see cref="Unknown"/>. The numbers of the two named ones are fixed.
/// </summary>
public enum SystemLanguage
{
    Unknown = 0,
    English = 10,
    Polish = 27,
}
