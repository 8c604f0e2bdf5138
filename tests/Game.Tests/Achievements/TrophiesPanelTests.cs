/*
 * Opens the trophies panel and reads back its rows, trophies and texts. Where a test needs its own
 * library or saved records, it sets them through AchievementsFixture before calling Open, since
 * the panel builds its shelves from what the manager holds at that point. Rows turns the built
 * panel into short strings for comparison. Other tests cover the description, the back action, a
 * panel opened before the merge, and the way in from the main menu.
 */
using Engine;
using Engine.UI;
using Game.Achievements;
using Game.Core;
using Game.Persistence;
using Game.UI;

namespace Game.Tests.Achievements;

/// <summary>The trophies panel built from its real templates over libraries of the test's own.</summary>
[Collection(GameStateCollection.Name)]
public sealed class TrophiesPanelTests
{
    /// <summary>
    /// The panel is read only after one engine step, which gives it a frame to build its rows.
    /// </summary>
    private static TrophiesPanelController Open(AchievementsFixture run)
    {
        var panel = run.Game.Engine.Resources.Instantiate(MainMenuController.TROPHIES_PANEL_PATH)!.GetComponent<TrophiesPanelController>()!;
        run.Game.Step();
        return panel;
    }

    // "H:Cat" for a heading, "S:n" for a shelf of n trophies
    private static List<string> Rows(TrophiesPanelController panel) => panel.rows.Select(row =>
        row.GetComponent<TrophiesShelf>() is { } shelf
            ? "S:" + shelf.buttons.Count(b => b.GameObject.ActiveSelf)
            : "H:" + row.GetComponentInChildren<Text>()!.Content).ToList();

    [Fact]
    public void Nine_in_one_category_make_one_heading_and_shelves_of_four_four_and_one_in_library_order()
    {
        using var run = new AchievementsFixture();
        // The last argument is the sort order, running from 9 down to 1 as i goes from 1 to 9, so
        // a9 has the lowest value and must come first. Nine trophies at four to a shelf give 4, 4
        // and 1; Rows counts active buttons, so the last shelf has to hide its spare ones.
        run.Use(Enumerable.Range(1, 9).Select(i => AchievementsFixture.Definition("a" + i, 1, "AchievementsCategory_Adventure", 10 - i)).ToArray());

        var panel = Open(run);

        Assert.Equal(["H:Adventure", "S:4", "S:4", "S:1"], Rows(panel));
        Assert.Equal(Enumerable.Range(1, 9).Reverse().Select(i => "a" + i), panel.trophies.Select(t => t.assignedAchievement!.serviceId));
        Assert.All(panel.trophies, t => Assert.Same(panel, t.controller));
    }

