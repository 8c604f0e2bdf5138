using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A deflector: every bullet that strikes it leaves along <see cref="GetReflectionNormal"/> at
/// bullet speed, whatever direction it came from. <see cref="reflectAngle"/> is measured clockwise
/// from the deflector's up axis; the turning part shows it.
/// </summary>
public class BulletPathChanger : Component
{
    public float reflectAngle;
    public Transform? rotationPart;

    /// <summary>The outgoing direction: the turning part's up axis in the world, unit length.</summary>
    public Vector2 GetReflectionNormal()
    {
        if (rotationPart is not null)
            return Vector2.Normalize(rotationPart.TransformDirection(Vector2.UnitY));
        // not started yet, or no turning part: the same rule from the deflector's own frame
        return Vector2.Normalize(Transform.TransformDirection(Mathf.Rotate(Vector2.UnitY, -reflectAngle)));
    }

    public void RotateMainPart()
    {
        if (rotationPart is not null)
            rotationPart.LocalRotation = -reflectAngle;
    }

    /// <summary>
    /// What a bullet does when it strikes a collider (the contact as the bullet hears it): when that
    /// collider or one of its ancestors is a deflector, the bullet is sent its way. Runs after the
    /// physics solver's bounce, so the deflector's direction wins over it; the bullet is put back
    /// where it touched, so the rest of the step it spent flying off the bounce does not shift the
    /// line it leaves on (the aim line's prediction turns it there too).
    /// </summary>
    public static bool Redirect(BulletBehaviour bullet, ContactReport contact)
    {
        if (contact.Collider is not { } struck || bullet.physicalBody is not { } body)
            return false;
        var changer = struck.GetComponentInParent<BulletPathChanger>();
        if (changer is null || !changer.Enabled)
            return false;
        var direction = changer.GetReflectionNormal();
        // sent back into the deflector, there is no line to keep: leave the bullet to the solver
        if (contact.PointCount > 0 && Vector2.Dot(direction, contact.Normal) > 0f && bullet.GetComponent<CircleCollider2D>() is { } circle)
        {
            var scale = bullet.Transform.LossyScale;
            body.Position = contact.Point + contact.Normal * (circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
        }
        body.Velocity = direction * BulletBehaviour.bulletSpeed;
        return true;
    }

    protected override void OnCreated() => RotateMainPart();

    protected override void OnStart() => RotateMainPart();
}
