using System.Runtime.InteropServices;

namespace Quenvale.Desktop.Tests.Journey;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// client message. The test X server runs no window manager, and xdotool's own close destroys the
/// window instead of asking it.
/// </summary>
internal static class XCloseRequest
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    public static void Send(string display, ulong window)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"The X display {display} cannot be opened.");
        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", false);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", false);
            // XEvent is a 192-byte union; the client-message form is laid out in longs on 64-bit X.
            var message = new long[24];
            message[0] = ClientMessage;
            message[3] = (long)connection;
            message[4] = (long)window;
            message[5] = (long)protocols;
            message[6] = 32;
            message[7] = (long)delete;
            if (XSendEvent(connection, window, false, NoEventMask, message) == 0) throw new InvalidOperationException("The close request could not be sent.");
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, long[] message);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
