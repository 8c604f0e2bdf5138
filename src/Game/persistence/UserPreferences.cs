using System.Globalization;
using System.Text;
using Engine;
using Engine.Sequences;
using Game.Core;
using Game.Platform;

namespace Game.Persistence;

/// <summary>
/// Owns the player record for the whole run. The record is read from the save file when the
/// service is created, so the first caller already sees the player's settings; start-up then runs
/// <see cref="InitializePlayerData"/>, which may prefer a cloud copy read earlier by
/// <see cref="LoadRemote"/> and starts the play-time counter. Other parts change
/// <see cref="playerData"/> in place and call <see cref="Save"/>, which writes the whole record
/// together with the progress files as one commit (<see cref="PlayerSaves"/>: a crash keeps the
/// previous pair). A save the disk refuses keeps the record in memory, tells the player, and is
/// made again by the next save. The save is read field by field: a bad field takes its default, a
/// value out of range is brought back into it, and the file is kept aside to look at; a save that
/// cannot be read at all falls back to its backup, then to a new record. No log line carries the
/// record or a key.
/// </summary>
public sealed class UserPreferences : Singleton<UserPreferences>
{
    public const string DefaultDESKey = "tq8vw3ze";
    public const string CloudSaveName = "Zembrik";

    /// <summary>The player-record key: 8 ASCII characters. A save reads back only with the key it was written with.</summary>
    public static string DESKey { get; set; } = DefaultDESKey;

    public const string DefaultFileName = "/userPreferences.dat";

    public string userPreferencesFile = DefaultFileName;
    public PlayerData playerData = new();
    public bool loadingCompleted;
    public bool initialized;
    public DateTime lastRemoteSaveDate = new(1900, 1, 1);
    public float remoteSaveInterval = 60f;
    public int playTimeSaveInterval = 10;
    public PlayerData? remoteData;

    /// <summary>The clock of save stamps and of the cloud-save interval.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The save file inside the data folder; a name that would leave the folder gives way to the default name.</summary>
    public string SaveFilePath
    {
        get
        {
            if (DataFolderFiles.TryResolve(GamePlatform.Current.DataFolder, (userPreferencesFile ?? string.Empty).TrimStart('/', '\\'), out var path, out var reason))
                return path;
            if (_refusedFileName != userPreferencesFile)
            {
                _refusedFileName = userPreferencesFile;
                Log.Error("[SAVE GAME] The save file name " + reason + "; the save is kept in " + DefaultFileName.TrimStart('/'));
            }
            return GamePlatform.DataPath(DefaultFileName);
        }
    }

    private string? _refusedFileName;

    protected override void OnCreated()
    {
        playerData = LoadFromFile();
    }

    /// <summary>Start-up's loading: chooses the record, then counts play time for the rest of the run.</summary>
    public IEnumerator<Wait> InitializePlayerData()
    {
        initialized = true;
        yield return Wait.For(Load());
        StartSequence(CountPlayTime());
    }

    /// <summary>Chooses between the local save and a waiting cloud copy: the longer play time wins, a tie goes to the cloud.</summary>
    public IEnumerator<Wait> Load()
    {
        loadingCompleted = false;
        var local = LoadFromFile();
        if (remoteData is null || local.totalPlayTime > remoteData.totalPlayTime)
        {
            playerData = local;
            Log.Info("[LOAD GAME] Loaded local data");
        }
        else
        {
            playerData = remoteData;
            Log.Info("[LOAD GAME] Loaded remote data");
        }
        remoteData = null;
        loadingCompleted = true;
        yield break;
    }

    /// <summary>
    /// Writes the whole record with the progress files as one commit (which stamps the save date).
    /// False when the disk refused it: the record stays in memory, the player is told, and the next
    /// save writes it again.
    /// </summary>
    public bool Save() => PlayerSaves.SaveAll(this, null);

    /// <summary>Sets the record's save date to now; the commit of a save set calls it.</summary>
    internal void StampSaveDate() => playerData.saveDate = NowText();

    /// <summary>The enciphered text of the record as it is saved now.</summary>
    internal string EncipheredRecord()
    {
        playerData.SaturateCounters();
        return Encipher(playerData);
    }

