/*
 * Pins down how the achievements manager merges saved records with a library, moves progress,
 * saves it and reports it to the game service. Most tests give the fixture a tiny library with
 * Use, call Initialize, and then drive the manager by id and inspect the record, the callbacks,
 * the log or the service's reports. Anything the merge should see has to be in the record before
 * Initialize. A few tests need no running manager and check percentages or dates alone, and the
 * last one checks the game's real library.
 */
using System.Globalization;
using Engine;
using Game.Achievements;
using Game.Persistence;
using Game.Tests.Core;

namespace Game.Tests.Achievements;

[Collection(GameStateCollection.Name)]
public sealed class AchievementsManagerTests
{
    [Fact]
    public void The_merge_keeps_known_records_in_their_order_refreshes_targets_adds_new_ones_after_and_drops_orphans()
    {
        using var run = new AchievementsFixture();
        // The record's order differs from the library's on purpose, and it holds an id the library
        // lacks and a second entry for "a".
        run.Record.achievements =
        [
            new AchievementSaveData { serviceId = "b", completionValue = 6, valueNeededToUnlock = 10, revealed = true },
            new AchievementSaveData { serviceId = "gone", completionValue = 1, valueNeededToUnlock = 1 },
            new AchievementSaveData { serviceId = "a", completionValue = 2, valueNeededToUnlock = 4, revealed = true },
            new AchievementSaveData { serviceId = "a", completionValue = 9, valueNeededToUnlock = 9 },
        ];
        run.Use(AchievementsFixture.Definition("a", 4), AchievementsFixture.Definition("new", 3, hidden: true),
            AchievementsFixture.Definition("b", 5), AchievementsFixture.Definition("new2", 1));

        run.Manager.Initialize();

        // Known records come first in the record's order, then the new ones in the library's
        // order.
        Assert.Equal(["b", "a", "new", "new2"], run.Manager.saveData.Select(d => d.serviceId));
        var b = run.Manager.GetAchievementSaveData("b")!;
        // the target fell from 10 to 5: progress 6 now counts as unlocked
        Assert.Equal(5f, b.valueNeededToUnlock);
        Assert.True(b.IsUnlocked());
        // The first of the two "a" entries wins: its progress of 2 stays and the later 9 is
        // dropped.
        Assert.Equal(2f, run.Manager.GetAchievementSaveData("a")!.completionValue);
        // A new record starts revealed unless its definition can be hidden.
        Assert.False(run.Manager.GetAchievementSaveData("new")!.revealed);
        Assert.True(run.Manager.GetAchievementSaveData("new2")!.revealed);
        // Only "b" is unlocked, with 6 against 5; "a" stands at 2 of 4 and the new ones at zero.
        Assert.Equal((1, 4), (run.Manager.GetUnlockedAchievementsCount(), run.Manager.GetTotalAchievementsCount()));
        Assert.False(run.Manager.needSave);

        // the orphan leaves the player record with the next save
        run.Manager.SaveProgress(force: true);
        Assert.DoesNotContain(UserPreferences.instance!.LoadFromFile().achievements, d => d.serviceId == "gone");
    }

