using Engine;

namespace Game.Core;

/// <summary>Makes its own scene object active when it is created (templates saved with the object hidden).</summary>
public sealed class EnableOnAwake : Component
{
    protected override void OnCreated() => GameObject.SetActive(true);
}
