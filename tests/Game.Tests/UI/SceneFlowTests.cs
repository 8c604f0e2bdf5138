/*
 * Checks scene changes behind the loading screen, and the launch that leads to the main menu.
 * LoadScene covers the picture, loads the scene once it is covered, then uncovers it; the dissolve
 * amount runs from 1, clear, to 0, covered, and back. Tests register empty scenes and collect the
 * names reported through SceneNameOutput, so the order and number of loads can be compared with a
 * list. The launch test runs the real first scene twice, carrying the save files from one GameHost
 * to the next.
 */
using Engine;
using Engine.UI;
using Game.Core;
using Game.Levels;
using Game.Persistence;
using Game.UI;

namespace Game.Tests.UI;

[Collection(GameStateCollection.Name)]
public sealed class SceneFlowTests
{
    // the covering and uncovering each take 0.6 s: 36 frames at 60 per second
    private const int CoverFrames = 36;

    [Fact]
    public void The_first_change_makes_the_loading_screen_and_every_later_change_reuses_it()
    {
        using var game = new GameHost();
        var loaded = CaptureSceneNames();
        RegisterEmptyScenes(game, "A", "B");

        LoadingCanvasController.LoadScene("A");
        // The screen exists and is enabled as soon as LoadScene returns, before any frame has run.
        var screen = Assert.Single(game.Engine.FindAll<LoadingCanvasController>());
        Assert.True(screen.canvas!.Enabled);
        // Covering and uncovering take 1.2 s together, so 1.5 s leaves the change complete before
        // the next one is asked for.
        game.Host.RunSeconds(1.5f);
        LoadingCanvasController.LoadScene("B");
        game.Host.RunSeconds(1.5f);
        LoadingCanvasController.LoadScene("A");
        game.Host.RunSeconds(1.5f);

        Assert.Same(screen, Assert.Single(game.Engine.FindAll<LoadingCanvasController>()));
        Assert.Equal(["A", "B", "A"], loaded);
        Assert.Equal("A", game.Engine.Scenes.ActiveScene.Name);
        Assert.False(screen.canvas.Enabled);
        Assert.Equal(1f, screen.dissolveEffect!.Amount);
    }

    [Fact]
    public void A_change_asked_for_at_time_scale_zero_still_covers_loads_and_uncovers()
    {
        using var game = new GameHost();
        var loaded = CaptureSceneNames();
        RegisterEmptyScenes(game, "A");
        TimeManager.SetTimeScale(0f);

        LoadingCanvasController.LoadScene("A");
        var screen = game.Engine.FindFirst<LoadingCanvasController>()!;
        // After 18 of 36 frames the amount should be near 0.5; the wide range keeps the test
        // independent of the exact easing.
        game.Step(CoverFrames / 2);
        Assert.InRange(screen.dissolveEffect!.Amount, 0.3f, 0.7f);

        // 18 + 18 + 1 makes 37 frames, one past the full cover: the scene has changed, but the
        // screen is still up and almost opaque.
        game.Step(CoverFrames / 2 + 1);
        Assert.Equal("A", game.Engine.Scenes.ActiveScene.Name);
        Assert.True(screen.canvas!.Enabled);
        Assert.InRange(screen.dissolveEffect.Amount, 0f, 0.1f);

        game.Step(CoverFrames + 1);
        Assert.False(screen.canvas.Enabled);
        Assert.Equal(1f, screen.dissolveEffect.Amount);
        Assert.Equal(["A"], loaded);
    }

    /// <summary>
    /// The first two cases ask again at frame 1 and frame 34, before the cover ends at frame 36.
    /// The third asks at frame 46, after A has loaded but with the uncovering under way.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "A" })]
    [InlineData(CoverFrames - 2, new[] { "A" })]
    // once the new scene is up, the next change is taken even while the picture is still going away
    [InlineData(CoverFrames + 10, new[] { "A", "B" })]
    public void A_second_change_while_the_first_covers_is_ignored(int framesBetween, string[] expected)
    {
        using var game = new GameHost();
        var loaded = CaptureSceneNames();
        RegisterEmptyScenes(game, "A", "B");

        LoadingCanvasController.LoadScene("A");
        game.Step(framesBetween);
        LoadingCanvasController.LoadScene("B");
        // Long enough for two complete changes, so a wrongly accepted second request would have
        // shown up in the list.
        game.Host.RunSeconds(3f);

        Assert.Equal(expected, loaded);
        Assert.Equal(expected[^1], game.Engine.Scenes.ActiveScene.Name);
        Assert.False(game.Engine.FindFirst<LoadingCanvasController>()!.canvas!.Enabled);
    }

    [Fact]
    public void Without_a_loading_screen_template_the_scene_loads_at_once()
    {
        using var game = new GameHost();
        // An existing but empty folder, so the template lookup finds nothing while the content
        // root itself is valid.
        var emptyContent = Directory.CreateDirectory(Path.Combine(game.DataFolder, "no-content")).FullName;
        game.Engine.Resources.ContentRoot = emptyContent;
        var loaded = CaptureSceneNames();
        RegisterEmptyScenes(game, "A");

        LoadingCanvasController.LoadScene("A");
        game.Step();

        Assert.Equal("A", game.Engine.Scenes.ActiveScene.Name);
        Assert.Null(game.Engine.FindFirst<LoadingCanvasController>());
        Assert.Equal(["A"], loaded);
    }