    [Fact]
    public void Progress_reaches_the_target_once_reports_clamped_percent_and_never_changes_an_unlocked_record()
    {
        // Signed in, so that progress is passed on to the service and its reports can be compared
        // at the end.
        using var run = new AchievementsFixture(signedIn: true);
        run.Use(AchievementsFixture.Definition("t", 10));
        run.Manager.Initialize();
        var unlocks = new List<string>();
        run.Manager.OnAchivementUnlock = (data, definition) => unlocks.Add(data.serviceId + "/" + definition?.serviceId);
        var counts = new List<int>();
        run.Manager.OnUnlockedCountChanged.Register(counts.Add);

        run.Manager.ProgressAchievement("t", 4);
        run.Manager.ProgressAchievement("t", 4);
        var record = run.Manager.GetAchievementSaveData("t")!;
        // 4 + 4 = 8 of 10 gives 80 percent, still locked, so no callback has fired yet.
        Assert.Equal(80.0, record.CompletionPercent(), 3);
        Assert.Empty(unlocks);
        Assert.True(run.Manager.needSave);

        run.Manager.ProgressAchievement("t", 4);
        // The stored value may overshoot the target, here 12 of 10; only the percentage is held at
        // 100.
        Assert.Equal(12f, record.completionValue);
        Assert.Equal(100.0, record.CompletionPercent());
        Assert.Equal(["t/t"], unlocks);
        Assert.Equal([1], counts);

        // Once unlocked, a record ignores further progress, a lower value and a repeated unlock
        // alike.
        run.Manager.ProgressAchievement("t", 4);
        run.Manager.SetAchievementProgress("t", 3);
        run.Manager.UnlockAchievement("t");
        Assert.Equal(12f, record.completionValue);
        Assert.Single(unlocks);
        // Three reports for the three steps that changed something: the ignored calls reach
        // neither the callbacks nor the service. Rounding removes floating-point noise from the
        // percentages.
        Assert.Equal([40.0, 80.0, 100.0], run.Service.ReportedAchievements.Select(r => Math.Round(r.Percent, 3)));
    }

