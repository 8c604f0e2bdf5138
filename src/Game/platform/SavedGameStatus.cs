namespace Game.Platform;

/// <summary>How a saved-games operation of the game service ended.</summary>
public enum SavedGameStatus
{
    Success,
    AuthenticationError,
    InternalError,
    TimeoutError,
    BadInputError,
}
