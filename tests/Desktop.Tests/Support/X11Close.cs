using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>
/// Asks an X window to close the way a window manager does when its close button is clicked:
/// a WM_DELETE_WINDOW client message. Xvfb runs no window manager, so the test plays its part.
/// </summary>
internal static partial class X11Close
{
    private const string Xlib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int XEventSize = 192; // the XEvent union on a 64-bit system

    public static void Request(string display, ulong window)
    {
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException($"cannot open X display {display}");
        }

        try
        {
            ulong protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            ulong delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);

            // XClientMessageEvent on LP64: type @0, serial @8, send_event @16, display @24,
            // window @32, message_type @40, format @48, data.l[5] @56
            var message = new byte[XEventSize];
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(0), ClientMessage);
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(16), 1);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(32), window);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(40), protocols);
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(48), 32);
            BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(56), delete);

            if (XSendEvent(connection, window, 0, 0, message) == 0)
            {
                throw new InvalidOperationException("XSendEvent refused the close request");
            }

            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, byte[] xevent);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);
}
