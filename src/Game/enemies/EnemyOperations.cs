/*
 * Binds operation names to lambdas, each calling one method on the component handed to it.
 * Register only hands these pairs to OperationRegistry and touches no enemy itself.
 */
using Engine.Content;

namespace Game.Enemies;

/// <summary>
/// The enemy operations that action lists may name: an <c>Explodable</c>'s list calls
/// <c>OnExplosion</c>, a necromancer's calls <c>Ressurect</c>, switches and animation events the rest.
/// </summary>
[OperationsRegistrar]
public static class EnemyOperations
{
    public static void Register()
    {
        // The name is a plain string the compiler can't check against the lists that use it, so
        // renaming the C# method is harmless but changing the string, odd spellings included,
        // breaks them.
        OperationRegistry.Register<EnemyController>("OnExplosion", c => c.OnExplosion());
        OperationRegistry.Register<EnemyController>("Ressurect", c => c.Ressurect());
        OperationRegistry.Register<EnemyController>("OnRessurected", c => c.OnRessurected());
        OperationRegistry.Register<EnemyController>("EnableRagdoll", c => c.EnableRagdoll());
        OperationRegistry.Register<EnemyController>("DisableRagdoll", c => c.DisableRagdoll());
        OperationRegistry.Register<EnemyController>("OnDead", c => c.OnDead());
        // The second type argument is the type of the one value passed on to the method.
        OperationRegistry.Register<EnemyController, bool>("EnableWounds", (c, withParticles) => c.EnableWounds(withParticles));
        OperationRegistry.Register<EnemyController, bool>("SetAnimatorState", (c, state) => c.SetAnimatorState(state));
        OperationRegistry.Register<EnemyController, float>("HideSpriteRenderers", (c, alpha) => c.HideSpriteRenderers(alpha));
        // Shares its name with an EnemyController entry; only the type argument differs, and this
        // one calls the ragdoll directly, bypassing the controller.
        OperationRegistry.Register<Ragdoll2D>("EnableRagdoll", r => r.EnableRagdoll());
        OperationRegistry.Register<Ragdoll2D>("DisableRagdoll", r => r.DisableRagdoll());
        OperationRegistry.Register<WoundsManager, bool>("EnableWounds", (w, withParticles) => w.EnableWounds(withParticles));
        OperationRegistry.Register<WoundsManager>("DisableWounds", w => w.DisableWounds());
    }
}
