/*
 * Checks how the player's record becomes JSON, how that text is enciphered into the save file, and
 * how UserPreferences chooses what to load. The JSON tests work on SaveJson alone; the others open
 * a GameHost first and then reach the service through UserPreferences.instance, whose creation
 * already reads the save file. Save and LoadFromFile are tried against damaged files and a full
 * disk, while Load also weighs a cloud copy held in remoteData. Filled supplies a record with
 * distinctive values, and Run drives a loading routine without frames.
 */
using Engine;
using Game.Core;
using Game.Persistence;
using Game.Platform;
using Game.Tests.Core;

namespace Game.Tests.Persistence;

/// <summary>
/// UserPreferences.instance, GameActions and PlayerSaves are static. Tests in one xUnit collection
/// do not run side by side, which keeps them from overwriting each other's state.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class UserPreferencesTests
{
    /// <summary>
    /// Fixes key order, spacing and starting values such as 500 money and 30 gems. The first-start
    /// and damaged-save tests compare with it too, so a new serialized field or a changed default
    /// in PlayerData has to be entered here at its place in the order.
    /// </summary>
    private const string NewRecordJson =
        "{\"music\":true,\"sound\":true,\"blood\":false,\"displayedInterstitialAdsNumber\":0,\"watchedV4VCAdsNumber\":0," +
        "\"completedGamesNumber\":0,\"gameRuns\":0,\"levelsCompleted\":0,\"gameRated\":false,\"money\":500,\"gems\":30," +
        "\"playerName\":\"\",\"userId\":\"\",\"saveDate\":\"\",\"RODOAccepted\":false,\"showNewTagOnKillingSpreeGameMode\":true," +
        "\"showNewTagOnBombsGameMode\":true,\"totalPlayTime\":{\"_hours\":0,\"_minutes\":0,\"_seconds\":0},\"achievements\":[]," +
        "\"lootBoxesInInventory\":{\"lootBoxes\":[]},\"lootBoxesOpenCounter\":{\"openingCounters\":[]},\"unlockedSkinsNames\":[],\"equippedSkins\":[],\"hintWorldsUsed\":[]," +
        "\"killingSpreeUnlockAnnounced\":false,\"killingSpreeTabOpened\":false}";

    [Fact]
    public void A_new_record_is_written_compactly_with_every_field_in_order()
    {
        Assert.Equal(NewRecordJson, SaveJson.Serialize(new PlayerData()));
    }

    [Fact]
    public void Nested_records_keep_their_key_order_and_enums_are_numbers()
    {
        var record = Filled();
        var json = SaveJson.Serialize(record);

        Assert.Contains("\"achievements\":[{\"serviceName\":\"kills\",\"serviceId\":\"CgkI\",\"revealed\":true,\"completionValue\":2.5,\"valueNeededToUnlock\":10,\"lastSaved\":\"x\"}]", json);
        // The full uint range and negative times survive as plain numbers. TimeUnboxing is written
        // as 1 and LEGENDARY as 3, so renumbering those enums would change the meaning of existing
        // saves.
        Assert.Contains("\"lootBoxes\":[{\"slotId\":2,\"state\":1,\"lootBoxType\":3,\"openingsCountWhenClickedToUnbox\":4294967295,\"unboxingBeginTime\":-5}]", json);
        Assert.Contains("\"openingCounters\":[{\"lootBoxType\":2,\"openCount\":7}]", json);
        // Letters outside ASCII are written as they are, not as escapes.
        Assert.Contains("\"equippedSkins\":[{\"type\":4,\"name\":\"Zażółć\"}]", json);
    }

    [Fact]
    public void Reading_ignores_unknown_keys_and_keeps_defaults_for_missing_ones()
    {
        // Three cases in one text: an unknown key, an explicit null for a list, and fields left
        // out. After Repair the null list is empty, and the absent money and music hold the new
        // record's 500 and true.
        var record = SaveJson.Deserialize<PlayerData>("{\"gems\":3,\"future\":{\"a\":1},\"achievements\":null}")!.Repair();

        Assert.Equal(3, record.gems);
        Assert.Equal(500, record.money);
        Assert.True(record.music);
        Assert.Empty(record.achievements);
        Assert.Equal(new SerializableTimeSpan(), record.totalPlayTime);
    }

    [Fact]
    public void First_start_has_no_file_and_a_new_record_and_the_first_save_creates_the_file()
    {
        using var game = new GameHost();
        // Has to listen before instance is first used, since the message about the missing file is
        // logged while the service is created.
        using var log = new LogCapture(game.Engine);

        var prefs = UserPreferences.instance!;

        Assert.Contains("Local User Preferences doesn't exists", log.Messages);
        Assert.Equal(NewRecordJson, SaveJson.Serialize(prefs.playerData));
        Assert.Equal(Path.Combine(game.DataFolder, "userPreferences.dat"), prefs.SaveFilePath);
        Assert.False(File.Exists(prefs.SaveFilePath));

        prefs.Save();

        Assert.True(File.Exists(prefs.SaveFilePath));
        Assert.NotEqual("", prefs.playerData.saveDate);
    }

    [Fact]
    public void A_saved_record_reads_back_equal_in_every_field_from_the_enciphered_file()
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        prefs.playerData = Filled();

        prefs.Save();
        var loaded = prefs.LoadFromFile();

        Assert.NotSame(prefs.playerData, loaded);
        // Save has set saveDate on the live record, so the comparison runs after it and covers
        // that field too. Comparing the JSON checks the serialized fields at once, nested lists
        // included.
        Assert.Equal(SaveJson.Serialize(prefs.playerData), SaveJson.Serialize(loaded));
        var fileText = File.ReadAllText(prefs.SaveFilePath);
        // The key is spelled out rather than taken from UserPreferences.DESKey, so saving under a
        // different key, which would make existing saves unreadable, fails here.
        Assert.Equal(SaveJson.Serialize(prefs.playerData), DES.DecryptFromBase64(fileText, "tq8vw3ze"));
    }

    [Fact]
    public void The_service_reads_the_save_when_it_is_created()
    {
        using var game = new GameHost();
        var json = SaveJson.Serialize(Filled());
        // The file has to be in place before instance is first touched, because creation is the
        // moment it is read.
        File.WriteAllText(GamePlatform.DataPath("/userPreferences.dat"), DES.EncryptToBase64(json, "tq8vw3ze"));

        var prefs = UserPreferences.instance!;

        Assert.Equal(json, SaveJson.Serialize(prefs.playerData));
        // Reading at creation does not count as loading; the flag is true once Load has run to its
        // end.
        Assert.False(prefs.loadingCompleted);
    }

    [Fact]
    public void A_save_the_disk_refuses_keeps_the_last_good_save_loadable_and_the_next_save_writes_it()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var prefs = UserPreferences.instance!;
        prefs.playerData.money = 1234;
        Assert.True(prefs.Save());
        prefs.playerData.money = 9;

        // The refusal lasts only for this block. Memory keeps 9 and the disk keeps 1234, and
        // SavePending stays set until the next Save succeeds.
        using (FailingFileSystem.Install(new FailingFileSystem { DiskFull = true }))
            Assert.False(prefs.Save());

        Assert.Contains(log.At(LogLevel.Error), m => m.StartsWith("[SAVE GAME] The game could not be saved", StringComparison.Ordinal));
        Assert.True(PlayerSaves.SavePending);
        Assert.Equal(9, prefs.playerData.money);
        Assert.Equal(1234, prefs.LoadFromFile().money);
        Assert.True(prefs.Save());
        Assert.False(PlayerSaves.SavePending);
        Assert.Equal(9, prefs.LoadFromFile().money);
    }

    [Fact]
    public void A_damaged_save_falls_back_to_the_previous_one_then_to_a_new_record()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var prefs = UserPreferences.instance!;
        prefs.playerData.gems = 77;
        prefs.Save();
        prefs.playerData.gems = 88;
        prefs.Save();

        // The two saves left 88 in the file and 77 in its backup, so spoiling the file must bring
        // back 77.
        File.WriteAllText(prefs.SaveFilePath, "garbage");
        Assert.Equal(77, prefs.LoadFromFile().gems);
        Assert.Contains("[LOAD GAME] The local save could not be read; the previous save was used", log.At(LogLevel.Warning));

        // Both texts decipher correctly but hold no record: one is an array, the other null. One
        // load therefore refuses file and backup and sets both aside; the main file already has a
        // .corrupt-1 from the load above, so it takes .corrupt-2.
        File.WriteAllText(prefs.SaveFilePath, DES.EncryptToBase64("[1,2,3]", UserPreferences.DESKey));
        File.WriteAllText(SafeTextFile.BackupPath(prefs.SaveFilePath), DES.EncryptToBase64("null", UserPreferences.DESKey));
        var fresh = prefs.LoadFromFile();
        Assert.Equal(NewRecordJson, SaveJson.Serialize(fresh));
        Assert.Contains("[LOAD GAME] The local save could not be read; starting from a new record", log.At(LogLevel.Warning));
        Assert.Equal("garbage", File.ReadAllText(prefs.SaveFilePath + ".corrupt-1"));
        Assert.True(File.Exists(prefs.SaveFilePath + ".corrupt-2"));
        Assert.True(File.Exists(prefs.SaveFilePath + ".bak.corrupt-1"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("\"gems\"") || m.Contains(UserPreferences.DESKey));
    }

    [Theory]
    // local play time, cloud play time (null: no cloud copy), expected source
    [InlineData(7200, null, "local")]
    [InlineData(7200, 7200, "remote")]
    [InlineData(7201, 7200, "local")]
    [InlineData(10, 7200, "remote")]
    public void Loading_prefers_the_longer_play_time_and_a_tie_goes_to_the_cloud(int localSeconds, int? remoteSeconds, string expected)
    {
        using var game = new GameHost();
        var prefs = UserPreferences.instance!;
        // The money value marks the source: 1 for the local save, 2 for the cloud copy.
        prefs.playerData = new PlayerData { money = 1, totalPlayTime = new SerializableTimeSpan(localSeconds) };
        prefs.Save();
        if (remoteSeconds is { } seconds)
            prefs.remoteData = new PlayerData { money = 2, totalPlayTime = new SerializableTimeSpan(seconds) };
        using var log = new LogCapture(game.Engine);

        Run(prefs.Load());

        Assert.True(prefs.loadingCompleted);
        Assert.Null(prefs.remoteData);
        Assert.Equal(expected == "local" ? 1 : 2, prefs.playerData.money);
        Assert.Contains(expected == "local" ? "[LOAD GAME] Loaded local data" : "[LOAD GAME] Loaded remote data", log.Messages);
    }

    [Fact]
    public void The_play_time_counter_adds_its_step_of_game_time_and_stops_with_game_time()
    {
        using var game = new GameHost();
        var ticks = new List<int>();
        GameActions.OnClockUpdateTick = ticks.Add;
        var prefs = UserPreferences.instance!;
        prefs.StartSequence(prefs.InitializePlayerData());
        Assert.True(prefs.initialized);

        // Ticks fall at 10 and 20 seconds; the last 5 seconds do not make a full step and are not
        // counted.
        game.Host.RunSeconds(25);
        Assert.Equal("0:0:20", prefs.playerData.totalPlayTime.ToString());
        Assert.Equal([10, 10], ticks);

        // At time scale 0 the host still runs 30 seconds but game time stands still, so no step
        // completes. Counting play time also writes no file.
        TimeManager.SetTimeScale(0);
        game.Host.RunSeconds(30);
        Assert.Equal("0:0:20", prefs.playerData.totalPlayTime.ToString());
        Assert.False(File.Exists(prefs.SaveFilePath));
    }

    /// <summary>
    /// Steps the routine to its end at once and ignores the waits it yields, so no frame passes. A
    /// routine that never ends would hang here.
    /// </summary>
    internal static void Run(IEnumerator<Engine.Sequences.Wait> routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    /// <summary>
    /// Builds a new record on each call, so a test may change it freely. The nested-record test
    /// spells out several of these values in its expected JSON, and they must change together.
    /// </summary>
    internal static PlayerData Filled() => new()
    {
        music = false,
        sound = false,
        blood = true,
        displayedInterstitialAdsNumber = 3,
        watchedV4VCAdsNumber = 0,
        completedGamesNumber = 11,
        gameRuns = 4,
        levelsCompleted = 9,
        gameRated = true,
        money = 640,
        gems = 12,
        playerName = "",
        userId = "",
        saveDate = "",
        RODOAccepted = true,
        showNewTagOnKillingSpreeGameMode = true,
        showNewTagOnBombsGameMode = true,
        totalPlayTime = new SerializableTimeSpan(3, 25, 40),
        achievements = [new AchievementSaveData { serviceName = "kills", serviceId = "CgkI", revealed = true, completionValue = 2.5f, valueNeededToUnlock = 10f, lastSaved = "x" }],
        lootBoxesInInventory = new LootBoxesInInventory { lootBoxes = [new LootBoxInInventory { slotId = 2, state = LootBoxInInventoryState.TimeUnboxing, lootBoxType = LootBoxType.LEGENDARY, openingsCountWhenClickedToUnbox = uint.MaxValue, unboxingBeginTime = -5 }] },
        lootBoxesOpenCounter = new LootBoxesOpenCounter { openingCounters = [new LootBoxOpenCounter { lootBoxType = LootBoxType.EPIC, openCount = 7 }] },
        unlockedSkinsNames = ["hat_red", "robe_blue"],
        equippedSkins = [new SkinKeyValuePair { type = SkinPartType.Set, name = "Zażółć" }],
    };
}
