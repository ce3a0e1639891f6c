using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Vorn.Game.Platform;

/// <summary>
/// Asks GLX, on X11, how large the drawable of the current GL context is: the X server's answer,
/// which holds even while SDL's idea of the window's size still lags behind the window system.
/// </summary>
internal static class Glx
{
    private const string Library = "libGL.so.1";
    private const int Width = 0x801D;
    private const int Height = 0x801E;
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>The current drawable's size, or null when the context is not a GLX one (EGL, another system).</summary>
    public static Point? CurrentDrawableSize()
    {
        if (unavailable)
        {
            return null;
        }
        try
        {
            IntPtr display = glXGetCurrentDisplay();
            ulong drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0)
            {
                return null;
            }
            glXQueryDrawable(display, drawable, Width, out uint width);
            glXQueryDrawable(display, drawable, Height, out uint height);
            return width > 0 && height > 0 ? new Point((int)width, (int)height) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    [DllImport(Library)]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport(Library)]
    private static extern ulong glXGetCurrentDrawable();

    [DllImport(Library)]
    private static extern void glXQueryDrawable(IntPtr display, ulong drawable, int attribute, out uint value);
}
