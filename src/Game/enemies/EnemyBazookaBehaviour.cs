using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;
using Engine.Tweens;
using Game.Audio;
using Game.Play;

namespace Game.Enemies;

/// <summary>
/// A goblin with a bazooka: while it lives it fires a rocket along <see cref="angle"/> (degrees,
/// counter-clockwise from +x) every <see cref="shotDelay"/> seconds, the first as soon as it is
/// active, and its arm kicks up 45 degrees and back at each shot. Its rockets take this bazooka's
/// speed, contact limit and blast with them, so bazookas of one level never share settings. Once
/// dead it falls silent for good; being raised again does not start it anew.
/// <para>Goblins are drawn facing -x. One that fires to the right (an angle up to 90 or beyond 270)
/// has its whole rig mirrored when it is created, limb by limb (positions, turns, pictures and
/// colliders), rather than through a negative scale: the limbs become physics bodies when it
/// dies, and a body cannot follow a mirrored transform. This component comes first on the enemy's
/// root so the limbs take their mirrored places as their rest pose.</para>
/// </summary>
public class EnemyBazookaBehaviour : Component
{
    public const float KickSeconds = 0.2f;

    public Template? rocketTemplate;
    public GameObject? loadedRocket;
    public EnemyController? enemyController;
    public Game.Play.GunFireParticles? rocketParticles;
    public float rocketSpeed = 6f;
    public float explosionPower = 300f;
    public float explosionRadius = 1.5f;
    public float shotDelay = 2.5f;
    public int angle = 180;
    public int CollisionsLimit = 3;
    public Vector3 direction;

    /// <summary>x is -1 when the rig was mirrored to face +x, 1 when it keeps the art's -x facing.</summary>
    public Vector3 currentScale = Vector3.One;

    public Transform? shootingPoint;
    public Transform? bazookaTransform;
    public GameObject? bazookaTransformAnimation;
    public Vector3 startingArmRot = new(0f, 0f, -45f);
    public Vector3 finishingArmRot = new(0f, 0f, 45f);

    /// <summary>Whether the goblin is down (or has no enemy to belong to): it fires no more.</summary>
    public bool IsEnemyDead => enemyController?.IsDead ?? true;

    /// <summary>Whether the enemy faces +x, the mirror of how goblins are drawn.</summary>
    public bool FacesRight => currentScale.X < 0f;

    protected override void OnCreated()
    {
        enemyController ??= GetComponentInChildren<EnemyController>(includeInactive: true);
        var radians = angle * (MathF.PI / 180f);
        direction = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        rotateCharacter();
    }

    protected override void OnStart() => StartSequence(Shooting());

    private IEnumerator<Wait> Shooting()
    {
        while (!IsEnemyDead)
        {
            ShootRocket(new Vector2(direction.X, direction.Y));
            ArmBounceUp();
            yield return Wait.ForSeconds(shotDelay);
        }
    }

    /// <summary>Faces the enemy the way it fires and turns the weapon to the firing angle.</summary>
    public void rotateCharacter()
    {
        var a = ((angle % 360) + 360) % 360;
        var right = a <= 90 || a > 270;
        currentScale = new Vector3(right ? -1f : 1f, 1f, 1f);
        if (right)
        {
            MirrorRig(Transform);
            if (GetComponent<Ragdoll2D>() is { } ragdoll)
                ragdoll.facesRight = true;
        }
        UpdateBazooka(angle);
    }

    /// <summary>Turns the weapon so its muzzle points along <paramref name="newAngle"/>.</summary>
    public void UpdateBazooka(int newAngle)
    {
        if (bazookaTransform is null)
            return;
        // the weapon is drawn pointing the way the goblin faces
        bazookaTransform.LocalRotation = FacesRight ? newAngle : newAngle - 180f;
    }

    public void ShootRocket(Vector2 fireDirection)
    {
        var rocket = SpawnRocket();
        if (rocket is null)
            return;
        AudioController.instance?.Play(RocketBehaviour.ReleaseSound);
        if (rocket.GetComponent<RocketBehaviour>() is { } behaviour)
        {
            behaviour.Configure(rocketSpeed, CollisionsLimit, explosionPower, explosionRadius);
            behaviour.ShootRocket(fireDirection);
        }
        rocketParticles?.OnShoot();
    }

    public GameObject? SpawnRocket()
    {
        if (rocketTemplate is null)
            return null;
        var at = (shootingPoint ?? Transform).Position;
        loadedRocket = rocketTemplate.Instantiate(at, angle - 90f);
        return loadedRocket;
    }

    public void ArmBounceUp()
    {
        if (bazookaTransformAnimation is null)
            return;
        Engine.Tweens.RotateBy(bazookaTransformAnimation, KickTurn(finishingArmRot), KickSeconds)
            .SetEase(Ease.OutSine).SetOnComplete(ArmFallDown);
    }

    public void ArmFallDown()
    {
        if (!EngineObject.IsAlive(bazookaTransformAnimation))
            return;
        Engine.Tweens.RotateBy(bazookaTransformAnimation!, KickTurn(startingArmRot), KickSeconds).SetEase(Ease.OutSine);
    }

    // a positive turn lifts a muzzle pointing +x; a goblin facing -x lifts it the other way round
    private float KickTurn(Vector3 turn) => FacesRight ? turn.Z : -turn.Z;

    /// <summary>Mirrors every object below <paramref name="root"/> across the root's vertical axis.</summary>
    public static void MirrorRig(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
            MirrorTree(root.GetChild(i));
        foreach (var collider in root.GameObject.GetComponents<Collider2D>())
            MirrorCollider(collider);
    }

    private static void MirrorTree(Transform t)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector2(-p.X, p.Y);
        t.LocalRotation = -t.LocalRotation;
        foreach (var sprite in t.GameObject.GetComponents<SpriteRenderer>())
            sprite.FlipX = !sprite.FlipX;
        foreach (var collider in t.GameObject.GetComponents<Collider2D>())
            MirrorCollider(collider);
        for (var i = 0; i < t.ChildCount; i++)
            MirrorTree(t.GetChild(i));
    }

    private static void MirrorCollider(Collider2D collider)
    {
        collider.Offset = new Vector2(-collider.Offset.X, collider.Offset.Y);
        if (collider is PolygonCollider2D polygon)
            polygon.Points = polygon.Points.Select(q => new Vector2(-q.X, q.Y)).ToArray();
    }
}
