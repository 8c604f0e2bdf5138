namespace Engine.MonoGame;

using System.Runtime.InteropServices;

/// <summary>
/// Hears left mouse button and motion events from the SDL library MonoGame already loaded, as they
/// are pumped, so a click shorter than a frame is not lost between two state polls, and the pointer
/// follows a drag: MonoGame's polled mouse state can keep the press position while a button is held
/// (seen on X11), though SDL delivers every motion. Where that library cannot be found the watch
/// stays inert and input falls back to polling.
/// </summary>
internal sealed class SdlPointerWatch : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button
    private const int ButtonOffset = 16;

    // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), then x and y in window pixels
    private const int MotionXOffset = 20;
    private const int MotionYOffset = 24;

    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly WatchCall? _delete;
    private readonly Action<bool> _onLeftButton;
    private readonly Action<int, int> _onMotion;
    private bool _disposed;

    private SdlPointerWatch(Action<bool> onLeftButton, Action<int, int> onMotion, WatchCall add, WatchCall delete)
    {
        _onLeftButton = onLeftButton;
        _onMotion = onMotion;
        _filter = OnEvent; // held in a field: SDL keeps only the raw pointer
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _delete = delete;
        add(_filterPointer, IntPtr.Zero);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    /// <summary>Null (and a log line) when SDL's event watch is not reachable.</summary>
    public static SdlPointerWatch? TryStart(Action<bool> onLeftButton, Action<int, int> onMotion, Action<string> log)
    {
        foreach (string name in LibraryNames())
        {
            // the library is already loaded by MonoGame, so this finds that same copy
            if (!NativeLibrary.TryLoad(name, typeof(SdlPointerWatch).Assembly, null, out IntPtr sdl))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out IntPtr add)
                && NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out IntPtr delete))
            {
                return new SdlPointerWatch(
                    onLeftButton,
                    onMotion,
                    Marshal.GetDelegateForFunctionPointer<WatchCall>(add),
                    Marshal.GetDelegateForFunctionPointer<WatchCall>(delete));
            }
        }

        log("SDL event watch unavailable; clicks shorter than a frame may be missed.");
        return null;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _delete?.Invoke(_filterPointer, IntPtr.Zero);
        }
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return "SDL2.dll";
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "libSDL2-2.0.0.dylib";
        }
        else
        {
            yield return "libSDL2-2.0.so.0";
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
        {
            _onLeftButton(type == MouseButtonDown);
        }
        else if (type == MouseMotion)
        {
            _onMotion(Marshal.ReadInt32(sdlEvent, MotionXOffset), Marshal.ReadInt32(sdlEvent, MotionYOffset));
        }

        return 1; // a watch's return value is ignored; 1 means "keep the event"
    }
}
