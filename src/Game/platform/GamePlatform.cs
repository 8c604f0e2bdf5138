namespace Game.Platform;

/// <summary>
/// The platform the running game talks to, set once by the host before the first scene. Until a host
/// sets one, a local platform over a temporary folder stands in, so nothing ever writes into a real
/// player's data by accident.
/// </summary>
public static class GamePlatform
{
    private static IGamePlatform? _current;

    public static IGamePlatform Current
    {
        get => _current ??= new LocalGamePlatform(Path.Combine(Path.GetTempPath(), "ricochet-wizard-" + Environment.ProcessId));
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Full path of a file in the data folder; <paramref name="relativePath"/> may start with "/".</summary>
    public static string DataPath(string relativePath) => Path.Combine(Current.DataFolder, relativePath.TrimStart('/', '\\'));
}
