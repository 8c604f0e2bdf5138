/*
 * Checks the game's AudioController: its pool of effect sources, the sound and music preferences,
 * the looping playlist, and how the clip library is loaded. Each test writes an AudioContent
 * folder of short tones, makes a GameHost and calls Start to get a controller that uses that
 * folder. Tests then play clips, advance the host past their length or through a fade, and look at
 * the sources and the logged errors.
 */
using Engine;
using Engine.Audio;
using Game.Audio;
using Game.Persistence;

namespace Game.Tests.Audio;

[Collection(GameStateCollection.Name)]
public class AudioControllerTests
{
    /// <summary>
    /// Each clip lasts 0.3 s, so half a second of running is enough to finish one. The three
    /// msc_game tracks form the playlist.
    /// </summary>
    private static AudioContent Effects() => new(
        ("Audio/snd_a", 0.3f), ("Audio/snd_b", 0.3f), ("Audio/snd_hit_1", 0.3f), ("Audio/snd_hit_2", 0.3f),
        ("Audio/msc_game_1", 0.3f), ("Audio/msc_game_2", 0.3f), ("Audio/msc_game_3", 0.3f));

    /// <summary>
    /// The content root has to be set before the controller is asked for, because the library is
    /// read from there when the controller starts. Handlers or switches that concern loading must
    /// be in place before this call.
    /// </summary>
    private static AudioController Start(GameHost game, AudioContent content)
    {
        game.Engine.Resources.ContentRoot = content.Root;
        return AudioController.instance!;
    }

    [Fact]
    public void Twenty_five_overlapping_effects_play_on_distinct_sources_and_the_twenty_sixth_is_dropped()
    {
        using var content = Effects();
        using var game = new GameHost();
        var audio = Start(game, content);

        var sources = new HashSet<AudioSource>();
        // No time passes inside the loop, so earlier tones are still playing and no source can be
        // reused.
        for (var i = 0; i < 25; i++)
        {
            var source = audio.Play("snd_a");
            Assert.NotNull(source);
            Assert.True(source.IsPlaying);
            sources.Add(source);
        }

        Assert.Equal(25, sources.Count);
        // A different clip is asked for, and a playing source is named after its clip, so the
        // check on names below shows that none was taken over to make room.
        Assert.Null(audio.Play("snd_b"));
        Assert.All(audio.soundObjects, s => Assert.Equal("snd_a", s.GameObject.Name));
    }

    [Fact]
    public void A_finished_source_is_reused_for_the_same_clip_before_any_other_free_one()
    {
        using var content = Effects();
        using var game = new GameHost();
        var audio = Start(game, content);
        Assert.Equal("SoundObject_0", audio.soundObjects[0].GameObject.Name);

        var a = audio.Play("snd_a")!;
        var b = audio.Play("snd_b")!;
        Assert.NotSame(a, b);
        // Longer than the 0.3 s clips, so both sources are free again but still hold their clips.
        game.Host.RunSeconds(0.5f);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);

