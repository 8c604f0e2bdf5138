using Engine;

namespace Game.Props;

/// <summary>The decoration details laid on a box when the level was made; nothing about them changes in play.</summary>
public class BoxGraphicDetails : Component
{
    public List<GraphicDetail> details = [];
}
