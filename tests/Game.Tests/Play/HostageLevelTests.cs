/*
 * Plays the real game scene over a level where a goblin and a hostage can fall in the same step,
 * and checks that a dead hostage loses the level even when no enemy is left. Each test builds a
 * GameControllerFixture, puts its handlers or static values in place, opens the scene, then steps
 * the headless host and reads panels, progress and money. GameActions,
 * EnemyController.ENEMIES_ALIVE and LevelInfoPanel.lastLevelID are static, so the class sits in
 * the shared GameStateCollection. The last two tests look at what the scene shows first: a
 * tutorial or the level banner.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Enemies;
using Game.Play;
using Game.Props;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>
/// Hostages in a level: the real scene "GameRoom" over the test level "Levels/Test/Hostage" (the
/// wizard, a hostage ahead, a goblin behind it; the level names the hostage tutorial itself).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class HostageLevelTests
{
    public const string HostageLevelPath = "Levels/Test/Hostage";

    private static Vector2 Hostage(GameControllerFixture run) => run.Engine.FindObject("Hostage")!.Transform.Position;

    /// <summary>
    /// The object's name tells this lose panel from others. Contains tolerates a suffix such as
    /// "(Clone)", and the result is also false when no lose panel is open.
    /// </summary>
    private static bool LosePanelIsHostageDead(GameControllerFixture run) =>
        run.Find<UI_LosePanel>() is { } panel && panel.GameObject.Name.Contains("HostageDead", StringComparison.Ordinal);

    [Fact]
    public void A_bolt_into_the_hostage_stops_input_at_once_and_loses_after_a_second_and_a_half_without_revive()
    {
        using var run = new GameControllerFixture(HostageLevelPath, (1, 1, 0), (1, 2, 0));
        var wins = 0;
        GameActions.OnLevelWon = (_, _, _) => wins++;
        var hostageDeaths = 0;
        GameActions.OnHostageDie.Register(() => hostageDeaths++);
        run.Open();

        // The position is the object's origin, so the shot is aimed 0.9 units above it to strike
        // the body.
        run.Shoot(Hostage(run) + new Vector2(0f, 0.9f));
        Assert.True(run.Game.Host.RunUntil(() => hostageDeaths > 0, maxFrames: 120), "the bolt did not reach the hostage");
        var diedAt = run.Engine.Time.GameTime;
        // No frame runs between the death and these checks, so input must go off in the same
        // frame, well before the panel appears.
        Assert.False(run.InputEnabled);
        Assert.True(run.Controller.specialPanelVisible);

        // The result is not checked here: if the panel never comes, the next assertion fails.
        run.Game.Host.RunUntil(() => run.Find<UI_LosePanel>() is not null, maxFrames: 300);
        Assert.True(LosePanelIsHostageDead(run));
        // At 60 frames a second a frame lasts about 0.017 s, so the window allows about one frame
        // early and three late.
        Assert.InRange(run.Engine.Time.GameTime - diedAt, GameController.HOSTAGE_LOSE_PANEL_DELAY - 0.02, GameController.HOSTAGE_LOSE_PANEL_DELAY + 0.05);
        Assert.False(run.Find<UI_LosePanel>()!.reviveButtonObject!.ActiveSelf);
        // Counted again after the wait, so a second death event raised on the way to the panel
        // would show up here.
        Assert.Equal(1, hostageDeaths);
        Assert.Equal(0, wins);
        Assert.True(run.Progress.GetLevelStatus(2).isLocked);
    }

    public enum Felled { GoblinThenHostage, HostageThenGoblin, OneBlastOverBoth, GoblinAlone }

    /// <summary>
    /// GoblinAlone is the control: it proves this setup can be won, so the other three cases lose
    /// because of the hostage and not for some other reason.
    /// </summary>
    [Theory]
    [InlineData(Felled.GoblinThenHostage, false)]
    [InlineData(Felled.HostageThenGoblin, false)]
    [InlineData(Felled.OneBlastOverBoth, false)]
    [InlineData(Felled.GoblinAlone, true)]
    public void The_last_enemy_and_a_hostage_felled_in_one_step_lose_the_level(Felled felled, bool wins)
    {
        using var run = new GameControllerFixture(HostageLevelPath, (1, 1, 0), (1, 2, 0));
        var levelsWon = 0;
        GameActions.OnLevelWon = (_, _, _) => levelsWon++;
        run.Open();
        // Read after the scene has opened, so only what the level's outcome pays is measured.
        var moneyBefore = run.Record.money;
        var goblin = run.Engine.FindFirst<EnemyController>()!;
        var hostage = run.Engine.FindFirst<HostageController>()!;

        // no bolt in flight: the win would otherwise be decided at once, before the hostage is reached;
        // each pair below happens within one physics step's contact delivery, as one blast's list does
        switch (felled)
        {
            case Felled.GoblinThenHostage:
                goblin.OnExplosion();
                hostage.OnExplosion();
                break;
            case Felled.HostageThenGoblin:
                hostage.OnExplosion();
                goblin.OnExplosion();
                break;
            case Felled.OneBlastOverBoth:
                Blast.Explode(run.Engine, new Vector2(1.5f, -7.2f), 2.2f, Blast.PushRule.GrowingForce, 300f);
                break;
            case Felled.GoblinAlone:
                // With the centre moved from x 1.5 to 3.6 and 2.2 cut to 1.3, the goblin still
                // falls but the hostage does not, as the two checks after the switch confirm.
                Blast.Explode(run.Engine, new Vector2(3.6f, -7.2f), 1.3f, Blast.PushRule.GrowingForce, 300f);
                break;
        }
        // Checked before any frame runs: both deaths register inside the calls above, while the
        // outcome is read only after the wait.
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(!wins, hostage.IsDead);
        run.Game.Host.RunSeconds(3f);

        Assert.Equal(wins ? 1 : 0, levelsWon);
        Assert.Equal(!wins, run.Progress.GetLevelStatus(2).isLocked);
        Assert.Equal(wins, run.Record.money > moneyBefore);
        Assert.Equal(!wins, LosePanelIsHostageDead(run));
        Assert.Equal(wins, run.Find<UI_WinPanel>() is not null);
    }

    [Fact]
    public void A_level_that_names_its_own_tutorial_opens_with_it_and_waits_for_ok()
    {
        using var run = new GameControllerFixture(HostageLevelPath, (5, 3, 0));
        LevelInfoPanel.lastLevelID = 1;
        // The scene is loaded directly so that the test itself sees what opens first.
        run.Engine.Scenes.Load(GameController.GAME_ROOM_SCENE);
        run.Game.Host.RunSeconds(2f);

        var tutorial = run.Find<TutorialController>();
        Assert.NotNull(tutorial);
        Assert.Equal("Tutorial_4", tutorial.GameObject.Name);
        Assert.False(run.InputEnabled);

        tutorial.OnOkButtonPressed();
        // Input comes back some frames after the button, not at once, and by then the tutorial
        // must be gone.
        Assert.True(run.Game.Host.RunUntil(() => run.InputEnabled, maxFrames: 120));
        Assert.Null(run.Find<TutorialController>());
    }

    [Fact]
    public void The_plain_test_level_names_no_tutorial_and_opens_with_the_banner()
    {
        // Without a level path the fixture uses its default level, the counterpart to the hostage
        // level that names a tutorial.
        using var run = new GameControllerFixture((5, 3, 0));
        run.Engine.Scenes.Load(GameController.GAME_ROOM_SCENE);
        run.Game.Step(3);
        Assert.Null(run.Find<TutorialController>());
        Assert.NotNull(run.Find<LevelInfoPanel>());
    }
}
