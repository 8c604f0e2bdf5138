/*
 * Answers what size an element wants by scanning its components afresh on each call; nothing is
 * cached here. Layout groups fill their totals in the CalculateLayoutInput methods, so a query
 * made before those passes reads the previous layout's numbers. Minimum and preferred sizes are
 * resolved separately and may come from different components.
 */
namespace Engine.UI;

/// <summary>The sizes an element offers to layouts, combined over its components (see <see cref="ILayoutElement"/>).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetProperty(rect, static e => e.MinWidth, 0f) : GetProperty(rect, static e => e.MinHeight, 0f);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal
            ? MathF.Max(GetProperty(rect, static e => e.MinWidth, 0f), GetProperty(rect, static e => e.PreferredWidth, 0f))
            : MathF.Max(GetProperty(rect, static e => e.MinHeight, 0f), GetProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetProperty(rect, static e => e.FlexibleWidth, 0f) : GetProperty(rect, static e => e.FlexibleHeight, 0f);

    internal static float GetMinSize(RectTransform rect, int axis) => GetMinSize(rect, (RectAxis)axis);

    internal static float GetPreferredSize(RectTransform rect, int axis) => GetPreferredSize(rect, (RectAxis)axis);

    internal static float GetFlexibleSize(RectTransform rect, int axis) => GetFlexibleSize(rect, (RectAxis)axis);

    /// <summary>
    /// Returns the fallback when no enabled component gives a value of zero or more.
    /// </summary>
    private static float GetProperty(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        foreach (var c in rect.GameObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
                continue;
            var v = read(e);
            // Skipped before priorities are compared, so a high-priority component without an
            // opinion cannot hide a lower one's size.
            if (v < 0f)
                continue;
            var p = e.LayoutPriority;
            // Priority beats size: a LayoutElement (priority 1) preferring 100 replaces an Image
            // (priority 0) preferring 256, in either component order.
            if (p > bestPriority)
            {
                best = v;
                bestPriority = p;
            }
            else if (p == bestPriority && v > best)
            {
                best = v;
            }
        }
        return best;
    }
}