    [Fact]
    public void Set_progress_lowers_a_locked_record_and_unlock_and_reveal_mark_the_progress_for_saving()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("t", 10), AchievementsFixture.Definition("h", 2, hidden: true));
        run.Manager.Initialize();
        run.Manager.SetAchievementProgress("t", 8);
        // Setting replaces the value instead of adding to it, so a locked record can go from 8
        // back to 3.
        run.Manager.SetAchievementProgress("t", 3);
        Assert.Equal(3f, run.Manager.GetAchievementSaveData("t")!.completionValue);

        // Saving clears the flag, so each later check shows that the one call before it set the
        // flag again.
        run.Manager.SaveProgress(false);
        Assert.False(run.Manager.needSave);
        run.Manager.RevealAchievement("h");
        Assert.True(run.Manager.needSave);
        run.Manager.SaveProgress(false);
        run.Manager.UnlockAchievement("t");
        Assert.True(run.Manager.needSave);
        run.Manager.SaveProgress(false);

        var saved = UserPreferences.instance!.LoadFromFile().achievements;
        Assert.True(saved.Single(d => d.serviceId == "h").revealed);
        // Unlocking raised the progress from 3 to the full target of 10, and that value is what
        // was saved.
        Assert.Equal(10f, saved.Single(d => d.serviceId == "t").completionValue);
    }

    [Fact]
    public void Progress_rides_along_with_any_save_of_the_record_made_for_another_reason()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("t", 10));
        run.Manager.Initialize();
        // Leaves the change unsaved, and SaveProgress is never called in this test; the player
        // record's own Save has to carry it.
        run.Manager.ProgressAchievement("t", 3);

        // a purchase saves the record without asking the achievements
        UserPreferences.instance!.Save();

        Assert.Equal(3f, UserPreferences.instance!.LoadFromFile().achievements.Single().completionValue);
    }

    [Fact]
    public void An_unlocked_hidden_achievement_is_revealed()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("h", 1, hidden: true));
        run.Manager.Initialize();
        Assert.False(run.Manager.GetAchievementSaveData("h")!.revealed);
        // Reaching the target is enough: no separate call to RevealAchievement is made.
        run.Manager.ProgressAchievement("h", 1);
        Assert.True(run.Manager.GetAchievementSaveData("h")!.revealed);
    }

    [Fact]
    public void An_unknown_id_logs_the_error_line_and_changes_nothing()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("t", 10));
        run.Manager.Initialize();
        // Opened after Initialize, so it captures only what the calls below log.
        using var log = new LogCapture(run.Game.Engine);

        Assert.Null(run.Manager.GetAchievementSaveData("x"));
        run.Manager.ProgressAchievement("x", 1);
        run.Manager.UnlockAchievement("x");
        run.Manager.RevealAchievement("x");
        Assert.Null(run.Manager.GetAchievementDefinition("x"));

        // Four lines from four calls: reading the save data, progressing, unlocking and revealing.
        // The definition lookup logs its own line with the library's prefix, checked next.
        Assert.Equal(4, log.At(LogLevel.Error).Count(m => m == "[ACHIEVEMENTS] Couldn't find achievement with given Id: x."));
        Assert.Contains("[Library] Couldn't find achievement with given Id: x.", log.At(LogLevel.Error));
        Assert.False(run.Manager.needSave);
    }

    [Fact]
    public void Targets_of_zero_or_less_duplicate_ids_and_a_missing_category_are_settled_when_the_library_is_taken()
    {
        using var run = new AchievementsFixture();
        // The log has to be open before Use, because the library is checked as it is handed over
        // and not in Initialize.
        using var log = new LogCapture(run.Game.Engine);
        var noCategory = AchievementsFixture.Definition("c", 1);
        noCategory.category = "";
        // Four entries are bad: targets of zero, -3 and NaN, and the second "ok". Each is dropped
        // with one error line, while the missing category is filled in and its entry kept.
        run.Use(AchievementsFixture.Definition("zero", 0), AchievementsFixture.Definition("neg", -3), AchievementsFixture.Definition("nan", float.NaN),
            AchievementsFixture.Definition("ok", 2), AchievementsFixture.Definition("ok", 5), noCategory);

        Assert.Equal(["ok", "c"], run.Manager.achievementsLibrary!.achievementsList.Select(d => d.serviceId));
        // Of two definitions with the same id the first is kept, so the target is 2 and not 5.
        Assert.Equal(2f, run.Manager.GetAchievementDefinition("ok")!.valueToUnlock);
        Assert.Equal(AchievementDefinition.DefaultCategory, noCategory.category);
        Assert.Equal(4, log.At(LogLevel.Error).Count(m => m.StartsWith("[Library]")));
    }

    /// <summary>
    /// 0.29 as a float lies slightly below 0.29, so a plain floor would show 28; the slack lifts it
    /// to 29. It must stay small enough that 99.9 still shows 99, since 100 would look unlocked. A
    /// target of zero gives 0 instead of a division.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 10f, 29)]
    [InlineData(9.99f, 10f, 99)]
    [InlineData(0.29f, 1f, 29)]
    [InlineData(12f, 10f, 100)]
    [InlineData(-1f, 10f, 0)]
    [InlineData(5f, 0f, 0)]
    public void The_shown_percent_is_floored_with_a_little_slack_and_clamped(float value, float target, int shown)
    {
        var data = new AchievementSaveData { completionValue = value, valueNeededToUnlock = target };
        Assert.Equal(shown, data.ShownPercent());
        Assert.InRange(data.CompletionPercent(), 0.0, 100.0);
    }

    [Fact]
    public void Sorting_by_category_then_order_is_ordinal_and_stable_and_by_ids_is_ordinal()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("z", 1, "b", 1), AchievementsFixture.Definition("y", 1, "B", 2),
            AchievementsFixture.Definition("x", 1, "b", 0), AchievementsFixture.Definition("w", 1, "b", 1));

        // Ordinal comparison puts "B" before "b", so "y" leads despite its order of 2. In "b", "x"
        // has order 0, and "z" and "w" tie at 1 and keep their library order.
        Assert.Equal(["y", "x", "z", "w"], run.Manager.GetSortedAchievements().Select(d => d.serviceId));
        run.Manager.achievementsLibrary!.sortingType = SortingType.Ids;
        Assert.Equal(["w", "x", "y", "z"], run.Manager.GetSortedAchievements().Select(d => d.serviceId));
        // A sorting type outside the enum yields an empty list and doesn't throw.
        run.Manager.achievementsLibrary!.sortingType = (SortingType)7;
        Assert.Empty(run.Manager.GetSortedAchievements());
    }

    /// <summary>
    /// The cultures vary the decimal separator and the calendar, either of which would corrupt the
    /// saved numbers or dates if it leaked into the text.
    /// </summary>
    [Theory]
    [InlineData("pl-PL")]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    public void Records_round_trip_through_the_player_record_with_their_keys_and_dates_under_any_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var run = new AchievementsFixture();
            var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
            // A fixed clock, set before any progress is made, gives the record a time stamp that
            // can be compared letter by letter.
            run.Manager.UtcNow = () => when;
            run.Use(AchievementsFixture.Definition("t", 10.5f, hidden: true));
            run.Manager.Initialize();
            run.Manager.ProgressAchievement("t", 2.25f);
            run.Manager.SaveProgress(false);

            var json = SaveJson.Serialize(run.Record);
            // Compares the whole entry, so the key names, their order, the decimal point and the
            // UTC date form are all part of the save format. A change to any of them fails here.
            Assert.Contains("\"achievements\":[{\"serviceName\":\"t\",\"serviceId\":\"t\",\"revealed\":false,\"completionValue\":2.25,\"valueNeededToUnlock\":10.5,\"lastSaved\":\"2026-03-04T05:06:07.0000000Z\"}]", json);

            // a new run in another culture reads the same date back
            CultureInfo.CurrentCulture = new CultureInfo(culture == "pl-PL" ? "en-US" : "pl-PL");
            var reloaded = UserPreferences.instance!.LoadFromFile().achievements.Single();
            Assert.Equal(when, AchievementDates.Parse(reloaded.lastSaved));
            // Checked separately because comparing two DateTime values ignores their kind.
            Assert.Equal(DateTimeKind.Utc, AchievementDates.Parse(reloaded.lastSaved).Kind);
            Assert.Equal((2.25f, 10.5f, false), (reloaded.completionValue, reloaded.valueNeededToUnlock, reloaded.revealed));
        }
        finally
        {
            // Restored even after a failure, so the changed culture doesn't reach whatever runs
            // next on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void An_unreadable_date_is_logged_and_read_as_the_earliest()
    {
        using var run = new AchievementsFixture();
        using var log = new LogCapture(run.Game.Engine);
        // Neither text throws: each gives the earliest date and one warning, so such a record
        // counts as older than any real date.
        Assert.Equal(DateTime.MinValue, AchievementDates.Parse("yesterday-ish"));
        Assert.Equal(DateTime.MinValue, AchievementDates.Parse(""));
        Assert.Equal(2, log.At(LogLevel.Warning).Count(m => m.StartsWith("[ACHIEVEMENTS]")));
    }

    [Fact]
    public void Signed_in_the_sync_reports_only_records_newer_than_the_service_and_never_changes_local_progress()
    {
        using var run = new AchievementsFixture(signedIn: true);
        var early = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The service stamps its entries one day after the early date, which falls between the two
        // local records below.
        run.Service.UtcNow = () => early.AddDays(1);
        run.Service.ReportAchievementProgress("newer", 10, _ => { });
        run.Service.ReportAchievementProgress("older", 90, _ => { });
        run.Service.ReportAchievementProgress("unknown", 50, _ => { });
        // Forgets the reports made to set up the service, so only those sent by the sync remain.
        run.Service.ReportedAchievements.Clear();
        run.Record.achievements =
        [
            new AchievementSaveData { serviceId = "newer", completionValue = 5, valueNeededToUnlock = 10, lastSaved = AchievementDates.Format(early.AddDays(2)) },
            new AchievementSaveData { serviceId = "older", completionValue = 1, valueNeededToUnlock = 10, lastSaved = AchievementDates.Format(early) },
        ];
        run.Use(AchievementsFixture.Definition("newer", 10), AchievementsFixture.Definition("older", 10));

        // Initialize runs the sync itself when signed in; no separate call is needed.
        run.Manager.Initialize();

        Assert.Equal([("newer", 50.0)], run.Service.ReportedAchievements);
        // The service holds 90 percent for this one, yet the local value stays at 1: the sync only
        // sends and doesn't bring progress back.
        Assert.Equal(1f, run.Manager.GetAchievementSaveData("older")!.completionValue);
        run.Service.LoadAchievements((_, all) => Assert.Equal(90.0, all.Single(a => a.Id == "older").PercentComplete));
    }

    [Fact]
    public void Signed_out_nothing_is_reported_and_the_next_signed_in_start_catches_the_service_up()
    {
        using var run = new AchievementsFixture(signedIn: false);
        run.Use(AchievementsFixture.Definition("t", 4));
        run.Manager.Initialize();
        run.Manager.ProgressAchievement("t", 1);
        run.Manager.ProgressAchievement("t", 3);
        // Signed out, the progress is kept locally and no report is sent, although the target of 4
        // was reached.
        Assert.Empty(run.Service.ReportedAchievements);
        Assert.False(run.Service.ShowAchievementsUI());

        run.Service.IsAuthenticated = true;
        // the service has never heard of it: nothing to compare with, so only newer known ones are reported
        run.Service.UtcNow = () => new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Gives the service an entry of its own with a very old time stamp, so the local record
        // counts as newer.
        run.Service.ReportAchievementProgress("t", 0, _ => { });
        run.Service.ReportedAchievements.Clear();
        run.Manager.SyncAchievementsWithService();
        Assert.Equal([("t", 100.0)], run.Service.ReportedAchievements);
        Assert.True(run.Service.ShowAchievementsUI());
        // Only the signed-in request counts as shown; the refused one earlier left the counter
        // alone.
        Assert.Equal(1, run.Service.AchievementsScreenShown);
    }

    [Fact]
    public void The_library_of_the_game_loads_with_pictures_and_translations_and_matches_the_id_constants()
    {
        using var game = new GameHost();
        var manager = AchievementsManager.instance!;
        var library = manager.achievementsLibrary!;
        // Reads the values of the id constants by reflection, so a newly added constant is covered
        // without touching the test.
        var constants = typeof(AchievementIds).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();

        Assert.True(library.achievementsList.Count >= 24);
        // Both sides are sorted, so only the contents matter: an id missing from either side, or
        // listed twice, fails.
        Assert.Equal(constants.Order(StringComparer.Ordinal), library.achievementsList.Select(d => d.serviceId).Order(StringComparer.Ordinal));
        Assert.True(library.achievementsList.Select(d => d.category).Distinct().Count() >= 4);
        Assert.Contains(library.achievementsList, d => d.canBeHidden);
        foreach (var d in library.achievementsList)
        {
            Assert.NotNull(d.lockedSprite);
            Assert.NotNull(d.unlockedSprite);
            // Locked and unlocked pictures must differ, or the player couldn't tell the two states
            // apart by them.
            Assert.NotSame(d.lockedSprite, d.unlockedSprite);
        }
        foreach (var language in new[] { "English", "Polish" })
        {
            // The language file is parsed directly, so a missing text is found here and not hidden
            // by whatever the game shows in its place.
            var file = Game.Core.IniReader.Parse(game.Engine.Resources.Require<Engine.Content.TextAsset>("Languages/Strings_" + language).Text);
            foreach (var d in library.achievementsList)
            {
                // The message names the language and section, since one failure ends the loop and
                // would otherwise not say which text is missing.
                Assert.True(file.HasKey(d.titleSectionName, "text"), language + " " + d.titleSectionName);
                Assert.True(file.HasKey(d.descriptionSectionName, "text"), language + " " + d.descriptionSectionName);
                Assert.True(file.HasKey(d.category, "text"), language + " " + d.category);
            }
        }
    }
}
