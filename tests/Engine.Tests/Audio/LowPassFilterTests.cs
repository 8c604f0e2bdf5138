/*
 * Measures the low-pass filters of music and voices from the outside, by rendering a mixer and
 * examining the samples that come out. FilteredDb serves the level tests: it plays one sine
 * through one filter and returns the gain in decibels, which the theories hold against fixed
 * limits or a formula. The other tests build their own mixers to check channel separation, exact
 * pass-through, smooth changes during playback and rejected settings. Successive Render calls on
 * one mixer continue the same playback, so their order and lengths decide which part of the clip
 * is heard.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class LowPassFilterTests
{
    // long enough for the filter's transient to die away before measuring
    private const int SettleFrames = Rate / 20;
    /// <summary>
    /// A fifth of a second holds whole periods of the tones measured here (40 at 200 Hz, 322 at
    /// 1610 Hz), so no partial cycle skews the RMS.
    /// </summary>
    private const int MeasureFrames = Rate / 5;

    /// <summary>
    /// Gain of the filter at one frequency, where 0 dB means unchanged and negative means quieter.
    /// Only the left channel is measured, after the settling frames are skipped.
    /// </summary>
    private static double FilteredDb(bool onMusic, double hz, float cutoffHz)
    {
        var mixer = new AudioMixer(1);
        AudioClip tone = Sine("tone", hz, 0.5f, 1.0);
        LowPassFilter filter;
        if (onMusic)
        {
            mixer.Music.Clip = tone;
            filter = mixer.Music.LowPass;
            filter.Enable(cutoffHz);
            mixer.Music.Play();
        }
        else
        {
            mixer.Voices[0].Clip = tone;
            filter = mixer.Voices[0].LowPass;
            filter.Enable(cutoffHz);
            mixer.Voices[0].Play();
        }
        float[] output = Render(mixer, SettleFrames + MeasureFrames);
        double rms = Rms(Channel(output, 0, SettleFrames));
        // A sine of amplitude 0.5 has an RMS of 0.5 / sqrt(2), about 0.354, so the unfiltered tone
        // is the 0 dB reference.
        return Decibels(rms, 0.5 / Math.Sqrt(2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Muffle_at_1610_Hz_cuts_a_5_kHz_tone_by_12_dB_and_passes_200_Hz(bool onMusic)
    {
        // The Butterworth formula used in the next test gives about -20 dB for 5 kHz at this
        // cut-off, so the -12 dB limit leaves room.
        double high = FilteredDb(onMusic, 5000, 1610);
        double low = FilteredDb(onMusic, 200, 1610);

        Assert.True(high <= -12, $"5 kHz came out at {high:0.0} dB");
        Assert.InRange(low, -1, 1);
    }

    [Theory]
    [InlineData(1610f, 1610.0)]
    [InlineData(1610f, 400.0)]
    [InlineData(1610f, 3220.0)]
    [InlineData(500f, 2000.0)]
    [InlineData(4000f, 16000.0)]
    public void Default_q_gives_the_butterworth_response(float cutoffHz, double hz)
    {
        // second-order Butterworth through the bilinear transform: -3 dB at the cut-off
        double ratio = Math.Tan(Math.PI * hz / Rate) / Math.Tan(Math.PI * cutoffHz / Rate);
        // At the cut-off the ratio is 1 and the result is -10 * log10(2), about -3 dB. For 16000
        // Hz over 4000 Hz the tangents stretch the ratio from 4 to about 7.4, so about -35 dB is
        // expected instead of -24.
        double expectedDb = -10 * Math.Log10(1 + Math.Pow(ratio, 4));

        Assert.Equal(expectedDb, FilteredDb(false, hz, cutoffHz), 0.3);
    }

    [Fact]
    public void Stereo_channels_are_filtered_separately()
    {
        // Half a second of interleaved stereo, longer than the quarter second rendered below, so
        // the clip's end never enters the measurement.
        var samples = new float[Rate / 2 * 2];
        for (int i = 0; i < samples.Length / 2; i++)
        {
            samples[2 * i] = 0.5f * (float)Math.Sin(2 * Math.PI * 200 * i / Rate);
            samples[2 * i + 1] = 0.5f * (float)Math.Sin(2 * Math.PI * 5000 * i / Rate);
        }
        var mixer = new AudioMixer(1);
        AudioVoice voice = mixer.Voices[0];
        voice.Clip = AudioClip.FromSamples("split", Rate, 2, samples);
        voice.LowPass.Enable(1610);
        voice.Play();

        float[] output = Render(mixer, SettleFrames + MeasureFrames);

        Assert.InRange(Decibels(Rms(Channel(output, 0, SettleFrames)), 0.5 / Math.Sqrt(2)), -1, 1);
        Assert.True(Decibels(Rms(Channel(output, 1, SettleFrames)), 0.5 / Math.Sqrt(2)) <= -12);
    }

    [Fact]
    public void Disabled_filter_leaves_the_sound_untouched()
    {
        float[] x = WiggleSamples(2000);
        var mixer = new AudioMixer(1);
        mixer.Voices[0].Clip = AudioClip.FromSamples("w", Rate, 1, x);
        // Setting a cut-off must not switch the filter on: a 300 Hz low-pass would alter these
        // samples, and the comparison below is exact.
        mixer.Voices[0].LowPass.CutoffHz = 300;
        mixer.Voices[0].Play();

        Assert.Equal(x, Channel(Render(mixer, 2000), 0));
    }

    [Fact]
    public void Enabling_retuning_and_disabling_while_playing_do_not_click()
    {
        // a 440 Hz sine at 0.5 moves at most 0.032 between samples and the gliding filter's
        // shifting phase adds a little; a click (a filter starting from empty state, say) jumps
        // by a good part of the amplitude
        var mixer = new AudioMixer(1);
        AudioVoice voice = mixer.Voices[0];
        voice.Clip = Sine("tone", 440, 0.5f, 2.0);
        voice.Play();
        // 1025 frames: the filter comes in near a crest of the tone, where a step would be largest
        var heard = new List<float>(Channel(Render(mixer, 1025), 0));

        voice.LowPass.Enable(1610);
        heard.AddRange(Channel(Render(mixer, 3000), 0));
        voice.LowPass.CutoffHz = 200;
        heard.AddRange(Channel(Render(mixer, 3000), 0));
        voice.LowPass.CutoffHz = 8000;
        heard.AddRange(Channel(Render(mixer, 3000), 0));
        voice.LowPass.Enabled = false;
        // The blocks are joined into one list, so a jump at the seam where a setting changed
        // counts as well as one inside a block.
        heard.AddRange(Channel(Render(mixer, 3000), 0));

        Assert.True(MaxStep(heard.ToArray()) < 0.05f, $"largest step {MaxStep(heard.ToArray())}");
    }

    [Fact]
    public void A_disabled_filter_opens_up_and_then_hands_back_the_dry_signal()
    {
        float[] x = WiggleSamples(20000);
        var mixer = new AudioMixer(1);
        AudioVoice voice = mixer.Voices[0];
        voice.Clip = AudioClip.FromSamples("w", Rate, 1, x);
        voice.LowPass.Enable(500);
        voice.Play();
        Render(mixer, 5000);

        voice.LowPass.Enabled = false;
        Render(mixer, 5000);
        float[] late = Channel(Render(mixer, 1000), 0);

        // The 10000 frames already rendered place this block at x[10000..11000]. Exact equality
        // needs the filter to be bypassed by then, as even a wide open one would change the
        // samples slightly.
        Assert.Equal(x[10000..11000], late);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    public void Cutoff_and_q_must_be_positive_numbers(float value)
    {
        // NaN has its own case because each ordered comparison with it is false, so a plain "value
        // <= 0" check would let it through.
        LowPassFilter filter = new AudioMixer(1).Music.LowPass;

        Assert.Throws<ArgumentOutOfRangeException>(() => filter.CutoffHz = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => filter.Q = value);
    }
}
