namespace Game.Core;

/// <summary>Whether an element shrinks or grows on screens of another shape.</summary>
public enum ResizeMode
{
    ResizeSmaller = 0,
    ResizeBigger = 1,
}
