/*
 * Decodes PNG bytes to RGBA up front and reads single pixels, either directly or from a
 * virtual-screen point that the letterbox maps to the window.
 */
using Engine.MonoGame;
using StbImageSharp;

namespace Desktop.Tests.Support;

/// <summary>A decoded screenshot, sampled at virtual-screen positions through the letterbox.</summary>
internal sealed class PngImage
{
    private readonly ImageResult _image;

    public PngImage(byte[] png)
    {
        _image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows are stored top to bottom, four bytes a pixel: in a 100-wide image, (2, 1)
            // starts at byte 408.
            int i = ((y * _image.Width) + x) * 4;
            return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2], _image.Data[i + 3]);
        }
    }

    public (byte R, byte G, byte B, byte A) AtVirtual(Letterbox letterbox, float x, float y)
    {
        System.Numerics.Vector2 p = letterbox.VirtualToWindow(new System.Numerics.Vector2(x, y));
        return this[(int)p.X, (int)p.Y];
    }
}
