using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active child rects of its element (those without an ignoring
/// <see cref="LayoutElement"/>), in sibling order, inside its rect less <see cref="Padding"/>.
/// Placed children get top-left anchors; their anchored position and (where the group controls
/// it) their size are written by the layout. Positions inside a group are measured from the top-left
/// corner downwards, which is why a vertical list's children have growing negative y.
/// The group also offers the size its children need to whoever lays it out (a parent group or a
/// <see cref="ContentSizeFitter"/>).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController, ILayoutTracked
{
    public RectOffset Padding;

    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;
    private (RectOffset, TextAnchor, bool) _snapshot;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The children this group places, as of the last layout.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public int LayoutPriority => 0;

    /// <summary>Collects the children to place; derived groups then work out their horizontal needs.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var t in Transform.Children)
        {
            if (t is not RectTransform rt || !rt.GameObject.ActiveInHierarchy)
                continue;
            var ignored = false;
            foreach (var c in rt.GameObject.Components)
            {
                if (c is LayoutElement { IgnoreLayout: true } le && le.IsActiveAndEnabled)
                    ignored = true;
            }
            if (!ignored)
                _rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => Axis2.Get(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => Axis2.Get(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => Axis2.Get(_totalFlexible, axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = Axis2.With(_totalMin, axis, totalMin);
        _totalPreferred = Axis2.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = Axis2.With(_totalFlexible, axis, totalFlexible);
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom along <paramref name="axis"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts, from the left or top edge, given the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = Axis2.Get(RectTransform.RawRect.Size, axis);
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.SizeDelta = Axis2.With(rect.SizeDelta, axis, size);
        var p = axis == 0 ? pos + size * rect.Pivot.X : -pos - size * (1f - rect.Pivot.Y);
        rect.AnchoredPosition = Axis2.With(rect.AnchoredPosition, axis, p);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        SetChildAlongAxis(rect, axis, pos, Axis2.Get(rect.SizeDelta, axis));

    /// <summary>Compares the derived group's own settings with those of the last layout (see <see cref="ILayoutTracked"/>).</summary>
    private protected abstract bool RefreshSettingsSnapshot();

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var own = (Padding, ChildAlignment, IsActiveAndEnabled);
        var changed = !own.Equals(_snapshot);
        _snapshot = own;
        return RefreshSettingsSnapshot() | changed;
    }
}
