using Game.Core;

namespace Game.Persistence;

/// <summary>
/// Everything the player owns and has configured, except level progress. The save file holds
/// these fields by name in this order; a key missing from a file keeps the default below.
/// Other parts change the record in place and then ask <see cref="UserPreferences.Save"/>.
/// </summary>
public sealed class PlayerData
{
    public bool music = true;
    public bool sound = true;
    public bool blood;
    public int displayedInterstitialAdsNumber;
    public int watchedV4VCAdsNumber;
    public int completedGamesNumber;
    public int gameRuns;
    public int levelsCompleted;
    public bool gameRated;
    public int money = 500;
    public int gems = 30;
    public string playerName = string.Empty;
    public string userId = string.Empty;
    public string saveDate = string.Empty;
    public bool RODOAccepted;
    public bool showNewTagOnKillingSpreeGameMode = true;
    public bool showNewTagOnBombsGameMode = true;
    public SerializableTimeSpan totalPlayTime = new();
    public List<AchievementSaveData> achievements = [];
    public LootBoxesInInventory lootBoxesInInventory = new();
    public LootBoxesOpenCounter lootBoxesOpenCounter = new();
    public List<string> unlockedSkinsNames = [];
    public List<SkinKeyValuePair> equippedSkins = [];

    /// <summary>
    /// Replaces what a file held as null (hand-edited or older files) with a new record's empty
    /// value, so readers never meet a missing list.
    /// </summary>
    public PlayerData Repair()
    {
        playerName ??= string.Empty;
        userId ??= string.Empty;
        saveDate ??= string.Empty;
        totalPlayTime ??= new SerializableTimeSpan();
        achievements ??= [];
        achievements.RemoveAll(a => a is null);
        lootBoxesInInventory ??= new LootBoxesInInventory();
        lootBoxesInInventory.lootBoxes ??= [];
        lootBoxesInInventory.lootBoxes.RemoveAll(b => b is null);
        lootBoxesOpenCounter ??= new LootBoxesOpenCounter();
        lootBoxesOpenCounter.openingCounters ??= [];
        lootBoxesOpenCounter.openingCounters.RemoveAll(c => c is null);
        unlockedSkinsNames ??= [];
        unlockedSkinsNames.RemoveAll(n => n is null);
        equippedSkins ??= [];
        equippedSkins.RemoveAll(s => s is null);
        return this;
    }
}
