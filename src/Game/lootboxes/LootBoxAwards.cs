using Game.Levels;
using Game.Persistence;

namespace Game.LootBoxes;

/// <summary>One box a win earned: put on the shelf, or paid as its coin value when the shelf was full.</summary>
public sealed class LootBoxWin
{
    public LootBoxType type;
    public bool placed;
    public int coinsInstead;
}

/// <summary>
/// Which boxes a won level of the adventure earns, judged before the win's stars are stored:
/// <list type="bullet">
/// <item>a common box for finishing a world for the first time, every world but the last;</item>
/// <item>a legendary box instead for finishing the last world for the first time;</item>
/// <item>an epic box for the win that gives every level of its world three stars;</item>
/// <item>a common box for every <see cref="THREE_STAR_RUN"/>th level brought to three stars.</item>
/// </list>
/// A repeat of a result already had earns nothing, so no box can be farmed. A box that finds the
/// shelf full is paid as its coin value at once. Nothing here saves: the win's own save follows.
/// </summary>
public static class LootBoxAwards
{
    public const int THREE_STAR_RUN = 5;

    public static List<LootBoxType> Earned(GameModeData catalogue, GameModeProgress progress, LevelData level, int oldStars, int stars, bool worldFinishedFirstTime)
    {
        var earned = new List<LootBoxType>();
        var lastWorld = catalogue.GetLastWorld()?.worldId == level.worldId;
        if (worldFinishedFirstTime)
            earned.Add(lastWorld ? LootBoxType.LEGENDARY : LootBoxType.COMMON);

        if (stars >= 3 && oldStars < 3)
        {
            var worldLevels = catalogue.GetWorldLevels(level.worldId);
            if (worldLevels.All(l => l.absoluteLevelId == level.absoluteLevelId || progress.GetLevelStatus(l.absoluteLevelId).levelScore >= 3))
                earned.Add(LootBoxType.EPIC);
            var threeStarLevels = 1 + catalogue.levelsData.Count(l => l.absoluteLevelId != level.absoluteLevelId && progress.GetLevelStatus(l.absoluteLevelId).levelScore >= 3);
            if (threeStarLevels % THREE_STAR_RUN == 0)
                earned.Add(LootBoxType.COMMON);
        }
        return earned;
    }

    /// <summary>Puts each earned box on the shelf, or pays its coin value when no slot is free.</summary>
    public static List<LootBoxWin> Award(IEnumerable<LootBoxType> earned)
    {
        var result = new List<LootBoxWin>();
        var manager = LootBoxesManager.instance;
        if (manager is null)
            return result;
        foreach (var type in earned)
        {
            if (manager.GetLootBoxInfoOfType(type) is not { } info)
            {
                Engine.Log.Warning("[LootBoxes] A " + type + " box was earned, but the kind has no definition; it is skipped");
                continue;
            }
            var win = new LootBoxWin { type = type, placed = manager.Add(type, save: false) };
            if (!win.placed)
            {
                win.coinsInstead = Math.Max(0, info.moneyBuyPrice);
                PlayerCurrency.AddMoney(win.coinsInstead);
            }
            result.Add(win);
        }
        return result;
    }

    /// <summary>The boxes a win of the standard mode earns, awarded (see <see cref="Award"/>).</summary>
    public static List<LootBoxWin> AwardForWin(GameMode mode, LevelData level, int oldStars, int stars, bool worldFinishedFirstTime)
    {
        if (mode != GameMode.Standard
            || GameModeDataManager.instance?.GetGameModeData(mode) is not { } catalogue
            || GameProgress.instance?.GetProgress(mode) is not { } progress)
            return [];
        return Award(Earned(catalogue, progress, level, oldStars, stars, worldFinishedFirstTime));
    }
}
