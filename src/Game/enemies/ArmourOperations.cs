using Engine.Content;

namespace Game.Enemies;

/// <summary>
/// The armour operations that action lists may name: an armoured enemy's <c>Explodable</c> calls
/// <c>OnExplosion</c> here instead of on the enemy; switches may strip the armour.
/// </summary>
[OperationsRegistrar]
public static class ArmourOperations
{
    public static void Register()
    {
        OperationRegistry.Register<KevlarEnemyExplosionController>("OnExplosion", c => c.OnExplosion());
        OperationRegistry.Register<EnemyProtectionManager>("DestroyProtections", m => m.DestroyProtections());
        OperationRegistry.Register<EnemyProtection>("DestroyProtection", p => p.DestroyProtection());
        OperationRegistry.Register<EnemyProtection, bool>("SetEnabled", (p, enable) => p.SetEnabled(enable));
    }
}
