/*
 * Follows outfits earned by trophy count from the unlocked achievements to the saved wardrobe, the
 * dialog that announces them and the trophies panel. StartInMenu brings up the menu, the
 * achievements manager and the event handler, which in turn creates the rewards. An outfit is
 * granted and saved wherever the player is, while its announcement stays in Waiting until the menu
 * is free. Launch goes through the real start-up instead, for records that already qualify. The
 * purchase tests run the other way and check how bought skins advance achievements.
 */
using Engine;
using Engine.UI;
using Game.Achievements;
using Game.Core;
using Game.Persistence;
using Game.Skins;
using Game.UI;

namespace Game.Tests.Achievements;

/// <summary>Outfits earned by the trophy count, their dialog, and the wardrobe's purchases counted as trophies.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AchievementSkinRewardsTests
{
    // the catalogue's first outfit earned with trophies, and the count that earns it
    private const string RewardHat = "skin_011_hat";
    /// <summary>
    /// A constant so that the theory data can use it too; the first test compares it with the
    /// catalogue's own number.
    /// </summary>
    private const int HatCount = 5;

    /// <summary>
    /// Reads the record back through LoadFromFile instead of taking the one in memory, so an
    /// assertion on it shows that a save really happened.
    /// </summary>
    private static PlayerData Saved => UserPreferences.instance!.LoadFromFile();

    /// <summary>
    /// Ids come in library order, and the tests unlock the first few to reach a wanted trophy
    /// count.
    /// </summary>
    private static List<string> Ids(AchievementsManager manager) => manager.achievementsLibrary!.achievementsList.Select(d => d.serviceId).ToList();

    private static AchievementSkinRewards StartInMenu(AchievementsFixture run)
    {
        // the privacy question answered long ago: nothing else comes over the menu
        run.Record.RODOAccepted = true;
        run.Game.Engine.Scenes.Load(AchievementSkinRewards.MENU_SCENE);
        run.Game.Step(3);
        run.Manager.Initialize();
        // Reading the instance is what creates the handler, and its value isn't needed. Unlocks
        // made before this point would have no handler listening.
        _ = AchievementsEventHandler.instance;
        // the event handler brings the rewards up with it
        Assert.True(AchievementSkinRewards.HasInstance);
        // Waits just past the settling time, so a dialog is no longer held back by the menu having
        // only just opened.
        run.Game.Host.RunSeconds(AchievementSkinRewards.MenuSettleSeconds + 0.1f);
        return AchievementSkinRewards.instance!;
    }

    private static SkinRewardDialog? Dialog(GameHost game) => game.Engine.FindFirst<SkinRewardDialog>();

    [Fact]
    public void Enough_trophies_grant_the_outfit_once_save_it_and_announce_it_in_a_dialog_that_closes()
    {
        using var run = new AchievementsFixture();
        var rewards = StartInMenu(run);
        var ids = Ids(run.Manager);
        var skins = SkinsManager.instance!;
        Assert.Equal(HatCount, skins.GetSkinData(RewardHat)!.achievementsToUnlock);

        // Four trophies, one short of the hat's five: neither the outfit nor its dialog may
        // appear.
        foreach (var id in ids.Take(HatCount - 1))
            run.Manager.UnlockAchievement(id);
        run.Game.Step(2);
        Assert.False(skins.IsUnlocked(RewardHat));
        Assert.Null(Dialog(run.Game));

        run.Manager.UnlockAchievement(ids[HatCount - 1]);
        run.Game.Step(2);
        Assert.True(skins.IsUnlocked(RewardHat));
        Assert.Equal([RewardHat], Saved.unlockedSkinsNames);
        // owned, not worn: the player chooses in the skins menu
        Assert.Equal(SkinsList.DEFAULT_HAT, skins.GetEquipped(SkinPartType.Hat)!.name);
        var dialog = Assert.Single(run.Game.Engine.FindAll<SkinRewardDialog>());
        // Same instance, not just an equal one: the dialog shows the catalogue's own skin and
        // picture.
        Assert.Same(skins.GetSkinData(RewardHat), dialog.previousUnlockedSkin);
        Assert.Same(skins.GetSkinData(RewardHat)!.previewImage, dialog.getSkinImage!.Sprite);

        // one more trophy earns nothing new and shows nothing again
        run.Manager.UnlockAchievement(ids[HatCount]);
        run.Game.Step(2);
        Assert.Single(run.Game.Engine.FindAll<SkinRewardDialog>());
        // The queue is empty as well, so no second announcement is merely waiting behind the open
        // dialog.
        Assert.Empty(rewards.Waiting);

        dialog.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "CloseButton").Press();
        // Half a second of running gives the dialog time to close before it is looked for again.
        run.Game.Host.RunSeconds(0.5f);
        Assert.Null(Dialog(run.Game));
        Assert.Equal([RewardHat], Saved.unlockedSkinsNames);
    }

    [Theory]
    [InlineData("English", "Archmage Hat", "Earned with 5 trophies", "GET IT")]
    [InlineData("Polish", "Kapelusz arcymaga", "Nagroda za trofea: 5", "ODBIERZ")]
    public void The_dialog_shows_the_skins_name_and_count_in_the_players_language_and_back_closes_it(string language, string name, string earned, string get)
    {
        // The language is handed to the host as it is built, ahead of any text being shown.
        using var run = new AchievementsFixture(language);
        StartInMenu(run);
        // Show is called directly with no trophy unlocked, so the 5 in the text has to come from
        // the skin's requirement and not from the player's count.
        var dialog = SkinRewardDialog.Show(SkinsManager.instance!.GetSkinData(RewardHat)!)!;
        run.Game.Step(2);

        Assert.Equal(name, dialog.skinName!.Content);
        Assert.Equal(earned, dialog.trophiesText!.Content);
        Assert.Equal(get, dialog.GetComponentsInChildren<Text>().Single(t => t.GameObject.Name == "Label").Content);
        Assert.False(string.IsNullOrEmpty(dialog.gratulationText!.Content));

        BackManager.instance!.InvokeBackAction();
        run.Game.Host.RunSeconds(0.5f);
        // The variable still holds a reference after the dialog is destroyed, so the engine is
        // asked whether the object is alive.
        Assert.False(EngineObject.IsAlive(dialog));
    }

    [Fact]
    public void Outfits_earned_in_a_level_wait_for_the_menu_and_come_one_dialog_at_a_time()
    {
        using var run = new AchievementsFixture();
        var rewards = StartInMenu(run);
        // An empty scene is enough here: what matters is that the active scene isn't the menu.
        run.Game.Engine.Scenes.Register("Level", _ => { });
        run.Game.Engine.Scenes.Load("Level");
        run.Game.Step(2);
        var ids = Ids(run.Manager);
        var skins = SkinsManager.instance!;
        // The wand needs more trophies than the hat, so unlocking this many passes both thresholds
        // before a single frame is stepped.
        var wandCount = skins.GetSkinData("skin_011_wand")!.achievementsToUnlock;

        // both outfits at once: the wardrobe's record holds them at once, the announcements wait
        foreach (var id in ids.Take(wandCount))
            run.Manager.UnlockAchievement(id);
        run.Game.Step(5);
        Assert.True(skins.IsUnlocked(RewardHat) && skins.IsUnlocked("skin_011_wand"));
        Assert.Contains("skin_011_wand", Saved.unlockedSkinsNames);
        Assert.Null(Dialog(run.Game));
        // The queue keeps the order in which the outfits were earned, and the dialogs below follow
        // it.
        Assert.Equal([RewardHat, "skin_011_wand"], rewards.Waiting.Select(s => s.name));

        LoadingCanvasController.SceneNameOutput = _ => { };
        LoadingCanvasController.LoadScene(AchievementSkinRewards.MENU_SCENE);
        // not while the loading screen still covers the change
        run.Game.Step(10);
        Assert.Null(Dialog(run.Game));
        // Polls frame by frame, since the moment the loading screen clears isn't fixed, and fails
        // if no dialog appears within 300 frames.
        Assert.True(run.Game.Host.RunUntil(() => Dialog(run.Game) is not null, maxFrames: 300));
        Assert.Equal(RewardHat, Dialog(run.Game)!.previousUnlockedSkin!.name);

        // Finishing the first dialog is what lets the second one out of the queue. The single
        // match below also proves that the two are never on screen together.
        Dialog(run.Game)!.SetSkin();
        run.Game.Host.RunSeconds(0.5f);
        var second = Assert.Single(run.Game.Engine.FindAll<SkinRewardDialog>());
        Assert.Equal("skin_011_wand", second.previousUnlockedSkin!.name);
        Assert.Empty(rewards.Waiting);
    }

    [Fact]
    public void A_record_that_already_qualifies_gets_its_outfit_at_launch_and_a_relaunch_grants_and_shows_nothing_again()
    {
        // A folder outside both hosts carries the saved data from the first run to the second; the
        // random name keeps parallel or leftover runs apart.
        var kept = Path.Combine(Path.GetTempPath(), "rw-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameHost())
            {
                var library = game.Engine.Resources.Require<AchievementsLibrary>(AchievementsManager.LIBRARY_PATH);
                var record = UserPreferences.instance!.playerData;
                // Writes finished achievements straight into the record, bypassing the manager, so
                // no unlock event is raised and the launch itself has to notice that five are
                // complete.
                record.achievements = library.achievementsList.Take(HatCount)
                    .Select(d => new AchievementSaveData { serviceName = d.serviceName, serviceId = d.serviceId, revealed = true, completionValue = d.valueToUnlock, valueNeededToUnlock = d.valueToUnlock })
                    .ToList();
                UserPreferences.instance.Save();

                // the first launch asks the privacy question first; the outfit waits for the answer
                Assert.Null(Launch(game));
                // The grant doesn't wait for the privacy answer; only the dialog does.
                Assert.True(SkinsManager.instance!.IsUnlocked(RewardHat));
                game.Engine.FindFirst<Game.Ads.Consent.RODOInfoPanelController>()!.OnAgreeButtonPressed();
                Assert.True(game.Host.RunUntil(() => Dialog(game) is not null, maxFrames: 300));
                var dialog = Dialog(game)!;
                Assert.Equal(RewardHat, dialog.previousUnlockedSkin!.name);
                Assert.Equal([RewardHat], Saved.unlockedSkinsNames);
                // Copied while the first host is still open, after the grant has been confirmed in
                // the saved record.
                CopyTree(game.DataFolder, kept);
            }

            using (var game = new GameHost())
            {
                // The kept data must be in place before Launch, which has to find the outfit
                // already owned.
                CopyTree(kept, game.DataFolder);
                var dialog = Launch(game);

                // Launch has already waited 1.5 seconds in the menu, so null means that no dialog
                // came in that time.
                Assert.Null(dialog);
                Assert.True(SkinsManager.instance!.IsUnlocked(RewardHat));
                Assert.Equal([RewardHat], Saved.unlockedSkinsNames);
                Assert.Empty(AchievementSkinRewards.instance!.Waiting);
            }
        }
        finally
        {
            // The folder exists only if the first half got as far as copying, so a failure before
            // that must not raise a second error here.
            if (Directory.Exists(kept))
                Directory.Delete(kept, recursive: true);
        }
    }

    /// <summary>
    /// Only parts not yet owned count. With the hat owned, buying the set adds the robe and wand,
    /// giving 2, and completes it. With all three owned it adds 0, and a set that was already
    /// complete earns no trophy.
    /// </summary>
    [Theory]
    // owned before, what is bought, skins-bought progress after, whether the full-set trophy is earned
    [InlineData("", "skin_003_hat", 1, false)]
    [InlineData("skin_003_hat skin_003_robe", "skin_003_wand", 1, true)]
    [InlineData("", "set", 3, true)]
    [InlineData("skin_003_hat", "set", 2, true)]
    [InlineData("skin_003_hat skin_003_robe skin_003_wand", "set", 0, false)]
    [InlineData("skin_003_hat", "skin_003_hat", 0, false)]
    public void Purchases_count_each_part_bought_once_and_completing_a_set_earns_its_trophy_once(string owned, string buy, int bought, bool fullSet)
    {
        using var run = new AchievementsFixture();
        // A target of 10 is out of reach with three parts at most, so any unlock reported below
        // belongs to the wardrobe achievement.
        var newLook = AchievementsFixture.Definition(AchievementIds.NewLook, 10);
        var wardrobe = AchievementsFixture.Definition(AchievementIds.FullWardrobe, 1);
        run.Use(newLook, wardrobe);
        run.Record.money = 10_000;
        // Earlier purchases go directly into the record before the manager starts, so they are
        // owned without having been counted as progress.
        run.Record.unlockedSkinsNames.AddRange(owned.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        run.Manager.Initialize();
        _ = AchievementsEventHandler.instance;
        var counts = new List<int>();
        run.Manager.OnUnlockedCountChanged.Register(counts.Add);
        var skins = SkinsManager.instance!;
        var set = skins.GetSkinData("skin_003_hat")!.set!;

        // Buying something already owned still succeeds; the last two rows rely on that and differ
        // only in counting nothing.
        Assert.True(buy == "set" ? skins.BuyAndEquipSet(set) : skins.BuyAndEquipSkin(buy));

        Assert.Equal(bought, run.Manager.GetAchievementSaveData(AchievementIds.NewLook)!.completionValue);
        Assert.Equal(fullSet, run.Manager.GetAchievementSaveData(AchievementIds.FullWardrobe)!.IsUnlocked());
        // The callback receives the new total of unlocked achievements, so one trophy gives a
        // single 1 and none gives no call.
        Assert.Equal(fullSet ? [1] : [], counts);
        // the purchase's own save carries the progress it made
        var saved = Saved.achievements.ToDictionary(a => a.serviceId);
        // An achievement missing from the saved record is read as zero progress, which is right
        // for the rows that buy nothing new.
        Assert.Equal(bought, saved.TryGetValue(AchievementIds.NewLook, out var progress) ? progress.completionValue : 0f);
    }

    [Fact]
    public void A_refused_purchase_counts_nothing()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition(AchievementIds.NewLook, 10), AchievementsFixture.Definition(AchievementIds.FullWardrobe, 1));
        // With no money both the single part and the whole set are refused, and neither attempt
        // may leave progress behind.
        run.Record.money = 0;
        run.Manager.Initialize();
        _ = AchievementsEventHandler.instance;
        var skins = SkinsManager.instance!;

        Assert.False(skins.BuyAndEquipSkin("skin_003_hat"));
        Assert.False(skins.BuyAndEquipSet(skins.GetSkinData("skin_003_hat")!.set!));

        Assert.Equal(0f, run.Manager.GetAchievementSaveData(AchievementIds.NewLook)!.completionValue);
        Assert.False(run.Manager.GetAchievementSaveData(AchievementIds.FullWardrobe)!.IsUnlocked());
    }

    /// <summary>
    /// The count is trophies held over trophies needed by the next outfit: at 5 the hat is earned,
    /// so the strip moves to the wand at 5/10. Twelve trophies cover the whole catalogue and hide
    /// the strip.
    /// </summary>
    [Theory]
    // trophies unlocked, outfit the panel's strip shows (none: hidden), its name, its count
    [InlineData(0, RewardHat, "Archmage Hat", "0/5")]
    [InlineData(HatCount, "skin_011_wand", "Starfall Sceptre", "5/10")]
    [InlineData(12, null, null, null)]
    public void The_trophies_panel_shows_the_next_outfit_and_the_count_it_needs_until_every_one_is_earned(int unlocked, string? next, string? name, string? count)
    {
        using var run = new AchievementsFixture();
        StartInMenu(run);
        foreach (var id in Ids(run.Manager).Take(unlocked))
            run.Manager.UnlockAchievement(id);

        // The panel is created after the unlocks, so it shows the count as it stands when opened.
        var panel = run.Game.Engine.Resources.Instantiate(MainMenuController.TROPHIES_PANEL_PATH)!.GetComponent<TrophiesPanelController>()!;
        run.Game.Step();

        Assert.Equal(next, panel.nextAchievementSkin?.name);
        Assert.Equal(next is not null, panel.skinPanel!.ActiveSelf);
        // With the strip hidden there is no skin to compare the remaining fields with.
        if (next is null)
            return;
        var skin = SkinsManager.instance!.GetSkinData(next)!;
        Assert.Equal(count, panel.skinProgressText!.Content);
        Assert.Same(skin.previewImage, panel.skinPreviewImage!.Sprite);
        Assert.Equal(name, panel.skinPreviewName!.Content);
    }

    // the real start-up, to the main menu; the reward dialog up a moment after, if any
    private static SkinRewardDialog? Launch(GameHost game)
    {
        LoadingCanvasController.SceneNameOutput = _ => { };
        game.Engine.Scenes.LoadImmediately("Launch");
        // Start-up passes through other scenes at its own pace, so the wait is for the menu to
        // become active, for at most 600 frames.
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.ActiveScene.Name == AchievementSkinRewards.MENU_SCENE, maxFrames: 600));
        game.Host.RunSeconds(1.5f);
        return Dialog(game);
    }

    private static void CopyTree(string from, string to)
    {
        // Walks files and not folders, so an empty folder isn't copied; each file keeps its path
        // relative to the root.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The target may be a new host's data folder with files of the same name, and the kept
            // ones have to win.
            File.Copy(file, target, overwrite: true);
        }
    }
}
