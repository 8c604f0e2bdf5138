/*
 * Binds text names to calls on the necromancer, tombstone and golem components, each lambda
 * forwarding to the method of the instance it is handed.
 */
using Engine.Content;

namespace Game.Enemies;

/// <summary>
/// The operations of the necromancer, its tombstones and the golem that action lists and animation
/// events may name.
/// </summary>
[OperationsRegistrar]
public static class NecromancerOperations
{
    /// <summary>
    /// The names are string literals, so renaming a method leaves its registered name as it was,
    /// while changing a literal cuts off any data that still uses it.
    /// </summary>
    public static void Register()
    {
        OperationRegistry.Register<EnemyNecroBehaviour>("TombStoneAppear", n => n.TombStoneAppear());
        OperationRegistry.Register<EnemyNecroBehaviour>("TombstoneDestroy", n => n.TombstoneDestroy());
        OperationRegistry.Register<EnemyNecroBehaviour>("HandRise", n => n.HandRise());
        OperationRegistry.Register<EnemyNecroBehaviour>("switchParticles", n => n.switchParticles());
        OperationRegistry.Register<NecroTombstoneBehaviour>("ActivateTombstone", t => t.ActivateTombstone());
        OperationRegistry.Register<NecroTombstoneBehaviour>("DeactivateTombstone", t => t.DeactivateTombstone());
        // The second type argument gives this operation a bool parameter, which is passed on
        // unchanged; the others here take none.
        OperationRegistry.Register<NecroTombstoneBehaviour, bool>("SwitchEmmission", (t, on) => t.SwitchEmmission(on));
        OperationRegistry.Register<EnemyGolemBehaviour>("OnDead", g => g.OnDead());
        OperationRegistry.Register<EnemyGolemBehaviour>("changeBirdState", g => g.changeBirdState());
    }
}
