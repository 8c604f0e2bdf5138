namespace Game.Core;

/// <summary>
/// Remembers every service type that has been looked up, so a host starting a fresh game in the same
/// process (tests, the level runner) can forget their instances and quit flags in one call.
/// </summary>
[StaticState]
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = [];

    internal static void Add(Action reset)
    {
        lock (Resets)
            Resets.Add(reset);
    }

    public static void ResetStatics()
    {
        Action[] resets;
        lock (Resets)
            resets = Resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}
