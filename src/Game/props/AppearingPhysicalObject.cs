using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>A block that switches between solid and gone: its look and its collider follow <see cref="appeared"/>.</summary>
public class AppearingPhysicalObject : Component
{
    public ShapeLook? appearedSpriteMaterial;
    public ShapeLook? disappeardSpriteMaterial;
    public bool startAppeared = true;
    public bool appeared;
    public PolygonRenderer? spriteController;
    public Collider2D? collider;

    public void ToggleAppear()
    {
        appeared = !appeared;
        Refresh();
    }

    public void SetAppear(bool appear)
    {
        appeared = appear;
        Refresh();
    }

    protected override void OnCreated()
    {
        spriteController ??= GetComponent<PolygonRenderer>();
        collider ??= GetComponent<Collider2D>();
        // shown in its start state from the first frame, not only from its first update
        appeared = startAppeared;
        Refresh();
    }

    protected override void OnStart()
    {
        appeared = startAppeared;
        Refresh();
    }

    private void Refresh()
    {
        (appeared ? appearedSpriteMaterial : disappeardSpriteMaterial)?.ApplyTo(spriteController);
        if (collider is not null)
            collider.Enabled = appeared;
    }
}
