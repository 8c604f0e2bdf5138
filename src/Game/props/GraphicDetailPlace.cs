namespace Game.Props;

/// <summary>The side of a box that decoration details are placed along.</summary>
public enum GraphicDetailPlace
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}
