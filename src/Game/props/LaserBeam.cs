using Engine;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// Sits on the beam's trigger (its own body, apart from the emitter) and passes what enters it to
/// the laser, which is not on the trigger's object and so would not hear of it.
/// </summary>
public class LaserBeam : Component
{
    public LaserBehaviour? laser;

    protected override void OnCreated() => laser ??= GetComponentInParent<LaserBehaviour>();

    protected override void OnTriggerEnter(Collider2D other) => laser?.OnBeamEnter(other);
}
