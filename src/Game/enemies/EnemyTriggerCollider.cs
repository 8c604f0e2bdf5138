using Engine;
using Engine.Physics;
using Game.Play;

namespace Game.Enemies;

/// <summary>
/// The enemy's bullet hit box: sits on a trigger collider (the "EnemyBulletHitBox" child of an enemy
/// template) and calls <see cref="OnBulletHitEnemyTrigger"/> with every collider on the "Bullet" layer
/// that enters it. Colliders on other layers are ignored, and so is everything while no callback is set.
/// </summary>
public class EnemyTriggerCollider : Component
{
    public Action<Collider2D>? OnBulletHitEnemyTrigger;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Layer != GameData.BULLET_LAYER)
            return;
        OnBulletHitEnemyTrigger?.Invoke(other);
    }
}
