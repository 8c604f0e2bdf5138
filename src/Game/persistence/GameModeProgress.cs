using System.Globalization;
using Engine;
using Game.Analytics;
using Game.Levels;

namespace Game.Persistence;

/// <summary>
/// The progress of one game mode: a record per level that progress has touched, in the order they
/// were made, kept in the enciphered file "pgrs_" + mode number + ".bin". A fresh install (or a file
/// that neither it nor its backup can be read) starts with level 1 unlocked and writes the file at
/// once. Asking for a level's status creates a locked record for a level never seen; the record
/// reaches the file with the next save. The file is read entry by entry: an entry that is null or
/// unreadable, a second entry for the same level, or one for a level id below 1 is dropped (and
/// logged), stars are held to 0–3, and entries for levels outside the catalogue never count as stars.
/// </summary>
public class GameModeProgress
{
    public const string RAW_PROGRESS_FILE = "pgrs_";
    public const string PROGRESS_FILE_EXTENSION = ".bin";
    private const int MaxStars = 3;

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
        status.levelScore = Math.Max(status.levelScore, Math.Clamp(stars, 0, MaxStars));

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

    /// <summary>The stars of the levels of the catalogue (each level once, 0–3 each).</summary>
    public int GetStarsInMode()
    {
        var levels = CatalogueLevels();
        var counted = new HashSet<int>();
        var sum = 0;
        foreach (var level in levelsCompleted)
        {
            if (level is null || level.absoluteLevelId < 1 || (levels is { } n && level.absoluteLevelId > n) || !counted.Add(level.absoluteLevelId))
                continue;
            sum += Math.Clamp(level.levelScore, 0, MaxStars);
        }
        return sum;
    }

    /// <summary>Saves this progress, together with the player record and the other modes, as one commit.</summary>
    public void Save() => PlayerSaves.SaveAll(null, this);

    /// <summary>The file's JSON text of this progress.</summary>
    public string ProgressJson() => SaveJson.Serialize(new LvlStatusListSerializable(levelsCompleted));

    private void Load()
    {
        levelsCompleted = [];
        // the read recovers an unfinished save first, and the text is parsed once, for the check
        // that brings in the backup, the entries and the problems found in them
        var problems = new List<string>();
        var status = EncryptedFile.TryReadFile(PROGRESS_FILE, json =>
        {
            problems.Clear();
            return SaveRecordReader.Read<LvlStatusListSerializable>(json, problems);
        }, out var read);
        switch (status)
        {
            case FileReadStatus.Loaded:
            case FileReadStatus.RestoredFromBackup:
                if (read is { LevelsCompleted: { } list })
                    levelsCompleted = CheckedEntries(list, problems);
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

    // what the file held that play must never meet is dropped or brought into range here, once
    private List<LevelProgress> CheckedEntries(List<LevelProgress> read, List<string> readProblems)
    {
        var problems = new List<string>(readProblems);

        var levels = CatalogueLevels();
        var seen = new HashSet<int>();
        var kept = new List<LevelProgress>();
        int duplicates = 0, badIds = 0, clamped = 0, outside = 0;
        foreach (var level in read)
        {
            if (level.absoluteLevelId < 1)
            {
                badIds++;
                continue;
            }
            if (!seen.Add(level.absoluteLevelId))
            {
                duplicates++;
                continue;
            }
            if (level.levelScore is < 0 or > MaxStars)
            {
                level.levelScore = Math.Clamp(level.levelScore, 0, MaxStars);
                clamped++;
            }
            // the level after the last is unlocked by finishing the last: that one entry is expected
            if (levels is { } n && level.absoluteLevelId > n + 1)
                outside++;
            kept.Add(level);
        }
        if (duplicates > 0)
            problems.Add(duplicates + " repeated levels (the first of each kept)");
        if (badIds > 0)
            problems.Add(badIds + " entries with no valid level id");
        if (clamped > 0)
            problems.Add(clamped + " scores outside 0-3 (held to that range)");
        if (outside > 0)
            problems.Add(outside + " levels outside the catalogue (not counted)");
        if (problems.Count > 0)
            Log.Warning("[LOAD GAME] " + PROGRESS_FILE + ": " + string.Join("; ", problems));
        return kept;
    }

    private int? CatalogueLevels() =>
        GameModeDataManager.HasInstance ? GameModeDataManager.instance?.GetGameModeData(gameMode)?.OverallLevels : null;
}
