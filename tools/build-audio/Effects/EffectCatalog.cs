namespace BuildAudio.Effects;

/// <summary>Every sound effect the game plays, by clip name.</summary>
internal static class EffectCatalog
{
    public static IReadOnlyList<SoundEffect> All() =>
        UiSounds.All().Concat(BoltSounds.All()).Concat(CreatureSounds.All()).Concat(PropSounds.All()).Concat(DeviceSounds.All()).ToList();
}
