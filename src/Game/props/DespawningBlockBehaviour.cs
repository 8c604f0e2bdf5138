using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>A solid block that <see cref="DespawnObject"/> turns into an outline nothing collides with.</summary>
public class DespawningBlockBehaviour : Component
{
    public ShapeLook? outlineSprite;
    public PolygonRenderer? sprCtrl;
    public Rigidbody2D? rig;

    public void DespawnObject()
    {
        Take();
        outlineSprite?.ApplyTo(sprCtrl);
        if (rig is not null)
            rig.Simulated = false;
    }

    protected override void OnStart() => Take();

    private void Take()
    {
        sprCtrl ??= GetComponent<PolygonRenderer>();
        rig ??= GetComponent<Rigidbody2D>();
    }
}
