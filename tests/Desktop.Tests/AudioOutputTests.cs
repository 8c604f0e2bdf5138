using Desktop.Tests.Probes;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// Plays through the real OpenAL library in a child process. OpenAL Soft's wave driver stands in
/// for a sound card and records what it is sent; a driver that does not exist stands in for a
/// machine without one.
/// </summary>
public class AudioOutputTests
{
    [Fact]
    public void Tone_reaches_the_device_as_a_continuous_440_hz_signal()
    {
        using var temp = new TempFolder();
        string wav = temp.Combine("out.wav");

        ProbeResult result = Probe.Run(WaveDriver.Environment(temp.Path, wav), AudioToneProbe.Name, "1.0");

        Assert.True(result.ExitCode == 0, result.ToString());
        ToneCheck.AssertSteadyTone(wav, AudioToneProbe.Frequency, result.ToString());
    }

    [Fact]
    public void Without_a_device_the_output_goes_silent_and_says_so_once()
    {
        using var temp = new TempFolder();
        ProbeResult result = Probe.Run(
            new Dictionary<string, string?>
            {
                ["ALSOFT_DRIVERS"] = "no-such-driver",
                ["ALSOFT_CONF"] = null,
                ["RICOCHET_WIZARD_DATA_DIR"] = temp.Combine("data"),
            },
            AudioToneProbe.Name,
            "0.2");

        Assert.True(result.ExitCode == AudioToneProbe.SilentExitCode, result.ToString());
        string[] logged = result.Stdout.Split('\n').Where(l => l.StartsWith(AudioToneProbe.LogPrefix, StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(logged);
        Assert.Contains("silent", line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_mix_runs_on_the_output_thread_and_a_voice_started_from_the_frame_thread_is_heard()
    {
        using var temp = new TempFolder();
        string wav = temp.Combine("out.wav");

        ProbeResult result = Probe.Run(WaveDriver.Environment(temp.Path, wav), AudioVoiceProbe.Name);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("reads on the polling thread: 0\n", result.Stdout.Replace("\r", ""), StringComparison.Ordinal);
        Assert.Contains("mixing thread is the output's: True", result.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("reads on the mixing thread: 0\n", result.Stdout.Replace("\r", ""), StringComparison.Ordinal);

        // the voice starts after the first blocks were queued; past them it plays the 0.5 tone through
        WavFile recording = WavFile.Read(wav);
        int rate = recording.SampleRate;
        Assert.True(recording.Samples.Length > rate, $"only {recording.Samples.Length} samples\n{result}");
        ReadOnlySpan<float> later = recording.Samples.AsSpan(rate / 2, rate / 2);
        double sum = 0;
        foreach (float s in later)
        {
            sum += (double)s * s;
        }

        double rms = Math.Sqrt(sum / later.Length);
        Assert.True(rms is > 0.30 and < 0.40, $"RMS {rms:F3}\n{result}");
    }
}
