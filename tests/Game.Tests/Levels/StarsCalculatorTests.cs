/*
 * Checks the star thresholds of normal and killing spree levels and the kills needed to win. The
 * calculations take plain records, so no GameHost is opened.
 */
using Game.Levels;

namespace Game.Tests.Levels;

public sealed class StarsCalculatorTests
{
    /// <summary>
    /// The method takes bullets left, not shots. With 2 gold bullets the budget is 5: 2 shots leave
    /// 3 for three stars, and 4 shots leave 1 for one star.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(2, 4, 1)]
    [InlineData(2, 5, 0)]
    [InlineData(0, 0, 3)]
    [InlineData(0, 1, 2)]
    [InlineData(0, 2, 1)]
    [InlineData(0, 3, 0)]
    public void Normal_level_stars_count_the_normal_bullets_left(int goldBullets, int shots, int expectedStars)
    {
        var level = new LevelData(1, 1, 1, goldBullets);
        Assert.Equal(expectedStars, StarsCalculator.GetBulletStars(level, level.AllBullets - shots));
    }

    /// <summary>
    /// Of 20 targets, 19 (95%) earn three stars, 18 to 12 (90% to 60%) two, 11 to 6 (55% to 30%)
    /// one, and 5 none.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 3)]
    [InlineData(20, 19, 3)]
    [InlineData(20, 18, 2)]
    [InlineData(20, 12, 2)]
    [InlineData(20, 11, 1)]
    [InlineData(20, 6, 1)]
    [InlineData(20, 5, 0)]
    [InlineData(20, 0, 0)]
    public void Killing_spree_stars_follow_the_share_of_the_target(int target, int kills, int expectedStars)
    {
        Assert.Equal(expectedStars, StarsCalculator.CalculateKillingSpreeStars(SpreeLevel(target), kills));
    }

    /// <summary>
    /// 0.3f is slightly above 0.3, so 100 * 0.3f lands just over 30 and rounds up to 31, while 20 *
    /// 0.3f rounds back to exactly 6. Computing in double would change the result for 100.
    /// </summary>
    [Theory]
    [InlineData(20, 6)]
    [InlineData(100, 31)]
    [InlineData(10, 3)]
    [InlineData(7, 3)]
    [InlineData(0, 0)]
    public void The_kills_needed_are_thirty_percent_rounded_up_in_single_precision(int target, int expected)
    {
        Assert.Equal(expected, StarsCalculator.GetMinKillsForKillingSpreeWin(SpreeLevel(target)));
    }

    private static LevelDataKillingSpreeMode SpreeLevel(int enemiesToKill) => new(1, 1, 1, 60f, 10, enemiesToKill, []);
}
