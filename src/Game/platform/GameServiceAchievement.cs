namespace Game.Platform;

/// <summary>One achievement as the game service knows it: its id, the completion last reported and when.</summary>
public sealed class GameServiceAchievement
{
    public GameServiceAchievement(string id, double percentComplete, DateTime lastReportedUtc)
    {
        Id = id;
        PercentComplete = percentComplete;
        LastReportedUtc = lastReportedUtc;
    }

    public string Id { get; }

    /// <summary>0–100.</summary>
    public double PercentComplete { get; }

    public DateTime LastReportedUtc { get; }

    public bool IsUnlocked => PercentComplete >= 100.0;
}
