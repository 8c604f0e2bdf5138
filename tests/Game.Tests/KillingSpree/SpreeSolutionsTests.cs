using Playtest;

namespace Game.Tests.KillingSpree;

/// <summary>
/// Every shipped killing-spree level replays its stored shots in the real scene and wins with three
/// stars, so a change to a level, the scheduler, the spots' choice or the scene that takes the
/// level out of reach fails here.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SpreeSolutionsTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var level in SpreeRunner.Levels())
            data.Add(level.absoluteLevelId);
        return data;
    }

    [Fact]
    public void The_mode_ships_at_least_twelve_levels_rising_in_target_and_pace()
    {
        var levels = SpreeRunner.Levels();
        Assert.True(levels.Count >= 12);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].enemiesToKill >= levels[i - 1].enemiesToKill, "target of level " + levels[i].absoluteLevelId);
            Assert.True(levels[i].enemiesToKill / levels[i].levelTime >= levels[i - 1].enemiesToKill / levels[i - 1].levelTime,
                "pace of level " + levels[i].absoluteLevelId);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_stored_shots_win_with_three_stars(int level)
    {
        var solution = SpreeSolutionFile.Load(PlaytestCommand.ContentRoot(), level);
        Assert.NotNull(solution);
        var folder = Path.Combine(Path.GetTempPath(), "rw-spree-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = SpreeRunner.Run(solution, folder);

            Assert.Equal(RunResult.Win, result.Result);
            Assert.Equal(3, result.Stars);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
