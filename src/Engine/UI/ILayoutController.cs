namespace Engine.UI;

/// <summary>
/// Sets sizes and positions of rects during layout: all widths first (parents before children),
/// then all heights. Layout groups place their children; a self controller
/// (<see cref="ILayoutSelfController"/>) sizes its own element and runs before the groups of the
/// same object.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
