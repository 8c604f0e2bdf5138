using Engine;
using Engine.Particles;

namespace Game.Play;

/// <summary>The muzzle effect of the character's wand: every system of <see cref="fireParticles"/> plays on a shot.</summary>
public class GunFireParticles : Component
{
    public List<ParticleSystem> fireParticles = [];

    public void OnShoot()
    {
        foreach (var particles in fireParticles)
        {
            if (EngineObject.IsAlive(particles))
                particles.Play();
        }
    }
}
