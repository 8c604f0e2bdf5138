using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// A first-time player's path through the real game in its window, driven with the mouse: the
/// consent panel, the main menu, play, level 1's tutorial, its recorded winning shot, the win
/// panel, the next level, back out, and the level picker showing level 1's stars.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class EndToEndTests(XvfbFixture display)
{
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1 / 60.0);

    [SkippableFact]
    public void A_new_player_wins_level_one_and_the_picker_shows_its_stars()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        var screens = new GameScreens(GameRun.ContentFolder);
        using var game = new GameRun(display.Display!, temp.Combine("data"), GameWindowTools.ShotFolder(temp));

        int menu = game.WaitForScene("MainMenu");
        ScreenWait.Until(game, "e2e-1-consent", screens.Consent());
        void Agree() => game.Click(screens.At("RODO_Info", "Panel/AgreeButton"));
        Agree();
        // tap again only while the question is still fully up: a tap that came during its opening does not take
        ScreenWait.Until(game, "e2e-2-menu", () =>
        {
            if (ScreenWait.Shows(game, "e2e-1-consent-again", screens.Consent()))
                Agree();
        }, screens.Menu());

        game.Click(screens.At("UI/MainMenu", "MainPanel/Content/PlayButton"));
        int level1 = game.WaitForScene("GameRoom", menu);
        PlayToTakingInput(game, screens, level: 1, "e2e-3-tutorial");

        var clock = TimeSpan.Zero;
        foreach (LevelSolutionShots.Press shot in LevelSolutionShots.Read(GameRun.ContentFolder, 1, GameRun.WindowWidth, GameRun.WindowHeight))
        {
            TimeSpan down = Frame * shot.DownFrame;
            if (down > clock)
            {
                Thread.Sleep(down - clock);
            }

            // a real hand holds for a few frames at least, or the press and release share one
            TimeSpan hold = Frame * Math.Max(shot.UpFrame - shot.DownFrame, 6);
            game.PressAndRelease(shot.Window.X, shot.Window.Y, hold);
            clock = down + hold;
        }

        ScreenWait.Until(game, "e2e-4-win", screens.WinPanel(stars: 3));
        game.Click(screens.At("UI/WinPanel", "Content/Buttons/Next"));
        int level2 = game.WaitForScene("GameRoom", level1 + 1);
        PlayToTakingInput(game, screens, level: 2, "e2e-5-level2");

        game.Click(screens.At("UI/GameRoomUI", "Exit"));
        game.WaitForScene("MainMenu", level2);

        // leaving a level lands on the picker of its mode
        ScreenWait.Until(game, "e2e-6-picker", [.. screens.PickerTile(level: 1, stars: 3), .. screens.PickerTile(level: 2, stars: 0)]);
    }

    private static void PlayToTakingInput(GameRun game, GameScreens screens, int level, string shot)
    {
        string? tutorial = screens.TutorialFor(level);
        if (tutorial == null)
        {
            ScreenWait.Until(game, shot, screens.LevelExit());
            return;
        }

        ScreenWait.Until(game, shot, screens.Tutorial(tutorial));
        void PressOk() => game.Click(screens.At(tutorial, "Panel/Ok"));
        PressOk();
        ScreenWait.Until(game, shot + "-closed", () =>
        {
            if (ScreenWait.Shows(game, shot + "-again", screens.Tutorial(tutorial)))
                PressOk();
        }, screens.TutorialGone(tutorial), screens.LevelExit());
    }
}
