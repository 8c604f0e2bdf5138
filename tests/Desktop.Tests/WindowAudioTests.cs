/*
 * Runs the tone probe in a window on the fixture's display, with OpenAL writing to a WAV file,
 * then checks that recording for a steady tone.
 */
using Desktop.Tests.Probes;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Inside a running window the game loop alone must keep the audio queue fed.</summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowAudioTests(XvfbFixture display)
{
    [SkippableFact]
    public void Tone_plays_steadily_from_the_window_frame_loop()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Assert.True(display.StartError == null, display.StartError);

        using var temp = new TempFolder();
        string wav = temp.Combine("out.wav");
        Dictionary<string, string?> environment = WaveDriver.Environment(temp.Path, wav);
        environment["DISPLAY"] = display.Display;

        ProbeResult result = Probe.Run(environment, AudioToneProbe.Name, "1.0", AudioToneProbe.InWindow);

        // The exit code comes first, so a failed probe is reported with its own output and not as
        // a bad recording.
        Assert.True(result.ExitCode == 0, result.ToString());
        ToneCheck.AssertSteadyTone(wav, AudioToneProbe.Frequency, result.ToString());
    }
}
