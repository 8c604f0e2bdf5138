using System.Text.Json;
using Game.Persistence;

namespace Game.Platform;

/// <summary>
/// A game service that never leaves the machine: each slot is a file "&lt;name&gt;.slot" with
/// its metadata in "&lt;name&gt;.meta.json" inside a folder of its own, written atomically. Whether the
/// player counts as signed in is a setting (off by default). There is one copy of each slot, so
/// conflicts never arise. Achievement progress lives in "achievements.json" of the same folder: the
/// highest completion reported for each id and when it was last reported; every report made is also
/// kept in <see cref="ReportedAchievements"/>, and its achievements screen is a listing in the log.
/// Callbacks run before the call returns.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public LocalGameService(string folder, bool signedIn = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        IsAuthenticated = signedIn;
        IsSocialAuthenticated = signedIn;
    }

    public string Folder { get; }

    public bool IsAuthenticated { get; set; }

    public bool IsSocialAuthenticated { get; set; }

    /// <summary>When set, every slot operation fails with it (to exercise the failure paths).</summary>
    public SavedGameStatus? FailWith { get; set; }

    /// <summary>The conflict rule of the last open, for checks that the caller asked for the right one.</summary>
    public SavedGameConflictResolution? LastConflictResolution { get; private set; }

    /// <summary>Every achievement report accepted, in order.</summary>
    public List<(string Id, double Percent)> ReportedAchievements { get; } = [];

    /// <summary>How many times the achievements screen was shown.</summary>
    public int AchievementsScreenShown { get; private set; }

    /// <summary>The service's clock (a test may set it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void ReportAchievementProgress(string id, double percentComplete, Action<SavedGameStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal() is { } status)
        {
            done(status);
            return;
        }
        if (string.IsNullOrEmpty(id) || double.IsNaN(percentComplete))
        {
            done(SavedGameStatus.BadInputError);
            return;
        }
        try
        {
            var all = ReadAchievements();
            var percent = Math.Clamp(percentComplete, 0.0, 100.0);
            var entry = all.Find(a => a.id == id);
            if (entry is null)
                all.Add(entry = new StoredAchievement { id = id });
            // like a real service, a lower report never takes back what was reached
            entry.percent = Math.Max(entry.percent, percent);
            entry.lastReportedUtc = UtcNow().ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture);
            SafeTextFile.Write(AchievementsPath, SaveJson.Serialize(all));
            ReportedAchievements.Add((id, percent));
            done(SavedGameStatus.Success);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            done(SavedGameStatus.InternalError);
        }
    }

    public void LoadAchievements(Action<SavedGameStatus, IReadOnlyList<GameServiceAchievement>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal() is { } status)
        {
            done(status, []);
            return;
        }
        var list = new List<GameServiceAchievement>();
        foreach (var a in ReadAchievements())
        {
            if (string.IsNullOrEmpty(a.id))
                continue;
            var when = DateTime.TryParse(a.lastReportedUtc, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out var parsed)
                ? parsed : DateTime.MinValue;
            list.Add(new GameServiceAchievement(a.id, a.percent, when));
        }
        done(SavedGameStatus.Success, list);
    }

    public bool ShowAchievementsUI()
    {
        if (!IsAuthenticated)
        {
            Engine.Log.Warning("[GAME SERVICE] The achievements screen needs a signed-in player");
            return false;
        }
        AchievementsScreenShown++;
        var all = ReadAchievements();
        var lines = new System.Text.StringBuilder("[GAME SERVICE] Achievements (" + all.Count(a => a.percent >= 100.0) + "/" + all.Count + " unlocked)");
        foreach (var a in all.OrderBy(a => a.id, StringComparer.Ordinal))
            lines.Append('\n').Append("  ").Append(a.id).Append(": ").Append(a.percent.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)).Append('%');
        Engine.Log.Info(lines.ToString());
        return true;
    }

    public void OpenSavedGame(string name, SavedGameConflictResolution conflict, Action<SavedGameStatus, SavedGameSlot?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        LastConflictResolution = conflict;
        if (Refusal() is { } status)
        {
            done(status, null);
            return;
        }
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            done(SavedGameStatus.BadInputError, null);
            return;
        }
        var meta = ReadMeta(name);
        done(SavedGameStatus.Success, new SavedGameSlot(name, meta?.description ?? string.Empty, TimeSpan.FromSeconds(meta?.playedSeconds ?? 0), meta?.modifiedUtc ?? DateTime.MinValue));
    }

    public void ReadSavedGame(SavedGameSlot slot, Action<SavedGameStatus, byte[]?> done)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal() is { } status)
        {
            done(status, null);
            return;
        }
        try
        {
            var path = DataPath(slot.Name);
            if (Engine.DataFolderFiles.KindOf(path) == Engine.DataFolderFiles.Kind.Missing)
            {
                done(SavedGameStatus.Success, []);
                return;
            }
            var bytes = Engine.DataFolderFiles.ReadCapped(Folder, path, out var refusal) ?? throw new IOException(refusal);
            done(SavedGameStatus.Success, Convert.FromBase64String(System.Text.Encoding.UTF8.GetString(bytes)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            done(SavedGameStatus.InternalError, null);
        }
    }

    public void CommitSavedGame(SavedGameSlot slot, byte[] data, string description, TimeSpan playedTime, Action<SavedGameStatus> done)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(done);
        if (Refusal() is { } status)
        {
            done(status);
            return;
        }
        try
        {
            SafeTextFile.Write(DataPath(slot.Name), Convert.ToBase64String(data));
            var meta = new SlotMeta { description = description ?? string.Empty, playedSeconds = playedTime.TotalSeconds, modifiedUtc = DateTime.UtcNow };
            SafeTextFile.Write(MetaPath(slot.Name), SaveJson.Serialize(meta));
            done(SavedGameStatus.Success);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            done(SavedGameStatus.InternalError);
        }
    }

    /// <summary>The description and played time last committed to a slot, or null.</summary>
    public (string Description, TimeSpan PlayedTime)? ReadMetadata(string name) =>
        ReadMeta(name) is { } meta ? (meta.description, TimeSpan.FromSeconds(meta.playedSeconds)) : null;

    private string AchievementsPath => Engine.DataFolderFiles.Resolve(Folder, "achievements.json");

    private List<StoredAchievement> ReadAchievements()
    {
        SafeTextFile.TryRead(AchievementsPath, text => SaveJson.Deserialize<List<StoredAchievement>>(text), out var all);
        return all?.Where(a => a is not null).ToList() ?? [];
    }

    private SavedGameStatus? Refusal() => FailWith ?? (IsAuthenticated ? null : SavedGameStatus.AuthenticationError);

    private string DataPath(string name) => Engine.DataFolderFiles.Resolve(Folder, name + ".slot");

    private string MetaPath(string name) => Engine.DataFolderFiles.Resolve(Folder, name + ".meta.json");

    private SlotMeta? ReadMeta(string name)
    {
        SafeTextFile.TryRead(MetaPath(name), text => SaveJson.Deserialize<SlotMeta>(text), out var meta);
        return meta;
    }

    private sealed class SlotMeta
    {
        public string description = string.Empty;
        public double playedSeconds;
        public DateTime modifiedUtc;
    }

    private sealed class StoredAchievement
    {
        public string id = string.Empty;
        public double percent;
        public string lastReportedUtc = string.Empty;
    }
}
