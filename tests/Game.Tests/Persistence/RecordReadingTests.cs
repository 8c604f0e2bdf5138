/*
 * Writes damaged or extreme saves straight to disk and checks what the readers make of them. Most
 * tests build JSON by hand, encrypt it with the key of the record or of the progress file, and
 * load it with LoadFromFile or GameModeProgress.Build, so that bad values reach the reader without
 * passing through the saving code. Others push the live record to its limits through
 * PlayerCurrency and Save. The fuzz test does the same as the first group with input from Mutate,
 * which draws its edits from the Tokens list and a seeded random source.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Levels;
using Game.Persistence;
using Game.Tests.Core;

namespace Game.Tests.Persistence;

/// <summary>
/// Saved files read field by field and entry by entry, with every value play relies on held in
/// range; and a fuzzer that damages valid files at random.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class RecordReadingTests
{
    /// <summary>
    /// Each case has a value of the wrong type, a null, a fraction or a number too large for an int
    /// (99999999999), and the second argument must name the same field as the first.
    /// </summary>
    [Theory]
    // the field as the file holds it, the field that must take its default
    [InlineData("\"money\":\"lots\"", "money")]
    [InlineData("\"music\":null", "music")]
    [InlineData("\"gems\":1.5", "gems")]
    [InlineData("\"gameRuns\":99999999999", "gameRuns")]
    [InlineData("\"playerName\":42", "playerName")]
    [InlineData("\"totalPlayTime\":\"3h\"", "totalPlayTime")]
    [InlineData("\"unlockedSkinsNames\":{\"a\":1}", "unlockedSkinsNames")]
    [InlineData("\"lootBoxesInInventory\":[]", "lootBoxesInInventory")]
    public void One_bad_field_takes_its_default_and_the_rest_of_the_record_is_kept(string badField, string name)
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var prefs = UserPreferences.instance!;
        // Starts from a filled record, so that a good field lost along with the bad one shows in
        // the comparison.
        var good = UserPreferencesTests.Filled();
        var json = JsonNode.Parse(SaveJson.Serialize(good))!.AsObject();
        var bad = JsonNode.Parse("{" + badField + "}")!.AsObject();
        // A JSON null comes back from the indexer as a C# null, which the ?. lets through and the
        // assignment stores as null again. The clone is needed because a JsonNode can have only
        // one parent.
        json[name] = bad[name]?.DeepClone();
        File.WriteAllText(prefs.SaveFilePath, DES.EncryptToBase64(json.ToJsonString(), UserPreferences.DESKey));
        var original = File.ReadAllText(prefs.SaveFilePath);

        var loaded = prefs.LoadFromFile();

        var expected = JsonNode.Parse(SaveJson.Serialize(good))!.AsObject();
        // The default is taken from a new PlayerData, not written out here, so the test follows
        // when a default changes.
        expected[name] = JsonNode.Parse(SaveJson.Serialize(new PlayerData()))![name]!.DeepClone();
        Assert.Equal(expected.ToJsonString(SaveJson.Options), SaveJson.Serialize(loaded));
        Assert.Contains(log.At(LogLevel.Warning), m => m.StartsWith("[LOAD GAME] Some of the local save could not be used", StringComparison.Ordinal) && m.Contains(name, StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllText(prefs.SaveFilePath + ".corrupt-1"));
        // Loading only sets a copy aside; the save itself stays as it was.
        Assert.Equal(original, File.ReadAllText(prefs.SaveFilePath));
    }

    [Fact]
    public void A_list_keeps_the_entries_it_can_read()
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        // In the first list the null and the 5 must go. In the second the entry whose type is text
        // and the null must go, which leaves the one of type 4; its name also shows that letters
        // outside ASCII survive decryption.
        const string json = "{\"gems\":7,\"unlockedSkinsNames\":[\"hat_red\",null,5,\"robe_blue\"]," +
            "\"equippedSkins\":[{\"type\":\"x\",\"name\":\"a\"},{\"type\":4,\"name\":\"Zażółć\"},null]}";
        File.WriteAllText(prefs.SaveFilePath, DES.EncryptToBase64(json, UserPreferences.DESKey));

        var loaded = prefs.LoadFromFile();

        Assert.Equal(7, loaded.gems);
        Assert.Equal(["hat_red", "robe_blue"], loaded.unlockedSkinsNames);
        Assert.Equal("Zażółć", Assert.Single(loaded.equippedSkins).name);
    }

    [Theory]
    // field, value in the file, value read
    [InlineData("money", -5, 0)]
    [InlineData("gems", int.MinValue, 0)]
    [InlineData("gameRuns", -1, 0)]
    [InlineData("levelsCompleted", -3, 0)]
    [InlineData("money", int.MaxValue, int.MaxValue)]
    public void Values_out_of_range_are_brought_into_range_when_read(string field, int inFile, int read)
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        File.WriteAllText(prefs.SaveFilePath, DES.EncryptToBase64("{\"" + field + "\":" + inFile + "}", UserPreferences.DESKey));

        var loaded = prefs.LoadFromFile();

        // Finds the field by its name, so the names in the cases must match public int fields of
        // PlayerData; a renamed field fails here at run time, not in the build.
        Assert.Equal(read, (int)typeof(PlayerData).GetField(field)!.GetValue(loaded)!);
    }

    /// <summary>
    /// In the first case 2147483600 + 300 passes the largest int by 253, so the result is held at
    /// the top instead of wrapping to a negative number; 100 - 300 is held at 0.
    /// </summary>
    [Theory]
    // coins before, add, coins after
    [InlineData(2147483600, 300, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -300, 0)]
    [InlineData(5, 0, 5)]
    public void Adding_coins_and_gems_stays_within_zero_and_the_top(int before, int add, int after)
    {
        using var game = new GameHost();
        var record = UserPreferences.instance!.playerData;
        record.money = before;
        record.gems = before;

        PlayerCurrency.AddMoney(add);
        PlayerCurrency.AddGems(add);

        Assert.Equal((after, after), (record.money, record.gems));
    }

    [Fact]
    public void A_negative_amount_is_never_spent()
    {
        using var game = new GameHost();
        var record = UserPreferences.instance!.playerData;

        // Taking away -5 would add 5, so the call must refuse and leave the 500 coins and 30 gems
        // of a new record alone.
        Assert.False(PlayerCurrency.ConsumeMoney(-5));
        Assert.False(PlayerCurrency.ConsumeGems(-5));
        Assert.Equal((500, 30), (record.money, record.gems));
    }

    [Fact]
    public void A_count_at_the_top_stays_there_through_a_save()
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        prefs.playerData.gameRuns = int.MaxValue;
        // A plain int wraps to its lowest value here. Reading turns a negative count into 0, so
        // the save has to put it back to the top before writing.
        prefs.playerData.gameRuns++;
        prefs.playerData.levelsCompleted = int.MaxValue;
        prefs.playerData.levelsCompleted++;

        prefs.Save();

        var loaded = prefs.LoadFromFile();
        Assert.Equal((int.MaxValue, int.MaxValue), (loaded.gameRuns, loaded.levelsCompleted));
    }

    [Fact]
    public void Progress_entries_that_are_null_repeated_unreadable_or_out_of_range_never_reach_play()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var levels = GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!.OverallLevels;
        // The null and the level "two" are the 2 unreadable entries, 999 and -4 the 2 scores out
        // of range, and the second level 1 the repeated one. Level 0 is dropped, while levels + 1
        // and 5000 stay in the list.
        var json = "{\"LevelsCompleted\":[null,{\"absoluteLevelId\":1,\"levelScore\":999,\"isLocked\":false}," +
            "{\"absoluteLevelId\":1,\"levelScore\":0,\"isLocked\":true},{\"absoluteLevelId\":\"two\"}," +
            "{\"absoluteLevelId\":2,\"levelScore\":-4,\"isLocked\":false},{\"absoluteLevelId\":0,\"levelScore\":3}," +
            "{\"absoluteLevelId\":" + (levels + 1) + ",\"levelScore\":3,\"isLocked\":false}," +
            "{\"absoluteLevelId\":5000,\"levelScore\":3,\"isLocked\":false}]}";
        File.WriteAllText(EncryptedFile.PathOf("pgrs_1.bin"), DES.EncryptToBase64(json, EncryptedFile.KEY));

        var progress = GameModeProgress.Build(GameMode.Standard);

        Assert.DoesNotContain(null, progress.levelsCompleted);
        Assert.Equal([1, 2, levels + 1, 5000], progress.levelsCompleted.Select(l => l.absoluteLevelId));
        Assert.Equal((3, false), (progress.GetLevelStatus(1).levelScore, progress.GetLevelStatus(1).isLocked));
        Assert.Equal(0, progress.GetLevelStatus(2).levelScore);
        // Only level 1 counts, with 999 cut to 3: the levels past the end of the catalogue keep
        // their records but add no stars.
        Assert.Equal(3, progress.GetStarsInMode());
        var warning = Assert.Single(log.At(LogLevel.Warning), m => m.StartsWith("[LOAD GAME] pgrs_1.bin: ", StringComparison.Ordinal));
        Assert.Contains("1 repeated levels", warning);
        Assert.Contains("2 scores outside 0-3", warning);
        Assert.Contains("1 levels outside the catalogue", warning);
        Assert.Contains("LevelsCompleted had 2 unreadable entries", warning);
    }

    [Fact]
    public void The_main_menu_and_the_picker_open_over_a_damaged_progress_file()
    {
        using var game = new GameHost();
        var json = "{\"LevelsCompleted\":[null,{\"absoluteLevelId\":1,\"levelScore\":999,\"isLocked\":false}," +
            "{\"absoluteLevelId\":2,\"levelScore\":1,\"isLocked\":false},{\"absoluteLevelId\":2,\"levelScore\":3,\"isLocked\":false}]}";
        File.WriteAllText(EncryptedFile.PathOf("pgrs_1.bin"), DES.EncryptToBase64(json, EncryptedFile.KEY));
        UserPreferences.instance!.playerData.RODOAccepted = true;

        game.Engine.Scenes.LoadImmediately("MainMenu");
        game.Host.RunSeconds(0.5f);
        var menu = game.Engine.FindFirst<Game.UI.MainMenuController>()!;

        // Level 1 gives 3 after its 999 is cut, and level 2 gives 1, so the first of two repeated
        // entries counts and not the better one.
        Assert.Equal($"4/{3 * Game.Tests.UI.MainMenuTests.CatalogueLevels()}", menu.progressText!.Content);
        menu.OnLevelsButtonPressed();
        game.Host.RunSeconds(1f);
        Assert.NotEmpty(game.Engine.FindAll<Game.UI.UI_LevelTile>());
    }

    [Fact]
    public void Stars_given_to_a_level_are_held_to_three()
    {
        using var game = new GameHost();
        var progress = GameModeProgress.Build(GameMode.Standard);

        progress.CompleteLvl(1, 999);

        Assert.Equal(3, progress.GetStarsInMode());
    }

    /// <summary>
    /// Random damage to valid saves: characters changed, dropped or repeated, values swapped for
    /// other JSON, keys repeated. No read may throw, and nothing out of range may come out.
    /// </summary>
    [Fact]
    public void Fuzzed_saves_never_crash_the_reader_nor_give_a_value_out_of_range()
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        var levels = GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!.OverallLevels;
        var recordJson = SaveJson.Serialize(UserPreferencesTests.Filled());
        // i % 4 gives scores from 0 to 3, so the text is valid before damage and a bad score can
        // come only from Mutate.
        var progressJson = SaveJson.Serialize(new LvlStatusListSerializable(
            Enumerable.Range(1, levels).Select(i => new LevelProgress(i, i % 4)).ToList()));
        // The fixed seed makes a failing round repeatable. An extra draw anywhere in Mutate shifts
        // all the rounds after it.
        var random = new Random(20261225);
        var progressPath = EncryptedFile.PathOf("pgrs_1.bin");
        var cases = 0;
        using var log = new LogCapture(game.Engine);
        for (var i = 0; i < 1000; i++)
        {
            // A read can leave files behind, such as the .corrupt-1 copy, and these must not
            // affect the next round.
            foreach (var file in Directory.GetFiles(game.DataFolder))
                File.Delete(file);
            var record = Mutate(recordJson, random);
            var progressText = Mutate(progressJson, random);
            // One round in ten (i = 9, 19, ...) also damages the encrypted text; in the others
            // decryption works, so the damage gets as far as the JSON reader.
            File.WriteAllText(prefs.SaveFilePath, i % 10 == 9 ? Mutate(DES.EncryptToBase64(record, UserPreferences.DESKey), random) : DES.EncryptToBase64(record, UserPreferences.DESKey));
            File.WriteAllText(progressPath, DES.EncryptToBase64(progressText, EncryptedFile.KEY));

            // Nothing is caught around the two reads, so an exception from either fails the test.
            var loaded = prefs.LoadFromFile();
            var progress = GameModeProgress.Build(GameMode.Standard);
            cases++;

            Assert.InRange(loaded.money, 0, int.MaxValue);
            Assert.InRange(loaded.gems, 0, int.MaxValue);
            // The damaged JSON is passed as the message, so a failure shows the input that caused
            // it.
            Assert.True(loaded.gameRuns >= 0 && loaded.levelsCompleted >= 0 && loaded.completedGamesNumber >= 0
                && loaded.displayedInterstitialAdsNumber >= 0 && loaded.watchedV4VCAdsNumber >= 0, record);
            Assert.NotNull(loaded.totalPlayTime);
            Assert.DoesNotContain(null, loaded.unlockedSkinsNames);
            Assert.DoesNotContain(null, loaded.equippedSkins);
            Assert.DoesNotContain(null, loaded.achievements);
            Assert.NotNull(loaded.lootBoxesInInventory?.lootBoxes);
            Assert.NotNull(loaded.lootBoxesOpenCounter?.openingCounters);
            Assert.DoesNotContain(null, progress.levelsCompleted);
            Assert.All(progress.levelsCompleted, l => Assert.InRange(l.levelScore, 0, 3));
            Assert.All(progress.levelsCompleted, l => Assert.True(l.absoluteLevelId >= 1));
            // Equal counts mean that no level number appears twice.
            Assert.Equal(progress.levelsCompleted.Count, progress.levelsCompleted.Select(l => l.absoluteLevelId).Distinct().Count());
            Assert.InRange(progress.GetStarsInMode(), 0, 3 * levels);
            // Keeps the captured messages of 1000 rounds from piling up.
            log.Clear();
        }
        Assert.Equal(1000, cases);
    }

    /// <summary>
    /// Values that parse as JSON but have the wrong type or size for most fields: 99999999999 does
    /// not fit an int, and 1e400 is beyond a double.
    /// </summary>
    private static readonly string[] Tokens = ["null", "-1", "-2147483648", "2147483647", "99999999999", "1e400", "\"x\"", "true", "[]", "{}", "[null]", "0.5", "\"\"", "{\"a\":[1,{\"b\":null}]}"];

    /// <summary>
    /// Makes 1 to 4 edits, as the upper bound of Next is exclusive, and stops early once 2
    /// characters or fewer are left. The result need not be valid JSON.
    /// </summary>
    private static string Mutate(string text, Random random)
    {
        var s = text;
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits && s.Length > 2; e++)
        {
            var at = random.Next(s.Length);
            // Draws 0 to 5 while only 0 to 2 have their own case, so half of the edits swap a
            // value.
            switch (random.Next(6))
            {
                case 0:
                    s = s.Remove(at, 1).Insert(at, ((char)random.Next(32, 127)).ToString());
                    break;
                case 1:
                    // The length is capped at the end of the text, where Remove would otherwise
                    // throw.
                    s = s.Remove(at, Math.Min(random.Next(1, 12), s.Length - at));
                    break;
                case 2:
                    var len = Math.Min(random.Next(1, 30), s.Length - at);
                    // Repeats up to 29 characters in place, which can double a key or a whole
                    // entry.
                    s = s.Insert(at, s.Substring(at, len));
                    break;
                default:
                    // a value after a colon swapped for another kind of JSON
                    var colon = s.IndexOf(':', at);
                    // This break leaves only the switch: with no colon after the chosen place, the
                    // edit is used up without a change.
                    if (colon < 0)
                        break;
                    // The value is taken to end at the first comma or closing bracket, so
                    // "gems":7, becomes "gems":-1, but :[1,2] with null becomes :null,2] and
                    // breaks the JSON around it.
                    var end = s.IndexOfAny([',', '}', ']'], colon + 1);
                    if (end < 0)
                        break;
                    s = s[..(colon + 1)] + Tokens[random.Next(Tokens.Length)] + s[end..];
                    break;
            }
        }
        return s;
    }
}
