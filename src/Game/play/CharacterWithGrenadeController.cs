using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Game.Core;
using Game.Levels;

namespace Game.Play;

/// <summary>
/// The wizard of a grenade level: the drag turns his arm and draws the throw's parabola, the release
/// throws a grenade from <see cref="shootPoint"/> (raising <c>OnPlayerShoot</c> with it, so it spends
/// a shot of the budget). A blast reaching him costs a life.
/// </summary>
public class CharacterWithGrenadeController : Component
{
    private static readonly Vector2 WorldDown = new(0f, -1f);

    public BulletType bulletType = BulletType.Potion;
    public Transform? shootPoint;
    public Transform? armTransform;
    public Template? grenadeTemplate;
    public ThrowForceVariables throwForceVariables = new();
    public GrenadeBehaviour? loadedGrenade;
    public ThrowTrajectory? throwTrajectory;
    public CharacterLifes? characterLifes;
    public ParticleSystem? bloodParticles;
    public LevelSize levelSize;
    public CharacterAnimations? animations;

    public Vector2 ThrowForce(Vector2 drag) => drag * throwForceVariables.GetForceForLevelSize(levelSize);

    /// <summary>The speed a grenade leaves <see cref="LaunchPosition"/> with for <paramref name="drag"/>, as the preview draws it.</summary>
    public Vector2 LaunchVelocity(Vector2 drag) => grenadeMass > 0f ? ThrowForce(drag) / grenadeMass : Vector2.Zero;

    public void OnAimBegin(Vector2 drag)
    {
        animations?.OnAiming();
        UpdateArm(drag);
        ShowPreview(drag);
    }

    public void OnAimUpdate(Vector2 drag)
    {
        UpdateArm(drag);
        ShowPreview(drag);
    }

    public void OnAimEnd(Vector2 drag)
    {
        UpdateArm(drag);
        ThrowGrenade(drag);
        throwTrajectory?.HideTrajectoryPoints();
    }

    public void ThrowGrenade(Vector2 drag)
    {
        loadedGrenade = null;
        if (grenadeTemplate is not null)
            loadedGrenade = grenadeTemplate.Instantiate(LaunchPosition, 0f).GetComponent<GrenadeBehaviour>();
        if (loadedGrenade is not null)
        {
            loadedGrenade.ThrowGrenade(ThrowForce(drag));
            GameActions.OnPlayerShoot.Rise(loadedGrenade.GameObject);
        }
        animations?.OnStopAiming();
    }

    public void OnExplosion() => OnLifeLost(Transform.Position + new Vector2(0f, 1f));

    /// <summary>Turns the arm so that its downward axis points along the drag.</summary>
    public void UpdateArm(Vector2 drag)
    {
        if (armTransform is null || drag.LengthSquared() <= 0f)
            return;
        armTransform.Rotation = MathF.Atan2(WorldDown.X * drag.Y - WorldDown.Y * drag.X, Vector2.Dot(WorldDown, drag)) * (180f / MathF.PI);
    }

    /// <summary>The mass of the grenade template's body, which turns a throw's impulse into its speed for the preview.</summary>
    public float grenadeMass = 1f;

    protected override void OnCreated()
    {
        throwTrajectory ??= GetComponent<ThrowTrajectory>();
        animations ??= GetComponent<CharacterAnimations>() ?? GetComponentInChildren<CharacterAnimations>(includeInactive: true);
        characterLifes ??= GetComponent<CharacterLifes>();
    }

    /// <summary>Where a thrown grenade starts.</summary>
    public Vector2 LaunchPosition => shootPoint?.Position ?? Transform.Position;

    private void ShowPreview(Vector2 drag) =>
        throwTrajectory?.ShowGrenadeThrowTrajectory(LaunchPosition, ThrowForce(drag), grenadeMass);

    private void OnLifeLost(Vector2 position)
    {
        if (characterLifes is null || !characterLifes.OnLifeLost() || bloodParticles is null)
            return;
        bloodParticles.Transform.Position = position;
        bloodParticles.Play(withChildren: true);
    }
}
