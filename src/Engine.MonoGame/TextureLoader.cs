namespace Engine.MonoGame;

using Microsoft.Xna.Framework.Graphics;

/// <summary>
/// Loads images (PNG, also JPEG or BMP) straight into textures, without the content pipeline.
/// Colours come out premultiplied by alpha, which is what <see cref="RenderBatch"/> blends with.
/// </summary>
public static class TextureLoader
{
    public static Texture2D FromStream(GraphicsDevice device, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(stream);
        return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
    }

    public static Texture2D FromBytes(GraphicsDevice device, byte[] image)
    {
        using var stream = new MemoryStream(image, writable: false);
        return FromStream(device, stream);
    }

    public static Texture2D FromFile(GraphicsDevice device, string path)
    {
        using FileStream stream = File.OpenRead(path);
        return FromStream(device, stream);
    }
}
