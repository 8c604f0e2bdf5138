namespace Engine.MonoGame;

using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

/// <summary>
/// A copy of the back buffer: top-down rows of opaque pixels in window pixels, bars included.
/// </summary>
public sealed class BackBufferImage
{
    private readonly Color[] _pixels;

    public BackBufferImage(int width, int height, Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        }

        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>
    /// Reads what has been drawn so far this frame. Call it after drawing and before the frame
    /// is presented (from the window's draw hook, or let the window do it on F12).
    /// </summary>
    public static BackBufferImage Capture(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        PresentationParameters pp = device.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);

        // the window shows the buffer as opaque whatever blending left in alpha
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color(pixels[i].R, pixels[i].G, pixels[i].B, (byte)255);
        }

        return new BackBufferImage(pp.BackBufferWidth, pp.BackBufferHeight, pixels);
    }

    public byte[] EncodePng() => PngWriter.Encode(MemoryMarshal.AsBytes(_pixels.AsSpan()), Width, Height);

    public void SavePng(string path) => PngWriter.Save(path, MemoryMarshal.AsBytes(_pixels.AsSpan()), Width, Height);
}
