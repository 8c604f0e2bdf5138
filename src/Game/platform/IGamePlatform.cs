namespace Game.Platform;

/// <summary>
/// What the game asks of the device: a private data folder, the player's language, opening a web
/// page, quitting, the safe area and the platform's name. The desktop host supplies a real one; tests
/// and tools use <see cref="LocalGamePlatform"/> over a folder of their own.
/// </summary>
public interface IGamePlatform
{
    /// <summary>Absolute path of the persistent data folder (it may not exist yet).</summary>
    string DataFolder { get; }

    /// <summary>"Polish" or "English".</summary>
    string SystemLanguage { get; }

    /// <summary>"Android", "iOS", "Linux", "Windows", "macOS"…</summary>
    string PlatformName { get; }

    /// <summary>Screen rows hidden at the top (a notch), in screen pixels.</summary>
    int SafeAreaInsetTop { get; }

    /// <summary>
    /// Opens an http or https page, or a page of the game's own content folder (a file URL), in the
    /// browser; false when refused or it failed.
    /// </summary>
    bool OpenUrl(string url);

    /// <summary>Asks the application to close at the end of the frame.</summary>
    void Quit();
}
