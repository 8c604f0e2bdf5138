namespace Engine.Rendering;

/// <summary>
/// Keeps the enabled renderers of one engine and builds each camera's sorted draw list. The list
/// and comparer are reused, so collecting a frame allocates nothing once warmed up.
/// <para>
/// A renderer on an object under a canvas (a <see cref="UI.Canvas"/> on its own object or on any
/// object above it) belongs to the UI: its world space is screen pixels, not the cameras' world.
/// Cameras never see it; the UI draws the particle systems among them in its own order
/// (<see cref="UI.UiSystem.CollectDrawList"/>), and other renderers there are not drawn at all.
/// </para>
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    // beside _renderers, index for index: whether each one sits under a canvas, and what that answer was worked out from
    private readonly List<Placement> _placements = new();
    private int _sequence;
    private int _canvasEpoch;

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
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var go = r.GameObject;
            if (!r.IsActiveAndEnabled || (mask & (1 << go.Layer)) == 0 || IsUnderCanvas(i))
                continue;
            into.Add(new DrawItem(r, Layers.IndexOf(r.SortingLayer), r.SortingOrder, r._drawSequence));
        }
        into.Sort(DrawOrder);
    }

    internal void Register(Renderer r)
    {
        r._drawSequence = ++_sequence;
        _renderers.Add(r);
        _placements.Add(default);
    }

    internal void Unregister(Renderer r)
    {
        var i = _renderers.IndexOf(r);
        if (i < 0)
            return;
        _renderers.RemoveAt(i);
        _placements.RemoveAt(i);
    }

    /// <summary>A canvas came, went, or was switched on or off: every cached answer is stale.</summary>
    internal void CanvasesChanged() => _canvasEpoch++;

    /// <summary>
    /// The cached answer for the renderer at <paramref name="index"/>. A transform's version moves
    /// on every change of its world placement, and reparenting it or any object above it is one;
    /// together with the canvas epoch that covers every way its chain of parents can gain or lose a
    /// canvas. A renderer that moves every frame walks its few parents again; one at rest costs a compare.
    /// </summary>
    private bool IsUnderCanvas(int index)
    {
        var t = _renderers[index].Transform;
        var cached = _placements[index];
        if (cached.Known && cached.Version == t.Version && cached.CanvasEpoch == _canvasEpoch)
            return cached.UnderCanvas;
        var under = HasCanvasAbove(t);
        _placements[index] = new Placement(true, t.Version, _canvasEpoch, under);
        return under;
    }

    private static bool HasCanvasAbove(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<UI.Canvas>() is not null)
                return true;
        }
        return false;
    }

    // a cached delegate: sorting through an IComparer wraps it in a new delegate on every call
    private static readonly Comparison<DrawItem> DrawOrder = static (a, b) =>
    {
        var c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly record struct Placement(bool Known, int Version, int CanvasEpoch, bool UnderCanvas);
}
