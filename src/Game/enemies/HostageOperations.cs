using Engine.Content;

namespace Game.Enemies;

/// <summary>The hostage operations that action lists may name: an <c>Explodable</c>'s list calls <c>OnExplosion</c>.</summary>
[OperationsRegistrar]
public static class HostageOperations
{
    public static void Register()
    {
        OperationRegistry.Register<HostageController>("OnExplosion", c => c.OnExplosion());
        OperationRegistry.Register<HostageController>("EnableRagdoll", c => c.EnableRagdoll());
        OperationRegistry.Register<HostageController, bool>("EnableWounds", (c, withParticles) => c.EnableWounds(withParticles));
    }
}
