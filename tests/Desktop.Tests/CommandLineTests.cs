using Desktop.Tests.Support;
using RicochetWizard;

namespace Desktop.Tests;

/// <summary>
/// The real executable's answer to its command line: a refused one ends it with status 2, a
/// reason and the usage on standard error and nothing on standard output, before any window
/// shows; --help prints the usage; --level opens the level room and prints its name.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class CommandLineTests(XvfbFixture display)
{
    [SkippableTheory]
    [InlineData("--level 0", "--level 0 is out of range")]
    [InlineData("--frames soon", "--frames needs a whole number, not 'soon'")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--windowed", "unknown option '--windowed'")]
    // these two are known only once the game is installed on its engine
    [InlineData("--scene Nowhere", "there is no scene 'Nowhere'")]
    [InlineData("--level 999", "there is no level 999 (the game has levels 1 … ")]
    public void A_refused_command_line_exits_with_status_2_a_reason_and_the_usage(string line, string reason)
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        using var game = new GameRun(display.Display!, temp.Combine("data"), temp.Combine("shots"), line.Split(' '));

        ProbeResult result = game.WaitForExit();

        Assert.True(result.ExitCode == LaunchOptions.UsageExitCode, result.ToString());
        Assert.Equal("", result.Stdout);
        string[] lines = result.Stderr.Split('\n');
        Assert.StartsWith("RicochetWizard: " + reason, lines[0]);
        Assert.Contains(LaunchOptions.Usage, result.Stderr.ReplaceLineEndings("\n"));
    }

    [SkippableFact]
    public void Help_prints_the_usage_on_standard_output_and_exits_0()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        using var game = new GameRun(display.Display!, temp.Combine("data"), temp.Combine("shots"), "--help");

        ProbeResult result = game.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(LaunchOptions.Usage.ReplaceLineEndings("\n") + "\n", result.Stdout);
        Assert.Equal("", result.Stderr);
    }

    [SkippableFact]
    public void A_level_given_on_the_command_line_prints_the_level_room_like_every_change()
    {
        GameWindowTools.SkipUnlessAvailable(display);
        using var temp = new TempFolder();
        using var game = new GameRun(display.Display!, temp.Combine("data"), temp.Combine("shots"), "--level", "2");

        // the first and only line so far: the launch went straight to the level
        Assert.Equal(0, game.WaitForScene("GameRoom"));
        ProbeResult closed = game.Close();

        Assert.True(closed.ExitCode == 0, closed.ToString());
        Assert.Equal("GameRoom\n", closed.Stdout);
    }
}
