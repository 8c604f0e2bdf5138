using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Content;
using Game.Levels;

namespace Game.Editor;

/// <summary>
/// The player's own levels, in the data folder's <see cref="FolderName"/> folder: for each, the level
/// document the game loads (<c>&lt;name&gt;.template.json</c>), its <see cref="PlayerLevelInfo"/>
/// (<c>&lt;name&gt;.level.json</c>) and, once found, its solution (<c>&lt;name&gt;.solution.json</c>,
/// the shape of the content's solutions). Saving refuses a document the template loader would not
/// load, with the loader's message. Loading treats every file as untrusted: it goes through the
/// data folder's checks (no links out, no oversized or special files) and
/// <see cref="LevelDocumentReader"/>, then the template loader; a bad file is refused with a
/// message and never throws.
/// </summary>
public sealed class PlayerLevelStore
{
    public const string FolderName = "levels";
    public const string TemplatePathPrefix = "PlayerLevels/";
    public const int MaxLevels = 200;

    private readonly string _dataFolder;
    private readonly ResourceService? _resources;

    /// <param name="resources">the game's resources, for the loader's checks; null for a store that only writes a sweep's verdict</param>
    public PlayerLevelStore(string dataFolder, ResourceService? resources)
    {
        _dataFolder = dataFolder;
        _resources = resources;
    }

    /// <summary>The resource path a loaded player level is instantiated by.</summary>
    public static string TemplatePath(string name) => TemplatePathPrefix + name;

    private ResourceService Resources => _resources ?? throw new InvalidOperationException("this store only writes a sweep's verdict");

    private string Folder => DataFolderFiles.Resolve(_dataFolder, FolderName);

    private string FileOf(string name, string suffix) => DataFolderFiles.Resolve(_dataFolder, FolderName + "/" + name + suffix);

    /// <summary>The names of the saved levels, sorted; files that are not plainly named levels are passed over.</summary>
    public IReadOnlyList<string> List()
    {
        var folder = Folder;
        if (DataFolderFiles.KindOf(folder) != DataFolderFiles.Kind.Directory)
            return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.template.json"))
        {
            var name = Path.GetFileName(file)[..^".template.json".Length];
            if (LevelDocumentReader.IsValidName(name))
                names.Add(name);
            if (names.Count >= MaxLevels)
                break;
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Checks <paramref name="level"/> through the template loader; null when it loads, else the loader's message.</summary>
    public string? Validate(EditorLevel level) => Validate(level, LevelDocumentWriter.Write(level));

    private string? Validate(EditorLevel level, string text)
    {
        var resources = Resources;
        if (resources.CheckTemplate(text, level.Name + ".template.json") is { } loaderMessage)
            return loaderMessage;
        // what is written must read back as the same level, or the next session could not open it
        return LevelDocumentReader.Read(text, resources.ComponentTypes, out var error) is null ? error : null;
    }

    /// <summary>Writes the level and its info; false with the reason when the loader refuses it or the disk does.</summary>
    public bool Save(EditorLevel level, PlayerLevelInfo info, out string error, string? contentLevelsFolder = null)
    {
        var document = LevelDocumentWriter.Write(level);
        if (Validate(level, document) is { } problem)
        {
            error = problem;
            return false;
        }
        try
        {
            if (contentLevelsFolder is not null)
            {
                Directory.CreateDirectory(contentLevelsFolder);
                WriteFile(Path.Combine(contentLevelsFolder, level.Name + ".template.json"), document);
                WriteFile(Path.Combine(contentLevelsFolder, level.Name + ".level.json"), WriteInfo(info));
            }
            else
            {
                Directory.CreateDirectory(Folder);
                WriteFile(FileOf(level.Name, ".template.json"), document);
                WriteFile(FileOf(level.Name, ".level.json"), WriteInfo(info));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = "the level could not be written: " + e.Message;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Rewrites only the level's info (the sweep's verdict), leaving its document as saved.</summary>
    public bool SaveInfo(string name, PlayerLevelInfo info, out string error)
    {
        try
        {
            WriteFile(FileOf(name, ".level.json"), WriteInfo(info));
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = "the level's info could not be written: " + e.Message;
            return false;
        }
    }

    /// <summary>Stores a found solution beside the level, in the content's solution shape.</summary>
    public bool SaveSolution(string name, string solutionJson, out string error)
    {
        try
        {
            WriteFile(FileOf(name, ".solution.json"), solutionJson);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = "the solution could not be written: " + e.Message;
            return false;
        }
    }

    /// <summary>The level <paramref name="name"/> and its info, or null with the reason.</summary>
    public EditorLevel? Load(string name, out PlayerLevelInfo info, out string error)
    {
        info = new PlayerLevelInfo(1, false, 0);
        if (!LevelDocumentReader.IsValidName(name))
        {
            error = "'" + name + "' is not a level name";
            return null;
        }
        string text;
        try
        {
            var bytes = DataFolderFiles.ReadCapped(_dataFolder, FileOf(name, ".template.json"), out var reason);
            if (bytes is null)
            {
                error = name + ".template.json " + reason;
                return null;
            }
            text = new TextAsset(name, bytes).Text;
            var infoBytes = DataFolderFiles.ReadCapped(_dataFolder, FileOf(name, ".level.json"), out _, 4096);
            if (infoBytes is not null)
                info = ReadInfo(new TextAsset(name, infoBytes).Text) ?? info;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = name + ": " + e.Message;
            return null;
        }
        return FromText(text, name, out error);
    }

    /// <summary>Reads a level document's text, untrusted, and checks it through the template loader too.</summary>
    public EditorLevel? FromText(string text, string name, out string error)
    {
        var resources = Resources;
        var level = LevelDocumentReader.Read(text, resources.ComponentTypes, out error);
        if (level is null)
        {
            error = name + ".template.json: " + error;
            return null;
        }
        if (resources.CheckTemplate(text, name + ".template.json") is { } loaderMessage)
        {
            error = loaderMessage;
            return null;
        }
        return level;
    }

    /// <summary>Compiles the level as the template the test play and "My levels" instantiate.</summary>
    public Template Register(EditorLevel level) =>
        Resources.CompileTemplate(TemplatePath(level.Name), LevelDocumentWriter.Write(level), level.Name + ".template.json");

    public static string WriteInfo(PlayerLevelInfo info) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{ \"goldBullets\": {info.GoldBullets}, \"proven\": {(info.Proven ? "true" : "false")}, \"random_win_rate\": {info.RandomWinRate:0.####} }}\n");

    /// <summary>The info, or null for anything out of shape or range.</summary>
    public static PlayerLevelInfo? ReadInfo(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object
                || !r.TryGetProperty("goldBullets", out var g) || g.ValueKind != JsonValueKind.Number || !g.TryGetInt32(out var gold)
                || gold < 0 || gold > EditorLevel.MaxGoldenBullets
                || !r.TryGetProperty("proven", out var p) || p.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || !r.TryGetProperty("random_win_rate", out var w) || w.ValueKind != JsonValueKind.Number || !w.TryGetDouble(out var rate)
                || !(rate >= 0 && rate <= 1))
                return null;
            return new PlayerLevelInfo(gold, p.GetBoolean(), rate);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void WriteFile(string path, string text)
    {
        // written beside and renamed over, so a crash mid-write leaves the old level whole
        var temp = path + ".new";
        using (var stream = DataFolderFiles.CreateNew(temp))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
