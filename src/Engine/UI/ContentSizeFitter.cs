namespace Engine.UI;

/// <summary>
/// Sizes its own element to the minimum or preferred size that the element's components offer
/// (a text's size, a layout group's total), keeping its anchors and the place of its pivot.
/// A list that grows downwards therefore wants its pivot at the top.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, ILayoutTracked
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    private (FitMode, FitMode, bool) _snapshot;

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, VerticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var now = (HorizontalFit, VerticalFit, IsActiveAndEnabled);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }
}