    /// <summary>The record in the save file (or its backup), or a new record when there is none that can be read.</summary>
    public PlayerData LoadFromFile()
    {
        var key = DESKey;
        var path = SaveFilePath;
        // the read recovers an unfinished save before it looks at the file
        var problems = new List<string>();
        var status = SafeTextFile.TryRead(path, text =>
        {
            problems.Clear();
            return Decipher(text, key, problems);
        }, out var record);
        switch (status)
        {
            case FileReadStatus.Missing:
                Log.Info("Local User Preferences doesn't exists");
                break;
            case FileReadStatus.RestoredFromBackup:
                Log.Warning("[LOAD GAME] The local save could not be read; the previous save was used");
                break;
            case FileReadStatus.Unreadable:
                Log.Warning("[LOAD GAME] The local save could not be read; starting from a new record");
                break;
        }
        if (record is not null && problems.Count > 0)
        {
            var aside = status == FileReadStatus.Loaded ? "; the file as it was is kept as " + Path.GetFileName(SafeTextFile.KeepCopyAside(path)) : "";
            Log.Warning("[LOAD GAME] Some of the local save could not be used and took new values (" + string.Join("; ", problems) + ")" + aside);
        }
        return record ?? new PlayerData();
    }

    /// <summary>Reads the cloud slot into <see cref="remoteData"/>, for the next <see cref="Load"/> to weigh against the local save.</summary>
    public void LoadRemote()
    {
        var service = GamePlatform.GameService;
        if (!service.IsAuthenticated)
        {
            Log.Info("[LOAD GAME] User not authenticated, remote load failed");
            return;
        }
        service.OpenSavedGame(CloudSaveName, SavedGameConflictResolution.UseMostRecentlySaved, (openStatus, slot) =>
        {
            if (openStatus != SavedGameStatus.Success || slot is null)
            {
                Log.Info("[LOAD GAME] Failed to open file, status: " + openStatus);
                return;
            }
            service.ReadSavedGame(slot, (readStatus, bytes) =>
            {
                if (readStatus != SavedGameStatus.Success || bytes is null)
                {
                    Log.Info("[LOAD GAME] Failed to read bytes, status: " + readStatus);
                    return;
                }
                var text = Encoding.UTF8.GetString(bytes);
                if (text.Length == 0)
                {
                    Log.Info("[LOAD GAME] Loaded empty string - returning");
                    return;
                }
                PlayerData? record = null;
                try
                {
                    record = Decipher(text, DESKey, []);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // handled below: the slot holds something this game cannot read
                }
                if (record is null)
                {
                    Log.Warning("[LOAD GAME] The cloud save could not be read - returning");
                    return;
                }
                // the record itself stays out of the log: it is the player's data
                Log.Info("[LOAD GAME] Loaded game: " + text.Length + " characters, play time " + record.totalPlayTime);
                remoteData = record;
            });
        });
    }

    /// <summary>Writes the record to the cloud slot when signed in and at least <see cref="remoteSaveInterval"/> seconds after the last attempt.</summary>
    public void TestSave()
    {
        playerData.saveDate = NowText();
        var enciphered = Encipher(playerData);
        var service = GamePlatform.GameService;
        var now = Clock.GetLocalNow().DateTime;
        if (!service.IsSocialAuthenticated || (now - lastRemoteSaveDate).TotalSeconds < remoteSaveInterval)
            return;

        lastRemoteSaveDate = now;
        if (!service.IsAuthenticated)
        {
            Log.Info("[SAVE GAME] User not authenticated, remote save failed");
            return;
        }
        var playedTime = playerData.totalPlayTime.ToTimeSpan();
        service.OpenSavedGame(CloudSaveName, SavedGameConflictResolution.UseLongestPlaytime, (openStatus, slot) =>
        {
            if (openStatus != SavedGameStatus.Success || slot is null)
            {
                Log.Info("[SAVE GAME] Cannot open file, status: " + openStatus);
                return;
            }
            Log.Info("[SAVE GAME] Open file succeded");
            var description = "Saved game at " + Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture);
            service.CommitSavedGame(slot, Encoding.UTF8.GetBytes(enciphered), description, playedTime,
                commitStatus => Log.Info("[SAVE GAME] Saved Game with status: " + commitStatus));
        });
    }

    private IEnumerator<Wait> CountPlayTime()
    {
        while (true)
        {
            yield return Wait.ForSeconds(playTimeSaveInterval);
            playerData.totalPlayTime.AddSeconds(playTimeSaveInterval);
            GameActions.OnClockUpdateTick?.Invoke(playTimeSaveInterval);
        }
    }

    private string NowText() => Clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture);

    private static string Encipher(PlayerData record) => DES.EncryptToBase64(SaveJson.Serialize(record), DESKey);

    private static PlayerData? Decipher(string base64, string key, List<string> problems) =>
        SaveRecordReader.Read<PlayerData>(DES.DecryptFromBase64(base64, key), problems)?.Repair().CheckRanges(problems);
}
