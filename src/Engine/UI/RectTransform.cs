using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: placed by anchors (fractions of the parent rect), a pivot
/// (fraction of its own rect), an anchored position and a size delta, as UI layouts expect.
/// <para>
/// The layout fields are plain fields so that templates and clones can write them; the rect and
/// the local position that follow from them are worked out by the UI layout, which runs when the
/// UI system updates (start of frame, before drawing), on <see cref="LayoutRebuilder.ForceRebuild"/>,
/// and whenever one of the computed queries here (<see cref="Rect"/>, <see cref="GetWorldCorners(Span{Vector2})"/>,
/// <see cref="ScreenRect"/>, …) is read after a change. The local position belongs to the layout:
/// a write to <c>LocalPosition</c> (or to the world position) is taken over as the matching
/// anchored position at the next layout.
/// </para>
/// <para>
/// Units: canvas units inside a canvas; the world space of an element under a screen canvas is
/// the screen in pixels, bottom-left origin, y up.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    internal RectTransform(GameObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    // layout results, valid after the last layout of this element's tree
    private UiRect _rect;
    private Vector2 _anchorReference;

    // what the layout last wrote, to tell a move made through LocalPosition from one it made itself
    private Vector2 _writtenLocal;
    private Vector2 _placedAnchoredPosition;
    private Transform? _placedParent;

    private Snapshot _snapshot;
    private bool _hasSnapshot;

    /// <summary>Copies the layout values (anchors, pivot, position, size) of another rect.</summary>
    public void CopyLayoutFrom(RectTransform other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        Pivot = other.Pivot;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
        // a copy placed like its original must not read its copied local position as a move
        _rect = other._rect;
        _anchorReference = other._anchorReference;
        _writtenLocal = other._writtenLocal;
        _placedAnchoredPosition = other._placedAnchoredPosition;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor, in the parent's units.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor, in the parent's units.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot is the origin).</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    /// <summary>
    /// The element's rectangle in its parent's space: the bounds of its corners after its own
    /// position, rotation and scale.
    /// </summary>
    public UiRect RectInParent
    {
        get
        {
            EnsureLayout();
            var (s, c) = MathF.SinCos(LocalRotation * Mathf.Deg2Rad);
            var m = new Matrix3x2(c * LocalScale.X, s * LocalScale.X, -s * LocalScale.Y, c * LocalScale.Y, LocalPosition.X, LocalPosition.Y);
            Span<Vector2> corners = stackalloc Vector2[4];
            CornersOf(_rect, m, corners);
            return UiRect.Bounds(corners);
        }
    }

    /// <summary>The bounds of the element's corners on the screen, in pixels (bottom-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            return UiRect.Bounds(corners);
        }
    }

    /// <summary>The canvas that draws this element: the nearest one on it or above it.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>
    /// The four corners in world space (screen pixels under a screen canvas), in the order
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayout();
        CornersOf(_rect, LocalToWorld, corners);
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The four corners in local space, in the order of <see cref="GetWorldCorners(Span{Vector2})"/>.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayout();
        CornersOf(_rect, Matrix3x2.Identity, corners);
    }

    /// <summary>True when the screen point lies on the element (its rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        EnsureLayout();
        return ContainsWorldPointRaw(screen);
    }

    /// <summary>A screen point in this element's local space (the pivot is the origin).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureLayout();
        return InverseTransformPoint(screen);
    }

    /// <summary>Sets the size along one axis, keeping the anchors and the pivot's place.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        EnsureLayout();
        var i = (int)axis;
        var parentSize = ParentRectRaw().Size;
        var d = SizeDelta;
        var span = i == 0 ? (AnchorMax.X - AnchorMin.X) * parentSize.X : (AnchorMax.Y - AnchorMin.Y) * parentSize.Y;
        if (i == 0)
            d.X = size - span;
        else
            d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Lays out this element's tree now if anything in it changed since its last layout.</summary>
    public void ForceUpdateRect() => EnsureLayout();

    // ---- layout internals ------------------------------------------------------------------

    internal UiRect RawRect => _rect;

    internal bool ContainsWorldPointRaw(Vector2 world) => _rect.Contains(InverseTransformPoint(world));

    internal void EnsureLayout() => GameObject.Context.Ui.EnsureLayout(this);

    internal UiRect ParentRectRaw() => Parent is RectTransform p ? p._rect : UiRect.Zero;

    internal static void CornersOf(UiRect r, Matrix3x2 m, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
        corners[1] = Vector2.Transform(new Vector2(r.Left, r.Top), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        corners[3] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
    }

    /// <summary>
    /// Turns a move made through <c>LocalPosition</c> since the last layout into an anchored
    /// position. A write to <see cref="AnchoredPosition"/> wins over one to the local position.
    /// </summary>
    internal void AbsorbLocalPositionMove()
    {
        var local = LocalPosition;
        if (local != _writtenLocal && AnchoredPosition == _placedAnchoredPosition)
        {
            // after a reparent the old reference means nothing: measure from the new parent
            var reference = ReferenceEquals(Parent, _placedParent) ? _anchorReference : ComputeAnchorReference(ParentRectRaw());
            AnchoredPosition = local - reference;
        }
        _writtenLocal = local;
        _placedAnchoredPosition = AnchoredPosition;
    }

    /// <summary>Works out the rect from the parent's rect and the layout fields.</summary>
    internal void ComputeRect()
    {
        var parent = ParentRectRaw();
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        _anchorReference = aMin + (aMax - aMin) * Pivot;
        _rect = new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Writes the local position that the layout fields call for.</summary>
    internal void CommitPosition()
    {
        var target = _anchorReference + AnchoredPosition;
        if (LocalPosition != target)
            LocalPosition = target;
        _writtenLocal = target;
        _placedAnchoredPosition = AnchoredPosition;
        _placedParent = Parent;
    }

    /// <summary>A screen canvas fills the screen: its rect and placement are set, not laid out.</summary>
    internal void PlaceAsScreenCanvas(Vector2 canvasSize, float scaleFactor, Vector2 screenCenter)
    {
        AnchorMin = new Vector2(0.5f, 0.5f);
        AnchorMax = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = canvasSize;
        _rect = new UiRect(-canvasSize.X * 0.5f, -canvasSize.Y * 0.5f, canvasSize.X, canvasSize.Y);
        _anchorReference = Vector2.Zero;

        var parentScale = Parent?.LossyScale ?? Vector2.One;
        var scale = new Vector2(
            parentScale.X != 0f ? scaleFactor / parentScale.X : scaleFactor,
            parentScale.Y != 0f ? scaleFactor / parentScale.Y : scaleFactor);
        if (LocalScale != scale)
            LocalScale = scale;
        if (Rotation != 0f)
            Rotation = 0f;
        if (Vector2.DistanceSquared(Position, screenCenter) > 1e-8f)
            Position = screenCenter;
        _writtenLocal = LocalPosition;
        _placedAnchoredPosition = AnchoredPosition;
        _placedParent = Parent;
    }

    private Vector2 ComputeAnchorReference(UiRect parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>
    /// Compares this element's layout inputs with those it was last laid out with and refreshes
    /// the kept copy; <paramref name="siblingIndex"/> makes a reorder of siblings count.
    /// </summary>
    internal bool RefreshSnapshot(int siblingIndex)
    {
        var now = new Snapshot(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, LocalPosition, Parent,
            siblingIndex, GameObject.ActiveSelf, ChildCount, GameObject.Components.Count);
        if (_hasSnapshot && now == _snapshot)
            return false;
        _snapshot = now;
        _hasSnapshot = true;
        return true;
    }

    private readonly record struct Snapshot(
        Vector2 AnchorMin,
        Vector2 AnchorMax,
        Vector2 Pivot,
        Vector2 AnchoredPosition,
        Vector2 SizeDelta,
        Vector2 LocalPosition,
        Transform? Parent,
        int SiblingIndex,
        bool Active,
        int ChildCount,
        int ComponentCount);
}
