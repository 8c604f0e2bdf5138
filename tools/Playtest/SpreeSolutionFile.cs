using System.Globalization;

namespace Playtest;

/// <summary>
/// The killing-spree solutions: <c>Levels/KillingSpree/Level&lt;N&gt;.solution.json</c> under the
/// content root, in the format of <see cref="SolutionFile"/>; a shot's frames count from the first
/// frame in which the level takes input.
/// </summary>
public static class SpreeSolutionFile
{
    public static string PathFor(string contentRoot, int level) =>
        Path.Combine(contentRoot, "Levels", "KillingSpree", "Level" + level.ToString(CultureInfo.InvariantCulture) + ".solution.json");

    public static LevelSolution? Load(string contentRoot, int level) => SolutionFile.LoadFile(PathFor(contentRoot, level));

    public static void Save(string contentRoot, LevelSolution solution) =>
        File.WriteAllText(PathFor(contentRoot, solution.Level), SolutionFile.Format(solution));
}
