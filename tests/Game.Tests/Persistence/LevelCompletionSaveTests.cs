using System.Globalization;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.Tests.Play;

namespace Game.Tests.Persistence;

/// <summary>
/// Finishing a level, by a win or a skip, changes the record (coins or gems, the count of levels
/// finished) and the progress (stars, the next level): one commit writes both, and the record it
/// writes carries the date of that save.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelCompletionSaveTests
{
    private static readonly DateTimeOffset FinishTime = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finishing_a_level_is_one_commit_of_record_and_progress_stamped_with_its_date(bool skip)
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0), (1, 3, 0));
        var clock = new FakeClock();
        UserPreferences.instance!.Clock = clock;
        run.Record.gems = 25;
        // the game builds its progress at start; here the first look at it would save it
        _ = run.Progress;
        run.Open();
        if (skip)
        {
            for (var i = 0; i < 3; i++)
                run.Miss();
        }

        var layer = new FailingFileSystem();
        clock.Now = FinishTime;
        using (FailingFileSystem.Install(layer))
        {
            if (skip)
            {
                GameActions.OnSkipLevel.Rise();
            }
            else
            {
                // the level is won, and saved, as its last bullet goes; the win panel that follows
                // counts the finished game in a save of its own
                run.Kill();
                run.RunUntilBulletsGone();
                // a win is settled at the end of the frame it happens in, which may be the next
                run.Game.Host.Step(2);
            }
        }

        Assert.Equal(1, layer.Steps.Count(s => s == "move saves.journal.tmp > saves.journal"));
        Assert.Contains("move userPreferences.dat.tmp > userPreferences.dat", layer.Steps);
        Assert.Contains("move pgrs_1.bin.tmp > pgrs_1.bin", layer.Steps);

        var record = UserPreferences.instance!.LoadFromFile();
        var progress = GameModeProgress.Build(GameMode.Standard);
        Assert.Equal(FinishTime.DateTime.ToString(CultureInfo.CurrentCulture), record.saveDate);
        Assert.Equal(1, record.levelsCompleted);
        Assert.Equal(skip ? 15 : 25, record.gems);
        Assert.False(progress.GetLevelStatus(2).isLocked);
    }

    [Fact]
    public void A_save_that_changes_nothing_keeps_the_date_of_the_last_one_that_did()
    {
        using var game = new GameHost();
        var clock = new FakeClock();
        UserPreferences.instance!.Clock = clock;
        PairedSaveTests.StartPlayer();
        var first = UserPreferences.instance!.LoadFromFile().saveDate;

        clock.Advance(60);
        UserPreferences.instance!.Save();
        Assert.Equal(first, UserPreferences.instance!.LoadFromFile().saveDate);

        PlayerCurrency.AddMoney(5);
        GameProgress.instance!.GetProgress(GameMode.Standard)!.Save();
        Assert.Equal(clock.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture), UserPreferences.instance!.LoadFromFile().saveDate);
        Assert.NotEqual(first, UserPreferences.instance!.LoadFromFile().saveDate);
    }
}
