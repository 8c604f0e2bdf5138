using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Analytics;
using Game.Levels;

namespace Game.Persistence;

/// <summary>
/// The progress of one game mode: a record per level that progress has touched, in the order they
/// were made, kept in the enciphered file "pgrs_" + mode number + ".bin". A fresh install (or a file
/// that neither it nor its backup can be read) starts with level 1 unlocked and writes the file at
/// once. Asking for a level's status creates a locked record for a level never seen; the record
/// reaches the file with the next save.
/// </summary>
public class GameModeProgress
{
    public const string RAW_PROGRESS_FILE = "pgrs_";
    public const string PROGRESS_FILE_EXTENSION = ".bin";

    public GameMode gameMode;
    public List<LevelProgress> levelsCompleted = [];

    public GameModeProgress(GameMode mode)
    {
        gameMode = mode;
    }

    public GameMode GameMode
    {
        get => gameMode;
        set => gameMode = value;
    }

    public string PROGRESS_FILE => ProgressFileName(gameMode);

    public static string ProgressFileName(GameMode mode) =>
        RAW_PROGRESS_FILE + ((int)mode).ToString(CultureInfo.InvariantCulture) + PROGRESS_FILE_EXTENSION;

    /// <summary>The mode's progress from its file, or the default progress (saved at once) when there is none to read.</summary>
    public static GameModeProgress Build(GameMode mode)
    {
        var progress = new GameModeProgress(mode);
        progress.Load();
        return progress;
    }

    /// <summary>The record of the level, created locked with no stars when there is none.</summary>
    public LevelProgress GetLevelStatus(int levelId)
    {
        foreach (var level in levelsCompleted)
        {
            if (level.absoluteLevelId == levelId)
                return level;
        }
        var created = new LevelProgress(levelId, isLocked: true);
        levelsCompleted.Add(created);
        return created;
    }

    /// <summary>
    /// Keeps the better of the old and new stars, unlocks the next level (reporting the finished
    /// level the first time only) and saves.
    /// </summary>
    public void CompleteLvl(int absoluteLevelId, int stars)
    {
        var status = GetLevelStatus(absoluteLevelId);
        status.levelScore = Math.Max(status.levelScore, stars);

        var next = GetLevelStatus(absoluteLevelId + 1);
        if (next.isLocked)
            AnalyticsController.OnLevelFinished(gameMode, next.absoluteLevelId - 1);
        next.setUnlocked();

        Save();
    }

    /// <summary>The unlocked record with the highest id (the first record when none later beats it); null for no records.</summary>
    public LevelProgress? LastUnlockedLevel()
    {
        LevelProgress? last = null;
        foreach (var level in levelsCompleted)
        {
            if (last is null)
                last = level;
            else if (!level.isLocked && level.absoluteLevelId > last.absoluteLevelId)
                last = level;
        }
        return last;
    }

    public int GetStarsInMode() => levelsCompleted.Sum(level => level.levelScore);

    public void Save()
    {
        var json = SaveJson.Serialize(new LvlStatusListSerializable(levelsCompleted));
        EncryptedFile.WriteFile(PROGRESS_FILE, json);
    }

    private void Load()
    {
        levelsCompleted = [];
        var status = EncryptedFile.TryReadFile(PROGRESS_FILE, out var json, IsProgressJson);
        switch (status)
        {
            case FileReadStatus.Loaded:
            case FileReadStatus.RestoredFromBackup:
                if (SaveJson.Deserialize<LvlStatusListSerializable>(json)?.LevelsCompleted is { } list)
                    levelsCompleted = list;
                break;
            case FileReadStatus.Unreadable:
                Log.Error("[LOAD GAME] " + PROGRESS_FILE + " and its backup could not be read (both kept aside); progress starts again from level 1");
                CreateDefaultProgress();
                break;
            default:
                CreateDefaultProgress();
                break;
        }
    }

    private void CreateDefaultProgress()
    {
        levelsCompleted.Clear();
        GetLevelStatus(1).setUnlocked();
        Save();
    }

    private static bool IsProgressJson(string json)
    {
        try
        {
            SaveJson.Deserialize<LvlStatusListSerializable>(json);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
