namespace Engine.MonoGame;

using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

/// <summary>
/// Loads images (PNG, also JPEG or BMP) straight into textures, without the content pipeline.
/// Colours come out premultiplied by alpha, which is what <see cref="GeometryBatch"/> blends with.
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

    /// <summary>
    /// Decodes an image and, when it is larger than <paramref name="width"/> × <paramref name="height"/>,
    /// shrinks it to that size (each texel the average of the pixels it covers, after premultiplying)
    /// before it goes to the graphics device, which then holds only the smaller copy.
    /// </summary>
    public static Texture2D FromBytes(GraphicsDevice device, byte[] image, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(image);
        ImageResult decoded = ImageResult.FromMemory(image, ColorComponents.RedGreenBlueAlpha);
        width = Math.Clamp(width, 1, decoded.Width);
        height = Math.Clamp(height, 1, decoded.Height);
        if (width == decoded.Width && height == decoded.Height)
        {
            return FromBytes(device, image);
        }

        byte[] pixels = Shrink(decoded.Data, decoded.Width, decoded.Height, width, height);
        var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        return texture;
    }

    /// <summary>Box-filters straight-alpha RGBA down to <paramref name="width"/> × <paramref name="height"/>, premultiplied.</summary>
    internal static byte[] Shrink(byte[] rgba, int sourceWidth, int sourceHeight, int width, int height)
    {
        var result = new byte[width * height * 4];
        Span<int> sum = stackalloc int[4];
        for (int y = 0; y < height; y++)
        {
            int y0 = (int)((long)y * sourceHeight / height);
            int y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * sourceHeight / height));
            for (int x = 0; x < width; x++)
            {
                int x0 = (int)((long)x * sourceWidth / width);
                int x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * sourceWidth / width));
                sum.Clear();
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * sourceWidth * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = row + (sx * 4);
                        int a = rgba[i + 3];
                        sum[0] += rgba[i] * a;
                        sum[1] += rgba[i + 1] * a;
                        sum[2] += rgba[i + 2] * a;
                        sum[3] += a;
                    }
                }

                int count = (y1 - y0) * (x1 - x0);
                int o = ((y * width) + x) * 4;
                result[o] = (byte)((sum[0] + (count * 255 / 2)) / (count * 255));
                result[o + 1] = (byte)((sum[1] + (count * 255 / 2)) / (count * 255));
                result[o + 2] = (byte)((sum[2] + (count * 255 / 2)) / (count * 255));
                result[o + 3] = (byte)((sum[3] + (count / 2)) / count);
            }
        }

        return result;
    }
}
