using Engine;
using Engine.Content;
using Game.Core;
using Game.Persistence;
using Game.Platform;
using Observable;

namespace Game.Achievements;

/// <summary>
/// The achievements service. It loads the library when created; <see cref="Initialize"/>, run once the
/// player record has loaded, reads the progress records from the record, merges them with the library
/// by service id (every definition gets a record, records of achievements that left the library go)
/// and brings the game service up to date. Progress never changes an unlocked record again. Every
/// change goes into the player record at once, so any save of the record carries it, and marks the
/// progress for saving: <see cref="SaveProgress"/> writes it when nothing else has. While the player is
/// signed in to the game service each change is reported there too.
/// </summary>
public sealed class AchievementsManager : Singleton<AchievementsManager>
{
    public const string LIBRARY_PATH = "AchievementsData";

    public AchievementsLibrary? achievementsLibrary;
    public IAchievementsSaveLoadService saveLoadService = new AchievementsSaveLoadService();
    public List<AchievementSaveData> saveData = [];

    /// <summary>The one listener told when an achievement becomes unlocked.</summary>
    public Action<AchievementSaveData, AchievementDefinition?>? OnAchivementUnlock;

    /// <summary>Raised with the number of unlocked achievements after each unlock (what rewards for many unlocks listen to).</summary>
    public readonly Subject<int> OnUnlockedCountChanged = new();

    public bool needSave;

    /// <summary>The clock of the records' dates (a test may set it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    private static IGameService Service => GamePlatform.GameService;

    protected override void OnCreated()
    {
        UseLibrary(LoadLibrary());
        GameObject.KeepAcrossSceneLoads();
    }

    /// <summary>Makes <paramref name="library"/> (checked) the one in use; null is an empty library.</summary>
    public void UseLibrary(AchievementsLibrary? library) => achievementsLibrary = (library ?? new AchievementsLibrary()).Checked();

    public void Initialize()
    {
        LoadProgress();
        SyncLibraryAndSaveData();
        SyncAchievementsWithService();
        IsInitialized = true;
    }

    /// <summary>Runs <see cref="Initialize"/> unless it has run already (a screen opened without the launch, in a tool or a test).</summary>
    public void EnsureInitialized()
    {
        if (!IsInitialized)
            Initialize();
    }

    public void LoadProgress() => saveLoadService.Load(saveData);

    public void SyncLibraryAndSaveData()
    {
        var kept = new List<AchievementSaveData>();
        foreach (var definition in Definitions)
        {
            var record = saveData.FirstOrDefault(d => d is not null && string.Equals(d.serviceId, definition.serviceId, StringComparison.Ordinal));
            if (record is null)
                record = definition.CreateSaveData(UtcNow());
            else
                record.valueNeededToUnlock = definition.valueToUnlock;
            if (!kept.Contains(record))
                kept.Add(record);
        }
        // new records come after the old ones, each record once
        saveData = saveData.Where(kept.Contains).Distinct().Concat(kept.Where(k => !saveData.Contains(k))).ToList();
    }

    public void ProgressAchievement(string id, float value) => ChangeProgress(id, record => record.completionValue + value);

    public void SetAchievementProgress(string id, float value) => ChangeProgress(id, _ => value);

    public void UnlockAchievement(string id)
    {
        var record = GetAchievementSaveData(id);
        if (record is null || record.IsUnlocked())
            return;
        record.completionValue = record.valueNeededToUnlock;
        Unlocked(record);
    }

    public void RevealAchievement(string id)
    {
        var record = GetAchievementSaveData(id);
        if (record is null || record.revealed)
            return;
        record.revealed = true;
        record.lastSaved = AchievementDates.Format(UtcNow());
        Changed();
    }

    /// <summary>Writes the progress (with the player record) when it changed since the last save, or always when <paramref name="force"/>.</summary>
    public void SaveProgress(bool force)
    {
        if (!needSave && !force)
            return;
        saveLoadService.Save(saveData);
        needSave = false;
    }

    /// <summary>Hands changed progress to the player record without writing it, for the save that follows at once.</summary>
    public void StoreProgress()
    {
        if (!needSave)
            return;
        saveLoadService.Store(saveData);
        needSave = false;
    }

    public AchievementSaveData? GetAchievementSaveData(string id)
    {
        var record = saveData.FirstOrDefault(d => d is not null && string.Equals(d.serviceId, id, StringComparison.Ordinal));
        if (record is null)
            Log.Error("[ACHIEVEMENTS] Couldn't find achievement with given Id: " + id + ".");
        return record;
    }

