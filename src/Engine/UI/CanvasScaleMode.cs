namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels, whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas is scaled so that the reference resolution maps onto the screen.</summary>
    ScaleWithScreenSize = 1,
}
