using Engine;
using Engine.Particles;

namespace RicochetWizard;

/// <summary>Sparks where the pointer goes down on the playfield (not on the UI).</summary>
internal sealed class ClickBurst : Component
{
    public ParticleSystem? Sparks;
    public int Count = 40;

    protected override void OnUpdate()
    {
        if (Sparks != null && Engine.Input.PointerDown)
        {
            Burst(Engine.Input.PointerWorldPosition);
        }
    }

    public void Burst(System.Numerics.Vector2 at)
    {
        Sparks!.Transform.Position = at;
        Sparks.Emit(Count);
    }
}
