namespace Engine.MonoGame;

using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

/// <summary>
/// Where the monitor that shows a window lies on the desktop, asked of the SDL library MonoGame
/// already loaded. A second monitor sits at an offset, so full screen needs its origin as well as
/// its size.
/// </summary>
internal static class SdlDisplay
{
    private static readonly Lazy<Api?> Functions = new(Load);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayIndexCall(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BoundsCall(int displayIndex, out SdlRect bounds);

    /// <summary>The bounds of the monitor <paramref name="sdlWindow"/> is on, in desktop pixels; false when SDL cannot say.</summary>
    public static bool TryGetBounds(IntPtr sdlWindow, out Rectangle bounds)
    {
        bounds = Rectangle.Empty;
        if (sdlWindow == IntPtr.Zero || Functions.Value is not { } api)
        {
            return false;
        }

        int display = api.DisplayIndex(sdlWindow);
        if (display < 0 || api.Bounds(display, out SdlRect rect) != 0 || rect.W <= 0 || rect.H <= 0)
        {
            return false;
        }

        bounds = new Rectangle(rect.X, rect.Y, rect.W, rect.H);
        return true;
    }

    private static Api? Load()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (NativeLibrary.TryLoad(name, typeof(SdlDisplay).Assembly, null, out IntPtr sdl)
            && NativeLibrary.TryGetExport(sdl, "SDL_GetWindowDisplayIndex", out IntPtr index)
            && NativeLibrary.TryGetExport(sdl, "SDL_GetDisplayBounds", out IntPtr bounds))
        {
            return new Api(
                Marshal.GetDelegateForFunctionPointer<DisplayIndexCall>(index),
                Marshal.GetDelegateForFunctionPointer<BoundsCall>(bounds));
        }

        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    private sealed record Api(DisplayIndexCall DisplayIndex, BoundsCall Bounds);
}
