using Engine;
using Engine.Content;

namespace Game.Enemies;

/// <summary>
/// A data asset listing the particle-burst templates a wound may spawn ("BloodParticleList",
/// "SmokeParticleList"). <see cref="GetRandomParticles"/> picks one uniformly, or none from an empty list.
/// </summary>
public class BloodPartcilesObject
{
    public List<Template> partciles = [];

    public Template? GetRandomParticles()
    {
        if (partciles.Count == 0)
            return null;
        var random = EngineContext.Current?.Random;
        var index = random is null ? 0 : random.Range(0, partciles.Count);
        return partciles[index];
    }
}
