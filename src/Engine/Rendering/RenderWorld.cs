namespace Engine.Rendering;

/// <summary>
/// Keeps the enabled renderers of one engine and builds each camera's sorted draw list. The list
/// and comparer are reused, so collecting a frame allocates nothing once warmed up.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private int _sequence;

    internal RenderWorld(EngineContext context)
    {
        Layers = new SortingLayers(context);
    }

    public SortingLayers Layers { get; }

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Fills <paramref name="into"/> with what <paramref name="camera"/> sees, back to front.</summary>
    public void Collect(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var mask = camera.CullingMask;
        foreach (var r in _renderers)
        {
            var go = r.GameObject;
            if (!r.IsActiveAndEnabled || (mask & (1 << go.Layer)) == 0)
                continue;
            into.Add(new DrawItem(r, Layers.IndexOf(r.SortingLayer), r.SortingOrder, r._drawSequence));
        }
        into.Sort(DrawOrder);
    }

    internal void Register(Renderer r)
    {
        r._drawSequence = ++_sequence;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r) => _renderers.Remove(r);

    // a cached delegate: sorting through an IComparer wraps it in a new delegate on every call
    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
    {
        var c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
