using System.Runtime.InteropServices;

namespace Startup.Bench;

/// <summary>Reads a rectangle of a window's pixels straight from the X server, cheap enough to poll every few milliseconds.</summary>
internal sealed partial class WindowPixels : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const int ZPixmap = 2;
    private readonly IntPtr _display;

    public WindowPixels(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open X display " + display);
        }
    }

    /// <summary>
    /// The share of pixels in the rectangle whose green clearly leads red and blue; -1 when the
    /// window cannot be read yet.
    /// </summary>
    public unsafe double GreenShare(ulong window, int x, int y, int width, int height)
    {
        IntPtr image = XGetImage(_display, window, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return -1;
        }

        try
        {
            // XImage on LP64: data @16, bytes_per_line @44, bits_per_pixel @48; 24-bit visuals store BGRX
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            int bits = *(int*)(image + 48);
            if (bits != 32)
            {
                throw new NotSupportedException($"{bits}-bit pixels");
            }

            int green = 0;
            for (int row = 0; row < height; row++)
            {
                byte* line = data + (row * stride);
                for (int column = 0; column < width; column++)
                {
                    int b = line[column * 4], g = line[(column * 4) + 1], r = line[(column * 4) + 2];
                    if (g > r + 40 && g > b + 40)
                    {
                        green++;
                    }
                }
            }

            return green / (double)(width * height);
        }
        finally
        {
            XFree(*(IntPtr*)(image + 16));
            XFree(image);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Xlib)]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(Xlib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);
}
