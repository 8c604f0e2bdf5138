namespace Engine.UI;

/// <summary>
/// Sizes an element offers to the layout groups that place it. A negative value means "no
/// opinion". When several components of one object offer a size, the highest
/// <see cref="LayoutPriority"/> among those with an opinion wins, and among equals the largest.
/// The layout asks for the horizontal inputs of a whole tree (children first) before it sets any
/// width, and for the vertical inputs only after every width is set, so a wrapped text can
/// report the height it needs at its final width.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
