/*
 * Pins down what a single voice contributes to the mix: position, looping, pausing, pitch, gain
 * and seeking. Most tests start voice 0 through Start, pull frames with Render, and compare them
 * with the clip's own samples; Render is also what moves the voice forward. At the output rate and
 * normal pitch the samples must match exactly, while interpolated or scaled output gets a small
 * tolerance. xUnit creates the class anew for each test case, so no case inherits voice or volume
 * settings from another.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class AudioVoiceTests
{
    private readonly AudioMixer _mixer = new(4);

    private AudioVoice Voice => _mixer.Voices[0];

    /// <summary>
    /// Pitch and volume are left alone, so a test can set them before calling this.
    /// </summary>
    private AudioVoice Start(AudioClip clip, bool loop = false)
    {
        Voice.Clip = clip;
        Voice.Loop = loop;
        Voice.Play();
        return Voice;
    }

    [Fact]
    public void Mono_clip_plays_once_on_both_sides_then_the_voice_stops()
    {
        float[] x = WiggleSamples(700);
        Start(AudioClip.FromSamples("w", Rate, 1, x));

        float[] out1 = Render(_mixer, 1000);

        Assert.Equal(x, Channel(out1, 0)[..700]);
        Assert.Equal(x, Channel(out1, 1)[..700]);
        // the last frame runs out into silence over its own length
        Assert.All(Channel(out1, 0, 701), s => Assert.Equal(0f, s));
        Assert.False(Voice.IsPlaying);
        // A voice that has run out reports time zero, not the end of the clip.
        Assert.Equal(0f, Voice.Time);
    }

    [Fact]
    public void Stereo_clip_keeps_its_channels_apart()
    {
        Start(AudioClip.FromSamples("lr", Rate, 2, [0.1f, -0.2f, 0.3f, -0.4f]));

        float[] output = Render(_mixer, 2);

        Assert.Equal([0.1f, -0.2f, 0.3f, -0.4f], output);
    }

    [Fact]
    public void Looping_clip_wraps_without_a_gap_and_keeps_playing()
    {
        float[] x = WiggleSamples(100);
        Start(AudioClip.FromSamples("w", Rate, 1, x), loop: true);

        float[] left = Channel(Render(_mixer, 350), 0);

        // Output frame 100 must be exactly the clip's frame 0, with no silent or blended frame at
        // the seam.
        for (int k = 0; k < 350; k++)
            Assert.Equal(x[k % 100], left[k]);
        Assert.True(Voice.IsPlaying);
    }

    [Fact]
    public void Turning_loop_off_lets_a_looping_voice_finish_its_round()
    {
        // After 150 frames the loop stands at frame 50 of its second round. With looping off 50
        // frames remain, so index 48 still sounds and index 60 is silent.
        Start(Constant("c", 0.5f, 100), loop: true);
        Render(_mixer, 150);

        Voice.Loop = false;
        float[] left = Channel(Render(_mixer, 200), 0);

        Assert.False(Voice.IsPlaying);
        Assert.Equal(0.5f, left[48]);
        Assert.Equal(0f, left[60]);
    }

    [Fact]
    public void Stop_silences_at_once_and_play_restarts_from_the_beginning()
    {
        float[] x = WiggleSamples(1000);
        Start(AudioClip.FromSamples("w", Rate, 1, x));
        Render(_mixer, 300);

        // Stopping takes effect on the next frame without a fade and gives up the position, unlike
        // a pause: the restart returns frame 0, not frame 300.
        Voice.Stop();
        float[] stopped = Render(_mixer, 100);
        Voice.Play();
        float[] restarted = Channel(Render(_mixer, 10), 0);

        Assert.All(stopped, s => Assert.Equal(0f, s));
        Assert.Equal(x[..10], restarted);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        float[] x = WiggleSamples(1000);
        Start(AudioClip.FromSamples("w", Rate, 1, x));
        Render(_mixer, 100);

        Voice.Pause();
        float[] paused = Render(_mixer, 200);
        Assert.False(Voice.IsPlaying);
        Assert.True(Voice.IsPaused);
        // The 200 frames rendered during the pause must not count; only the 100 before it do.
        Assert.Equal(100f / Rate, Voice.Time, 1e-6);

        Voice.UnPause();
        float[] resumed = Channel(Render(_mixer, 50), 0);

        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.True(Voice.IsPlaying);
        Assert.Equal(x[100..150], resumed);
    }

    /// <summary>
    /// The step is the clip rate over the output rate, times the pitch: 22050 Hz at pitch 2 moves 1
    /// clip frame per output frame.
    /// </summary>
    [Theory]
    [InlineData(Rate, 2f, 2.0)]
    [InlineData(Rate, 0.5f, 0.5)]
    [InlineData(Rate, 1.5f, 1.5)]
    [InlineData(22050, 1f, 0.5)]
    [InlineData(22050, 2f, 1.0)]
    [InlineData(48000, 1f, 48000.0 / Rate)]
    public void Clip_rate_and_pitch_set_the_step_through_the_clip(int clipRate, float pitch, double step)
    {
        const int frames = 1000;
        float[] x = WiggleSamples(frames);
        Start(AudioClip.FromSamples("w", clipRate, 1, x));
        Voice.Pitch = pitch;
        Voice.Play();

        int expectedFrames = (int)Math.Ceiling(frames / step);
        float[] left = Channel(Render(_mixer, expectedFrames + 10), 0);

        // The expected value is a straight line between the two nearest clip frames. With a step
        // of 1.5, output frame 1 lies at 1.5, halfway between x[1] and x[2]. The loop leaves out
        // the last output frame, because past the clip's final frame the voice runs out towards
        // silence.
        for (int k = 0; k < expectedFrames - 1; k++)
        {
            double p = k * step;
            int i = (int)p;
            double expected = x[i] + (x[Math.Min(i + 1, frames - 1)] - x[i]) * (p - i);
            Assert.Equal(expected, left[k], 1e-5);
        }
        Assert.All(left[(expectedFrames + 1)..], s => Assert.Equal(0f, s));
        Assert.False(Voice.IsPlaying);
    }

    [Fact]
    public void Doubled_pitch_reads_every_second_frame_and_ends_in_half_the_time()
    {
        float[] x = WiggleSamples(400);
        Start(AudioClip.FromSamples("w", Rate, 1, x));
        Voice.Pitch = 2f;
        Voice.Play();

        float[] left = Channel(Render(_mixer, 200), 0);

        for (int k = 0; k < 200; k++)
            Assert.Equal(x[2 * k], left[k]);
        // The 200 frames above use up the clip exactly, so one more is pulled before the voice
        // must report its end.
        Render(_mixer, 1);
        Assert.False(Voice.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Volume_and_master_volume_multiply(float volume, float master)
    {
        float[] x = WiggleSamples(500);
        // Both gains are set before the voice starts, so they hold from the first frame without a
        // ramp.
        _mixer.MasterVolume = master;
        Voice.Volume = volume;
        Start(AudioClip.FromSamples("w", Rate, 1, x));

        float[] left = Channel(Render(_mixer, 500), 0);

        for (int k = 0; k < 500; k++)
            Assert.Equal(x[k] * volume * master, left[k], 1e-6);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("mute")]
    [InlineData("master")]
    public void Gain_changes_while_playing_ramp_instead_of_stepping(string change)
    {
        // With a constant clip, differences in the output can come only from the gain. The 100
        // frames rendered first make sure the change meets a voice that is already sounding.
        Start(Constant("c", 0.5f, 5000));
        Render(_mixer, 100);

        switch (change)
        {
            case "volume": Voice.Volume = 0f; break;
            case "mute": Voice.Mute = true; break;
            default: _mixer.MasterVolume = 0f; break;
        }
        float[] left = Channel(Render(_mixer, 400), 0);

        Assert.True(left[0] > 0.49f, $"first frame after the change is {left[0]}");
        // The ramp lasts 256 frames, so index 127 is halfway down from 0.5. The largest step
        // allowed is 0.5 / 256, about 0.002, plus rounding.
        Assert.InRange(left[127], 0.24f, 0.26f);
        Assert.All(left[256..], s => Assert.Equal(0f, s));
        Assert.True(MaxStep(left) <= 0.5f / 256 + 1e-6f);
        // A gain of zero does not stop the voice; its position keeps moving.
        Assert.True(Voice.IsPlaying);
    }

    [Fact]
    public void Time_reports_and_seeks_the_position_in_the_clip()
    {
        float[] x = WiggleSamples(Rate);
        Start(AudioClip.FromSamples("w", Rate, 1, x));
        Render(_mixer, Rate / 2);
        Assert.Equal(0.5f, Voice.Time, 1e-5);

        // Seeking during playback lands on the exact frame, 0.25 * 44100 = 11025, and the voice
        // plays on from there.
        Voice.Time = 0.25f;
        float[] left = Channel(Render(_mixer, 4), 0);

        Assert.Equal(x[(Rate / 4)..(Rate / 4 + 4)], left);
        Assert.True(Voice.Time > 0.25f);
    }

    [Fact]
    public void Voices_mix_by_adding_exactly_even_past_full_scale()
    {
        // The sums are 0.7 + 0.6 - 0.1 = 1.2, then 0.5 without voice 0, then twice -0.9. Both
        // totals beyond 1 in size must come through unclipped.
        foreach ((int index, float value) in new[] { (0, 0.7f), (1, 0.6f), (2, -0.1f) })
        {
            _mixer.Voices[index].Clip = Constant("c" + index, value, 100);
            _mixer.Voices[index].Play();
        }

        float[] all = Render(_mixer, 50);
        _mixer.Voices[0].Stop();
        float[] two = Render(_mixer, 50);
        _mixer.Voices[2].Volume = 0f;
        _mixer.Voices[1].Clip = Constant("n", -0.9f, 1000);
        _mixer.Voices[1].Play();
        _mixer.Voices[3].Clip = Constant("m", -0.9f, 1000);
        _mixer.Voices[3].Play();
        float[] negative = Render(_mixer, 50);

        // the limiter in front of the device deals with the excess; the mix itself is the true sum
        Assert.All(all, s => Assert.Equal(1.2f, s, 1e-6));
        Assert.All(two, s => Assert.Equal(0.5f, s, 1e-6));
        Assert.All(negative, s => Assert.Equal(-1.8f, s, 1e-6));
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        Voice.Play();

        Assert.False(Voice.IsPlaying);
        Assert.All(Render(_mixer, 64), s => Assert.Equal(0f, s));
    }
}