        // the first free source is a's, but b's already holds the clip
        Assert.Same(b, audio.Play("snd_b"));
        // No source holds this clip and b is busy again, so the first free source is taken and its
        // object is renamed after the new clip.
        Assert.Same(a, audio.Play("snd_hit_1"));
        Assert.Equal("snd_hit_1", a.GameObject.Name);
    }

    [Fact]
    public void With_sounds_off_no_effect_plays_but_the_music_still_does()
    {
        using var content = Effects();
        using var game = new GameHost();
        var audio = Start(game, content);
        // The preference is changed after the controller has started, so Play has to consult it at
        // the time of the call.
        UserPreferences.instance!.playerData.sound = false;

        Assert.Null(audio.Play("snd_a"));
        Assert.DoesNotContain(audio.soundObjects, s => s.IsPlaying);

        audio.PlayBackgroundMusicInLoop(0);
        Assert.True(audio.IsBackgroundPlaying());
    }

    [Fact]
    public void With_music_off_the_volume_can_be_lowered_but_not_raised()
    {
        using var content = Effects();
        using var game = new GameHost();
        var audio = Start(game, content);
        var music = audio.background!;
        // A zero duration sets the volume at once, which gives a known 0.6 before music is
        // switched off.
        audio.SetBackgroundVolume(0.6f, 0f);
        UserPreferences.instance!.playerData.music = false;

        audio.SetBackgroundVolume(1f, 0.5f);
        // Longer than the requested 0.5 s fade, so an accepted raise would have reached 1 by now.
        game.Host.RunSeconds(0.6f);
        Assert.Equal(0.6f, music.Volume, 4);

        audio.SetBackgroundVolume(0f, 0.5f);
        // Halfway through the fade from 0.6 to 0, the volume must lie strictly between the two,
        // which shows a gradual change. Another 0.35 s makes 0.6 s in all, past the end of the
        // fade.
        game.Host.RunSeconds(0.25f);
        Assert.InRange(music.Volume, 0.01f, 0.59f);
        game.Host.RunSeconds(0.35f);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void The_playlist_goes_from_the_third_track_back_to_the_first()
    {
        using var content = Effects();
        using var game = new GameHost();
        var audio = Start(game, content);
        var music = audio.background!;

        // Tracks are counted from zero, so 2 starts msc_game_3, the last one.
        audio.PlayBackgroundMusicInLoop(2);
        Assert.Equal("msc_game_3", music.Clip!.Name);
        // The frame limit makes a playlist that never moves on fail here instead of running
        // forever.
        Assert.True(game.Host.RunUntil(() => music.Clip!.Name == "msc_game_1", maxFrames: 120));
        Assert.True(music.IsPlaying);
        Assert.True(game.Host.RunUntil(() => music.Clip!.Name == "msc_game_2", maxFrames: 120));

        // already playing: asking again changes nothing
        audio.PlayBackgroundMusicInLoop(0);
        Assert.Equal("msc_game_2", music.Clip!.Name);
    }

    [Fact]
    public void Unknown_and_doubled_clip_names_are_logged_and_the_first_of_a_pair_is_kept()
    {
        // Clips are known by file name without the folder, so the two snd_a files clash. Their
        // lengths differ, 0.3 s and 0.6 s, so the length of the clip played tells which one was
        // kept.
        using var content = new AudioContent(("Audio/snd_a", 0.3f), ("Extra/snd_a", 0.6f), ("Audio/snd_hit_1", 0.3f), ("Audio/snd_hit_2", 0.3f));
        using var game = new GameHost();
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        var audio = Start(game, content);

        Assert.Single(errors, m => m.Contains("snd_a"));
        // Four paths with one name doubled leave three clips.
        Assert.Equal(3, audio.clips.Count);
        Assert.Equal(0.3f, audio.Play("snd_a")!.Clip!.LengthSeconds, 2);
        Assert.Equal(2, audio.CalculateSoundCount("snd_hit_"));

        Assert.Null(audio.Play("snd_missing"));
        Assert.Contains("No SoundClip with name = snd_missing", errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void Preloaded_effects_play_whether_or_not_the_worker_has_reached_them_and_a_broken_one_is_logged(int waitMs)
    {
        using var content = Effects();
        // The header is recognisable but no format or sample data follows, so the clip cannot be
        // read. It is put at the head of the library list, so a failure that ended the preloading
        // would affect the good clips after it.
        File.WriteAllBytes(Path.Combine(content.Root, "Audio", "snd_broken.wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        File.WriteAllText(Path.Combine(content.Root, "AudioLibrary.json"), File.ReadAllText(Path.Combine(content.Root, "AudioLibrary.json"))
            .Replace("\"clips\": [", "\"clips\": [\"Audio/snd_broken\", "));
        using var game = new GameHost();
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error)
                errors.Add(e.Message);
        };
        // This switch is static: it must be on before Start, and the finally block turns it off so
        // that later tests do not preload as well.
        AudioController.PreloadEffects = true;
        try
        {
            var audio = Start(game, content);
            // With 0 ms the calls below race the worker; with 400 ms the worker has had time to
            // get ahead. The results must be the same.
            Thread.Sleep(waitMs);

            // taken in the opposite order to the worker's, so some are the caller's and some the worker's
            foreach (var name in new[] { "snd_hit_2", "snd_hit_1", "snd_b", "snd_a" })
            {
                var source = audio.Play(name);
                Assert.NotNull(source);
                Assert.Equal(name, source.Clip!.Name);
                // 0.3 s at 44100 frames a second is 13230 frames, the same sum used to write the
                // tone, so a clip cut short by the race would be caught.
                Assert.Equal((int)(0.3f * 44100), source.Clip.FrameCount);
            }
            Assert.Null(audio.Play("snd_broken"));
            // The worker and the Play call can both come across the broken clip, yet the error
            // must be logged just once.
            Assert.Single(errors, m => m.Contains("Cannot read clip snd_broken"));
        }
        finally
        {
            AudioController.PreloadEffects = false;
        }
    }

    [Fact]
    public void The_library_stages_the_music_and_effects_buses_and_leaves_them_at_full_without_levels()
    {
        using var content = Effects();
        string library = Path.Combine(content.Root, "AudioLibrary.json");
        string plain = File.ReadAllText(library);
        // Each library gets its own host, because the levels are taken from the library when a
        // controller starts; the first host is disposed before the file is rewritten.
        using (var game = new GameHost())
        {
            Start(game, content);
            Assert.Equal(1f, game.Engine.Audio.Mixer.MusicLevel);
            Assert.Equal(1f, game.Engine.Audio.Mixer.EffectsLevel);
        }

        // Replace changes each opening brace, which works because the generated library has only
        // one, so the two levels land once at the start of the object.
        File.WriteAllText(library, plain.Replace("{", "{ \"musicLevel\": 0.8, \"effectsLevel\": 0.55,"));
        using (var game = new GameHost())
        {
            Start(game, content);
            Assert.Equal(0.8f, game.Engine.Audio.Mixer.MusicLevel);
            Assert.Equal(0.55f, game.Engine.Audio.Mixer.EffectsLevel);
        }
    }
}
