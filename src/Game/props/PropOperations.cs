/*
 * Fills the operation table that lets an action list call a prop by name. Each entry ties a
 * component type and a name to a lambda that forwards to the component's own method, so the
 * behaviour stays in the prop. Entries with a second type parameter also take one argument of that
 * type.
 */
using Engine;
using Engine.Content;

namespace Game.Props;

/// <summary>The prop operations that switches' action lists (and other props' lists) may name.</summary>
[OperationsRegistrar]
public static class PropOperations
{
    public static void Register()
    {
        OperationRegistry.Register<GravityFieldBehaviour>("EnableGravityField", c => c.EnableGravityField());
        OperationRegistry.Register<GravityFieldBehaviour>("DisableGravityField", c => c.DisableGravityField());
        OperationRegistry.Register<BulletShield, int>("DamageShield", (c, dmg) => c.DamageShield(dmg));
        OperationRegistry.Register<BulletShield>("RemoveShield", c => c.RemoveShield());
        OperationRegistry.Register<TrampolineDorvel, float>("SetSize", (c, size) => c.SetSize(size));
        OperationRegistry.Register<BulletPathChanger>("RotateMainPart", c => c.RotateMainPart());
        OperationRegistry.Register<TeleportOut>("OnAnimationEnd", c => c.OnAnimationEnd());
        // Runs on the exit: the body comes out of this portal, and its target serves as the entry,
        // the reverse of the trigger path. Without a target nothing happens.
        OperationRegistry.Register<Portal, GameObject>("TeleportFromTarget", (c, body) =>
        {
            if (c.targetPortal is { } other)
                c.TeleportBullet(other, body);
        });

        OperationRegistry.Register<Lever>("ToggleLever", c => c.ToggleLever());
        OperationRegistry.Register<ButtonBehaviour>("PressButton", c => c.PressButton());
        // Shares its name with the entry above; only the component type tells them apart.
        OperationRegistry.Register<TimedButton>("PressButton", c => c.PressButton());
        OperationRegistry.Register<RemovableBlockade>("HideBlockade", c => c.HideBlockade());
        // Raises the blockade even when canAppearAgain is false, since that flag governs only the
        // timed return.
        OperationRegistry.Register<RemovableBlockade>("AppearBlockade", c => c.AppearBlockade());
        OperationRegistry.Register<AppearingPhysicalObject>("ToggleAppear", c => c.ToggleAppear());
        OperationRegistry.Register<AppearingPhysicalObject, bool>("SetAppear", (c, appear) => c.SetAppear(appear));
        OperationRegistry.Register<SpawningBlockBehaviour>("spawnBlock", c => c.spawnBlock());
        OperationRegistry.Register<DespawningBlockBehaviour>("DespawnObject", c => c.DespawnObject());
    }
}
