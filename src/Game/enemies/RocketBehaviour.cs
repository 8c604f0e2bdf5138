using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Play;
using Game.Props;

namespace Game.Enemies;

/// <summary>
/// A bazooka's rocket: a weightless body that flies straight, turned along its flight, bounces off
/// walls (a spark and a clank each time) and explodes at its <see cref="rocketCollisionsLimit"/>-th
/// contact or when it strikes a bullet, another rocket, the player or an enemy once it is older than
/// <see cref="ArmingTime"/>. Its blast works like a crate's: every body in
/// <see cref="explosionRadius"/> but bullets gets a one-step force of (body − rocket) ×
/// <see cref="explosionPower"/>, and everything reached has its explosion list raised once.
/// <para>Each rocket carries its own speed, contact limit and blast, copied from the bazooka that
/// fired it, so two bazookas of one level each keep their own rockets.</para>
/// <para>Once <see cref="DESTROY_ROCKETS"/> is set (the level's last enemy died) a rocket goes at its
/// next contact without a blast or a sound. A rocket more than <see cref="MaxDistance"/> from the
/// world's origin goes the same quiet way.</para>
/// </summary>
[StaticState]
public class RocketBehaviour : Component
{
    /// <summary>Strikes on bullets, rockets, the player and enemies count only after this much game time.</summary>
    public const float ArmingTime = 0.3f;

    public const float MaxDistance = 15f;

    /// <summary>How long a spent rocket's trail is left to fade before the rocket is removed.</summary>
    public const float TrailFadeSeconds = 1f;

    public const string ReleaseSound = "snd_bazooka_release";
    public const string WallSound = "snd_bazooka_touch_wall";
    public const string ExplodeSound = "snd_bazooka_explode";

    /// <summary>Set by the level controller when the last enemy died: rockets vanish at their next contact.</summary>
    public static bool DESTROY_ROCKETS;

    public int rocketCollisionsLimit = 3;
    public float rocketSpeed = 6f;
    public float explosionPower = 300f;
    public float explosionRadius = 1.5f;

    public Rigidbody2D? rocketRig;
    public int rocketCollisionsCount;
    public Template? bulletHitParticles;
    public Template? explosionParticles;
    public float creationTime;
    public bool exploding;
    public ParticleSystem? TrailParticle;
    public SpriteRenderer? RocketSprite;

    private bool _gone;

    public static void ResetStatics() => DESTROY_ROCKETS = false;

    /// <summary>True once the rocket has been spent (exploded, vanished or flown off) and is only fading out.</summary>
    public bool IsGone => _gone;

    /// <summary>Copies a bazooka's rocket settings onto this rocket; done before it is launched.</summary>
    public void Configure(float speed, int collisionsLimit, float power, float radius)
    {
        rocketSpeed = speed;
        rocketCollisionsLimit = collisionsLimit;
        explosionPower = power;
        explosionRadius = radius;
    }

    /// <summary>Launches the rocket along <paramref name="direction"/> at its own speed.</summary>
    public void ShootRocket(Vector2 direction)
    {
        if (rocketRig is null)
            return;
        var unit = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        rocketRig.Velocity = unit * rocketSpeed;
        FaceFlight();
    }

    protected override void OnCreated()
    {
        TrailParticle ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        RocketSprite ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        rocketRig ??= GetComponent<Rigidbody2D>();
        creationTime = (float)Time.GameTime;
    }

    protected override void OnUpdate()
    {
        if (_gone)
            return;
        FaceFlight();
        if (Transform.Position.Length() > MaxDistance)
            DestroyRocket();
    }

    private void FaceFlight()
    {
        if (rocketRig is null)
            return;
        var v = rocketRig.Velocity;
        if (v.LengthSquared() > 0f)
            Transform.Rotation = Mathf.Angle(v) - 90f;
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (_gone)
            return;
        rocketCollisionsCount++;
        if (DESTROY_ROCKETS)
        {
            DestroyRocket();
            return;
        }
        if (rocketCollisionsCount == rocketCollisionsLimit)
        {
            Explode();
            DestroyRocket();
            return;
        }
        var layer = contact.Layer;
        if (layer == GameData.BULLET_LAYER || layer == GameData.ROCKET_LAYER || layer == GameData.PLAYER_LAYER || layer == GameData.ENEMY_LAYER)
        {
            if ((float)Time.GameTime - creationTime < ArmingTime)
                return;
            var struck = contact.GameObject;
            Explode();
            DestroyRocket();
            if (layer == GameData.BULLET_LAYER && EngineObject.IsAlive(struck) && struck.GetComponentInParent<BulletBehaviour>() is { } bullet)
                GameObject.Destroy(bullet.GameObject);
            return;
        }
        AudioController.instance?.Play(WallSound);
        if (bulletHitParticles is not null && contact.PointCount > 0)
        {
            var n = contact.Normal;
            EffectPool.Spawn(bulletHitParticles, contact.Point, Mathf.Angle(n));
        }
    }

    /// <summary>The blast; a rocket explodes once.</summary>
    public void Explode()
    {
        if (exploding)
            return;
        exploding = true;
        Blast.Explode(Engine, Transform.Position, explosionRadius, Blast.PushRule.GrowingForce, explosionPower,
            pushes: c => c.AttachedRigidbody != rocketRig && IsObjectAffectedByExplosion(c.GameObject));
        AudioController.instance?.Play(ExplodeSound);
        SpawnExplosion();
    }

    /// <summary>Bullets are never pushed by a blast; everything else with a body is.</summary>
    public static bool IsObjectAffectedByExplosion(GameObject go) => go.Layer != GameData.BULLET_LAYER;

    public void SpawnExplosion() => Blast.SpawnEffect(explosionParticles, Transform.Position);

    /// <summary>Takes the rocket out of play at once and removes it when its trail has faded.</summary>
    public void DestroyRocket()
    {
        if (_gone)
            return;
        _gone = true;
        if (rocketRig is not null)
            rocketRig.Simulated = false;
        if (RocketSprite is not null)
            RocketSprite.Enabled = false;
        TrailParticle?.Stop(withChildren: true);
        GameObject.Destroy(GameObject, TrailFadeSeconds);
    }
}
