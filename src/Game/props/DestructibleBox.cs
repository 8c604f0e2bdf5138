/*
 * Breaks the box once, from a contact or a direct call to DestroyBox. The contact path plays the
 * sound before calling it, so a direct call breaks the box without that sound.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Audio;
using Game.Core;

namespace Game.Props;

/// <summary>A wooden box that shatters when a bullet touches it or something strikes it at <see cref="destroyVelocityThreshold"/> or faster.</summary>
public class DestructibleBox : Component
{
    public Vector2 colliderEdge;
    public float destroyVelocityThreshold = 10f;
    public Template? destructionParticles;

    private bool _destroyed;

    public bool Destroyed => _destroyed;

    public void DestroyBox()
    {
        if (_destroyed)
            return;
        // Set before the effect and the event, so a handler that calls DestroyBox again returns at
        // the guard instead of raising the event twice.
        _destroyed = true;
        GameObject.Destroy(GameObject);
        Blast.SpawnEffect(destructionParticles, Transform.Position);
        GameActions.OnBoxDestroyed?.Invoke();
    }

    public void AdjustColliderSizeToSpriteSize() => ExplosionBox.AdjustColliderSizeToSpriteSize(this, colliderEdge);

    protected override void OnContactBegin(ContactReport contact)
    {
        if (_destroyed)
            return;
        // A bullet breaks the box at any speed; anything else needs the threshold, so with the
        // default 10 a strike at exactly 10 counts.
        if (Blast.OnLayer(contact.Collider, Game.Play.GameData.BULLET_LAYER_NAME) || contact.RelativeSpeed >= destroyVelocityThreshold)
        {
            AudioController.instance?.Play("snd_wood_chest_destroy");
            DestroyBox();
        }
    }
}
