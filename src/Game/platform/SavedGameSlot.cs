namespace Game.Platform;

/// <summary>An opened saved-games slot: its name and the metadata of the copy the service chose.</summary>
public sealed class SavedGameSlot
{
    public SavedGameSlot(string name, string description, TimeSpan playedTime, DateTime lastModifiedUtc)
    {
        Name = name;
        Description = description;
        PlayedTime = playedTime;
        LastModifiedUtc = lastModifiedUtc;
    }

    public string Name { get; }

    public string Description { get; }

    public TimeSpan PlayedTime { get; }

    public DateTime LastModifiedUtc { get; }
}
