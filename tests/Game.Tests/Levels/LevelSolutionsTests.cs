using System.Numerics;
using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// Every shipped level replays its checked-in solution in the real level scene and wins with the
/// stars the solution promises, so a change to a level, a prop, the physics or the level scene
/// that makes a level unwinnable fails here.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSolutionsTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelRunner.Levels())
            data.Add(level.absoluteLevelId);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_solution_wins_with_its_stars(int level)
    {
        var solution = SolutionFile.Load(PlaytestCommand.ContentRoot(), level);
        Assert.NotNull(solution);
        var folder = Path.Combine(Path.GetTempPath(), "rw-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = LevelRunner.Run(solution, folder);

            Assert.Equal(RunResult.Win, result.Result);
            Assert.Equal(solution.ExpectedStars, result.Stars);
            Assert.Equal(solution.Shots.Count, result.Shots);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_written_solution_reads_back_to_the_same_shots()
    {
        // aim points with long fractions: a lossy number format would move the replayed shots
        var solution = new LevelSolution(7, 3,
        [
            new Shot(1, new Vector2(-1.2345679f, 0.1f + 1e-7f), 3),
            new Shot(140, new Vector2(MathF.PI, -MathF.E), 142),
        ]);

        var read = SolutionFile.Parse(SolutionFile.Format(solution), "memory");

        Assert.Equal(solution.Level, read.Level);
        Assert.Equal(solution.ExpectedStars, read.ExpectedStars);
        Assert.Equal(solution.Shots, read.Shots);
    }
}
