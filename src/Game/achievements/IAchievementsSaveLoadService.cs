using Game.Persistence;

namespace Game.Achievements;

/// <summary>Where achievement progress records are kept between runs.</summary>
public interface IAchievementsSaveLoadService
{
    /// <summary>Puts <paramref name="data"/> where it is kept and writes it to disk.</summary>
    void Save(List<AchievementSaveData> data);

    /// <summary>Puts <paramref name="data"/> where it is kept without writing, for a save that is about to follow.</summary>
    void Store(List<AchievementSaveData> data);

    /// <summary>Replaces the content of <paramref name="data"/> with the records kept.</summary>
    void Load(List<AchievementSaveData> data);
}
