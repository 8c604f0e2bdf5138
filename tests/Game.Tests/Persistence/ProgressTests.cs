/*
 * Checks how level progress is kept in pgrs_1.bin: the first file, the best stars, unlocking, and
 * what comes of files that cannot be used. Tests change progress through GameProgress or a
 * GameModeProgress, then look at the live list, at the decrypted text of the file, or at a second
 * object from GameModeProgress.Build, which reads the file again. GetLevelStatus adds a record for
 * a level it does not know, so the order of the checks matters.
 */
using Engine;
using Game.Analytics;
using Game.Levels;
using Game.Persistence;
using Game.Tests.Analytics;
using Game.Tests.Levels;

namespace Game.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class ProgressTests
{
    /// <summary>
    /// Compared as exact text, so a change in the names, order or spacing of the serialized fields
    /// breaks the tests that use it.
    /// </summary>
    private const string FreshFile = """{"LevelsCompleted":[{"absoluteLevelId":1,"levelScore":0,"isLocked":false}]}""";

    [Fact]
    public void A_fresh_install_writes_level_one_unlocked_with_no_stars()
    {
        using var game = new GameHost();
        var progress = GameProgress.instance!.GetProgress(GameMode.Standard)!;

        Assert.True(EncryptedFile.FileExists("pgrs_1.bin"));
        Assert.Equal(FreshFile, EncryptedFile.ReadFile("pgrs_1.bin"));
        var level = Assert.Single(progress.levelsCompleted);
        Assert.Equal((1, 0, false), (level.absoluteLevelId, level.levelScore, level.isLocked));
    }

    [Fact]
    public void The_best_stars_are_kept_and_the_next_level_is_unlocked_and_reported_once()
    {
        using var game = new GameHost();
        var analytics = new RecordingAnalyticsListener();
        AnalyticsController.listener = analytics;
        var progress = GameProgress.instance!;

        progress.SetProgress(GameMode.Standard, 1, 2);
        // A worse second result must neither lower the stars, which stay at 2, nor report the
        // level again.
        progress.SetProgress(GameMode.Standard, 1, 1);

        var reloaded = GameModeProgress.Build(GameMode.Standard);
        Assert.Equal(2, reloaded.GetLevelStatus(1).levelScore);
        Assert.False(reloaded.GetLevelStatus(2).isLocked);
        Assert.Equal(["OnLevelFinished Standard 1"], analytics.Calls);
    }

    [Fact]
    public void A_skip_passes_the_level_with_no_stars_and_unlocks_the_next()
    {
        using var game = new GameHost();
        var progress = GameProgress.instance!.GetProgress(GameMode.Standard)!;
        // Finishing level 4 is what unlocks level 5, so the skip below starts from a level that is
        // open.
        for (var level = 1; level <= 4; level++)
            progress.CompleteLvl(level, 3);

        progress.CompleteLvl(5, 0);

        Assert.Equal((0, false), (progress.GetLevelStatus(5).levelScore, progress.GetLevelStatus(5).isLocked));
        Assert.False(progress.GetLevelStatus(6).isLocked);
    }

    [Fact]
    public void Asking_about_an_unknown_level_adds_a_locked_record_that_the_next_save_writes()
    {
        using var game = new GameHost();
        var progress = GameProgress.instance!.GetProgress(GameMode.Standard)!;

        var status = progress.GetLevelStatus(40);

        Assert.Equal((40, 0, true), (status.absoluteLevelId, status.levelScore, status.isLocked));
        Assert.Same(status, progress.levelsCompleted[^1]);
        Assert.Equal(2, progress.levelsCompleted.Count);
        // The new record is only in memory so far: the list has two entries while the file still
        // holds one.
        Assert.Equal(FreshFile, EncryptedFile.ReadFile("pgrs_1.bin"));
        progress.Save();
        Assert.Contains("""{"absoluteLevelId":40,"levelScore":0,"isLocked":true}""", EncryptedFile.ReadFile("pgrs_1.bin"));
    }

    [Fact]
    public void Stars_add_up_over_the_mode_and_the_last_unlocked_level_is_the_highest()
    {
        using var game = new GameHost();
        var progress = GameProgress.instance!.GetProgress(GameMode.Standard)!;
        progress.CompleteLvl(1, 3);
        progress.CompleteLvl(2, 2);
        // Adds a locked record for level 9. The stars stay 3 + 2 = 5, and the last unlocked level
        // is 3, opened by finishing level 2, although 9 is the highest number in the list.
        progress.GetLevelStatus(9);

        Assert.Equal(5, progress.GetStarsInMode());
        Assert.Equal(3, progress.LastUnlockedLevel()!.absoluteLevelId);
        Assert.Null(new GameModeProgress(GameMode.Standard).LastUnlockedLevel());
    }

    [Fact]
    public void A_mode_without_progress_is_logged_and_gives_none()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        Assert.Null(GameProgress.instance!.GetProgress(GameMode.Non));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "GAME MODE PROGRESS NO INITIALIZED: Non");
    }

    [Fact]
    public void An_unreadable_file_without_a_backup_gives_the_default_progress_and_is_kept_aside()
    {
        using var game = new GameHost();
        var path = Path.Combine(game.DataFolder, "pgrs_1.bin");
        // Written without encryption, so reading fails before there is any JSON to look at.
        File.WriteAllText(path, "not a progress file");
        using var log = new LogRecorder(game.Engine);

        var progress = GameModeProgress.Build(GameMode.Standard);

        Assert.False(Assert.Single(progress.levelsCompleted).isLocked);
        Assert.Equal(FreshFile, EncryptedFile.ReadFile("pgrs_1.bin"));
        // Looks for the old text in every file of the folder, so the name given to the kept copy
        // is left open.
        Assert.Contains(Directory.GetFiles(game.DataFolder), f => File.ReadAllText(f) == "not a progress file");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("pgrs_1.bin"));
    }

    [Fact]
    public void A_file_whose_json_has_no_list_leaves_level_one_locked()
    {
        using var game = new GameHost();
        // This file decrypts and parses, so it does not count as unreadable and is not replaced by
        // the default progress.
        EncryptedFile.WriteFile("pgrs_1.bin", "{}");

        var progress = GameModeProgress.Build(GameMode.Standard);

        // Must come before the next check, as asking for level 1 adds it to the list.
        Assert.Empty(progress.levelsCompleted);
        Assert.True(progress.GetLevelStatus(1).isLocked);
    }
}