    public AchievementDefinition? GetAchievementDefinition(string id)
    {
        var definition = Definitions.FirstOrDefault(d => string.Equals(d.serviceId, id, StringComparison.Ordinal));
        if (definition is null)
            Log.Error("[Library] Couldn't find achievement with given Id: " + id + ".");
        return definition;
    }

    /// <summary>The definitions in the library's order (stable: equal keys keep the list order).</summary>
    public List<AchievementDefinition> GetSortedAchievements() => (achievementsLibrary?.sortingType ?? SortingType.Categories) switch
    {
        SortingType.Ids => Definitions.OrderBy(d => d.serviceId, StringComparer.Ordinal).ToList(),
        SortingType.Categories => Definitions.OrderBy(d => d.category, StringComparer.Ordinal).ThenBy(d => d.orderInCategory).ToList(),
        _ => [],
    };

    public int GetUnlockedAchievementsCount() => saveData.Count(d => d is not null && d.IsUnlocked());

    public int GetTotalAchievementsCount() => saveData.Count;

    public void UnlockAll()
    {
        foreach (var record in saveData)
            record.completionValue = record.valueNeededToUnlock;
    }

    public void ResetAll()
    {
        foreach (var record in saveData)
        {
            record.revealed = false;
            record.completionValue = 0f;
        }
    }

    /// <summary>
    /// While signed in: reports to the game service the completion of every achievement whose local
    /// record changed after the service last heard of it. The service never changes local progress.
    /// </summary>
    public void SyncAchievementsWithService()
    {
        var service = Service;
        if (!service.IsAuthenticated)
            return;
        service.LoadAchievements((status, remote) =>
        {
            if (status != SavedGameStatus.Success)
            {
                Log.Warning("[ACHIEVEMENTS] The game service's achievements could not be loaded: " + status);
                return;
            }
            foreach (var achievement in remote)
            {
                var record = saveData.FirstOrDefault(d => d is not null && string.Equals(d.serviceId, achievement.Id, StringComparison.Ordinal));
                if (record is null)
                    continue;
                if (AchievementDates.Parse(record.lastSaved) > achievement.LastReportedUtc)
                    service.ReportAchievementProgress(record.serviceId, record.CompletionPercent(), _ => { });
            }
        });
    }

    private IEnumerable<AchievementDefinition> Definitions => achievementsLibrary?.achievementsList ?? [];

    private void ChangeProgress(string id, Func<AchievementSaveData, float> next)
    {
        var record = GetAchievementSaveData(id);
        if (record is null || record.IsUnlocked())
            return;
        var value = next(record);
        if (float.IsNaN(value) || float.IsInfinity(value))
            return;
        record.completionValue = value;
        record.lastSaved = AchievementDates.Format(UtcNow());
        if (record.IsUnlocked())
            Unlocked(record);
        else
            Report(record);
        Changed();
    }

    // a save of the record made for any other reason (a purchase, a win) then carries the progress too
    private void Changed()
    {
        needSave = true;
        saveLoadService.Store(saveData);
    }

    private void Unlocked(AchievementSaveData record)
    {
        // a hidden achievement shows itself once it is earned
        record.revealed = true;
        record.lastSaved = AchievementDates.Format(UtcNow());
        Changed();
        Report(record);
        var definition = GetAchievementDefinition(record.serviceId);
        OnAchivementUnlock?.Invoke(record, definition);
        OnUnlockedCountChanged.Rise(GetUnlockedAchievementsCount());
    }

    private static void Report(AchievementSaveData record)
    {
        var service = Service;
        if (service.IsAuthenticated)
            service.ReportAchievementProgress(record.serviceId, record.CompletionPercent(), _ => { });
    }

    private AchievementsLibrary? LoadLibrary()
    {
        try
        {
            var library = Engine.Resources.Load<AchievementsLibrary>(LIBRARY_PATH);
            if (library is null)
                Log.Error("[ACHIEVEMENTS] No achievements library at '" + LIBRARY_PATH + "'; there are no achievements.");
            return library;
        }
        catch (ContentLoadException ex)
        {
            Log.Error("[ACHIEVEMENTS] The achievements library could not be read; there are no achievements: " + ex.Message);
            return null;
        }
    }
}
