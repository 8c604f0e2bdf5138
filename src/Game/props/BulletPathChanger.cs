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
    /// What a bullet does when it strikes <paramref name="struck"/>: when that collider or one of its
    /// ancestors is a deflector, the bullet is sent its way. Runs after the physics solver's bounce,
    /// so the deflector's direction wins over it.
    /// </summary>
    public static bool Redirect(BulletBehaviour bullet, Collider2D? struck)
    {
        if (struck is null || bullet.physicalBody is not { } body)
            return false;
        var changer = struck.GetComponentInParent<BulletPathChanger>();
        if (changer is null || !changer.Enabled)
            return false;
        body.Velocity = changer.GetReflectionNormal() * BulletBehaviour.bulletSpeed;
        return true;
    }

    protected override void OnCreated() => RotateMainPart();

    protected override void OnStart() => RotateMainPart();
}
