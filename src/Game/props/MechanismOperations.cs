/*
 * Ties a component type and a text name to a lambda that calls one method on the component it
 * receives, so a method can be renamed in code while the text name stays the same.
 */
using Engine.Content;

namespace Game.Props;

/// <summary>The operations of moving platforms, rails, ropes, lasers and effects that action lists may name.</summary>
[OperationsRegistrar]
public static class MechanismOperations
{
    public static void Register()
    {
        OperationRegistry.Register<PlatformBehaviour>("PerformSingleAction", c => c.PerformSingleAction());
        OperationRegistry.Register<PillarBehaviour>("ActivatePillar", c => c.ActivatePillar());
        OperationRegistry.Register<Guideway>("ReverseDirection", c => c.ReverseDirection());
        // The one entry with an argument; the walker keeps just its sign, so 5 becomes 1, -3
        // becomes -1, and 0 halts it on the rail.
        OperationRegistry.Register<GuidewayWalker, int>("SetMoveDirection", (c, dir) => c.SetMoveDirection(dir));
        OperationRegistry.Register<GuidewaySwitch>("Switch", c => c.Switch());
        OperationRegistry.Register<Rope>("FadeOutRope", c => c.FadeOutRope());
        OperationRegistry.Register<Rope>("DestroyRope", c => c.DestroyRope());
        OperationRegistry.Register<LaserBehaviour>("Explode", c => c.Explode());
        OperationRegistry.Register<LaserEffector>("DestroyObject", c => c.DestroyObject());
        OperationRegistry.Register<ParticleDetacher>("Detach", c => c.Detach());
    }
}
