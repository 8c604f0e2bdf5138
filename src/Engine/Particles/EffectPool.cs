using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;

namespace Engine.Particles;

/// <summary>
/// Plays fire-and-forget particle effects from a template without making a new object each time.
/// An instance whose systems would destroy their object when they end is switched off instead and
/// kept; the next <see cref="Spawn"/> of the same template switches a resting one on again where
/// it is wanted (its systems that play on awake start over), and makes a new one only when every
/// kept instance is still playing. Instances belong to the scene they were made in, as a plain
/// instantiation does, and a scene change takes them away with it.
/// </summary>
public static class EffectPool
{
    private sealed class Pool
    {
        public readonly List<GameObject> Instances = new();
    }

    // weakly keyed: a template, and what was pooled for it, goes when its engine goes
    private static readonly ConditionalWeakTable<Template, Pool> Pools = new();
    private static readonly List<ParticleSystem> Systems = new();

    /// <summary>An instance of <paramref name="template"/> at a world position and rotation (degrees), switched on and playing.</summary>
    public static GameObject Spawn(Template template, Vector2 position, float rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = Pools.GetValue(template, static _ => new Pool());
        var instances = pool.Instances;
        for (var i = instances.Count - 1; i >= 0; i--)
        {
            var kept = instances[i];
            if (!EngineObject.IsAlive(kept))
            {
                instances.RemoveAt(i);
                continue;
            }
            if (kept.ActiveSelf)
                continue;
            // what was cut short when it was switched off (sparks outliving the flash) starts over too
            Systems.Clear();
            kept.GetComponentsInChildren(Systems, includeInactive: true);
            foreach (var system in Systems)
                system.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear);
            Systems.Clear();
            kept.Transform.SetPositionAndRotation(position, rotation);
            kept.SetActive(true);
            return kept;
        }
        var made = template.Instantiate(position, rotation);
        Systems.Clear();
        made.GetComponentsInChildren(Systems, includeInactive: true);
        foreach (var system in Systems)
        {
            if (system.StopAction == ParticleStopAction.Destroy && ReferenceEquals(system.GameObject, made))
                system.StopAction = ParticleStopAction.Disable;
        }
        Systems.Clear();
        instances.Add(made);
        return made;
    }
}
