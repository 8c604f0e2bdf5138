/*
 * Exercises the mixer's music source: volume fades, the Finished event, looping, and streamed Ogg
 * playback compared with the decoded clip. Two calls drive the tests. Render stands for the audio
 * side and moves playback on, while Update moves fades on and raises Finished for an end that
 * Render reached. Their order therefore matters: a clip that ran out in Render has stopped at
 * once, but its handler runs only in a later Update.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public class MusicSourceTests
{
    private const string ToneOgg = "tone-440-880-stereo-22k.ogg";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case inherits music
    /// state from another.
    /// </summary>
    private readonly AudioMixer _mixer = new(2);

    private MusicSource Music => _mixer.Music;

    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.1f)]
    [InlineData(1f, 0.37f, 0.5f, 1f / 60)]
    [InlineData(0.8f, 0f, 0.3f, 0.07f)]
    public void Fade_moves_linearly_in_unscaled_time_and_lands_on_the_target(float from, float to, float seconds, float dt)
    {
        Music.Volume = from;
        Music.FadeTo(to, seconds);

        float elapsed = 0f;
        // Checks the points strictly before the end: 0 to 1 over 0.4 s in steps of 0.1 gives 0.25,
        // 0.5 and 0.75. The small margin keeps float rounding from letting the final step in,
        // where the fade may already be over.
        while (elapsed + dt < seconds - 1e-4f)
        {
            _mixer.Update(dt);
            elapsed += dt;
            Assert.True(Music.IsFading);
            Assert.Equal(from + (to - from) * elapsed / seconds, Music.Volume, 1e-4);
        }
        _mixer.Update(dt);
        // Summed steps can fall a hair short of the fade time, so a second update makes sure that
        // the end is passed.
        _mixer.Update(dt);

        Assert.False(Music.IsFading);
        // No tolerance here: the fade has to finish on the target itself, not on the last
        // interpolated value.
        Assert.Equal(to, Music.Volume);
    }

    [Fact]
    public void Fade_is_heard_and_the_output_settles_at_the_target_level()
    {
        Music.Clip = Constant("dc", 0.5f, 1000);
        // The fade takes 12 frames of 1/60 s, far more than the 1000-frame clip lasts, so it has
        // to loop to stay audible.
        Music.Loop = true;
        Music.Play();

        Music.FadeTo(0.25f, 0.2f);
        for (int frame = 0; frame < 12; frame++)
        {
            _mixer.Update(1f / 60);
            Render(_mixer, Rate / 60);
        }
        float[] settled = Render(_mixer, 100);

        // The constant 0.5 at volume 0.25 gives 0.125, on both channels.
        Assert.All(settled, s => Assert.Equal(0.125f, s, 1e-6));
    }

    [Fact]
    public void Zero_time_fade_applies_at_once_and_setting_the_volume_cancels_a_fade()
    {
        Music.FadeTo(0.3f, 0f);
        Assert.Equal(0.3f, Music.Volume);
        Assert.False(Music.IsFading);

        Music.FadeTo(1f, 1f);
        _mixer.Update(0.5f);
        Music.Volume = 0.1f;
        // Long enough to finish the one-second fade, so a fade that was still alive would pull the
        // volume away from 0.1.
        _mixer.Update(1f);

        Assert.False(Music.IsFading);
        Assert.Equal(0.1f, Music.Volume);
    }

    [Fact]
    public void End_is_announced_once_from_update_on_the_updating_thread()
    {
        var endThreads = new List<int>();
        Music.Finished += () => endThreads.Add(Environment.CurrentManagedThreadId);
        Music.Clip = Constant("short", 0.5f, 1000);
        Music.Play();

        // the audio thread only notes the end
        var audioThread = new Thread(() => Render(_mixer, 2000));
        audioThread.Start();
        // Joining first makes sure the 2000 frames are mixed and the 1000-frame clip is over
        // before the checks.
        audioThread.Join();
        Assert.False(Music.IsPlaying);
        Assert.Empty(endThreads);

        _mixer.Update(0.016f);
        _mixer.Update(0.016f);
        Render(_mixer, 2000);
        _mixer.Update(0.016f);

        // One entry in the list proves that the event came once despite three updates and another
        // render, and its value that it ran on the thread calling Update.
        Assert.Equal([Environment.CurrentManagedThreadId], endThreads);
    }

    [Fact]
    public void Looping_music_never_ends_and_a_stop_is_not_an_end()
    {
        int ends = 0;
        Music.Finished += () => ends++;
        Music.Clip = Constant("loop", 0.5f, 1000);
        Music.Loop = true;
        Music.Play();

        // 4500 frames take the 1000-frame clip past its end four times, with an update after each
        // block that could deliver a false end.
        for (int i = 0; i < 5; i++)
        {
            Render(_mixer, 900);
            _mixer.Update(0.02f);
        }
        Assert.True(Music.IsPlaying);

        Music.Stop();
        _mixer.Update(0.02f);

        Assert.Equal(0, ends);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void Replaying_before_the_end_is_delivered_drops_that_end()
    {
        int ends = 0;
        Music.Finished += () => ends++;
        Music.Clip = Constant("short", 0.5f, 100);
        Music.Play();
        // Runs past the 100-frame clip, so an end is waiting for the next Update when Play is
        // called again.
        Render(_mixer, 200);

        Music.Play();
        _mixer.Update(0.02f);

        Assert.Equal(0, ends);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void End_handler_can_start_the_next_track_of_a_playlist()
    {
        AudioClip[] tracks = [Constant("a", 0.1f, 300), Constant("b", 0.2f, 300), Constant("c", 0.3f, 300)];
        int index = 0;
        Music.Finished += () =>
        {
            index = (index + 1) % tracks.Length;
            Music.Clip = tracks[index];
            Music.Play();
        };
        Music.Clip = tracks[0];
        Music.Play();

        var heard = new List<float>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Each render of 400 frames outlasts a 300-frame track, so the following Update starts
            // the next one. The first sample of a render thus tells which track is playing, and
            // after the third the index wraps to 0.
            heard.Add(Render(_mixer, 400)[0]);
            _mixer.Update(0.02f);
        }

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.1f, 0.2f], heard);
    }

    [Fact]
    public void Streamed_ogg_plays_exactly_like_the_decoded_clip_and_ends_once()
    {
        byte[] ogg = Asset(ToneOgg);
        var reference = new AudioMixer(0);
        // Both mixers load from the same bytes, but through separate memory streams, since reading
        // moves a stream's position.
        reference.Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg));
        reference.Music.Play();
        int ends = 0;
        Music.Finished += () => ends++;
        Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg), streamed: true);
        Music.Play();

        // 0.5 s at 22050 Hz is 22050 output frames; read in uneven pieces to cross decode chunks
        for (int read = 0; read < 24000; read += 777)
        {
            Assert.Equal(Render(reference, 777), Render(_mixer, 777));
            _mixer.Update(0.017f);
        }

        Assert.False(Music.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Streamed_ogg_loops_and_seeks_like_the_decoded_clip()
    {
        byte[] ogg = Asset(ToneOgg);
        var reference = new AudioMixer(0);
        reference.Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg));
        reference.Music.Loop = true;
        reference.Music.Play();
        Music.Clip = AudioClip.LoadOgg("tone", new MemoryStream(ogg), streamed: true);
        Music.Loop = true;
        Music.Play();

        // one loop is 22050 output frames: the first wraps use the spare decoders prepared in
        // Play and Update, the one inside the single long read has to open its own
        for (int read = 0; read < 70000; read += 4000)
        {
            Assert.Equal(Render(reference, 4000), Render(_mixer, 4000));
            _mixer.Update(0.09f);
        }
        Assert.Equal(Render(reference, 50000), Render(_mixer, 50000));
        // Seeks both mixers to the same point inside the half-second clip, so the reads after it
        // show whether old buffered audio was dropped.
        reference.Music.Time = 0.3f;
        Music.Time = 0.3f;

        Assert.True(Music.IsPlaying);
        Assert.Equal(reference.Music.Time, Music.Time, 1e-6);
        Assert.Equal(Render(reference, 3000), Render(_mixer, 3000));
    }
}
