using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// A laser beam that runs from <see cref="beamTransform"/> along its negative up axis to the first
/// solid obstacle (at most <see cref="MaxDistance"/> units), drawn and felt to there: the beam and
/// glow sprites, the end sparks and the beam's trigger follow it every physics step. The ray passes
/// through triggers and through the laser's own parts. The trigger reaches
/// <see cref="TriggerReach"/> into the obstacle, so a body there is inside it; what enters it, or a
/// body the beam comes to rest on that the trigger cannot report (a static or kinematic one), has
/// its <see cref="LaserEffector"/> run once per arrival. While the beam is longer or shorter than it
/// was when the laser came on by more than 0.2, the laser counts as interrupted.
/// </summary>
public class LaserBehaviour : Component
{
    public const float MaxDistance = 20f;
    public const float TriggerReach = 0.06f;
    public const float InterruptionTolerance = 0.2f;

    public bool PerformExplosion;
    public Transform? beamTransform;
    public SpriteRenderer? beamSpriteRenderer;
    public SpriteRenderer? shineSpriteRenderer;
    public BoxCollider2D? beamCollider;
    public Transform? laserEndParticles;
    public float initialDistance;

    private readonly List<RaycastHit2D> _hits = new(8);
    private LaserSounds? _sounds;
    private LaserEffector? _restingOn;

    /// <summary>The beam's drawn length.</summary>
    public float BeamDistance => beamSpriteRenderer?.Size.Y ?? 0f;

    /// <summary>The collider the beam ends on, or null when it runs its full length.</summary>
    public Collider2D? Blocker { get; private set; }

    public bool IsInterrupted => _sounds is { } s && s.LaserSoundBehaviours.Contains(this);

    protected override void OnStart()
    {
        _sounds = LaserSounds.For(this);
        PlayLaserIdleSound();
        UpdateBeamSize();
        initialDistance = BeamDistance;
    }

    protected override void OnFixedUpdate()
    {
        UpdateBeam();
    }

    protected override void OnTriggerEnter(Collider2D other) => OnBeamEnter(other);

    /// <summary>Something entered the beam's trigger (reported here or by the trigger's <see cref="LaserBeam"/>).</summary>
    public void OnBeamEnter(Collider2D other)
    {
        var effector = other.GameObject.GetComponent<LaserEffector>();
        if (effector is null)
            return;
        effector.OnLaserEnter(PerformExplosion);
        PlayInteractionSound();
    }

    protected override void OnDestroyed()
    {
        PauseLaserIdleSound();
        StopSoundPlaying();
    }

    public void UpdateBeam()
    {
        UpdateBeamSize();
        PlayBeamSound();
    }

    public void PlayBeamSound()
    {
        if (MathF.Abs(BeamDistance - initialDistance) > InterruptionTolerance)
            PlayInteractionSound();
        else
            StopSoundPlaying();
    }

    public void UpdateBeamSize()
    {
        var origin = beamTransform ?? Transform;
        var direction = -origin.Up;
        var distance = MaxDistance;
        Collider2D? blocker = null;
        var count = Engine.Physics.RaycastAll(origin.Position, direction, MaxDistance, _hits);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.Collider is null || hit.Collider.Transform.IsChildOf(Transform))
                continue;
            distance = hit.Distance;
            blocker = hit.Collider;
            break;
        }
        Blocker = blocker;
        if (MathF.Abs(distance - BeamDistance) > 1e-5f)
            SetBeamSize(distance);
        RestOn(blocker);
    }

    public void SetBeamSize(float distance)
    {
        if (beamSpriteRenderer is not null)
            beamSpriteRenderer.Size = new Vector2(beamSpriteRenderer.Size.X, distance);
        if (shineSpriteRenderer is not null)
            shineSpriteRenderer.Size = new Vector2(shineSpriteRenderer.Size.X, distance);
        if (laserEndParticles is not null)
            laserEndParticles.LocalPosition = new Vector2(0f, -distance);
        if (beamCollider is not null)
        {
            var height = distance + TriggerReach;
            beamCollider.ResizeInPlace(new Vector2(beamCollider.Size.X, height), new Vector2(beamCollider.Offset.X, -height * 0.5f));
        }
    }

    public void PlayLaserIdleSound() => _sounds?.HoldIdle(this);

    public void PauseLaserIdleSound() => _sounds?.ReleaseIdle(this);

    public void PlayInteractionSound() => _sounds?.StartInterrupted(this);

    public void StopSoundPlaying() => _sounds?.StopInterrupted(this);

    /// <summary>Nothing: a laser does not explode.</summary>
    public void Explode()
    {
    }

    // a dynamic body entering the beam is reported by the trigger; a wall or a kinematic body is not
    private void RestOn(Collider2D? blocker)
    {
        LaserEffector? effector = null;
        if (blocker is not null && blocker.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic })
            effector = blocker.GameObject.GetComponent<LaserEffector>();
        if (ReferenceEquals(effector, _restingOn))
            return;
        _restingOn = effector;
        if (effector is null)
            return;
        effector.OnLaserEnter(PerformExplosion);
        PlayInteractionSound();
    }
}
