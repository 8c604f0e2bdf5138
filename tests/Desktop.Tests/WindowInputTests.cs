using Desktop.Tests.Probes;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// Drives the real window with xdotool. Its clicks and key taps are far shorter than a frame,
/// like a touchpad tap, so they only arrive if the input layer hears events between polls.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowInputTests(XvfbFixture display)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void Taps_reach_the_game_through_the_letterbox_and_closing_ends_the_run()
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
            WindowInputProbe.Name,
            "720",
            "960");
        probe.WaitForLine(WindowInputProbe.Ready, Patience);
        string window = Run(xdotool!, "search", "--sync", "--name", WindowInputProbe.Title).Split('\n')[0].Trim();

        // the window is 720 wide with 90-pixel bars; its centre is the virtual screen's centre
        Run(xdotool!, "mousemove", "--window", window, "360", "480", "click", "1");
        int down = probe.WaitForLine("down 540 960 screen", Patience);
        probe.WaitForLine("up 540 960 screen", Patience, down);

        Run(xdotool!, "mousemove", "--window", window, "45", "480", "click", "1");
        int inBar = probe.WaitForLine("down -90 960 bar", Patience, down);

        Run(xdotool!, "key", "Escape");
        int back = probe.WaitForLine("back", Patience, inBar);

        X11Close.Request(display.Display!, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        probe.WaitForLine(WindowInputProbe.Closed, Patience, back);
        ProbeResult result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Stdout.Split('\n'), line => line == "back");
    }

    private string Run(string program, params string[] args) => DisplayCommand.Run(display.Display, Patience, program, args);
}
