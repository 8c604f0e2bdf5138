namespace Game.Platform;

/// <summary>Which copy wins when the service holds two versions of a slot.</summary>
public enum SavedGameConflictResolution
{
    UseMostRecentlySaved,
    UseLongestPlaytime,
}
