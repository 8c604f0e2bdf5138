using Engine;

namespace Game.Ads.Network;

/// <summary>
/// The ad network the game talks to. Unless a host installs another, the first use makes the
/// offline <see cref="LocalAdNetwork"/> with the settings of <see cref="LocalAdNetwork.SettingsPath"/>.
/// </summary>
[Game.StaticState]
public static class AdNetwork
{
    private static IAdNetwork? _current;

    public static IAdNetwork Current
    {
        get => _current ??= LocalAdNetwork.FromContent(EngineContext.RequireCurrent());
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void ResetStatics() => _current = null;
}
