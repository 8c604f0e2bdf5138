using Engine;
using Engine.Content;
using Engine.Physics;

namespace Game.Props;

/// <summary>A button that breaks when hit: it runs its action list once and its visible part is gone.</summary>
public class DestructableButton : Component
{
    public GameObject? pushObject;
    public ActionList OnPressed = new();
    public Collider2D? collider;
    public bool used;

    protected override void OnCreated() => collider ??= GetComponent<Collider2D>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        // two colliders entering in the same step arrive one after the other: only the first counts
        if (used)
            return;
        used = true;
        OnPressed.Invoke();
        pushObject?.SetActive(false);
        if (collider is not null)
            collider.Enabled = false;
    }
}
