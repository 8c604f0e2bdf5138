using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Core;

namespace Game.Play;

/// <summary>
/// A fired bullet: a body without gravity that flies straight at <see cref="bulletSpeed"/>, lets the
/// physics engine bounce it off whatever it touches and puts its speed back after every bounce.
/// It counts its contacts and ends itself at <see cref="bulletCollisionsLimit"/>, when it flies
/// outside the play area, or a few contacts after the last enemy died (<see cref="DESTROY_BULLETS"/>).
/// <see cref="BULLETS_EXISTS"/> is raised when a bullet is created and lowered (then
/// <c>GameActions.OnBulletDestroyed</c> raised) when it is destroyed, however that happens.
/// </summary>
[StaticState]
public class BulletBehaviour : Component
{
    /// <summary>Contacts a bullet still survives once <see cref="DESTROY_BULLETS"/> is set; the next one ends it.</summary>
    public const int AFTER_DESTROY_HITS = 2;

    /// <summary>Bullets in the scene right now.</summary>
    public static int BULLETS_EXISTS;

    /// <summary>Set by the level controller when the last enemy has died: bullets in flight end soon.</summary>
    public static bool DESTROY_BULLETS;

    /// <summary>Speed of every bullet in world units per second.</summary>
    public static float bulletSpeed = 25f;

    // names made once: a ricochet plays one of them without building a string
    private static readonly string[] RicochetSounds = ["snd_lighting_bolt_ricochet_1", "snd_lighting_bolt_ricochet_2"];

    public int bulletCollisionsLimit = 20;
    public int bulletCollisionsCount;
    public int afterDestroyColisions;

    /// <summary>Effect created at each contact point, its +x axis along the contact normal.</summary>
    public Template? bulletHitParticles;

    public Rigidbody2D? physicalBody;
    public float creationTime;
    public Camera? camera;
    public int killedEnemyCount;

    private bool _destroyRequested;

    public static void ResetStatics()
    {
        BULLETS_EXISTS = 0;
        DESTROY_BULLETS = false;
        bulletSpeed = 25f;
    }

    /// <summary>Launches the bullet along a unit direction.</summary>
    public void ShootBullet(Vector2 direction)
    {
        AudioController.instance?.Play("snd_lighting_bolt_start");
        if (physicalBody is not null)
            physicalBody.Velocity = direction * bulletSpeed;
    }

    /// <summary>Mirrors the velocity about <paramref name="normal"/> and restores the speed (prismatic walls).</summary>
    public void ReflectVelocity(Vector2 normal)
    {
        if (physicalBody is null)
            return;
        var v = physicalBody.Velocity;
        var reflected = v - 2f * Vector2.Dot(v, normal) * normal;
        physicalBody.Velocity = Unit(reflected) * bulletSpeed;
    }

    /// <summary>Called by an enemy this bullet has killed.</summary>
    public void OnEnemyKill()
    {
        killedEnemyCount++;
        GameActions.OnBulletCombo?.Invoke(killedEnemyCount);
    }

    protected override void OnCreated()
    {
        physicalBody = GetComponent<Rigidbody2D>();
        creationTime = (float)Time.GameTime;
        BULLETS_EXISTS++;
        camera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        if (camera is null || _destroyRequested)
            return;
        // deliberately absolute coordinates against the camera's size, not the camera's own view
        var size = camera.OrthographicSize;
        var position = Transform.Position;
        if (MathF.Abs(position.X) > size || MathF.Abs(position.Y) > size / camera.Aspect)
            DestroyBullet();
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        AudioController.instance?.Play(RicochetSounds[Engine.Random.Range(0, RicochetSounds.Length)]);

        bulletCollisionsCount++;
        if (DESTROY_BULLETS)
            afterDestroyColisions++;

        if (bulletHitParticles is not null && contact.PointCount > 0)
        {
            var normal = contact.Normal;
            EffectPool.Spawn(bulletHitParticles, contact.Point, MathF.Atan2(normal.Y, normal.X) * (180f / MathF.PI));
        }

        GameActions.OnRicochet?.Invoke();
        Game.Props.BulletPathChanger.Redirect(this, contact);

        if (bulletCollisionsCount == bulletCollisionsLimit || afterDestroyColisions > AFTER_DESTROY_HITS)
            DestroyBullet();
    }

    protected override void OnContactEnd(ContactReport contact)
    {
        if (physicalBody is null)
            return;
        var v = physicalBody.Velocity;
        // a bullet stopped dead has no direction to keep; leave it to the next contact
        if (v.LengthSquared() > 0f)
            physicalBody.Velocity = Unit(v) * bulletSpeed;
    }

    protected override void OnDestroyed()
    {
        BULLETS_EXISTS--;
        GameActions.OnBulletDestroyed.Rise();
    }

    private void DestroyBullet()
    {
        _destroyRequested = true;
        GameObject.Destroy(GameObject);
    }

    private static Vector2 Unit(Vector2 v) => v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;
}