    [Fact]
    public void The_loading_screen_takes_presses_only_while_it_is_up()
    {
        using var game = new GameHost();
        RegisterEmptyScenes(game, "A");
        var pressed = 0;
        var button = GameObject.CreateUi("Button");
        // The button has to outlive the change to scene A, because it is tapped again afterwards.
        button.KeepAcrossSceneLoads();
        var canvas = button.AddComponent<Canvas>();
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        // Above an ordinary canvas, yet the loading screen must still lie over it and take the
        // first tap.
        canvas.SortOrder = 10;
        var centre = new System.Numerics.Vector2(540, 960);

        LoadingCanvasController.LoadScene("A");
        // Five frames in, the cover has only begun, and it must already swallow presses.
        game.Step(5);
        game.Host.Tap(centre);
        game.Step(2);
        Assert.Equal(0, pressed);

        game.Host.RunSeconds(1.5f);
        game.Host.Tap(centre);
        game.Step(2);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// The second launch starts from the files of the first and must read 2, which shows that the
    /// count is added to the stored value and does not begin again.
    /// </summary>
    [Fact]
    public void Each_launch_counts_one_run_saved_before_the_main_menu_opens()
    {
        var saved = Path.Combine(Path.GetTempPath(), "rw-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(1, Launch(copyFrom: null, copyTo: saved));
            Assert.Equal(2, Launch(copyFrom: saved, copyTo: null));
        }
        finally
        {
            if (Directory.Exists(saved))
                Directory.Delete(saved, recursive: true);
        }
    }

    // runs the first scene until it asks for the main menu; returns the saved run count at that moment
    private static int Launch(string? copyFrom, string? copyTo)
    {
        using var game = new GameHost();
        if (copyFrom is not null)
            CopyFiles(copyFrom, game.DataFolder);
        // Stays -1 if no scene is ever reported, so it cannot be mistaken for a real count.
        var savedRuns = -1;
        // Reads the file at the moment the scene name is reported, so a count saved any later
        // would be missed.
        var loaded = CaptureSceneNames(_ => savedRuns = UserPreferences.instance!.LoadFromFile().gameRuns);
        // An empty scene takes the place of the main menu, keeping its own start-up out of this
        // test.
        game.Engine.Scenes.Register(LoadingSceneController.MAIN_MENU_SCENE, _ => { });

        var start = game.Engine.Time.GameTime;
        game.Engine.Scenes.LoadImmediately("Launch");
        game.Host.RunSeconds(0.1f);
        // the services come up during the start-up wait, and the menu is asked for only after it
        Assert.True(GameModeDataManager.HasInstance && GameProgress.HasInstance && Globals.HasInstance);
        // 0.9 s after the launch neither the loading screen nor a scene request may exist yet.
        game.Host.RunSeconds(0.8f);
        Assert.Empty(game.Engine.FindAll<LoadingCanvasController>());
        Assert.Empty(loaded);

        Assert.True(game.Host.RunUntil(() => game.Engine.FindAll<LoadingCanvasController>().Any(), maxFrames: 600));
        // The upper bound of 0.1 s allows for the frames between the end of the wait and the
        // check.
        Assert.InRange(game.Engine.Time.GameTime - start, LoadingSceneController.START_DELAY, LoadingSceneController.START_DELAY + 0.1);
        Assert.True(game.Host.RunUntil(() => loaded.Count > 0, maxFrames: 600));
        // The saved count and the one in memory must agree, so the run is not counted again after
        // the save.
        Assert.Equal(savedRuns, UserPreferences.instance!.playerData.gameRuns);
        game.Host.RunSeconds(1.5f);
        Assert.Equal([LoadingSceneController.MAIN_MENU_SCENE], loaded);
        Assert.Equal(LoadingSceneController.MAIN_MENU_SCENE, game.Engine.Scenes.ActiveScene.Name);

        if (copyTo is not null)
            CopyFiles(game.DataFolder, copyTo);
        return savedRuns;
    }

    /// <summary>
    /// Returns a live list that grows as scenes are reported. The callback in also runs after the
    /// name is added, so it already sees the new entry.
    /// </summary>
    private static List<string> CaptureSceneNames(Action<string>? also = null)
    {
        var names = new List<string>();
        LoadingCanvasController.SceneNameOutput = name =>
        {
            names.Add(name);
            also?.Invoke(name);
        };
        return names;
    }

    private static void RegisterEmptyScenes(GameHost game, params string[] names)
    {
        foreach (var name in names)
            game.Engine.Scenes.Register(name, _ => { });
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders, and overwrites those that a
    /// fresh GameHost may already have written.
    /// </summary>
    private static void CopyFiles(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}
