namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>9-sliced: the sprite's border stays unscaled, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Only a fraction of the sprite is drawn (see <see cref="Image.FillAmount"/>).</summary>
    Filled = 2,
}
