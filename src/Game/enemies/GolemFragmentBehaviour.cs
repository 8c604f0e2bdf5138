using Engine;
using Engine.Physics;
using Game.Audio;

namespace Game.Enemies;

/// <summary>One rock fragment of a golem: a knock harder than <see cref="velocityTreshold"/> sounds of stone.</summary>
public class GolemFragmentBehaviour : Component
{
    public const string RockSoundPrefix = "snd_rock_enemy_";

    public float velocityTreshold = 2f;

    protected override void OnContactBegin(ContactReport contact)
    {
        if (contact.RelativeSpeed <= velocityTreshold)
            return;
        var audio = AudioController.instance;
        audio?.Play(RockSoundPrefix + EnemyController.RandomVariant(Engine, audio, RockSoundPrefix));
    }
}
