using System.Diagnostics;
using Game.Levels;
using Game.LootBoxes;
using Game.Persistence;
using Game.Platform;
using Game.Play;

namespace Game.Tests.Persistence;

/// <summary>
/// The level runner plays every level's solution in a real process over a data folder, saving
/// each win as the game does; it is killed at random moments, half of them the moment a save is
/// seen under way. Whatever the kill left must read back as a consistent pair: every star on
/// disk paid for in coins, every finished world in gems, nothing more and nothing less.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KilledRunnerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Kills = 24;

    [Fact]
    public void A_runner_killed_at_random_points_always_leaves_stars_and_coins_that_agree()
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "Playtest.dll");
        Assert.True(File.Exists(runner), runner);
        var random = new Random(1225);
        var duringSave = 0;
        var withProgress = 0;
        for (var trial = 0; trial < Kills; trial++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "rw-kill-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var atSave = trial % 2 == 1;
                if (KillRunner(runner, folder, random, atSave))
                    duringSave++;
                var (stars, money, gems, expectedMoney, expectedGems) = ReadBack(folder);
                Assert.True(money == expectedMoney && gems == expectedGems,
                    $"trial {trial}: {stars} stars on disk, {money} coins (expected {expectedMoney}), {gems} gems (expected {expectedGems})");
                if (stars > 0)
                    withProgress++;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        output.WriteLine($"{Kills} kills: {duringSave} during a save, {withProgress} after at least one win, 0 inconsistent");
        // the kills did land in saves and after wins, or the test proves nothing
        Assert.True(duringSave >= Kills / 4, "kills during a save: " + duringSave);
        Assert.True(withProgress >= Kills / 4, "kills after a win: " + withProgress);
    }

    // true when the kill came while a save's temporary files or journal were on disk
    private static bool KillRunner(string runner, string folder, Random random, bool atSave)
    {
        var start = new ProcessStartInfo("dotnet", [runner, "--all", "--data-dir", folder])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        var skipSaves = random.Next(0, 12);
        var killAt = TimeSpan.FromMilliseconds(random.Next(300, 2500));
        var sawSave = false;
        while (!process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (atSave)
            {
                if (SaveUnderWay(folder))
                {
                    if (skipSaves-- <= 0)
                    {
                        sawSave = true;
                        break;
                    }
                    // wait for this save to end before counting the next
                    while (SaveUnderWay(folder) && !process.HasExited)
                        Thread.SpinWait(100);
                }
            }
            else if (clock.Elapsed >= killAt)
            {
                sawSave = SaveUnderWay(folder);
                break;
            }
            else
            {
                Thread.Sleep(1);
            }
        }
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return sawSave;
    }

    private static bool SaveUnderWay(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder, "*.tmp").Any() || File.Exists(Path.Combine(folder, SaveCommit.JournalName));
        }
        catch (IOException)
        {
            return false;
        }
    }

    // what a new start over the folder finds, and what its stars say the coins and gems must be
    private static (int Stars, int Money, int Gems, int ExpectedMoney, int ExpectedGems) ReadBack(string folder)
    {
        using var game = new GameHost();
        GamePlatform.Current = new LocalGamePlatform(folder);
        var prefs = UserPreferences.instance!;
        prefs.playerData = prefs.LoadFromFile();
        var catalogue = GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!;
        var progress = GameModeProgress.Build(GameMode.Standard);
        int stars = 0, money = 500, gems = 30;
        // the runner wins the levels in order, so replaying those wins here tells which chests they
        // earned: the first ones fill the shelf, and each one after that was paid in coins
        var replayed = new GameModeProgress(GameMode.Standard);
        var shelf = 0;
        foreach (var level in catalogue.levelsData)
        {
            var status = progress.levelsCompleted.FirstOrDefault(l => l.absoluteLevelId == level.absoluteLevelId);
            if (status is null || status.levelScore == 0 && status.isLocked)
                continue;
            stars += status.levelScore;
            money += GameplayeHelper.GetMoneyForStars(status.levelScore);
            var next = progress.levelsCompleted.FirstOrDefault(l => l.absoluteLevelId == level.absoluteLevelId + 1);
            var worldFinished = catalogue.IsLastWorldLevel(level.absoluteLevelId) && next is { isLocked: false };
            if (worldFinished)
                gems += 10;
            if (status.levelScore == 0)
                continue;
            foreach (var box in LootBoxAwards.Earned(catalogue, replayed, level, 0, status.levelScore, worldFinished))
            {
                if (shelf < LootBoxesManager.instance!.slotsId.Count)
                    shelf++;
                else
                    money += LootBoxesManager.instance!.GetLootBoxInfoOfType(box)!.moneyBuyPrice;
            }
            replayed.GetLevelStatus(level.absoluteLevelId).levelScore = status.levelScore;
            replayed.GetLevelStatus(level.absoluteLevelId + 1).setUnlocked();
        }
        return (stars, prefs.playerData.money, prefs.playerData.gems, money, gems);
    }
}
