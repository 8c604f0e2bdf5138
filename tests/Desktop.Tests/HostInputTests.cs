using System.Globalization;
using Desktop.Tests.Probes;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// Drives the real host with xdotool: a click on the playfield reaches gameplay at the right
/// world point (the pointer's y is flipped on the way in), a click on a button is the UI's alone,
/// Escape is the engine's back button, and SIGTERM ends the run like closing the window.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class HostInputTests(XvfbFixture display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void Clicks_reach_the_world_or_the_ui_escape_is_back_and_sigterm_quits()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Assert.True(display.StartError == null, display.StartError);
        string? xdotool = XvfbFixture.FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (apt-get install xdotool)");

        using var temp = new TempFolder();
        using RunningProbe probe = Probe.Start(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["RICOCHET_WIZARD_DATA_DIR"] = temp.Combine("data"),
                ["ALSOFT_DRIVERS"] = "null",
            },
            HostInputProbe.Name,
            "720",
            "960",
            temp.Combine("probe.pid"));
        probe.WaitForLine(HostInputProbe.Ready, Patience);
        string window = Run(xdotool!, "search", "--sync", "--name", HostInputProbe.Title).Split('\n')[0].Trim();

        // 720 × 960 shows the virtual screen at half size between 90-pixel bars: window (225, 240)
        // is virtual (270, 480) from the top, 1440 up from the bottom: world (-2.7, 4.8)
        Run(xdotool!, "mousemove", "--window", window, "225", "240", "click", "1");
        int down = probe.WaitForLine("world-down -2.7 4.8", Patience);

        // the button's centre: the press is the UI's and never reaches gameplay
        int x = 90 + (int)(HostInputProbe.ButtonCentre.X / 2);
        int y = (int)(HostInputProbe.ButtonCentre.Y / 2);
        Run(xdotool!, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
        int clicked = probe.WaitForLine("clicked", Patience, down);

        Run(xdotool!, "key", "--window", window, "Escape");
        int back = probe.WaitForLine("back", Patience, clicked);

        Run("kill", "-TERM", File.ReadAllText(temp.Combine("probe.pid")).Trim());
        probe.WaitForLine(HostInputProbe.Closed, Patience, back);
        ProbeResult result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, result.ToString());
        string[] lines = result.Stdout.Split('\n');
        Assert.Single(lines, line => line.StartsWith("world-down", StringComparison.Ordinal));
        Assert.Single(lines, line => line == "clicked");
    }

    private string Run(string program, params string[] args) => DisplayCommand.Run(display.Display, Patience, program, args);
}
