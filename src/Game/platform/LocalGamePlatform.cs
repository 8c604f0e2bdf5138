namespace Game.Platform;

/// <summary>
/// A platform over a plain folder with no browser: URLs are recorded, not opened, and quitting only
/// sets a flag. The headless host, the level runner and the tests use it.
/// </summary>
public sealed class LocalGamePlatform : IGamePlatform
{
    private readonly List<string> _openedUrls = [];

    public LocalGamePlatform(string dataFolder, string systemLanguage = "English")
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        SystemLanguage = systemLanguage;
    }

    public string DataFolder { get; }

    public string SystemLanguage { get; set; }

    public string PlatformName { get; set; } = "Linux";

    public int SafeAreaInsetTop { get; set; }

    /// <summary>Whether <see cref="OpenUrl"/> reports success.</summary>
    public bool CanOpenUrls { get; set; } = true;

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    public bool QuitRequested { get; private set; }

    /// <summary>Records web pages and pages of the running engine's content folder, as the desktop would open them.</summary>
    public bool OpenUrl(string url)
    {
        if (!CanOpenUrls)
            return false;
        var ownPage = Engine.Content.ContentFileUrl.TryResolveInside(url, Engine.EngineContext.Current?.Resources.ContentRoot, out _);
        if (!ownPage && (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
            return false;
        _openedUrls.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
