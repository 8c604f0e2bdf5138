using Engine;
using Engine.Particles;

namespace Game.Props;

/// <summary>
/// Lets a particle effect outlive the moving object it belongs to: <see cref="Detach"/> leaves it
/// where it is in the world, optionally stops its emission (what was emitted lives on) and removes
/// it once its system's duration is over.
/// </summary>
public class ParticleDetacher : Component
{
    public bool stopEmitting;
    public bool destroyAfter = true;
    public ParticleSystem? particles;

    protected override void OnCreated() => particles ??= GetComponent<ParticleSystem>();

    public void Detach()
    {
        Transform.SetParent(null, worldPositionStays: true);
        if (destroyAfter)
            GameObject.Destroy(GameObject, particles?.Duration ?? 0f);
        if (stopEmitting)
            particles?.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
    }
}
