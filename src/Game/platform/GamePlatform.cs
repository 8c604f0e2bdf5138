namespace Game.Platform;

/// <summary>
/// The platform the running game talks to, set once by the host before the first scene. Until a host
/// sets one, a local platform over a temporary folder stands in, so nothing ever writes into a real
/// player's data by accident.
/// </summary>
public static class GamePlatform
{
    private static IGamePlatform? _current;
    private static IGameService? _gameService;

    public static IGamePlatform Current
    {
        get => _current ??= new LocalGamePlatform(Path.Combine(Path.GetTempPath(), "ricochet-wizard-" + Environment.ProcessId));
        set
        {
            _current = value ?? throw new ArgumentNullException(nameof(value));
            // a service chosen for the previous platform would keep writing into its data folder
            _gameService = null;
        }
    }

    /// <summary>
    /// The platform game service. Unless a host sets one (after setting <see cref="Current"/>), a
    /// <see cref="LocalGameService"/> in "game-service/" of the data folder stands in, signed out.
    /// </summary>
    public static IGameService GameService
    {
        get => _gameService ??= new LocalGameService(DataPath("game-service"));
        set => _gameService = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Full path of a file in the data folder; <paramref name="relativePath"/> may start with "/". A
    /// path that would leave the folder throws <see cref="ArgumentException"/>.
    /// </summary>
    public static string DataPath(string relativePath) =>
        Engine.DataFolderFiles.Resolve(Current.DataFolder, (relativePath ?? string.Empty).TrimStart('/', '\\'));
}
