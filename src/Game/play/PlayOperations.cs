/*
 * Binds string names to component methods in OperationRegistry; each lambda only forwards to the
 * method of the same name, so the behaviour itself lives in the component.
 */
using Engine;
using Engine.Content;
using Game.Audio;

namespace Game.Play;

/// <summary>Action-list operations of the character and of sound playing, for level templates and animations.</summary>
[OperationsRegistrar]
public static class PlayOperations
{
    public static void Register()
    {
        OperationRegistry.Register<CharacterController>("OnExplosion", c => c.OnExplosion());
        // The one entry with an argument: the second type parameter is the type of the object
        // handed on as the bullet.
        OperationRegistry.Register<CharacterController, GameObject>("OnBulletHit", (c, bullet) => c.OnBulletHit(bullet));
        OperationRegistry.Register<CharacterController>("OnDeadlySawHit", c => c.OnDeadlySawHit());
        OperationRegistry.Register<GunFireParticles>("OnShoot", c => c.OnShoot());
        OperationRegistry.Register<CharacterAnimations>("OnAiming", c => c.OnAiming());
        OperationRegistry.Register<CharacterAnimations>("OnStopAiming", c => c.OnStopAiming());
        // Shows the line without rebuilding it; its points come from SetAimTargetPosition.
        OperationRegistry.Register<InputAimer>("EnableAimTarget", c => c.EnableAimTarget());
        OperationRegistry.Register<InputAimer>("DisableAimTarget", c => c.DisableAimTarget());
        OperationRegistry.Register<BulletBehaviour>("OnEnemyKill", c => c.OnEnemyKill());
        OperationRegistry.Register<PlaySound>("Play", c => c.Play());
    }
}
