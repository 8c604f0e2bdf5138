using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Core;
using Game.Enemies;

namespace Game.KillingSpree;

/// <summary>
/// The killing-spree levels' hostage until the adventure's own hostage arrives: a bullet in its hit
/// box knocks it down (ragdoll) and raises <see cref="GameActions.OnHostageDie"/>, once. It is not an
/// enemy and is never counted among them.
/// </summary>
public sealed class HostageStandIn : Component
{
    public const float HIT_FORCE = 100f;

    public EnemyTriggerCollider? triggerCollider;
    public Ragdoll2D? ragdoll;
    public bool isDead;

    protected override void OnCreated()
    {
        ragdoll ??= GetComponent<Ragdoll2D>();
        triggerCollider ??= GetComponentInChildren<EnemyTriggerCollider>(includeInactive: true);
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger += OnBulletHit;
    }

    protected override void OnDestroyed()
    {
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger -= OnBulletHit;
    }

    public void OnBulletHit(Collider2D bulletCollider)
    {
        var velocity = bulletCollider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
        ragdoll?.EnableRagdoll();
        if (velocity.LengthSquared() > 0f)
            ragdoll?.AddForceAtPosition(Vector2.Normalize(velocity) * HIT_FORCE, bulletCollider.Transform.Position);
        if (isDead)
            return;
        isDead = true;
        GameActions.OnHostageDie.Rise();
    }
}
