/*
 * Tests the mixer as a whole: a pool of voices and a separate music voice, summed into interleaved
 * stereo floats. Playback moves on only as Read is called, directly or through Render, so a test
 * sets up voices, pulls a number of frames and compares them. The later tests repeat control calls
 * and reads many times, first to show that a running game allocates nothing, then with a second
 * thread reading while the main thread changes the same voices.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Mixer_is_stereo_at_44100_with_the_pool_size_it_was_given()
    {
        var mixer = new AudioMixer(25);

        Assert.Equal(44100, mixer.SampleRate);
        Assert.Equal(2, mixer.Channels);
        Assert.Equal(Enumerable.Range(0, 25), mixer.Voices.Select(v => v.Index));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioMixer(-1));
    }

    [Fact]
    public void Output_does_not_depend_on_how_the_backend_slices_its_reads()
    {
        // Rendering uses up a mixer's state, so both runs need a fresh mixer with the same setup.
        // Pitch, the filter, resampled music and looping all carry state from one read to the
        // next.
        AudioMixer Build()
        {
            var mixer = new AudioMixer(2);
            mixer.Voices[0].Clip = Wiggle("w", 3000);
            mixer.Voices[0].Pitch = 1.3f;
            mixer.Voices[0].LowPass.Enable(2000);
            mixer.Voices[0].Play();
            mixer.Music.Clip = Sine("m", 300, 0.3f, 0.1, rate: 32000);
            mixer.Music.Loop = true;
            mixer.Music.Play();
            return mixer;
        }
        float[] whole = Render(Build(), 6000);

        AudioMixer sliced = Build();
        var pieces = new List<float>();
        // The sizes add up to the 6000 frames of the single render. The voice ends after about
        // 3000 / 1.3 = 2308 frames and the music wraps after 4410, so both events fall inside
        // slices.
        int[] sizes = [1, 37, 511, 512, 513, 1000, 3426];
        foreach (int frames in sizes)
            pieces.AddRange(Render(sliced, frames));

        Assert.Equal(whole, pieces.ToArray());
    }

    [Fact]
    public void An_odd_trailing_sample_is_left_silent()
    {
        var mixer = new AudioMixer(1);
        mixer.Voices[0].Clip = Constant("c", 0.5f, 100);
        mixer.Voices[0].Play();

        // Five floats are two stereo frames and one sample that has no partner.
        var buffer = new float[5];
        mixer.Read(buffer);

        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0f], buffer);
    }

    [Fact]
    public void Stopping_all_voices_leaves_the_music_playing()
    {
        var mixer = new AudioMixer(3);
        foreach (AudioVoice voice in mixer.Voices)
        {
            voice.Clip = Constant("c", 0.1f, 1000);
            voice.Play();
        }
        mixer.Music.Clip = Constant("m", 0.2f, 1000);
        mixer.Music.Play();

        mixer.StopAllVoices();

        Assert.All(mixer.Voices, v => Assert.False(v.IsPlaying));
        Assert.True(mixer.Music.IsPlaying);
        // The music alone gives exactly 0.2; a voice still in the mix would add 0.1.
        Assert.All(Render(mixer, 10), s => Assert.Equal(0.2f, s));
    }

    [Fact]
    public void Mixing_and_firing_effects_allocate_nothing()
    {
        var mixer = new AudioMixer(8);
        AudioClip clip = Sine("s", 1000, 0.2f, 0.05, rate: 22050);
        mixer.Music.Clip = Wiggle("m", 5000);
        mixer.Music.Loop = true;
        mixer.Music.LowPass.Enable(1610);
        mixer.Music.Play();
        var buffer = new float[1024];

        // One simulated game frame: it restarts one voice in turn with new settings, sometimes
        // stops the voice four places on, starts a music fade, then reads and updates. The clip
        // and buffer are made outside so that they are not counted.
        void Frame(int i)
        {
            AudioVoice voice = mixer.Voices[i % 8];
            voice.Clip = clip;
            voice.Pitch = 0.8f + i % 5 * 0.1f;
            voice.LowPass.Enabled = i % 2 == 0;
            voice.Play();
            if (i % 3 == 0)
                mixer.Voices[(i + 4) % 8].Stop();
            mixer.Music.FadeTo(i % 2, 0.5f);
            mixer.Read(buffer);
            mixer.Update(1f / 60);
        }
        // Twenty rounds use all eight voices at least twice, which gets first-use allocations out
        // of the way before measuring.
        for (int i = 0; i < 20; i++)
            Frame(i);

        AllocationAssert.NoneIn(() =>
        {
            for (int i = 0; i < 200; i++)
                Frame(i);
        });
    }

    [Fact]
    public void Control_calls_from_the_main_thread_are_safe_while_the_audio_thread_reads()
    {
        var mixer = new AudioMixer(4);
        AudioClip clip = Sine("s", 700, 0.9f, 0.01);
        AudioClip other = Sine("t", 300, 0.9f, 0.02);
        mixer.Music.Clip = Wiggle("m", 2000);
        mixer.Music.Loop = true;
        mixer.Music.Play();
        // An exception that escaped the thread would end the test process, so it is kept here and
        // asserted on the main thread.
        Exception? failure = null;
        bool outOfRange = false;
        using var stop = new ManualResetEventSlim();
        var audio = new Thread(() =>
        {
            var buffer = new float[256];
            try
            {
                while (!stop.IsSet)
                {
                    mixer.Read(buffer);
                    // The test is written as a negated range so that NaN counts as a failure too:
                    // both comparisons are false for it.
                    foreach (float s in buffer)
                        // four 0.9 sines and the music add up to about 4.1 at most; torn state would not stay inside
                        outOfRange |= !(s >= -4.2f && s <= 4.2f);
                }
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        });
        audio.Start();

        // The differing divisors make the settings drift against each other, so the rounds meet
        // many combinations of state while the other thread reads.
        for (int i = 0; i < 20000; i++)
        {
            AudioVoice voice = mixer.Voices[i % 4];
            voice.Clip = i % 13 == 0 ? other : clip;
            voice.Volume = i % 7 / 6f;
            voice.Pitch = 0.5f + i % 9 * 0.25f;
            voice.Loop = i % 3 == 0;
            voice.Mute = i % 17 == 0;
            voice.LowPass.Enabled = i % 2 == 0;
            voice.LowPass.CutoffHz = 300 + i % 5000;
            voice.Play();
            if (i % 5 == 0)
                voice.Stop();
            else if (i % 7 == 0)
                voice.Pause();
            else if (i % 7 == 1)
                voice.UnPause();
            if (i % 19 == 0)
                voice.Time = i % 10 * 0.001f;
            _ = voice.IsPlaying;
            mixer.EffectsLevel = i % 4 / 3f;
            mixer.Music.LowPass.CutoffHz = 200 + i % 3000;
            mixer.Music.LowPass.Enabled = i % 11 < 5;
            if (i % 100 == 0)
                mixer.Music.FadeTo(i % 200 == 0 ? 0.2f : 1f, 0.05f);
            mixer.Update(0.001f);
        }
        stop.Set();
        // Joining first ensures that the thread's last writes to failure and outOfRange are
        // visible to the assertions.
        audio.Join();

        Assert.Null(failure);
        Assert.False(outOfRange);
    }
}