    [Fact]
    public void Two_categories_each_open_a_heading_and_a_shelf_and_an_untranslated_one_shows_its_key()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("c1", 1, "Zz_NoSuchCategory", 1), AchievementsFixture.Definition("a1", 1, "AchievementsCategory_Collector", 1),
            AchievementsFixture.Definition("c2", 1, "Zz_NoSuchCategory", 2), AchievementsFixture.Definition("a2", 1, "AchievementsCategory_Collector", 2));

        // The definitions alternate between the categories, yet each category gets one heading
        // with both its trophies under it. Zz_NoSuchCategory has no translation, so its key stands
        // in the heading.
        Assert.Equal(["H:Collector", "S:2", "H:Zz_NoSuchCategory", "S:2"], Rows(Open(run)));
    }

    [Fact]
    public void Trophies_show_their_picture_and_floored_percent_and_a_hidden_one_shows_the_question_mark()
    {
        using var run = new AchievementsFixture();
        var library = run.Game.Engine.Resources.Require<AchievementsLibrary>(AchievementsManager.LIBRARY_PATH);
        var (open, done, hidden) = (library.achievementsList[0], library.achievementsList[1], library.achievementsList.First(d => d.canBeHidden));
        // Set before UseLibrary, so the records are there when the library is taken in. 9.99 of 10
        // is 99.9 percent and must floor to 99%, not round up to 100%; 99 of 1 is far past the
        // goal and must stop at 100%.
        run.Record.achievements =
        [
            new AchievementSaveData { serviceId = open.serviceId, completionValue = 9.99f, valueNeededToUnlock = 10f, revealed = true },
            new AchievementSaveData { serviceId = done.serviceId, completionValue = 99f, valueNeededToUnlock = 1f, revealed = true },
        ];
        open.valueToUnlock = 10f;
        done.valueToUnlock = 1f;
        run.Manager.UseLibrary(new AchievementsLibrary { achievementsList = [open, done, hidden] });

        var panel = Open(run);
        var byId = panel.trophies.ToDictionary(t => t.assignedAchievement!.serviceId);

        // Only the second trophy is unlocked; the hidden one still counts in the total.
        Assert.Equal("1/3", panel.achievementsProgressText!.Content);
        Assert.Equal("99%", byId[open.serviceId].percentText!.Content);
        Assert.Same(open.lockedSprite, byId[open.serviceId].buttonImage!.Sprite);
        Assert.Equal("100%", byId[done.serviceId].percentText!.Content);
        Assert.Same(done.unlockedSprite, byId[done.serviceId].buttonImage!.Sprite);
        Assert.Same(panel.hiddenSprite, byId[hidden.serviceId].buttonImage!.Sprite);
        Assert.Equal("?", byId[hidden.serviceId].percentText!.Content);

        // The description of a hidden trophy has to keep the secret as well: a general title and
        // the same picture as on the shelf.
        byId[hidden.serviceId].ShowDescription();
        Assert.Equal("Secret trophy", panel.titleText!.Content);
        Assert.Same(panel.hiddenSprite, panel.descriptionAchievemrntImage!.Sprite);
        byId[done.serviceId].ShowDescription();
        Assert.Equal("Unlocked!", panel.descriptionStateText!.Content);
        Assert.Same(done.unlockedSprite, panel.descriptionAchievemrntImage!.Sprite);
    }

    [Fact]
    public void An_untranslated_title_shows_the_achievement_name_and_its_description_the_translated_text()
    {
        using var run = new AchievementsFixture();
        var definition = AchievementsFixture.Definition("x", 1);
        // The title is looked up by this name, not by the id passed to the panel. With no
        // translation the name itself is shown, while Achievement_FirstVictory finds both a title
        // and a description.
        definition.name = "Achievement_NoSuchTitle";
        var known = AchievementsFixture.Definition("k", 1);
        known.name = "Achievement_FirstVictory";
        run.Use(definition, known);
        var panel = Open(run);

        panel.ShowAchivementDesctiption("x");
        Assert.Equal("Achievement_NoSuchTitle", panel.titleText!.Content);
        panel.ShowAchivementDesctiption("k");
        Assert.Equal(("First Victory", "Complete your first level."), (panel.titleText.Content, panel.descriptionText!.Content));
    }

    [Fact]
    public void Back_closes_the_description_first_then_the_panel_which_goes_after_its_slide()
    {
        using var run = new AchievementsFixture();
        run.Use(AchievementsFixture.Definition("a", 1), AchievementsFixture.Definition("b", 1));
        var panel = Open(run);
        run.Game.Host.RunSeconds(1.1f);
        // The opening slide has ended by 1.1 seconds, with the mask at its target to two decimals.
        Assert.Equal(panel.maskTargetPosition, panel.maskTransform!.OffsetMax.Y, 2);

        // a tap on the trophy itself, through its button
        panel.trophies[1].GetComponent<Button>()!.OnClick.Invoke();
        run.Game.Host.RunSeconds(0.4f);
        Assert.True(panel.DescriptionOpen);

        // One back action undoes one layer. The first closes the description and must leave the
        // panel alive; the second closes the panel, which is destroyed within 0.6 seconds, once
        // its slide is over.
        BackManager.instance!.InvokeBackAction();
        run.Game.Host.RunSeconds(0.4f);
        Assert.False(panel.DescriptionOpen);
        Assert.True(EngineObject.IsAlive(panel));

        BackManager.instance!.InvokeBackAction();
        run.Game.Host.RunSeconds(0.6f);
        Assert.False(EngineObject.IsAlive(panel));
    }

    [Fact]
    public void Opened_before_the_launch_merged_anything_the_panel_merges_first_and_shows_every_trophy()
    {
        using var run = new AchievementsFixture();
        // Precondition: nothing has merged the library with the records yet. If it had, the test
        // could not show that opening the panel does it.
        Assert.False(run.Manager.IsInitialized);
        var panel = Open(run);
        Assert.True(run.Manager.IsInitialized);
        Assert.Equal(run.Manager.achievementsLibrary!.achievementsList.Count, panel.trophies.Count);
        Assert.Equal("0/" + panel.trophies.Count, panel.achievementsProgressText!.Content);
    }

    [Fact]
    public void The_menus_trophies_button_opens_the_panel()
    {
        using var run = new AchievementsFixture();
        // Loads the real menu scene and steps it, so that the button found by name is the one the
        // player gets.
        run.Game.Engine.Scenes.Load("MainMenu");
        run.Game.Step(3);
        var button = run.Game.Engine.FindObject("TrophiesButton")!.GetComponent<Button>()!;
        button.OnClick.Invoke();
        run.Game.Step();
        Assert.NotNull(run.Game.Engine.FindFirst<TrophiesPanelController>());
    }
}
