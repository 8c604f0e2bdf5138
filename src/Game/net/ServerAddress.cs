using Game.Core;

namespace LittleRequester;

/// <summary>Addresses on the game's server, from the server address of the application settings.</summary>
public static class ServerAddress
{
    /// <summary>
    /// <paramref name="relative"/> (path and query) on the configured server, or null when no server
    /// is set or the setting is not an http or https address.
    /// </summary>
    public static string? Of(string relative)
    {
        var configured = Globals.instance?.serverAddress;
        if (string.IsNullOrWhiteSpace(configured)
            || !Uri.TryCreate(configured.Trim().TrimEnd('/') + "/", UriKind.Absolute, out var root)
            || (root.Scheme != Uri.UriSchemeHttp && root.Scheme != Uri.UriSchemeHttps))
            return null;
        return root.AbsoluteUri + relative.TrimStart('/');
    }
}
