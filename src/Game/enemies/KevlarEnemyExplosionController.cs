using Engine;

namespace Game.Enemies;

/// <summary>
/// What a blast does to an armoured enemy (its <c>Explodable</c> is wired here instead of to the
/// enemy): while any worn piece is whole the blast strips all the armour and the enemy lives; a blast
/// that finds it bare kills it with cause <see cref="DeathCause.Grenade"/>.
/// </summary>
public class KevlarEnemyExplosionController : Component
{
    public EnemyController? enemyController;
    public EnemyProtectionManager? protectionController;

    protected override void OnCreated()
    {
        enemyController ??= GetComponentInChildren<EnemyController>(includeInactive: true);
        protectionController ??= GetComponentInChildren<EnemyProtectionManager>(includeInactive: true);
    }

    public void OnExplosion()
    {
        if (protectionController is not null && !protectionController.ProtectionDestroyed)
        {
            protectionController.DestroyProtections();
            return;
        }
        if (enemyController is not null && !enemyController.IsDead)
            enemyController.OnExplosion();
    }
}
