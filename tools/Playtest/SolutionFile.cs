using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Playtest;

/// <summary>
/// Reads and writes <c>Levels/Level&lt;N&gt;.solution.json</c> under the content root:
/// <c>{"level": N, "expectedStars": S, "shots": [{"downFrame": F, "aim": [x, y], "upFrame": R}]}</c>.
/// Numbers are written in their shortest round-trip form, so a file read back replays bit for bit.
/// </summary>
public static class SolutionFile
{
    public static string PathFor(string contentRoot, int level) =>
        System.IO.Path.Combine(contentRoot, "Levels", "Level" + level.ToString(CultureInfo.InvariantCulture) + ".solution.json");

    /// <summary>The solution of the level, or null when it has no file.</summary>
    public static LevelSolution? Load(string contentRoot, int level)
    {
        var path = PathFor(contentRoot, level);
        return File.Exists(path) ? Parse(File.ReadAllText(path), path) : null;
    }

    public static LevelSolution Parse(string json, string source)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        try
        {
            var shots = new List<Shot>();
            foreach (var s in root.GetProperty("shots").EnumerateArray())
            {
                var aim = s.GetProperty("aim");
                shots.Add(new Shot(s.GetProperty("downFrame").GetInt32(),
                    new Vector2(aim[0].GetSingle(), aim[1].GetSingle()),
                    s.GetProperty("upFrame").GetInt32()));
            }
            return new LevelSolution(root.GetProperty("level").GetInt32(), root.GetProperty("expectedStars").GetInt32(), shots);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new InvalidDataException(source + ": not a level solution (" + e.Message + ")", e);
        }
    }

    public static string Format(LevelSolution solution)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"level\": ").Append(Num(solution.Level))
            .Append(",\n  \"expectedStars\": ").Append(Num(solution.ExpectedStars))
            .Append(",\n  \"shots\": [");
        for (int i = 0; i < solution.Shots.Count; i++)
        {
            var s = solution.Shots[i];
            b.Append(i == 0 ? "\n" : ",\n")
                .Append("    { \"downFrame\": ").Append(Num(s.DownFrame))
                .Append(", \"aim\": [").Append(s.Aim.X.ToString("R", CultureInfo.InvariantCulture))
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
