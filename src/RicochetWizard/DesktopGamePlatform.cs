using Engine;
using Engine.MonoGame;
using Game.Platform;

namespace RicochetWizard;

/// <summary>The game's view of the desktop: the host's data folder, language, browser and quit.</summary>
internal sealed class DesktopGamePlatform : IGamePlatform
{
    private readonly DesktopPlatform _desktop;

    public DesktopGamePlatform(DesktopPlatform desktop) => _desktop = desktop;

    public string DataFolder => _desktop.DataFolder;

    public string SystemLanguage => _desktop.SystemLanguage;

    public string PlatformName => _desktop.PlatformName;

    public int SafeAreaInsetTop => _desktop.SafeAreaInsetTop;

    /// <summary>Web pages, and pages of the running game's own content folder.</summary>
    public bool OpenUrl(string url) => _desktop.OpenUrl(url, EngineContext.Current?.Resources.ContentRoot);

    public void Quit() => _desktop.Quit();
}
