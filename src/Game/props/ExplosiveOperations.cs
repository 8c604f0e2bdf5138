/*
 * Binds operation names to methods, keyed by component type as well as name, so "Explode" can
 * serve three types. Each lambda only forwards; repeat guards live in the components, as in
 * ExplosionBox.
 */
using Engine;
using Engine.Content;
using Game.Play;

namespace Game.Props;

/// <summary>The operations of the things that blow up, break and pop, for explosion lists and switches.</summary>
[OperationsRegistrar]
public static class ExplosiveOperations
{
    public static void Register()
    {
        OperationRegistry.Register<Explodable>("OnExplosion", c => c.OnExplosion());
        OperationRegistry.Register<ExplosionBox>("Explode", c => c.Explode());
        OperationRegistry.Register<DestructibleBox>("DestroyBox", c => c.DestroyBox());
        // DestroyWall breaks the wall whatever health is left, while OnWallHit takes one point and
        // breaks it only at zero.
        OperationRegistry.Register<DestructibleWall>("DestroyWall", c => c.DestroyWall());
        OperationRegistry.Register<DestructibleWall>("OnWallHit", c => c.OnWallHit());
        OperationRegistry.Register<BalloonBehaviour>("DestroyBalloon", c => c.DestroyBalloon());
        OperationRegistry.Register<Cannon>("Fire", c => c.Fire());
        OperationRegistry.Register<CannonBall>("Explode", c => c.Explode());
        OperationRegistry.Register<GrenadeBehaviour>("Explode", c => c.Explode());
        OperationRegistry.Register<GrenadeBehaviour>("OnAnotherGrenadeExplosion", c => c.OnAnotherGrenadeExplosion());
        OperationRegistry.Register<CharacterWithGrenadeController>("OnExplosion", c => c.OnExplosion());
    }
}
