using System.Numerics;
using Engine.Particles;

namespace Engine.UI;

/// <summary>
/// The UI of one engine: keeps the layouts of its canvases fresh, routes the pointer to UI
/// elements, and hands the renderer what to draw.
/// <para>
/// Layout: a UI tree is laid out again only when something that feeds its layout changed since
/// its last layout: the screen size or the scaler settings, a rect's fields, the tree's shape
/// (children added, removed, reordered, activated), or the settings of a text, image, layout
/// group, layout element or content size fitter in it. Changes are found by comparing each
/// element with a copy of what it was last laid out with.
/// </para>
/// <para>
/// Pointer: when a press begins, the topmost graphic under it that is a raycast target takes
/// it: screen canvases from the highest sort order down, and within a canvas the graphics in
/// reverse drawing order (later siblings lie on top). Inactive objects, disabled canvases,
/// graphics under a canvas group that does not block raycasts and parts outside a mask are
/// passed over. A press that hits the UI is hidden from gameplay until its release (even when
/// nothing under it handles it: a full-screen blocker image stops presses that way). The press
/// goes to the nearest pointer-down handler from the graphic up, the potential drag to the
/// nearest drag handler; once the pointer moves past <see cref="DragThreshold"/> the drag begins
/// and the pressed control is released without a click. A release over the object that took the
/// press, with no drag in between, is a click.
/// </para>
/// <para>
/// Particle systems on objects under a canvas (on rect transforms or plain ones) are part of the
/// UI's drawing: they take their place in the tree's order among the graphics, with the canvas
/// groups' alpha and the masks above them, and the world's cameras leave them out. They never take
/// the pointer.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly EngineContext _context;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    // sized for a busy screen up front, so a panel appearing mid-play does not make the list grow
    private readonly List<Element> _elements = new(256);
    private readonly PointerEventData _scrollEvent = new();
    private readonly List<Canvas> _screenCanvases = new();
    private ITextMeasurer _measurer = new MonospaceTextMeasurer();
    private long _canvasSequence;
    private bool _inLayout;
    private PointerEventData? _press;

    internal UiSystem(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Measures texts for wrapping and preferred sizes (a monospace stand-in until the backend installs its own).</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How far, in screen pixels, the pointer must move from where it pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The enabled buttons, toggles and other selectables, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>The press the UI holds now (taken by a UI element and not yet released), if any.</summary>
    public PointerEventData? CurrentPress => _press;

    /// <summary>The enabled screen canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> ScreenCanvases
    {
        get
        {
            CollectScreenCanvases();
            return _screenCanvases.ToArray();
        }
    }

    /// <summary>Runs at the start of the frame, after the input snapshot is taken.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        var input = _context.Input;
        var pos = input.PointerScreenPosition;
        if (input.RawPointerDown)
        {
            if (_press is not null)
                EndPress(pos);
            BeginPress(pos);
        }
        else if (_press is not null)
        {
            if (input.RawPointerHeld)
                MovePress(pos);
            else
                EndPress(pos);
        }
        if (input.ScrollWheelDelta != 0f)
            Scroll(pos, input.ScrollWheelDelta);
        UpdateSelectableLooks();
    }

    // ---- layout -------------------------------------------------------------------------------

    /// <summary>Lays out every enabled canvas whose layout inputs changed.</summary>
    public void UpdateLayout()
    {
        CollectScreenCanvases();
        foreach (var canvas in _screenCanvases)
        {
            if (canvas.Transform is RectTransform rt)
                LayoutTreeOf(rt, force: false);
        }
    }

    internal void EnsureLayout(RectTransform rect)
    {
        if (!_inLayout)
            LayoutTreeOf(rect, force: false);
    }

    /// <summary>Lays out the tree holding <paramref name="rect"/> if it changed (or always, when forced).</summary>
    internal void LayoutTreeOf(RectTransform rect, bool force)
    {
        if (_inLayout)
            return;
        var root = LayoutRootOf(rect, out var screenCanvas);
        var changed = Scan(root, 0);
        if (screenCanvas is not null)
            changed |= ScreenPlacementChanged(screenCanvas);
        if (!changed && !force)
            return;
        _inLayout = true;
        try
        {
            Layout(root, screenCanvas);
        }
        finally
        {
            _inLayout = false;
        }
        Resnapshot(root, 0);
    }

    /// <summary>
    /// The top of the rect chain above <paramref name="rect"/>, or the outermost canvas within
    /// that chain; <paramref name="screenCanvas"/> is set when that canvas has no canvas above it.
    /// </summary>
    private static RectTransform LayoutRootOf(RectTransform rect, out Canvas? screenCanvas)
    {
        var top = rect;
        RectTransform? canvasRoot = null;
        for (var t = rect; ;)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
                canvasRoot = t;
            if (t.Parent is not RectTransform up)
                break;
            t = up;
            top = up;
        }
        var root = canvasRoot ?? top;
        var canvas = root.GameObject.GetComponent<Canvas>();
        screenCanvas = canvas is not null && canvas.IsRootCanvas ? canvas : null;
        return root;
    }

    private bool Scan(RectTransform node, int siblingIndex)
    {
        var changed = node.RefreshSnapshot(siblingIndex);
        foreach (var c in node.GameObject.Components)
        {
            if (c is ILayoutTracked tracked)
                changed |= tracked.RefreshLayoutSnapshot();
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                changed |= Scan(child, i);
        }
        return changed;
    }

    private static void Resnapshot(RectTransform node, int siblingIndex)
    {
        node.RefreshSnapshot(siblingIndex);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Resnapshot(child, i);
        }
    }

    private bool ScreenPlacementChanged(Canvas canvas)
    {
        var (scale, size) = ScreenPlacementOf(canvas);
        return scale != canvas._appliedScale || size != canvas._appliedSize;
    }

    private (float Scale, Vector2 Size) ScreenPlacementOf(Canvas canvas)
    {
        var screen = _context.Screen;
        var scaler = canvas.GetComponent<CanvasScaler>();
        var scale = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(screen) : 1f;
        if (!(scale > 0f) || float.IsInfinity(scale))
            scale = 1f;
        return (scale, new Vector2(screen.Width / scale, screen.Height / scale));
    }

    private void Layout(RectTransform root, Canvas? screenCanvas)
    {
        if (screenCanvas is not null)
        {
            var (scale, size) = ScreenPlacementOf(screenCanvas);
            var screen = _context.Screen;
            root.PlaceAsScreenCanvas(size, scale, new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
            screenCanvas.SetScreenPlacement(scale, size);
        }
        var isScreenRoot = screenCanvas is not null;
        var hasControllers = false;
        Place(root, isScreenRoot, ref hasControllers);
        if (hasControllers)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                CalculateInputs(root, axis);
                SetLayout(root, axis, isScreenRoot);
            }
        }
        Commit(root, isScreenRoot);
    }

    private void Place(RectTransform node, bool isScreenRoot, ref bool hasControllers)
    {
        if (!isScreenRoot)
        {
            node.AbsorbLocalPositionMove();
            node.ComputeRect();
        }
        if (!hasControllers && node.GameObject.ActiveInHierarchy)
        {
            foreach (var c in node.GameObject.Components)
            {
                if (c is ILayoutController && c.IsActiveAndEnabled)
                    hasControllers = true;
            }
        }
        foreach (var t in node.Children)
        {
            if (t is RectTransform child)
                Place(child, false, ref hasControllers);
        }
    }

    private void CalculateInputs(RectTransform node, int axis)
    {
        if (!node.GameObject.ActiveInHierarchy)
            return;
        foreach (var t in node.Children)
        {
            if (t is RectTransform child)
                CalculateInputs(child, axis);
        }
        foreach (var c in node.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
                continue;
            try
            {
                if (axis == 0)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, $"Layout of '{c}' threw");
            }
        }
    }

    private void SetLayout(RectTransform node, int axis, bool isScreenRoot)
    {
        if (!isScreenRoot)
            node.ComputeRect();
        if (!node.GameObject.ActiveInHierarchy)
            return;
        var components = node.GameObject.Components;
        // a self controller sizes the element before its groups place the children inside it
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in components)
            {
                if (c is not ILayoutController controller || !c.IsActiveAndEnabled || (c is ILayoutSelfController) != (pass == 0))
                    continue;
                if (pass == 0 && isScreenRoot)
                    continue;
                try
                {
                    if (axis == 0)
                        controller.SetLayoutHorizontal();
                    else
                        controller.SetLayoutVertical();
                }
                catch (Exception ex)
                {
                    _context.Log.Exception(ex, $"Layout of '{c}' threw");
                }
                if (pass == 0)
                    node.ComputeRect();
            }
        }
        foreach (var t in node.Children)
        {
            if (t is RectTransform child)
                SetLayout(child, axis, false);
        }
    }

    private static void Commit(RectTransform node, bool isScreenRoot)
    {
        if (!isScreenRoot)
        {
            node.ComputeRect();
            node.CommitPosition();
        }
        foreach (var t in node.Children)
        {
            if (t is RectTransform child)
                Commit(child, false);
        }
    }

    // ---- canvases and selectables ---------------------------------------------------------------

    internal void RegisterCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas._enableSequence = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterSelectable(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
            _selectables.Add(selectable);
    }

    internal void UnregisterSelectable(Selectable selectable) => _selectables.Remove(selectable);

    private void CollectScreenCanvases()
    {
        _screenCanvases.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.Transform is RectTransform)
                _screenCanvases.Add(c);
        }
        _screenCanvases.Sort(static (a, b) =>
        {
            var byOrder = a.SortOrder.CompareTo(b.SortOrder);
            return byOrder != 0 ? byOrder : a._enableSequence.CompareTo(b._enableSequence);
        });
    }

    private void UpdateSelectableLooks()
    {
        // by index: applying a look never changes the list, and a copy would be garbage every frame
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (EngineObject.IsAlive(s) && s.IsActiveAndEnabled)
                s.ApplyLook();
        }
    }

    // ---- walking the drawn trees ---------------------------------------------------------------

    /// <summary>Every graphic of the enabled screen canvases, in drawing order, with what reaches it from above.</summary>
    private void CollectElements()
    {
        UpdateLayout();
        _elements.Clear();
        foreach (var canvas in _screenCanvases)
        {
            var state = new WalkState(canvas, canvas.SortOrder, canvas._enableSequence, 1f, true, true, false, UiRect.Zero, canvas._appliedScale > 0f ? canvas._appliedScale : 1f);
            Walk(canvas.Transform, state, isRoot: true);
        }
        for (var i = 0; i < _elements.Count; i++)
            _elements[i] = _elements[i] with { Index = i };
        _elements.Sort(static (a, b) =>
        {
            var c = a.SortOrder.CompareTo(b.SortOrder);
            if (c != 0)
                return c;
            c = a.LayerSequence.CompareTo(b.LayerSequence);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
    }

    /// <summary>
    /// Adds the graphics and particle systems of <paramref name="node"/> and its subtree. Plain
    /// transforms are walked too, for the particle systems on them; graphics and masks need a rect.
    /// </summary>
    private void Walk(Transform node, WalkState state, bool isRoot)
    {
        var go = node.GameObject;
        var rect = node as RectTransform;
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;

        var ignoreParents = false;
        var hasMask = false;
        var hideOwnGraphic = false;
        foreach (var c in components)
        {
            switch (c)
            {
                case Canvas canvas:
                    if (!canvas.IsActiveAndEnabled)
                        return;
                    if (!isRoot && canvas.OverrideSorting)
                        state = state with { Layer = canvas, SortOrder = canvas.SortOrder, LayerSequence = canvas._enableSequence };
                    break;
                case CanvasGroup group when group.IsActiveAndEnabled:
                    ignoreParents |= group.IgnoreParentGroups;
                    break;
                case Mask mask when mask.IsActiveAndEnabled && rect is not null:
                    hasMask = true;
                    hideOwnGraphic |= !mask.ShowMaskGraphic;
                    break;
                case RectMask2D rectMask when rectMask.IsActiveAndEnabled && rect is not null:
                    hasMask = true;
                    break;
            }
        }
        if (ignoreParents)
            state = state with { Alpha = 1f, Interactable = true, Blocks = true };
        foreach (var c in components)
        {
            if (c is CanvasGroup group && group.IsActiveAndEnabled)
            {
                state = state with
                {
                    Alpha = state.Alpha * Mathf.Clamp01(group.Alpha),
                    Interactable = state.Interactable && group.Interactable,
                    Blocks = state.Blocks && group.BlocksRaycasts,
                };
            }
        }
        // component order within an object, so a burst listed after its object's image lies over it
        foreach (var c in components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled && rect is not null)
            {
                _elements.Add(new Element(g, null, rect, state.Layer, state.SortOrder, state.LayerSequence, 0, state.Alpha,
                    state.Blocks, state.Clipped, state.Clip, state.CanvasScale, Drawn: !hideOwnGraphic && !g._hiddenByToggle));
            }
            else if (c is ParticleSystem ps && ps.IsActiveAndEnabled)
            {
                _elements.Add(new Element(null, ps, rect, state.Layer, state.SortOrder, state.LayerSequence, 0, state.Alpha,
                    Blocks: false, state.Clipped, state.Clip, state.CanvasScale, Drawn: true));
            }
        }
        if (hasMask)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            RectTransform.CornersOf(rect!.RawRect, node.LocalToWorld, corners);
            var own = UiRect.Bounds(corners);
            state = state with { Clipped = true, Clip = state.Clipped ? state.Clip.Intersect(own) : own };
        }
        foreach (var child in node.Children)
            Walk(child, state, isRoot: false);
    }

    // ---- raycasts ---------------------------------------------------------------------------

    /// <summary>The topmost raycast-target graphic under a screen point, or null when the point misses the UI.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        CollectElements();
        return RaycastCollected(screen);
    }

    /// <summary>Every raycast-target graphic under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        CollectElements();
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            if (IsHit(_elements[i], screen))
                results.Add(_elements[i].Graphic!);
        }
    }

    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    private Graphic? RaycastCollected(Vector2 screen)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            if (IsHit(_elements[i], screen))
                return _elements[i].Graphic!;
        }
        return null;
    }

    private static bool IsHit(in Element e, Vector2 screen)
    {
        if (e.Graphic is not { RaycastTarget: true } || !e.Blocks)
            return false;
        if (e.Clipped && !e.Clip.Contains(screen))
            return false;
        return e.Rect!.ContainsWorldPointRaw(screen);
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what to draw this frame, in drawing order. Graphics that
    /// cannot show (zero alpha, fully dissolved, clipped away, a hidden check mark or mask
    /// graphic) are left out.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        UpdateSelectableLooks();
        CollectElements();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var e in _elements)
        {
            if (!e.Drawn)
                continue;
            if (e.Particles is { } ps)
            {
                if (ParticleItem(e, ps, corners, out var item))
                    into.Add(item);
                continue;
            }
            var g = e.Graphic!;
            var color = g.Color * g._stateTint;
            color = color with { A = color.A * e.Alpha };
            if (color.A <= 0f)
                continue;
            var dissolve = g.GetComponent<UiDissolve>();
            if (dissolve is not null && !dissolve.IsActiveAndEnabled)
                dissolve = null;
            if (dissolve is not null && dissolve.ClampedAmount >= 1f)
                continue;
            var m = e.Rect!.LocalToWorld;
            var local = g.DrawRectRaw();
            if (e.Clipped)
            {
                RectTransform.CornersOf(local, m, corners);
                if (!UiRect.Bounds(corners).Overlaps(e.Clip))
                    continue;
            }
            into.Add(new UiDrawItem
            {
                Graphic = g,
                Canvas = e.Layer,
                SortOrder = e.SortOrder,
                LocalToScreen = m,
                LocalRect = local,
                Color = color,
                Sprite = g is Image image ? image.ActiveSprite : null,
                TextRuns = g is Text text ? text.RunsRaw() : null,
                IsClipped = e.Clipped,
                ClipRect = e.Clip,
                PixelsPerUnit = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)),
                Dissolve = dissolve,
            });
        }
    }

    /// <summary>
    /// The item for a particle system with live particles, unless its tint and the groups leave
    /// nothing to see or a mask cuts all of it away. Sizes are canvas units: the screen canvas's
    /// scale turns them into pixels, while the scales of the objects between the canvas and the
    /// system (which the simulation-space matrix carries) are undone, as a world system's sizes
    /// ignore its emitter's scale.
    /// </summary>
    private static bool ParticleItem(in Element e, ParticleSystem ps, Span<Vector2> corners, out UiDrawItem item)
    {
        item = default;
        var particles = ps.Particles;
        var color = ps.Color with { A = ps.Color.A * e.Alpha };
        if (particles.IsEmpty || color.A <= 0f)
            return false;
        var m = ps.ParticleToWorld;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var scale = new Vector2(sx > 1e-6f ? e.CanvasScale / sx : 0f, sy > 1e-6f ? e.CanvasScale / sy : 0f);
        var aspect = ps.Sprite is { Width: > 0 } s ? s.Height / (float)s.Width : 1f;
        // a turned quad reaches at most half its diagonal from its centre
        var reach = 0.5f * new Vector2(scale.X, scale.Y * aspect).Length();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var p in particles)
        {
            var r = MathF.Abs(p.Size) * reach;
            min = Vector2.Min(min, p.Position - new Vector2(r));
            max = Vector2.Max(max, p.Position + new Vector2(r));
        }
        var local = UiRect.FromMinMax(min, max);
        if (e.Clipped)
        {
            RectTransform.CornersOf(local, m, corners);
            if (!UiRect.Bounds(corners).Overlaps(e.Clip))
                return false;
        }
        item = new UiDrawItem
        {
            Particles = ps,
            Canvas = e.Layer,
            SortOrder = e.SortOrder,
            LocalToScreen = m,
            LocalRect = local,
            Color = color,
            Sprite = ps.Sprite,
            IsClipped = e.Clipped,
            ClipRect = e.Clip,
            PixelsPerUnit = e.CanvasScale,
            ParticleScale = scale,
        };
        return true;
    }

    // ---- pointer routing ----------------------------------------------------------------------

    private void BeginPress(Vector2 pos)
    {
        var hit = Raycast(pos);
        if (hit is null)
            return;
        _context.Input.CapturePointer();
        var go = hit.GameObject;
        var data = new PointerEventData
        {
            Position = pos,
            PressPosition = pos,
            PressRaycastObject = go,
            CurrentRaycastObject = go,
            EligibleForClick = true,
            PressTime = _context.Time.RealTimeSinceStartup,
        };
        var down = FindHandler<IPointerDownHandler>(go);
        data.PointerPress = down ?? FindHandler<IPointerClickHandler>(go);
        data.PointerDrag = FindHandler<IDragHandler>(go);
        _press = data;
        if (down is not null)
            Send<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        if (data.PointerDrag is not null)
            Send<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void MovePress(Vector2 pos)
    {
        var data = _press!;
        data.Delta = pos - data.Position;
        data.Position = pos;
        var drag = data.PointerDrag;
        if (drag is null || !EngineObject.IsAlive(drag))
            return;
        if (!data.Dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            // the drag owns the press from here: the control under the finger lets go without a click
            if (data.PointerPress is { } pressed && !ReferenceEquals(pressed, drag))
            {
                Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
            }
            data.EligibleForClick = false;
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            Send<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void EndPress(Vector2 pos)
    {
        var data = _press!;
        _press = null;
        data.Delta = pos - data.Position;
        data.Position = pos;
        var over = Raycast(pos)?.GameObject;
        data.CurrentRaycastObject = over;
        var pressed = data.PointerPress;
        if (pressed is not null && EngineObject.IsAlive(pressed))
        {
            Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            var clickTarget = over is null ? null : FindHandler<IPointerClickHandler>(over);
            if (data.EligibleForClick && ReferenceEquals(pressed, clickTarget))
                Send<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag is { } drag && EngineObject.IsAlive(drag))
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
    }

    // the wheel goes to what is under the pointer, pressed or not; a blocking panel in front takes it
    private void Scroll(Vector2 pos, float notches)
    {
        var hit = Raycast(pos);
        if (hit is null || FindHandler<IScrollHandler>(hit.GameObject) is not { } target)
            return;
        _scrollEvent.Position = pos;
        _scrollEvent.ScrollDelta = new Vector2(0f, notches);
        _scrollEvent.CurrentRaycastObject = hit.GameObject;
        Send<IScrollHandler>(target, _scrollEvent, static (h, d) => h.OnScroll(d));
    }

    /// <summary>The nearest object, from <paramref name="go"/> up, with an enabled component implementing <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return t.GameObject;
            }
        }
        return null;
    }

    private void Send<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                _context.Log.Exception(ex, $"{typeof(T).Name} of '{c}' threw");
            }
        }
    }

    private readonly record struct WalkState(Canvas Layer, int SortOrder, long LayerSequence, float Alpha, bool Interactable, bool Blocks, bool Clipped, UiRect Clip, float CanvasScale);

    // a graphic (always on a rect) or a particle system (on a rect or a plain transform)
    private readonly record struct Element(
        Graphic? Graphic,
        ParticleSystem? Particles,
        RectTransform? Rect,
        Canvas Layer,
        int SortOrder,
        long LayerSequence,
        int Index,
        float Alpha,
        bool Blocks,
        bool Clipped,
        UiRect Clip,
        float CanvasScale,
        bool Drawn);
}
