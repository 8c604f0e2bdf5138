namespace Game.Core;

/// <summary>A screen's shape against the UI's reference: the same, narrower (thick) or wider (thin).</summary>
public enum ScreenSize
{
    Normal = 0,
    Thick = 1,
    Thin = 2,
}
