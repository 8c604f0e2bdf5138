using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Sequences;
using Engine.Tweens;
using Game.Core;
using Game.Persistence;

namespace Game.Audio;

/// <summary>
/// Plays every sound of the game by clip name. Effects go to a fixed pool of
/// <see cref="maxClipsAtOnce"/> sources made once, so a burst of impacts never allocates a source;
/// when every source is busy the effect is dropped. Music runs on its own source through the
/// three-track playlist, for ever, and can be faded, lowered and muffled. The player's sound and
/// music switches are read on every call. The clips come from the <see cref="AudioLibrary"/>
/// asset "AudioLibrary"; a clip is decoded the first time it is played.
/// </summary>
public class AudioController : Singleton<AudioController>
{
    public const string LibraryPath = "AudioLibrary";

    public AudioLibrary? library;
    public int maxClipsAtOnce = 25;

    /// <summary>
    /// Decode every effect in the background from the moment the service is created, so neither
    /// start-up nor the first kill or ricochet of a level waits for a decoder. They are decoded one
    /// after another on one worker, each straight into a buffer of its exact length, so only one
    /// decoder's working memory is alive at a time. A clip played before the worker has reached it
    /// is decoded at once by the caller; one the worker is busy with is waited for. Tests that create
    /// the service many times turn it off; music is streamed either way.
    /// </summary>
    public static bool PreloadEffects = true;
    public List<AudioSource> soundObjects = [];
    public MusicSource? background;
    public Dictionary<string, AudioClipRef> clips = new(StringComparer.Ordinal);
    public string[] backgroundsMusicNames = ["msc_game_1", "msc_game_2", "msc_game_3"];

    private readonly EffectPreloader _preloader = new();
    private SequenceHandle _endWatcher;
    private TweenHandle _volumeTween;

    /// <summary>
    /// Plays an effect and returns the source playing it, or null when sounds are off, the name is
    /// unknown or every source is busy. <paramref name="obj"/>, when given, becomes the source's parent.
    /// </summary>
    public AudioSource? Play(string name, GameObject? obj = null, bool multipleScenes = false, bool loop = false)
    {
        if (!SoundPreference)
            return null;
        if (!clips.TryGetValue(name, out var clipRef))
        {
            Engine.Log.Error("No SoundClip with name = " + name);
            return null;
        }

        AudioSource? source = null;
        foreach (var s in soundObjects)
        {
            if (EngineObject.IsAlive(s) && s.Clip is not null && !s.IsPlaying && s.Clip.Name == name)
            {
                source = s;
                break;
            }
        }

        var clip = Resolve(clipRef);
        if (clip is null)
            return null;

        if (source is null)
        {
            foreach (var s in soundObjects)
            {
                if (EngineObject.IsAlive(s) && !s.IsPlaying)
                {
                    source = s;
                    break;
                }
            }
            if (source is null)
                return null;
            Prepare(source, name, obj, loop, clip);
            source.Pitch = 1f;
        }

        if (!source.IsPlaying)
        {
            Prepare(source, name, obj, loop, clip);
            source.Play();
        }
        return source;
    }

    /// <summary>Pauses the first pooled source whose clip has this name, playing or not.</summary>
    public void StopSounds(string name)
    {
        foreach (var s in soundObjects)
        {
            if (EngineObject.IsAlive(s) && s.Clip is not null && s.Clip.Name == name)
            {
                s.Pause();
                return;
            }
        }
    }

