namespace Game.Persistence;

/// <summary>The saved progress of one achievement, as the player record stores it.</summary>
public sealed class AchievementSaveData
{
    public string serviceName = string.Empty;
    public string serviceId = string.Empty;
    public bool revealed;
    public float completionValue;
    public float valueNeededToUnlock;
    public string lastSaved = string.Empty;
}
