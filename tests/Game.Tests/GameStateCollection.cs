namespace Game.Tests;

/// <summary>
/// The game keeps process-wide state (event channels, counters, single-instance services, the
/// platform), so every test that runs game code joins this one collection and runs alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
