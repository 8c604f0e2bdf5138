using Engine;

namespace Game.Audio;

/// <summary>An effect to be played from template-wired events and animations: <see cref="Play"/> plays <see cref="clip"/>.</summary>
public class PlaySound : Component
{
    public string clip = "";

    public void Play() => AudioController.instance?.Play(clip);
}
