/*
 * Runs the level editor scene inside a GameHost and checks play mode, the unsaved-edit prompt and
 * the settings panel. The tests open the scene through Open, edit through the controller's model,
 * then drive it by controller calls or simulated pointer presses. A press and its release are each
 * followed by game steps before anything is read back, since the game handles input as it steps.
 * Edits are compared through the text LevelDocumentWriter gives for the level.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Editor;
using Game.Enemies;
using Game.Play;

namespace Game.Tests.Editor;

[Collection(GameStateCollection.Name)]
public class LevelEditorSceneTests
{
    private static LevelEditorController Open(GameHost game)
    {
        game.Engine.Scenes.Load(LevelEditorController.SCENE_NAME);
        game.Step(3);
        return game.Engine.FindFirst<LevelEditorController>()!;
    }

    [Fact]
    public void Test_play_builds_the_level_live_in_place_and_back_leaves_the_edit_as_it_was()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var editor = Open(game);
        Assert.NotNull(editor);
        // editing stands the level still
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        editor.Model.Place("Goblin", new Vector2(3f, -7f));
        // Taken as text after the Goblin is placed and before play starts, so the comparison after
        // EndPlay catches a piece that play moved, removed or added in the edited level.
        var before = LevelDocumentWriter.Write(editor.Level);

        editor.StartPlay();
        game.Step(2);
        Assert.True(editor.Playing);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        var shots = 0;
        // Registered before the press so that no shot goes uncounted. The press lands at y -6.2,
        // 0.8 above the Goblin's spot, and press, two steps of holding and release must give one
        // shot, not one per step.
        GameActions.OnPlayerShoot.Register(_ => shots++);
        game.Host.PointerDownWorld(new Vector2(3f, -6.2f));
        game.Step(2);
        game.Host.PointerUp();
        game.Step(2);
        Assert.Equal(1, shots);

        editor.EndPlay();
        game.Step(2);
        Assert.False(editor.Playing);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.Equal(before, LevelDocumentWriter.Write(editor.Level));
        // one level in the view again, not the played one beside it
        Assert.Single(game.Engine.FindAll<CharacterController>());
    }

    [Fact]
    public void Leaving_with_unsaved_edits_asks_first_and_a_save_lets_it_go()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var editor = Open(game);
        editor.Model.Place("Goblin", new Vector2(3f, -7f));
        editor.OnBack();
        game.Step(2);
        Assert.NotNull(game.Engine.FindObject("LeavePopup"));
        Assert.Equal(LevelEditorController.SCENE_NAME, game.Engine.Scenes.ActiveScene.Name);

        // A second store over the same data folder must list the level, which shows the save in
        // the folder and not just in the cleared Dirty flag.
        editor.OnSave();
        Assert.False(editor.Model.Dirty);
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        Assert.Contains(editor.Level.Name, store.List());
    }

    [Fact]
    public void The_settings_panel_shows_the_selection_s_settings_and_its_steps_are_undone_like_any_edit()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var editor = Open(game);
        editor.Model.Place("Pillar", new Vector2(2f, -7f));
        game.Host.PointerDownWorld(new Vector2(2f, -7f));
        game.Step();
        game.Host.PointerUp();
        game.Step();
        Assert.Equal("3", editor.SettingsShown.Single(r => r.Key == "PillarBehaviour.activeTime").Value);
        Assert.NotNull(game.Engine.FindObject("Settings"));

        // One step up takes 3 to 3.5, so a step of this setting is 0.5. Panel and written document
        // must both show it, and one undo must bring back 3.
        Assert.True(editor.StepSelectedSetting("PillarBehaviour.activeTime", 1));
        game.Step();
        Assert.Equal("3.5", editor.SettingsShown.Single(r => r.Key == "PillarBehaviour.activeTime").Value);
        Assert.Contains("\"activeTime\": 3.5", LevelDocumentWriter.Write(editor.Level));
        editor.OnUndo();
        game.Step();
        Assert.Equal("3", editor.SettingsShown.Single(r => r.Key == "PillarBehaviour.activeTime").Value);

        // a piece with nothing to set shows no panel
        editor.Model.Place("Ball", new Vector2(-2f, -3f));
        game.Host.PointerDownWorld(new Vector2(-2f, -3f));
        game.Step();
        game.Host.PointerUp();
        game.Step(2);
        Assert.Empty(editor.SettingsShown);
        Assert.Null(game.Engine.FindObject("Settings"));
    }
}
