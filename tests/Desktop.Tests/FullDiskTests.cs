using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The real game over a data folder on a tiny file system that is already full: it starts, runs
/// and closes normally, says in the log that it could not save, and shows the player the notice.
/// Mounting needs root; elsewhere the test is skipped (the failing file-system layer of the game's
/// own tests covers the same paths).
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class FullDiskTests(XvfbFixture display)
{
    [SkippableFact]
    public void On_a_full_disk_the_game_runs_on_and_tells_the_player_it_could_not_save()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", data) == 0, "mounting a tmpfs is not allowed here");
        try
        {
            Fill(data);
            var screens = new GameScreens(GameRun.ContentFolder);
            ProbeResult result;
            using (var game = new GameRun(display.Display!, data, GameWindowTools.ShotFolder(temp)))
            {
                game.WaitForScene("MainMenu");
                ScreenWait.Until(game, "full-disk-1-consent", screens.Consent());
                void Agree() => game.Click(screens.At("RODO_Info", "Panel/AgreeButton"));
                Agree();
                // the agreement is saved, or rather it is not: the notice comes up over the menu
                var strip = new ScreenExpectation("save-failed notice", new ScreenRect(55, 755, 60, 60), new ScreenColor(0x2B, 0x1D, 0x2E, 1));
                ScreenWait.Until(game, "full-disk-2-notice", () =>
                {
                    if (ScreenWait.Shows(game, "full-disk-1-consent-again", screens.Consent()))
                        Agree();
                }, strip);
                result = game.Close();
            }

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("[SAVE GAME] The game could not be saved", result.Stderr);
            Assert.DoesNotContain("Unhandled exception", result.Stderr);
        }
        finally
        {
            Run("umount", "-l", data);
        }
    }

    // every block taken, as a disk that filled up while the game was away
    private static void Fill(string folder)
    {
        try
        {
            using var stream = File.Create(Path.Combine(folder, "filler"));
            var block = new byte[4096];
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    private static int Run(string command, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
