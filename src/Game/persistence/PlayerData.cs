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

    /// <summary>The worlds whose free first hint has been taken (older files have none).</summary>
    public List<int> hintWorldsUsed = [];

    // last, so older files simply lack them and read as false
    /// <summary>The killing-spree unlock has been announced (the mode-unlocked panel was shown once).</summary>
    public bool killingSpreeUnlockAnnounced;

    /// <summary>The killing-spree tab has been opened once; until then it wears the "new" tag.</summary>
    public bool killingSpreeTabOpened;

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
        hintWorldsUsed ??= [];
        return this;
    }

    /// <summary>
    /// Brings values a file may hold but play never makes back into range: no negative coins, gems
    /// or counters. Each value changed is named in <paramref name="problems"/>.
    /// </summary>
    public PlayerData CheckRanges(List<string>? problems = null)
    {
        money = AtLeastZero(money, nameof(money), problems);
        gems = AtLeastZero(gems, nameof(gems), problems);
        displayedInterstitialAdsNumber = AtLeastZero(displayedInterstitialAdsNumber, nameof(displayedInterstitialAdsNumber), problems);
        watchedV4VCAdsNumber = AtLeastZero(watchedV4VCAdsNumber, nameof(watchedV4VCAdsNumber), problems);
        completedGamesNumber = AtLeastZero(completedGamesNumber, nameof(completedGamesNumber), problems);
        gameRuns = AtLeastZero(gameRuns, nameof(gameRuns), problems);
        levelsCompleted = AtLeastZero(levelsCompleted, nameof(levelsCompleted), problems);
        return this;
    }

    /// <summary>
    /// Run before every save. The counters are only ever raised by one, so a negative count can only
    /// have run past the top: it stays at the top instead. Coins and gems never leave 0 … max.
    /// </summary>
    public void SaturateCounters()
    {
        displayedInterstitialAdsNumber = Saturated(displayedInterstitialAdsNumber);
        watchedV4VCAdsNumber = Saturated(watchedV4VCAdsNumber);
        completedGamesNumber = Saturated(completedGamesNumber);
        gameRuns = Saturated(gameRuns);
        levelsCompleted = Saturated(levelsCompleted);
        money = Math.Max(0, money);
        gems = Math.Max(0, gems);
    }

    private static int Saturated(int count) => count < 0 ? int.MaxValue : count;

    private static int AtLeastZero(int value, string name, List<string>? problems)
    {
        if (value >= 0)
            return value;
        problems?.Add(name + " was negative (" + value + ")");
        return 0;
    }
}
