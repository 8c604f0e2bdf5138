namespace Engine.UI;

/// <summary>
/// Overrides the sizes that an element offers to layout groups (values below 0 leave the other
/// components' sizes in place), or takes the element out of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutTracked
{
    /// <summary>The parent's layout group neither places nor counts this element.</summary>
    public bool IgnoreLayout;

    public float MinWidth = -1f;
    public float MinHeight = -1f;
    public float PreferredWidth = -1f;
    public float PreferredHeight = -1f;
    public float FlexibleWidth = -1f;
    public float FlexibleHeight = -1f;

    /// <summary>Wins over the sizes of ordinary components (priority 0).</summary>
    public int LayoutPriority = 1;

    private (bool, float, float, float, float, float, float, int, bool) _snapshot;

    float ILayoutElement.MinWidth => MinWidth;

    float ILayoutElement.PreferredWidth => PreferredWidth;

    float ILayoutElement.FlexibleWidth => FlexibleWidth;

    float ILayoutElement.MinHeight => MinHeight;

    float ILayoutElement.PreferredHeight => PreferredHeight;

    float ILayoutElement.FlexibleHeight => FlexibleHeight;

    int ILayoutElement.LayoutPriority => LayoutPriority;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    bool ILayoutTracked.RefreshLayoutSnapshot()
    {
        var now = (IgnoreLayout, MinWidth, MinHeight, PreferredWidth, PreferredHeight, FlexibleWidth, FlexibleHeight, LayoutPriority, IsActiveAndEnabled);
        if (now == _snapshot)
            return false;
        _snapshot = now;
        return true;
    }
}
