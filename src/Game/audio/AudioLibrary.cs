using Engine.Content;

namespace Game.Audio;

/// <summary>
/// The game's sound table, the data asset "AudioLibrary": every effect and music clip by
/// resource path. A clip's key is its file name ("Audio/snd_button" is "snd_button"). It also holds
/// the mix's gain staging: the level of the music bus and of the effects bus.
/// </summary>
public class AudioLibrary
{
    public List<AudioClipRef> clips = [];

    /// <summary>
    /// Level of the music bus in [0, 1]. The tracks are mastered loud (peaks near −1.5 dBFS), so at
    /// volume 1 they sit a few decibels under that, leaving room for the menu's button sounds.
    /// </summary>
    public float musicLevel = 1f;

    /// <summary>
    /// Level of the effects bus in [0, 1]. Every effect is mastered to the same peak, just under
    /// full scale, so two of them landing together over the music must still fit: the master
    /// limiter only has to step in when a burst stacks up more.
    /// </summary>
    public float effectsLevel = 1f;
}
