using Engine;
using Engine.Physics;
using Game.Audio;

namespace Game.Props;

/// <summary>A bullet-proof glass pane: solid, and it rings when a bullet or anything fast strikes it.</summary>
public class BulletproofGlassBehaviour : Component
{
    public const string HitSound = "snd_hit_glass";
    public const float LoudSpeed = 4f;

    protected override void OnContactBegin(ContactReport contact)
    {
        var bulletLayer = LayerMask.NameToLayer("Bullet");
        if ((bulletLayer >= 0 && contact.Layer == bulletLayer) || contact.RelativeSpeed > LoudSpeed)
            AudioController.instance?.Play(HitSound);
    }
}
