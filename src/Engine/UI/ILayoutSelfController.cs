namespace Engine.UI;

/// <summary>A layout controller that drives its own element's size (a content size fitter).</summary>
public interface ILayoutSelfController : ILayoutController
{
}
