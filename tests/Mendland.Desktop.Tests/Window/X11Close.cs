/*
 * Sends a close request to a window of another process through Xlib. Send opens its own display
 * connection, looks up the two atoms the message needs, fills an XClientMessageEvent, sends and
 * flushes it, and closes the connection on every path after a successful open. The native imports
 * take that struct by reference, so its layout has to match Xlib's.
 */
using System.Runtime.InteropServices;

namespace Mendland.Desktop.Tests.Window;

/// <summary>Asks an X11 window to close as a window manager's close button does (a WM_DELETE_WINDOW message).</summary>
internal static partial class X11Close
{
    private const int ClientMessage = 33;

    public static bool Send(ulong window)
    {
        // A null name makes Xlib use the DISPLAY environment variable.
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            return false;
        }

        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
            };
            // Format 32 means the payload is read as longs, and the first one names the protocol
            // being invoked.
            message.Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // A nonzero result says the event was sent, not that the window has closed, so callers
            // wait for the exit separately.
            var sent = XSendEvent(display, window, 0, 0, ref message) != 0;
            _ = XFlush(display);
            return sent;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    // The client-message member of the X event union, padded to the union's full size (24 longs).
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// Field order matters: on 64-bit Linux, Type is followed by four bytes of padding, which
        /// puts Serial at offset 8 and Data0 at 56.
        /// </summary>
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public nint Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public long Data0;
        public long Data1;
        public long Data2;
        public long Data3;
        public long Data4;
    }
}
