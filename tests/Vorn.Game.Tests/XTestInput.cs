using System.Runtime.InteropServices;

namespace Vorn.Game.Tests;

/// <summary>
/// Real pointer input on an X server through its XTEST extension, as a touchpad or a mouse would
/// send it: the game reads it through its window like any other input.
/// </summary>
internal static class XTestInput
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    /// <summary>True when the X libraries to send input are on this machine.</summary>
    public static bool Available => NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _);

    /// <summary>Moves the pointer to a point of the screen and taps the left button: press and release sent together, no time between them.</summary>
    public static void Tap(string display, int x, int y)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open the X display " + display);
        }
        try
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            XFlush(d);
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XFlush(d);
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
