namespace Engine.UI;

/// <summary>Immediate layout, for code that must read positions right after changing a list.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree that holds <paramref name="rect"/> now, whether or not a change was seen.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.GameObject.Context.Ui.LayoutTreeOf(rect, force: true);
    }
}
