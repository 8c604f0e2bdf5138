/*
 * Follows a parent transform, absorbs bullets on contact and switches its object off when worn out
 * or when the enemy is dead. OnStart records the offset and finds the enemy, and OnUpdate depends
 * on both. Bullet contacts and DamageShield both lower shieldHealth, and RemoveShield is their
 * common end.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Enemies;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A shield held in front of an enemy at a fixed offset: it swallows every bullet that strikes it,
/// pulses its transparency, and goes when the enemy dies. A destructable shield wears down by one
/// per bullet and goes at zero.
/// </summary>
public class BulletShield : Component
{
    public Transform? parentTransform;
    public int shieldHealth = 1;
    public bool destructable;
    public Template? BarrierHitParticle;
    public int currentHealth;
    public Vector3 offsetToParent;
    public SpriteRenderer? shieldRenderer;
    public float minShieldAlpha = 0.45f;
    public float maxShieldAlpha = 0.9f;
    public float animationSpeed = 0.5f;
    public float existTime;

    private EnemyController? _enemy;

    public void DamageShield(int dmg)
    {
        if (!destructable)
            return;
        shieldHealth -= dmg;
        if (shieldHealth <= 0)
            RemoveShield();
    }

    /// <summary>
    /// Deactivates rather than destroys, so the object and its fields remain.
    /// </summary>
    public void RemoveShield() => GameObject.SetActive(false);

    protected override void OnStart()
    {
        currentHealth = shieldHealth;
        shieldRenderer ??= GetComponentInChildren<SpriteRenderer>();
        if (parentTransform is not null)
        {
            // Taken once, in world axes, so the shield keeps its side when the parent turns:
            // placed at (1, 0) from it, it stays there.
            var offset = Transform.Position - parentTransform.Position;
            offsetToParent = new Vector3(offset, 0f);
            _enemy = parentTransform.GameObject.GetComponentInChildren<EnemyController>()
                ?? parentTransform.GameObject.GetComponentInParent<EnemyController>();
        }
    }

    protected override void OnUpdate()
    {
        if (parentTransform is not null && EngineObject.IsAlive(parentTransform.GameObject))
            Transform.Position = parentTransform.Position + new Vector2(offsetToParent.X, offsetToParent.Y);
        existTime += Time.DeltaTime * animationSpeed;
        // With the defaults the span is 0.45 and existTime gains 0.5 a second, so it covers the
        // span in 0.9 seconds.
        if (shieldRenderer is not null)
            shieldRenderer.Color = shieldRenderer.Color with { A = minShieldAlpha + PropMath.PingPong(existTime, maxShieldAlpha - minShieldAlpha) };
        // Also true once the enemy is destroyed; with no enemy found at start, this check never
        // removes the shield.
        if (_enemy is not null && (!EngineObject.IsAlive(_enemy) || _enemy.IsDead))
            RemoveShield();
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        var bullet = contact.Collider?.GetComponent<BulletBehaviour>();
        if (bullet is not null)
        {
            // The bullet goes even when the shield is not destructable; only the wear depends on
            // that flag.
            GameObject.Destroy(bullet.GameObject);
            if (destructable)
            {
                shieldHealth--;
                if (shieldHealth <= 0)
                    RemoveShield();
            }
        }
        if (BarrierHitParticle is not null && contact.PointCount > 0)
            BarrierHitParticle.Instantiate(contact.Point, Mathf.Angle(contact.Normal));
    }
}
