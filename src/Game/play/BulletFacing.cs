using Engine;
using Engine.Physics;

namespace Game.Play;

/// <summary>
/// Turns a bullet's picture along its flight. It sits on a child without a body, so turning it
/// never disturbs the physics of the bullet itself.
/// </summary>
public class BulletFacing : Component
{
    private Rigidbody2D? _body;

    protected override void OnCreated() => _body = GetComponentInParent<Rigidbody2D>();

    protected override void OnLateUpdate()
    {
        if (_body is null || !_body.HasBody)
            return;
        var v = _body.Velocity;
        if (v.LengthSquared() > 1e-6f)
            Transform.Rotation = Mathf.Angle(v);
    }
}
