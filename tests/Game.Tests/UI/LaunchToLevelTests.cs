using Game.Audio;
using Game.Play;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>
/// A launch asked to open a level (the executable's --level) runs the whole start-up, then goes
/// to the level room through the loading screen like any other change, printing its name, with
/// the music started as the menu starts it and lowered as a level lowers it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LaunchToLevelTests
{
    [Fact]
    public void A_launch_asked_for_a_level_prints_the_level_room_and_plays_the_lowered_music()
    {
        using var game = new GameHost();
        var printed = new List<string>();
        LoadingCanvasController.SceneNameOutput = printed.Add;
        LoadingSceneController.levelAfterLaunch = 2;

        game.Engine.Scenes.LoadImmediately("Launch");
        Assert.True(game.Host.RunUntil(() => printed.Count > 0, maxFrames: 600));
        game.Host.RunSeconds(1.5f);

        Assert.Equal([GameController.GAME_ROOM_SCENE], printed);
        Assert.Equal(GameController.GAME_ROOM_SCENE, game.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, Assert.Single(game.Engine.FindAll<GameController>()).CurrentLevelID);
        var music = AudioController.instance!.background!;
        Assert.True(music.IsPlaying);
        Assert.Equal("msc_game_1", music.Clip?.Name);
        Assert.Equal(GameController.MUSIC_VOLUME_IN_LEVEL, music.Volume, 3);
        Assert.True(music.LowPass.Enabled);
        Assert.Equal(GameController.MUSIC_LOW_PASS_IN_LEVEL, music.LowPass.CutoffHz);
    }

    [Fact]
    public void A_launch_asked_for_a_level_the_game_lacks_opens_the_main_menu()
    {
        using var game = new GameHost();
        var printed = new List<string>();
        LoadingCanvasController.SceneNameOutput = printed.Add;
        game.Engine.Scenes.Register(LoadingSceneController.MAIN_MENU_SCENE, _ => { });
        LoadingSceneController.levelAfterLaunch = 999;

        game.Engine.Scenes.LoadImmediately("Launch");
        Assert.True(game.Host.RunUntil(() => printed.Count > 0, maxFrames: 600));

        Assert.Equal([LoadingSceneController.MAIN_MENU_SCENE], printed);
    }
}
