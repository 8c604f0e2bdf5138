/*
 * Turns a barrel and launches a ball when something suitable enters the trigger. OnStart sets the
 * angle and the shot timer, OnUpdate advances both, and OnTriggerEnter leads to Fire, which reads
 * the muzzle's pose at that moment. Without barrelEnd the ball leaves from the cannon's own
 * transform.
 */
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A cannon whose barrel sweeps about <see cref="startAngle"/> (or keeps turning with
/// <see cref="rotateAround"/>) and fires an exploding ball when a bullet or a grenade enters its
/// trigger, at most once per <see cref="fireInterval"/>.
/// </summary>
public class Cannon : Component
{
    public const float fireInterval = 0.1f;

    public float startAngle;
    public float rotationAngle = 45f;
    public bool rotateAround;
    public float rotationSpeed = 45f;
    public Transform? barrelTransform;
    public Transform? barrelEnd;
    public Template? cannonBallTemplate;
    public float cannonBallSpeed = 10f;
    public float currentAngle;
    public int rotationDirection = 1;
    public float timeSinceLastFire;

    public void Fire()
    {
        if (timeSinceLastFire < fireInterval)
            return;
        timeSinceLastFire = 0f;
        if (cannonBallTemplate is null)
            return;
        var muzzle = barrelEnd ?? Transform;
        var ball = cannonBallTemplate.Instantiate(muzzle.Position, muzzle.Rotation);
        ball.GetComponent<CannonBall>()?.SetVelocity(ball.Transform.Up * cannonBallSpeed);
    }

    protected override void OnStart()
    {
        currentAngle = startAngle;
        rotationDirection = 1;
        // a ball may leave at once
        timeSinceLastFire = fireInterval;
        TurnBarrel();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        timeSinceLastFire += dt;
        currentAngle += rotationSpeed * dt * rotationDirection;
        if (!rotateAround && (currentAngle < startAngle - rotationAngle || currentAngle > startAngle + rotationAngle))
        {
            // The angle is put back on the limit just passed before the sign flips; flipping first
            // would throw the barrel to the opposite limit. With start 0, range 45 and direction
            // 1, an angle of 45.3 becomes 45 and the direction -1. This relies on a positive
            // rotationSpeed, so that the direction's sign names the limit crossed.
            currentAngle = startAngle + rotationAngle * rotationDirection;
            rotationDirection = -rotationDirection;
        }
        TurnBarrel();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponentInParent<BulletBehaviour>() is not null)
            Fire();
        else if (other.GetComponentInParent<GrenadeBehaviour>() is { } grenade)
        {
            // The grenade explodes even when the interval holds back the shot.
            grenade.Explode();
            Fire();
        }
    }

    private void TurnBarrel()
    {
        if (barrelTransform is not null)
            barrelTransform.Rotation = currentAngle + 90f;
    }
}
