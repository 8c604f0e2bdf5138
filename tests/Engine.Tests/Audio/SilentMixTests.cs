/*
 * Compares a headless engine, which leaves mixing to a worker, with a reference mixer that is read
 * directly in the test. Each test steps the host, and the comparisons give the reference the same
 * number of output frames and then require equal playback state. ReadObserver reports who mixes,
 * and PumpPending tells whether handed-over work is still open. Both sides must get the same
 * settings and the same frame time, since their values are compared exactly.
 */
using System.Collections.Concurrent;
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

/// <summary>
/// Without a device the mix of each frame is handed to a worker. What the game sees of its voices
/// after a frame must still be exactly what mixing on the frame would have left.
/// </summary>
public class SilentMixTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_voice_started_on_the_frame_thread_advances_exactly_as_if_the_frame_had_mixed(bool letTheWorkerFinish)
    {
        using var host = new HeadlessHost();
        AudioMixer mixer = host.Context.Audio.Mixer;
        // The observer can be called from the worker while the test thread runs, so the collection
        // has to accept concurrent writes.
        var readers = new ConcurrentQueue<int>();
        mixer.ReadObserver = readers.Enqueue;
        int frameThread = Environment.CurrentManagedThreadId;
        AudioClip clip = Wiggle("w", Rate / 4);
        var source = new GameObject("voice").AddComponent<AudioSource>();
        source.Clip = clip;
        // At this pitch the 11025-frame clip lasts 15750 output frames, so positions are
        // fractional and the voice ends partway through the run.
        source.Pitch = 0.7f;
        source.Play();

        // the reference: the same voice mixed inline, in the chunks each frame used to mix
        var reference = new AudioMixer(1);
        AudioVoice expected = reference.Voices[0];
        expected.Clip = clip;
        expected.Pitch = 0.7f;
        expected.Play();
        var buffer = new float[2048];
        double debt = 0;

        for (int frame = 0; frame < 30; frame++)
        {
            host.Step();
            debt += host.Options.FrameSeconds * AudioMixer.OutputSampleRate;
            int frames = (int)debt;
            // Carries the fraction of a frame over to the next step. With 0.016 s steps 705.6
            // frames are due: 705 are mixed, 0.6 is kept, and the next step mixes 706.
            debt -= frames;
            // The buffer holds 1024 stereo frames, so a larger amount is split: 1500 frames become
            // 1024 and 476.
            for (int left = frames; left > 0; left -= Math.Min(left, 1024))
                reference.Read(buffer.AsSpan(0, Math.Min(left, 1024) * 2));

            // In the other case the state is read straight after the step, whether or not the
            // worker is done, and must be the same. The timeout turns a stuck worker into a
            // failure instead of a hang.
            if (letTheWorkerFinish)
                Assert.True(SpinWait.SpinUntil(() => !mixer.PumpPending, TimeSpan.FromSeconds(10)), "the worker never mixed the frame");
            Assert.Equal(expected.IsPlaying, source.IsPlaying);
            Assert.Equal(expected.Time, source.PlaybackTime);
        }

        Assert.False(source.IsPlaying);
        Assert.NotEmpty(readers);
        if (letTheWorkerFinish)
            Assert.DoesNotContain(frameThread, readers);
    }

    [Fact]
    public void Disposing_the_engine_ends_the_worker_and_later_frames_mix_nothing()
    {
        var host = new HeadlessHost();
        AudioMixer mixer = host.Context.Audio.Mixer;
        host.Step(3);
        host.Dispose();
        int reads = 0;
        // Installed only after disposal, so the reads of the three earlier steps are not counted.
        mixer.ReadObserver = _ => Interlocked.Increment(ref reads);
        host.Context.Audio.Tick(1f / 60);
        // Leaves a worker that was still alive time to mix the tick and be counted.
        Thread.Sleep(50);
        Assert.Equal(0, Volatile.Read(ref reads));
        Assert.False(mixer.PumpPending);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_fades_and_announces_its_end_on_the_frame_an_inline_mix_would(bool loop)
    {
        using var host = new HeadlessHost();
        MusicSource music = host.Context.Audio.Music;
        var reference = new AudioMixer(0);
        var heard = new List<int>();
        var expected = new List<int>();
        // Declared outside the loop because both handlers capture it, so each records the frame in
        // which its event arrived.
        int frame = 0;
        music.Finished += () => heard.Add(frame);
        reference.Music.Finished += () => expected.Add(frame);
        foreach (MusicSource m in new[] { music, reference.Music })
        {
            m.Clip = Wiggle("m", Rate / 5);
            m.Loop = loop;
            m.Volume = 0f;
            m.Play();
            m.FadeTo(1f, 0.1f);
        }

        var buffer = new float[2048];
        double debt = 0;
        for (frame = 0; frame < 30; frame++)
        {
            host.Step();
            // The update precedes the read, so an end reached in one frame's read is announced by
            // the update of the next.
            reference.Update(host.Options.FrameSeconds);
            debt += host.Options.FrameSeconds * AudioMixer.OutputSampleRate;
            int frames = (int)debt;
            debt -= frames;
            // Read in one piece, so a step may owe at most the 1024 frames that the buffer holds,
            // about 23 ms.
            reference.Read(buffer.AsSpan(0, frames * 2));
            Assert.Equal(reference.Music.Volume, music.Volume);
            Assert.Equal(reference.Music.IsFading, music.IsFading);
            Assert.Equal(reference.Music.IsPlaying, music.IsPlaying);
        }

        Assert.Equal(expected, heard);
        // Two empty lists would also be equal, so the count makes sure that the end really came
        // once without looping and not at all with it.
        Assert.Equal(loop ? 0 : 1, heard.Count);
    }
}
