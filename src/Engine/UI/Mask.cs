namespace Engine.UI;

/// <summary>
/// Clips everything below its element to the element's rect: parts outside are not drawn and
/// cannot be hit by the pointer. The clip is the rect's bounds on the screen (a turned mask
/// clips to the box around it). The element's own graphic is drawn only with
/// <see cref="ShowMaskGraphic"/>; it takes the pointer either way.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic = true;
}
