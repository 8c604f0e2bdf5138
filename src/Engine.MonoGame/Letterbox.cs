namespace Engine.MonoGame;

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Fits the fixed-aspect virtual screen into a window of any size: the largest centred
/// rectangle with the virtual aspect, black bars elsewhere. Everything the game draws and every
/// pointer position it reads is in virtual-screen pixels; only this type knows window pixels.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(Rectangle viewport, int virtualWidth, int virtualHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualHeight);
        Viewport = viewport;
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
    }

    /// <summary>The area of the window, in window pixels, that shows the virtual screen.</summary>
    public Rectangle Viewport { get; }

    public int VirtualWidth { get; }

    public int VirtualHeight { get; }

    /// <summary>Window pixels per virtual pixel across.</summary>
    public float ScaleX => Viewport.Width / (float)VirtualWidth;

    /// <summary>Window pixels per virtual pixel down (equal to <see cref="ScaleX"/> up to rounding).</summary>
    public float ScaleY => Viewport.Height / (float)VirtualHeight;

    /// <summary>False while the window has no area (minimised); nothing should be drawn then.</summary>
    public bool IsVisible => Viewport.Width > 0 && Viewport.Height > 0;

    /// <summary>Maps virtual-screen pixels to pixels of a viewport set to <see cref="Viewport"/>.</summary>
    public Matrix VirtualToViewport => Matrix.CreateScale(ScaleX, ScaleY, 1f);

    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(virtualHeight);
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(Rectangle.Empty, virtualWidth, virtualHeight);
        }

        double scale = Math.Min(windowWidth / (double)virtualWidth, windowHeight / (double)virtualHeight);

        // the side that limits the scale fills the window exactly; rounding the other side
        // keeps the bars symmetric to within a pixel
        int width = Math.Clamp((int)Math.Round(virtualWidth * scale), 1, windowWidth);
        int height = Math.Clamp((int)Math.Round(virtualHeight * scale), 1, windowHeight);
        return new Letterbox(
            new Rectangle((windowWidth - width) / 2, (windowHeight - height) / 2, width, height),
            virtualWidth,
            virtualHeight);
    }

    /// <summary>Window pixel to virtual-screen pixel; points in the bars map outside 0..size.</summary>
    public NVector2 WindowToVirtual(NVector2 windowPixel)
    {
        if (!IsVisible)
        {
            return NVector2.Zero;
        }

        return new NVector2(
            (windowPixel.X - Viewport.X) / ScaleX,
            (windowPixel.Y - Viewport.Y) / ScaleY);
    }

    public NVector2 VirtualToWindow(NVector2 virtualPixel) =>
        new(Viewport.X + (virtualPixel.X * ScaleX), Viewport.Y + (virtualPixel.Y * ScaleY));

    /// <summary>True when a virtual-screen point lies on the virtual screen (not in a bar).</summary>
    public bool ContainsVirtual(NVector2 virtualPixel) =>
        virtualPixel.X >= 0 && virtualPixel.Y >= 0 && virtualPixel.X < VirtualWidth && virtualPixel.Y < VirtualHeight;

    internal Viewport ToViewport() => new(Viewport.X, Viewport.Y, Viewport.Width, Viewport.Height);
}
