using Engine;
using Game.Platform;
using Game.UI.Notices;
using Observable;

namespace Game.Persistence;

/// <summary>
/// Every save of the player's data goes through here: the player record and the progress files
/// are written together as one <see cref="SaveCommit"/>, so a win's stars, coins and gems reach
/// the disk together or not at all. A save the disk refuses is logged, raises
/// <see cref="OnSaveFailed"/> and shows the player a short notice; the data stays in memory and the
/// next save (which always writes everything) tries again.
/// </summary>
[Game.StaticState]
public static class PlayerSaves
{
    /// <summary>Raised after each save the disk refused.</summary>
    public static readonly Subject OnSaveFailed = new();

    /// <summary>Whether the last save was refused (and what it held is still only in memory).</summary>
    public static bool SavePending { get; private set; }

    /// <summary>
    /// Writes the record (of <paramref name="preferences"/>, or of the running service) and every
    /// progress (of the running service, and <paramref name="progress"/>) as one commit.
    /// The record's save date is stamped here, whichever caller saves, whenever the set differs
    /// from the last one committed: a win saved through its progress carries its date, and a save
    /// that changes nothing still writes nothing.
    /// </summary>
    public static bool SaveAll(UserPreferences? preferences, GameModeProgress? progress)
    {
        try
        {
            preferences ??= UserPreferences.HasInstance ? UserPreferences.instance : null;
            var modes = GameProgress.HasInstance ? GameProgress.instance?.gameModesProgress.Values.ToList() ?? [] : [];
            if (progress is not null && !modes.Contains(progress))
                modes.Add(progress);

            var files = SaveSet(preferences, modes);
            if (preferences is not null && !SameAsLastCommitted(files))
            {
                preferences.StampSaveDate();
                files = SaveSet(preferences, modes);
            }

            var folder = GamePlatform.Current.DataFolder;
            SaveCommit.Commit(folder, files);
            _lastCommitted = (folder, files);
            if (SavePending)
                Log.Info("[SAVE GAME] The game is saved again");
            SavePending = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[SAVE GAME] The game could not be saved; it stays in memory and the next save tries again: " + ex.Message);
            SavePending = true;
            OnSaveFailed.Rise();
            SaveFailedNotice.Show();
            return false;
        }
    }

    public static void ResetStatics()
    {
        OnSaveFailed.Clear();
        SavePending = false;
        _lastCommitted = null;
    }

    // what the last commit that went through wrote, and where
    private static (string Folder, List<(string Path, string Text)> Files)? _lastCommitted;

    private static List<(string Path, string Text)> SaveSet(UserPreferences? preferences, List<GameModeProgress> modes)
    {
        var files = new List<(string Path, string Text)>();
        if (preferences is not null)
            Add(files, preferences.SaveFilePath, preferences.EncipheredRecord());
        foreach (var mode in modes)
            Add(files, EncryptedFile.PathOf(mode.PROGRESS_FILE), EncryptedFile.Encipher(mode.ProgressJson()));
        return files;
    }

    private static bool SameAsLastCommitted(List<(string Path, string Text)> files) =>
        _lastCommitted is { } last && last.Folder == GamePlatform.Current.DataFolder && last.Files.SequenceEqual(files);

    private static void Add(List<(string Path, string Text)> files, string path, string text)
    {
        if (files.Any(f => f.Path == path))
        {
            Log.Error("[SAVE GAME] Two saves would share " + Path.GetFileName(path) + "; only the first is written");
            return;
        }
        files.Add((path, text));
    }
}
