using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// A villager the player must not hurt, on the root of the hostage template. Built like an enemy (a
/// ragdoll body, wounds, a bullet hit box) but never counted among the enemies: a bolt entering its
/// hit box, a blast reaching it (its <c>Explodable</c> calls <see cref="OnExplosion"/>) or anything
/// striking it at <see cref="killHostageVelocityThreshold"/> or more kills it, and its death raises
/// <c>GameActions.OnHostageDie</c> once, which loses the level. A dead hostage stays as a ragdoll:
/// further hits push it and open wounds but raise nothing. Hostages are never brought back.
/// <para>Unlike an enemy it ignores no layer when struck (rockets, potions and trampolines count too),
/// and its wounds keep reacting to passing bolts whatever the blood setting (smoke when it is off).</para>
/// </summary>
public class HostageController : Component
{
    public const float hitForce = 100f;
    public const int fallingVelocityMultipler = 1;

    public float killHostageVelocityThreshold = 4f;
    public EnemyTriggerCollider? triggerCollider;
    public Ragdoll2D? ragdoll;
    public WoundsManager? woundsManager;

    /// <summary>The idle animation; stopped at death so it no longer poses the loose limbs.</summary>
    public Animator? animator;

    public bool isDead;

    public bool IsDead => isDead;

    protected override void OnCreated()
    {
        ragdoll ??= GetComponent<Ragdoll2D>();
        woundsManager ??= GetComponent<WoundsManager>();
        triggerCollider ??= GetComponentInChildren<EnemyTriggerCollider>(includeInactive: true);
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger += OnBulletHit;
    }

    protected override void OnDestroyed()
    {
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger -= OnBulletHit;
    }

    /// <summary>A bolt entered the hit box: the body is pushed along its flight. The bolt flies on.</summary>
    public void OnBulletHit(Collider2D bulletCollider)
    {
        var bulletPosition = bulletCollider.Transform.Position;
        var velocity = bulletCollider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
        var force = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) * hitForce : Vector2.Zero;
        var dying = !isDead;
        EnableRagdoll();
        ragdoll?.AddForceAtPosition(force, bulletPosition);
        if (dying)
            KnockDown(velocity, bulletPosition);
    }

    /// <summary>A blast reached the hostage; the exploding object does the pushing.</summary>
    public void OnExplosion()
    {
        EnableRagdoll();
        EnableWounds(false);
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        var speed = contact.RelativeSpeed;
        if (speed < killHostageVelocityThreshold)
            return;
        if (ragdoll is null || !ragdoll.RagdollEnabled)
        {
            var normal = contact.Normal;
            var at = contact.PointCount > 0 ? contact.Point : Transform.Position;
            EnableRagdoll();
            ragdoll?.ApplyRootVelocity(normal * (speed * fallingVelocityMultipler));
            KnockDown(normal, at);
        }
        EnableWounds(true);
    }

    public void EnableRagdoll()
    {
        ragdoll?.EnableRagdoll();
        OnDead();
    }

    public void EnableWounds(bool withParticles) => woundsManager?.EnableWounds(withParticles);

    /// <summary>Marks the hostage dead and tells the level, once.</summary>
    public void OnDead()
    {
        if (isDead)
            return;
        isDead = true;
        if (EngineObject.IsAlive(animator))
            animator!.Enabled = false;
        GameActions.OnHostageDie.Rise();
    }

    // the push of one step hardly moves a body this heavy; the hostage falls the way the blow went
    // (away from where it struck, for a blow from straight above or below) so the death is seen
    private void KnockDown(Vector2 blow, Vector2 at)
    {
        if (ragdoll is null || ragdoll.ragdollBones.Count == 0)
            return;
        var side = blow.X;
        if (MathF.Abs(blow.X) < 0.25f * blow.Length())
            side = ragdoll.ragdollBones[0].Transform.Position.X - at.X;
        ragdoll.Topple(Transform.Position, side < 0f ? -1f : 1f);
    }
}
