using Engine;
using Engine.Physics;
using Game.Enemies;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A spinning saw blade: an enemy it touches dies by the saw and is flung away from its centre at
/// <see cref="hitForce"/> units per second (again at every touch, dead or not); a bullet that
/// touches it is destroyed. It turns clockwise at <see cref="rotationSpeed"/> degrees per second; a
/// saw with a body turns it by angular velocity, so what it touches meets a moving edge.
/// </summary>
public class DeadlySawBehaviour : Component
{
    public float rotationSpeed = 720f;
    public float hitForce = 12f;

    private Rigidbody2D? _body;

    protected override void OnCreated() => _body = GetComponent<Rigidbody2D>();

    protected override void OnFixedUpdate()
    {
        if (_body is not null)
            _body.AngularVelocity = -rotationSpeed;
    }

    protected override void OnUpdate()
    {
        if (_body is null)
            Transform.LocalRotation -= rotationSpeed * Time.DeltaTime;
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        var other = contact.Collider?.GameObject;
        if (other is null)
            return;
        // a limb of a fallen enemy belongs to it too: the saw flings the body again
        var enemy = other.GetComponentInParent<EnemyController>();
        if (enemy is not null)
            enemy.HitByDeadlySaw(Transform.Position, hitForce);
        var bullet = other.GetComponent<BulletBehaviour>() ?? contact.Rigidbody?.GameObject.GetComponent<BulletBehaviour>();
        if (bullet is not null)
            GameObject.Destroy(bullet.GameObject);
        (other.GetComponent<GrenadeBehaviour>() ?? contact.Rigidbody?.GameObject.GetComponent<GrenadeBehaviour>())?.Explode();
    }
}
