namespace Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between following the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference area stays visible: the canvas grows on the roomier axis.</summary>
    Expand = 1,

    /// <summary>The canvas never exceeds the reference on either axis: it is cropped instead.</summary>
    Shrink = 2,
}
