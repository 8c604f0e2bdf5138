using Engine.Rendering;
using Game.Persistence;

namespace Game.Achievements;

/// <summary>
/// One achievement as authored: its service id (the key that links it to its progress record and to
/// the game service), its shelf (category and order), its two pictures, whether it starts hidden and
/// the value that unlocks it. <see cref="name"/> is the base of its two translation keys.
/// </summary>
public sealed class AchievementDefinition
{
    public const string DefaultCategory = "Default";

    public string name = string.Empty;
    public string serviceName = string.Empty;
    public string serviceId = string.Empty;
    public string category = DefaultCategory;
    public int orderInCategory;
    public Sprite? lockedSprite;
    public Sprite? unlockedSprite;
    public bool canBeHidden;
    public float valueToUnlock = 1f;

    public string titleSectionName => name + "_name";

    public string descriptionSectionName => name + "_description";

    /// <summary>A fresh record: no progress, hidden when the achievement can be, stamped now.</summary>
    public AchievementSaveData CreateSaveData() => CreateSaveData(DateTime.UtcNow);

    public AchievementSaveData CreateSaveData(DateTime utcNow) => new()
    {
        serviceName = serviceName,
        serviceId = serviceId,
        revealed = !canBeHidden,
        completionValue = 0f,
        valueNeededToUnlock = valueToUnlock,
        lastSaved = AchievementDates.Format(utcNow),
    };
}
