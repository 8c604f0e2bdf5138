using Engine.Content;

namespace Game.Audio;

/// <summary>
/// The game's sound table, the data asset "AudioLibrary": every effect and music clip by
/// resource path. A clip's key is its file name ("Audio/snd_button" is "snd_button").
/// </summary>
public class AudioLibrary
{
    public List<AudioClipRef> clips = [];
}
