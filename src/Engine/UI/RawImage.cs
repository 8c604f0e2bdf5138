namespace Engine.UI;

/// <summary>
/// Draws a whole texture over its element's rect: a loaded <see cref="Rendering.TextureRef"/> or a
/// camera's <see cref="Rendering.RenderTargetRef"/> (a live preview of part of the world).
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>A <see cref="Rendering.TextureRef"/> or a <see cref="Rendering.RenderTargetRef"/>; nothing draws a plain colour.</summary>
    public object? Texture;

    /// <summary>The part of the texture drawn, as fractions from its bottom-left.</summary>
    public UiRect UvRect = new(0f, 0f, 1f, 1f);
}
