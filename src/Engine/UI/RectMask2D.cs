namespace Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rect, like <see cref="Mask"/>, without
/// needing a graphic of its own.
/// </summary>
public sealed class RectMask2D : Component
{
}
