using Engine;
using Engine.Content;
using Engine.Physics;

namespace Game.Props;

/// <summary>An action list whose entries may take the bullet's scene object as their argument.</summary>
public class BulletTriggetAction : ActionList<GameObject>;

/// <summary>
/// An invisible trigger that runs its actions for every bullet crossing it, or, with
/// <see cref="oneTimeUse"/>, for the first one only (the component then removes itself).
/// Anything not on the "Bullet" layer is ignored.
/// </summary>
public class BulletTrigger : Component
{
    public bool oneTimeUse;
    public BulletTriggetAction onTriggerActive = new();

    private bool _used;

    public bool OneTimeUse
    {
        get => oneTimeUse;
        set => oneTimeUse = value;
    }

    public BulletTriggetAction OnTriggerActive
    {
        get => onTriggerActive;
        set => onTriggerActive = value ?? new BulletTriggetAction();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_used || other is null)
            return;
        var bullet = other.AttachedRigidbody is { } body ? body.GameObject : other.GameObject;
        var bulletLayer = LayerMask.NameToLayer("Bullet");
        if (bulletLayer < 0 || (bullet.Layer != bulletLayer && other.GameObject.Layer != bulletLayer))
            return;
        // set first: a second bullet (or a second collider) entering in the same step is already too late
        if (oneTimeUse)
            _used = true;
        onTriggerActive.Invoke(bullet);
        if (oneTimeUse)
            GameObject.Destroy(this);
    }
}
