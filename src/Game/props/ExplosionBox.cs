using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Core;

namespace Game.Props;

/// <summary>
/// An explosive crate. It goes off when something runs its <see cref="Explode"/> (its own
/// <see cref="Explodable"/> wired to it sets off chains) or, with <see cref="canExplodeByCollsion"/>,
/// when a bullet touches it or anything but a grenade strikes it at <see cref="explodingVelocityThreshold"/>
/// or faster. It explodes once: later blasts and contacts find it already exploding.
/// </summary>
public class ExplosionBox : Component
{
    public Rigidbody2D? physicalBody;
    public float explosionRadius = 2f;
    public float explosionPower = 5000f;
    public bool canExplodeByCollsion;
    public float explodingVelocityThreshold = 3f;
    public bool exploding;
    public Vector2 colliderEdge;
    public Template? explosionEffect;

    public void Explode()
    {
        if (exploding)
            return;
        AudioController.instance?.Play("snd_tnt_explode");
        exploding = true;
        var centre = Transform.Position;
        Blast.Explode(Engine, centre, explosionRadius, Blast.PushRule.GrowingForce, explosionPower,
            pushes: c => IsObjectAffectedByExplosion(c.GameObject));
        GameObject.Destroy(GameObject);
        SpawnExplosion();
        GameActions.OnBoxExplode?.Invoke();
    }

    public static bool IsObjectAffectedByExplosion(GameObject go) => go.Layer != LayerMask.NameToLayer(Game.Play.GameData.BULLET_LAYER_NAME);

    public void SpawnExplosion() => Blast.SpawnEffect(explosionEffect, Transform.Position);

    public void AdjustColliderSizeToSpriteSize() => AdjustColliderSizeToSpriteSize(this, colliderEdge);

    internal static void AdjustColliderSizeToSpriteSize(Component owner, Vector2 edge)
    {
        if (owner.GetComponent<BoxCollider2D>() is { } box && owner.GetComponent<SpriteRenderer>() is { } sprite)
            box.Size = sprite.LocalSize - edge;
    }

    protected override void OnCreated() => physicalBody ??= GetComponent<Rigidbody2D>();

    protected override void OnContactBegin(ContactReport contact)
    {
        if (!canExplodeByCollsion || exploding)
            return;
        if (Blast.OnLayer(contact.Collider, Game.Play.GameData.BULLET_LAYER_NAME))
            Explode();
        else if (contact.RelativeSpeed >= explodingVelocityThreshold && !Blast.OnLayer(contact.Collider, Game.Play.GameData.GRENADE_LAYER_NAME))
            Explode();
    }
}
