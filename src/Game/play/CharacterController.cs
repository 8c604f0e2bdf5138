using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Game.Core;
using Game.Levels;

namespace Game.Play;

/// <summary>
/// The wizard: turns the throwing arm towards the finger, fires one bullet from
/// <see cref="shootPoint"/> when the aim ends (raising <c>OnPlayerShoot</c> with the bullet) and
/// takes hits. A hit (a hard contact, an explosion, a saw) spills blood when <see cref="CharacterLifes"/>
/// lets it count. A bolt that strikes him (his own ricochet, once it has been in the air for
/// <see cref="MIN_BULLET_LIFE_TIME"/>) ends there and spills blood; at
/// <see cref="killEnemyVelocityThreshold"/> or more it also costs a life, which
/// <see cref="CharacterLifes"/> reports through <c>OnPlayerLostLife</c> for the mode that keeps lives.
/// </summary>
public class CharacterController : Component
{
    /// <summary>A bullet younger than this still overlaps the wand it left, so touching it is no hit.</summary>
    public const float MIN_BULLET_LIFE_TIME = 0.02f;

    private static readonly Vector2 WorldDown = new(0f, -1f);

    public float killEnemyVelocityThreshold = 4f;
    public Template? bulletTemplate;

    /// <summary>The kind of bullet fired; the level's data component reads it for the HUD.</summary>
    public BulletType bulletType;

    public BulletBehaviour? loadedBullet;
    public CharacterLifes? characterLifes;
    public GunFireParticles? gunParticles;
    public ParticleSystem? bloodParticles;
    public Transform? shootPoint;
    public Transform? armTransform;
    public CharacterAnimations? animations;

    private BulletBehaviour? _youngBolt;

    public void OnAimBegin(Vector2 position)
    {
        UpdateArm(position);
        animations?.OnAiming();
    }

    public void OnAimUpdate(Vector2 position) => UpdateArm(position);

    public void OnAimEnd(Vector2 position)
    {
        UpdateArm(position);
        ShootBullet(Vector2.Normalize(GetShootDirection(position)));
        animations?.OnStopAiming();
    }

    /// <summary>Spawns a bullet at the shoot point and launches it along the unit <paramref name="direction"/>.</summary>
    public void ShootBullet(Vector2 direction)
    {
        loadedBullet = null;
        if (bulletTemplate is not null)
        {
            var origin = shootPoint?.Position ?? Transform.Position;
            var bullet = bulletTemplate.Instantiate(origin, 0f);
            loadedBullet = bullet.GetComponent<BulletBehaviour>();
        }
        if (loadedBullet is null)
            return;

        KeepApartWhileYoung(loadedBullet);
        loadedBullet.ShootBullet(direction);
        GameActions.OnPlayerShoot.Rise(loadedBullet.GameObject);
        gunParticles?.OnShoot();
    }

    /// <summary>The direction from the arm to <paramref name="lookAt"/>, two units long.</summary>
    public Vector2 GetShootDirection(Vector2 lookAt)
    {
        var arm = ArmOrigin;
        var offset = lookAt - arm;
        var unit = offset.LengthSquared() > 0f ? Vector2.Normalize(offset) : WorldDown;
        return arm + unit * 2f - arm;
    }

    /// <summary>Turns the arm so that its downward axis points at <paramref name="lookAt"/>.</summary>
    public void UpdateArm(Vector2 lookAt)
    {
        if (armTransform is null)
            return;
        var direction = GetShootDirection(lookAt);
        armTransform.Rotation = SignedAngle(WorldDown, direction);
    }

    public void OnExplosion() => OnLifeLost(Transform.Position + new Vector2(0f, 1f));

    public void OnDeadlySawHit() => OnLifeLost(Transform.Position + Transform.Up);

    public void OnBulletHit(GameObject bullet)
    {
        if (!EngineObject.IsAlive(bullet))
            return;
        var behaviour = bullet.GetComponent<BulletBehaviour>();
        if (behaviour is not null && Time.GameTime - behaviour.creationTime < MIN_BULLET_LIFE_TIME)
            return;
        OnLifeLost(bullet.Transform.Position);
        GameObject.Destroy(bullet);
    }

    protected override void OnCreated()
    {
        animations ??= GetComponent<CharacterAnimations>() ?? GetComponentInChildren<CharacterAnimations>(includeInactive: true);
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (contact.Collider?.GetComponentInParent<BulletBehaviour>() is { } bolt)
        {
            OnBoltStrike(bolt, contact);
            return;
        }
        if (contact.RelativeSpeed >= killEnemyVelocityThreshold && contact.PointCount > 0)
            OnLifeLost(contact.Point);
    }

    // a bolt that comes back at the wizard ends on him and spills blood; it costs a life (counted
    // only where lives are kept) when it strikes hard enough, as any blow does
    private void OnBoltStrike(BulletBehaviour bolt, ContactReport contact)
    {
        if (Time.GameTime - bolt.creationTime < MIN_BULLET_LIFE_TIME)
            return;
        var at = contact.PointCount > 0 ? contact.Point : bolt.Transform.Position;
        GameObject.Destroy(bolt.GameObject);
        if (contact.RelativeSpeed >= killEnemyVelocityThreshold && characterLifes is not null)
            characterLifes.OnLifeLost();
        PlayBlood(at);
    }

    protected override void OnFixedUpdate()
    {
        if (_youngBolt is null)
            return;
        if (!EngineObject.IsAlive(_youngBolt) || Time.GameTime - _youngBolt.creationTime >= MIN_BULLET_LIFE_TIME)
            ReleaseYoungBolt();
    }

    /// <summary>
    /// A bolt leaves the wand inside the wizard's reach (aiming down, inside his very body): until it
    /// is <see cref="MIN_BULLET_LIFE_TIME"/> old it and he make no contact at all, so the shot never
    /// bounces off its shooter; after that it strikes him like anything else.
    /// </summary>
    private void KeepApartWhileYoung(BulletBehaviour bolt)
    {
        ReleaseYoungBolt();
        _youngBolt = bolt;
        SetApart(bolt, true);
    }

    private void ReleaseYoungBolt()
    {
        if (_youngBolt is { } bolt && EngineObject.IsAlive(bolt))
            SetApart(bolt, false);
        _youngBolt = null;
    }

    // reused for every shot, so firing allocates nothing
    private readonly List<Collider2D> _ownColliders = new();
    private readonly List<Collider2D> _boltColliders = new();

    private void SetApart(BulletBehaviour bolt, bool apart)
    {
        var physics = Engine.Physics;
        GameObject.GetComponentsInChildren(_ownColliders, includeInactive: true);
        bolt.GameObject.GetComponentsInChildren(_boltColliders, includeInactive: true);
        foreach (var own in _ownColliders)
        {
            foreach (var other in _boltColliders)
                physics.IgnoreCollision(own, other, apart);
        }
        _ownColliders.Clear();
        _boltColliders.Clear();
    }

    /// <summary>Where the aim turns about: the arm's pivot.</summary>
    public Vector2 ArmOrigin => armTransform?.Position ?? Transform.Position;

    private void OnLifeLost(Vector2 position)
    {
        if (characterLifes is null || !characterLifes.OnLifeLost())
            return;
        PlayBlood(position);
    }

    private void PlayBlood(Vector2 position)
    {
        if (bloodParticles is null)
            return;
        bloodParticles.Transform.Position = position;
        bloodParticles.Play(withChildren: true);
    }

    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * (180f / MathF.PI);
}