    /// <summary>How many clips of the library have <paramref name="text"/> in their name (numbered variants).</summary>
    public int CalculateSoundCount(string text)
    {
        var count = 0;
        foreach (var name in clips.Keys)
        {
            if (name.Contains(text, StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    public bool IsBackgroundPlaying() => background?.IsPlaying ?? false;

    /// <summary>Starts the playlist at <paramref name="index"/> unless music is already playing.</summary>
    public void PlayBackgroundMusicInLoop(int index)
    {
        if (background is null || IsBackgroundPlaying())
            return;
        background.Clip = MusicClip(index);
        // a track missing from the library ends the playlist (logged once by the lookup) rather than
        // having the end watcher find it silent ten times a second
        if (background.Clip is null)
            return;
        background.Loop = false;
        background.Play();
        SetBackgroundVolume(0f, 0f);
        if (MusicPreference)
            SetBackgroundVolume(1f, 0.4f);
        StartEndWatcher(index);
    }

    /// <summary>Puts track <paramref name="index"/> on and plays it at the current volume.</summary>
    public void SwitchBackgroundTrack(int index)
    {
        if (background is null)
            return;
        background.Clip = MusicClip(index);
        if (background.Clip is null)
            return;
        background.Play();
        StartEndWatcher(index);
    }

    /// <summary>
    /// Changes the music volume, at once when <paramref name="time"/> ≤ 0, otherwise over that many
    /// seconds of real time. Raising it is ignored while the music switch is off.
    /// </summary>
    public void SetBackgroundVolume(float targetVolume, float time)
    {
        if (background is null || (targetVolume > 0f && !MusicPreference))
            return;
        // a newer fade replaces one still running, so two never fight over the volume
        _volumeTween.Cancel();
        if (time <= 0f)
        {
            BackgroundVolumeTween(targetVolume);
            return;
        }
        _volumeTween = Engine.Tweens.Value(GameObject, background.Volume, targetVolume, time, BackgroundVolumeTween)
            .SetUnscaled(true);
    }

    public void BackgroundVolumeTween(float volume)
    {
        if (background is not null)
            background.Volume = volume;
    }

    /// <summary>Fades the music in or out to match the music switch.</summary>
    public void EnableDisableMusic() => SetBackgroundVolume(MusicPreference ? 1f : 0f, 0.3f);

    /// <summary>Mutes or unmutes every effect source to match the sound switch.</summary>
    public void EnableDisableAllSounds() => SetMute(!SoundPreference);

    public void DisableAllSounds() => SetMute(true);

    public void StopAllSounds()
    {
        foreach (var s in soundObjects)
        {
            if (EngineObject.IsAlive(s))
                s.Stop();
        }
    }

    /// <summary>Muffles the music through its low-pass filter with this cut-off in hertz.</summary>
    public void SetBackgroundLowPassFilter(float value) => background?.LowPass.Enable(value);

    public void ResetBackgroundLowPassFilter()
    {
        if (background is not null)
            background.LowPass.Enabled = false;
    }

    /// <summary>Muffles the first pooled source holding clip <paramref name="name"/>.</summary>
    public void SetClipLowPassFilter(string name, float value)
    {
        foreach (var s in soundObjects)
        {
            if (EngineObject.IsAlive(s) && s.Clip is not null && s.Clip.Name == name)
            {
                s.LowPass?.Enable(value);
                return;
            }
        }
    }

    protected override void OnCreated()
    {
        library = Engine.Resources.Load<AudioLibrary>(LibraryPath);
        if (library is not null)
        {
            Engine.Audio.Mixer.MusicLevel = library.musicLevel;
            Engine.Audio.Mixer.EffectsLevel = library.effectsLevel;
            foreach (var clip in library.clips)
            {
                if (clip is null)
                    continue;
                // a doubled entry must not take the game down at start-up: the first one stays
                if (!clips.TryAdd(clip.Name, clip))
                    Engine.Log.Error("[AudioController] Duplicate clip name in the audio library: " + clip.Name + "; the first one is used.");
            }
        }

        if (PreloadEffects)
        {
            var effects = new List<AudioClipRef>();
            foreach (var clipRef in clips.Values)
            {
                if (!Array.Exists(backgroundsMusicNames, m => m == clipRef.Name) && clipRef.Resolved is not AudioClip)
                    effects.Add(clipRef);
            }
            _preloader.Start(effects);
        }

        for (var i = 0; i < maxClipsAtOnce; i++)
        {
            var child = new GameObject("SoundObject_" + i);
            child.Transform.SetParent(Transform, worldPositionStays: false);
            var source = child.AddComponent<AudioSource>();
            soundObjects.Add(source);
        }

        var music = new GameObject("Background");
        music.Transform.SetParent(Transform, worldPositionStays: false);
        background = Engine.Audio.Music;
        background.LowPass.Enabled = false;
    }

    // a missing record (the service is shutting down) leaves the switches at their defaults: on
    private static bool SoundPreference => UserPreferences.instance?.playerData.sound ?? true;

    private static bool MusicPreference => UserPreferences.instance?.playerData.music ?? true;

    private void Prepare(AudioSource source, string name, GameObject? obj, bool loop, AudioClip clip)
    {
        source.GameObject.Name = name;
        if (obj is not null)
            source.Transform.SetParent(obj.Transform, worldPositionStays: false);
        source.Loop = loop;
        source.Clip = clip;
    }

    private void SetMute(bool mute)
    {
        foreach (var s in soundObjects)
        {
            if (!EngineObject.IsAlive(s))
                continue;
            s.Mute = mute;
            s.Apply();
        }
    }

    private AudioClip? MusicClip(int index)
    {
        var name = backgroundsMusicNames[index];
        if (clips.TryGetValue(name, out var clipRef))
            return Resolve(clipRef, streamed: true);
        Engine.Log.Error("No SoundClip with name = " + name);
        return null;
    }

    private void StartEndWatcher(int index)
    {
        StopSequence(_endWatcher);
        _endWatcher = StartSequence(WatchBackgroundEnd(index));
    }

    private IEnumerator<Wait> WatchBackgroundEnd(int index)
    {
        while (true)
        {
            yield return Wait.ForRealSeconds(0.1f);
            if (background is null || background.IsPlaying)
                continue;
            index = (index + 1) % backgroundsMusicNames.Length;
            SwitchBackgroundTrack(index);
            yield break;
        }
    }

    private AudioClip? Resolve(AudioClipRef clipRef, bool streamed = false)
    {
        if (clipRef.Resolved is AudioClip resolved)
            return resolved;
        try
        {
            var clip = (streamed ? null : _preloader.Take(clipRef)) ?? Decode(clipRef.Name, clipRef.GetBytes(), streamed);
            clipRef.Resolved = clip;
            return clip;
        }
        catch (Exception e) when (e is AudioFormatException or IOException)
        {
            Engine.Log.Error("[AudioController] Cannot read clip " + clipRef.Name + ": " + e.Message);
            return null;
        }
    }

    internal static AudioClip Decode(string name, byte[] bytes, bool streamed)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return AudioClip.Load(name, stream, streamOgg: streamed);
    }
}
