using Engine;
using Engine.Physics;
using Game.Audio;

namespace Game.Props;

/// <summary>A plain body that only clunks when something other than a bullet strikes it faster than 3 u/s.</summary>
public class PhysicalObjectBehaviour : Component
{
    public const float HitSoundSpeed = 3f;

    protected override void OnContactBegin(ContactReport contact)
    {
        if (!Blast.OnLayer(contact.Collider, Game.Play.GameData.BULLET_LAYER_NAME) && contact.RelativeSpeed > HitSoundSpeed)
            AudioController.instance?.Play("snd_physical_object_hit");
    }
}
