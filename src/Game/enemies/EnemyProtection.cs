using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Play;

namespace Game.Enemies;

/// <summary>
/// One armour piece of an armoured enemy: a solid collider on a kinematic body of its own, so a bullet
/// bounces off it and the enemy's own body never feels the strike (a bolt at full speed would
/// otherwise count as a killing impact). A bullet striking it tells the enemy's
/// <see cref="EnemyProtectionManager"/>, which decides what breaks. A broken piece is switched off for
/// good: nothing turns it on again, resurrection included.
/// </summary>
public class EnemyProtection : Component
{
    public bool destroyed;
    public ProtectionType _protectionType;

    /// <summary>Effect created where the piece breaks; may be empty.</summary>
    public Template? destroyParticles;

    public EnemyProtectionManager? ProtectionManager;

    public bool Destroyed => destroyed;

    public ProtectionType ProtectionType => _protectionType;

    /// <summary>Whether the piece is worn: its object is switched on.</summary>
    public bool IsEnable => GameObject.ActiveSelf;

    protected override void OnCreated() => ProtectionManager ??= GetComponentInParent<EnemyProtectionManager>();

    protected override void OnContactBegin(ContactReport contact)
    {
        if (contact.Layer != GameData.BULLET_LAYER || ProtectionManager is null)
            return;
        ProtectionManager.OnProtectionHit(_protectionType);
    }

    public void SetEnabled(bool enable)
    {
        if (destroyed)
            return;
        GameObject.SetActive(enable);
    }

    public void DestroyProtection()
    {
        if (destroyed)
            return;
        var at = Transform.Position;
        GameObject.SetActive(false);
        destroyed = true;
        if (destroyParticles is not null)
            global::Engine.Particles.EffectPool.Spawn(destroyParticles, at, 0f);
    }
}
