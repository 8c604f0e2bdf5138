namespace Game.Editor;

/// <summary>
/// A sweep of a saved player level running away from the game's main thread (in the desktop
/// game, a child process): how far it is, whether it ended, and a way to stop it. Its result is
/// written beside the level (its info and, when found, its solution) by the sweep itself.
/// </summary>
public interface ILevelSolverJob
{
    int Done { get; }

    int Total { get; }

    bool Finished { get; }

    /// <summary>Why it failed, when it did (null while running and after a clean end).</summary>
    string? Error { get; }

    void Cancel();
}
