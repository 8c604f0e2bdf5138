/*
 * Shows the outline look on creation, then spawnBlock swaps in the solid look and starts the
 * body's simulation. Each entry point first calls Take, which looks up the renderer and body if
 * they are unset.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>A block drawn as an outline that nothing touches until <see cref="spawnBlock"/> makes it solid.</summary>
public class SpawningBlockBehaviour : Component
{
    public ShapeLook? SpawnedBlock;
    public ShapeLook? outlineLook;
    public PolygonRenderer? sprCtrl;
    public Rigidbody2D? rigThis;

    public void spawnBlock()
    {
        Take();
        SpawnedBlock?.ApplyTo(sprCtrl);
        // Nothing in this class turns Simulated off, so the body must be set up unsimulated to
        // start untouchable.
        if (rigThis is not null)
            rigThis.Simulated = true;
    }

    protected override void OnCreated()
    {
        Take();
        outlineLook?.ApplyTo(sprCtrl);
    }

    protected override void OnStart() => Take();

    private void Take()
    {
        sprCtrl ??= GetComponent<PolygonRenderer>();
        rigThis ??= GetComponent<Rigidbody2D>();
    }
}
