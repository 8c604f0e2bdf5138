namespace Game.Props;

/// <summary>The looks of level walls; each names a fill and an edge picture in Textures/Walls.</summary>
public enum WallMaterial
{
    Stone = 0,
    Wood = 1,
    Metal = 2,
    Ice = 3,
    Prism = 4,
}
