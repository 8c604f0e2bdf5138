using System.Numerics;

namespace Game.Props;

/// <summary>Where a box's decoration details go: a side and the area on it, as the editing tool placed them.</summary>
public class GraphicDetailSettings
{
    public GraphicDetailPlace detailPlace;
    public Vector2 spawnerCenterPosition;
    public Vector2 spawnerSize = Vector2.One;
    public bool drawSpawnerArea;
}
