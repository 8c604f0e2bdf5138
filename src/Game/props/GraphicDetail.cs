using Engine;
using Engine.Rendering;

namespace Game.Props;

/// <summary>One decoration of a box: its picture, the object drawn, and where it was placed.</summary>
public class GraphicDetail
{
    public Sprite? detailSprite;
    public GameObject? detail;
    public GraphicDetailSettings detailSetting = new();
}
