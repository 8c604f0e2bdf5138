/*
 * Tests streamed music under the conditions that put its decoding worker to work: loop wraps, late
 * changes of looping, restarts, seeks, and control calls racing the mix. Most of them play the
 * same Ogg data through a second mixer as a fully decoded clip and require identical samples, so a
 * gap, a repeat or a stale buffer shows up as a difference. The reference mixer must receive the
 * same controls and reads in the same order, or the two would drift apart for reasons that have
 * nothing to do with streaming.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>Streamed music is decoded away from the thread that mixes it.</summary>
public class MusicStreamingTests
{
    private const string ToneOgg = "tone-440-880-stereo-22k.ogg";
    /// <summary>
    /// Samples in 1/60 s of interleaved stereo: 44100 / 60 is 735 frames, times 2 is 1470.
    /// </summary>
    private const int FrameSamples = AudioMixer.OutputSampleRate / 60 * 2;

    [Fact]
    public void Mixing_streamed_music_allocates_nothing_on_the_mixing_thread_even_across_loops()
    {
        var mixer = new AudioMixer(2);
        mixer.Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(Asset(ToneOgg)), streamed: true);
        mixer.Music.Loop = true;
        mixer.Music.Play();
        var frame = new float[FrameSamples];
        // Ten frames before measuring keep the work of starting playback out of the allocation
        // check.
        for (int i = 0; i < 10; i++)
            Frame(mixer, frame);

        // 90 frames of 1/60 s cross the half-second clip's loop three times
        AllocationAssert.NoneIn(() =>
        {
            for (int i = 0; i < 90; i++)
                Frame(mixer, frame);
        });
        // Had the music stopped early, the measured frames would have mixed silence and proved
        // nothing about loops.
        Assert.True(mixer.Music.IsPlaying);
    }

    [Fact]
    public void Looping_switched_on_after_the_decoder_reached_the_end_still_goes_round_seamlessly()
    {
        byte[] ogg = Asset(ToneOgg);
        var reference = new AudioMixer(0);
        reference.Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg));
        reference.Music.Play();
        var mixer = new AudioMixer(0);
        mixer.Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg), streamed: true);
        mixer.Music.Play();

        // the whole half-second clip fits the ring, so the worker has long finished it by now
        Assert.Equal(Render(reference, 15000), Render(mixer, 15000));
        // Gives the worker time to reach the clip's end while looping is still off. 7050 of the
        // 22050 frames are still unheard, so the switch comes before playback itself runs out.
        Thread.Sleep(50);
        reference.Music.Loop = true;
        mixer.Music.Loop = true;

        // Starting at frame 15000, this read crosses the wraps at 22050 and 44100, so the loop
        // must hold more than once.
        Assert.Equal(Render(reference, 40000), Render(mixer, 40000));
        Assert.True(mixer.Music.IsPlaying);
    }

    [Fact]
    public void Stopping_replaying_and_changing_tracks_start_from_the_beginning_like_decoded_clips()
    {
        byte[] ogg = Asset(ToneOgg);
        var reference = new AudioMixer(0);
        var mixer = new AudioMixer(0);
        AudioClip decodedA = AudioClip.LoadOgg("a", new MemoryStream(ogg)), decodedB = AudioClip.LoadOgg("b", new MemoryStream(ogg));
        AudioClip streamedA = AudioClip.LoadOgg("a", new MemoryStream(ogg), streamed: true);
        AudioClip streamedB = AudioClip.LoadOgg("b", new MemoryStream(ogg), streamed: true);
        // Each step runs on both mixers, and the flag picks the streamed or the decoded clip. The
        // steps build on each other, so their order matters.
        var steps = new (string What, Action<MusicSource, bool> Do)[]
        {
            ("play the first track", (m, s) => { m.Clip = s ? streamedA : decodedA; m.Play(); }),
            ("stop it and play it again", (m, _) => { m.Stop(); m.Play(); }),
            ("replay it while it plays", (m, _) => m.Play()),
            ("switch to the second track as the playlist does", (m, s) => { m.Clip = s ? streamedB : decodedB; m.Play(); }),
            ("seek into it", (m, _) => m.Time = 0.2f),
        };

        foreach ((string what, Action<MusicSource, bool> step) in steps)
        {
            step(reference.Music, false);
            step(mixer.Music, true);
            // 3001 frames end well inside the half-second track, so the next step interrupts live
            // playback and leftovers of the old position would be heard. The step's name
            // identifies a failure.
            Assert.True(Render(reference, 3001).AsSpan().SequenceEqual(Render(mixer, 3001)), what);
            reference.Update(0.07f);
            mixer.Update(0.07f);
        }
    }

    /// <summary>
    /// The main thread issues 3000 control calls while another thread mixes without pause. During
    /// the race only exceptions and sample range are checked, since the exact output depends on
    /// timing.
    /// </summary>
    [Fact]
    public void Controls_from_the_main_thread_while_the_audio_thread_mixes_leave_the_stream_sound()
    {
        byte[] ogg = Asset(ToneOgg);
        AudioClip a = AudioClip.LoadOgg("a", new MemoryStream(ogg), streamed: true);
        AudioClip b = AudioClip.LoadOgg("b", new MemoryStream(ogg), streamed: true);
        var mixer = new AudioMixer(0);
        Exception? failure = null;
        bool outOfRange = false;
        using var stop = new ManualResetEventSlim();
        var audio = new Thread(() =>
        {
            var buffer = new float[512];
            try
            {
                while (!stop.IsSet)
                {
                    mixer.Read(buffer);
                    foreach (float s in buffer)
                        outOfRange |= !(s >= -1f && s <= 1f);
                }
            }
            catch (Exception ex)
            {
                // An exception that escaped this thread would end the test process, so it is kept
                // and asserted after the join.
                failure = ex;
            }
        });
        audio.Start();

        // The fixed seed repeats the same calls on each run; only their timing against the audio
        // thread varies.
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            switch (random.Next(6))
            {
                // One change in five removes the clip, so the other controls also run with no
                // music set.
                case 0: mixer.Music.Clip = random.Next(5) == 0 ? null : random.Next(2) == 0 ? a : b; break;
                case 1: mixer.Music.Play(); break;
                case 2: mixer.Music.Stop(); break;
                case 3: mixer.Music.Loop = !mixer.Music.Loop; break;
                // Reaches up to 0.6 s in a half-second clip, so some seeks land beyond the end.
                case 4: mixer.Music.Time = (float)random.NextDouble() * 0.6f; break;
                default: mixer.Update(0.01f); break;
            }
        }
        stop.Set();
        // The join comes before the asserts because failure and outOfRange are written by the
        // audio thread without a lock.
        audio.Join();
        Assert.Null(failure);
        Assert.False(outOfRange);

        // and afterwards it still plays exactly what the file holds
        var reference = new AudioMixer(0);
        reference.Music.Clip = AudioClip.LoadOgg("a", new MemoryStream(ogg));
        reference.Music.Play();
        mixer.Music.Clip = a;
        // The random toggles may have left looping on, which would hide the end expected after
        // 22050 of the 30000 frames.
        mixer.Music.Loop = false;
        mixer.Music.Play();
        Assert.Equal(Render(reference, 30000), Render(mixer, 30000));
        Assert.False(mixer.Music.IsPlaying);
    }

    /// <summary>
    /// One game frame as these tests play it: the mix first, then the update.
    /// </summary>
    private static void Frame(AudioMixer mixer, float[] frame)
    {
        mixer.Read(frame);
        mixer.Update(1 / 60f);
    }
}
