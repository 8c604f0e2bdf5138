using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Playtest;

/// <summary>
/// Reads and writes <c>Levels/Level&lt;N&gt;.solution.json</c> under the content root:
/// <c>{"level": N, "expectedStars": S, "shots": [{"downFrame": F, "aim": [x, y], "upFrame": R}]}</c>;
/// a grenade level's solution lists its throws instead,
/// <c>"throws": [{"downFrame": F, "drag": [dx, dy], "upFrame": R}]</c>, each the drag from the
/// throw's anchor below the wizard. Numbers are written in their shortest round-trip form, so a file read back replays bit for bit.
/// </summary>
public static class SolutionFile
{
    public static string PathFor(string contentRoot, int level) =>
        System.IO.Path.Combine(contentRoot, "Levels", "Level" + level.ToString(CultureInfo.InvariantCulture) + ".solution.json");

    /// <summary>The solution of the level, or null when it has no file.</summary>
    public static LevelSolution? Load(string contentRoot, int level) => LoadFile(PathFor(contentRoot, level));

    /// <summary>The solution in the file at <paramref name="path"/>, or null when there is none.</summary>
    public static LevelSolution? LoadFile(string path) =>
        File.Exists(path) ? Parse(File.ReadAllText(path), path) : null;

    /// <summary>
    /// The solution in <paramref name="json"/>. Its shots are read by the game's own reader, so a
    /// solution the runner replays is one the in-game hint accepts, checks included.
    /// </summary>
    public static LevelSolution Parse(string json, string source)
    {
        var shots = Game.Play.Hints.LevelSolutionReader.Parse(json, out var problem)
            ?? throw new InvalidDataException(source + ": not a level solution (" + problem + ")");
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        try
        {
            return new LevelSolution(root.GetProperty("level").GetInt32(), root.GetProperty("expectedStars").GetInt32(),
                shots.Select(s => new Shot(s.DownFrame, s.Aim, s.UpFrame, s.Thrown)).ToList());
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException(source + ": not a level solution (" + e.Message + ")", e);
        }
    }

    public static string Format(LevelSolution solution)
    {
        // a level has one kind of character, so its solution is bolts or throws; a throw is
        // written with its drag, so the file says what the player's finger does
        if (solution.Shots.Any(s => s.Thrown) && solution.Shots.Any(s => !s.Thrown))
            throw new ArgumentException("a solution is either bolts or throws", nameof(solution));
        bool throws = solution.Shots.Count > 0 && solution.Shots[0].Thrown;
        var b = new StringBuilder();
        b.Append("{\n  \"level\": ").Append(Num(solution.Level))
            .Append(",\n  \"expectedStars\": ").Append(Num(solution.ExpectedStars))
            .Append(throws ? ",\n  \"throws\": [" : ",\n  \"shots\": [");
        for (int i = 0; i < solution.Shots.Count; i++)
        {
            var s = solution.Shots[i];
            b.Append(i == 0 ? "\n" : ",\n")
                .Append("    { \"downFrame\": ").Append(Num(s.DownFrame))
                .Append(throws ? ", \"drag\": [" : ", \"aim\": [").Append(s.Aim.X.ToString("R", CultureInfo.InvariantCulture))
                .Append(", ").Append(s.Aim.Y.ToString("R", CultureInfo.InvariantCulture))
                .Append("], \"upFrame\": ").Append(Num(s.UpFrame)).Append(" }");
        }
        b.Append("\n  ]\n}\n");
        return b.ToString();
    }

    public static void Save(string contentRoot, LevelSolution solution) =>
        File.WriteAllText(PathFor(contentRoot, solution.Level), Format(solution));

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
