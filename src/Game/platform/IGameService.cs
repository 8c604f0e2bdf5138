namespace Game.Platform;

/// <summary>
/// The platform game service: sign-in state, named saved-games slots in its cloud storage and the
/// player's achievements (their completion in percent and the service's own achievements screen).
/// Operations finish through their callbacks on the main thread (possibly before the call
/// returns); a failure is reported as a status, never thrown.
/// </summary>
public interface IGameService
{
    /// <summary>Signed in to the game service itself.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Signed in to the platform's social layer (the player's account on the device).</summary>
    bool IsSocialAuthenticated { get; }

    /// <summary>Opens (creating when absent) the slot named <paramref name="name"/>, settling a conflict by <paramref name="conflict"/>.</summary>
    void OpenSavedGame(string name, SavedGameConflictResolution conflict, Action<SavedGameStatus, SavedGameSlot?> done);

    /// <summary>The bytes of an opened slot (empty for a slot never written).</summary>
    void ReadSavedGame(SavedGameSlot slot, Action<SavedGameStatus, byte[]?> done);

    /// <summary>Replaces the slot's data and metadata.</summary>
    void CommitSavedGame(SavedGameSlot slot, byte[] data, string description, TimeSpan playedTime, Action<SavedGameStatus> done);

    /// <summary>
    /// Reports an achievement's completion (0–100; the service keeps the highest it was told). Fails
    /// with <see cref="SavedGameStatus.AuthenticationError"/> while signed out.
    /// </summary>
    void ReportAchievementProgress(string id, double percentComplete, Action<SavedGameStatus> done);

    /// <summary>The player's achievements the service holds, each with its last reported date.</summary>
    void LoadAchievements(Action<SavedGameStatus, IReadOnlyList<GameServiceAchievement>> done);

    /// <summary>Shows the service's own achievements screen; false when it cannot (signed out).</summary>
    bool ShowAchievementsUI();
}
