using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Persistence;
using Game.Play;

namespace Game.Enemies;

/// <summary>
/// A wound sprite laid over a limb, hidden while the enemy is unhurt. It opens when the manager shows
/// every wound at death, or when a bullet passes through its trigger while <see cref="reactOnBullet"/>
/// is set. Opening with particles spawns one burst from the list chosen by the player's blood setting
/// (blood when on, smoke when off), at most once until the wound is hidden again; the burst object is
/// destroyed 2 s after it was made.
/// </summary>
public class EnemyWound : Component
{
    public const string BloodListPath = "BloodParticleList";
    public const string SmokeListPath = "SmokeParticleList";
    public const float ParticlesLifetime = 2f;

    public SpriteRenderer? woundRenderer;
    public BloodPartcilesObject? bloodPartciles;
    public bool reactOnBullet = true;
    public BloodPartcilesObject? Blood;
    public BloodPartcilesObject? Smoke;

    /// <summary>Whether the wound sprite is shown now.</summary>
    public bool IsShown => woundRenderer is not null && woundRenderer.Enabled;

    protected override void OnCreated()
    {
        Blood = Engine.Resources.Load<BloodPartcilesObject>(BloodListPath);
        Smoke = Engine.Resources.Load<BloodPartcilesObject>(SmokeListPath);
        woundRenderer = GetComponent<SpriteRenderer>();
        if (woundRenderer is not null)
            woundRenderer.Enabled = false;
        var bloodOn = UserPreferences.instance?.playerData?.blood ?? false;
        bloodPartciles = bloodOn ? Blood : Smoke;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Layer == GameData.BULLET_LAYER && reactOnBullet)
            EnableWound(true);
    }

    public void EnableWound(bool withParticles)
    {
        if (woundRenderer is null || woundRenderer.Enabled)
            return;
        woundRenderer.Enabled = true;
        if (!withParticles || bloodPartciles?.GetRandomParticles() is not { } burst)
            return;
        var particles = burst.Instantiate(Transform.Position, 0f);
        particles.GetComponent<ParticleSystem>()?.Play(withChildren: true);
        GameObject.Destroy(particles, ParticlesLifetime);
    }

    public void DisableWound()
    {
        if (woundRenderer is not null)
            woundRenderer.Enabled = false;
    }
}
