using Game.Persistence;

namespace Game.Achievements;

/// <summary>
/// Keeps achievement progress in the player record's <c>achievements</c> list. The record holds its
/// own copies, so a save always writes the progress as it was handed over. Writing is the record's
/// ordinary save, which commits the record together with the level progress.
/// </summary>
public sealed class AchievementsSaveLoadService : IAchievementsSaveLoadService
{
    private static PlayerData? Record => UserPreferences.instance?.playerData;

    public void Save(List<AchievementSaveData> data)
    {
        Store(data);
        UserPreferences.instance?.Save();
    }

    public void Store(List<AchievementSaveData> data)
    {
        if (Record is { } record)
            record.achievements = data.Where(d => d is not null).Select(d => d.Clone()).ToList();
    }

    public void Load(List<AchievementSaveData> data)
    {
        data.Clear();
        if (Record is { } record)
            data.AddRange(record.achievements.Where(d => d is not null).Select(d => d.Clone()));
    }
}
