using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Vorn.Game.Platform;

/// <summary>
/// The few calls into SDL (the library MonoGame's desktop window runs on) that MonoGame does not
/// offer: the size of the picture the GL context really draws into, the display's refresh rate, the clipboard, where the input
/// method shows its candidates, and a watch on the window's events.
/// </summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    /// <summary>The file the library has on this system; MonoGame ships and loads the same one.</summary>
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, path, out IntPtr handle) ? handle : IntPtr.Zero;
    }

    /// <summary>
    /// The size in pixels of the GL drawable of a window: from GLX where the context is a GLX one (SDL
    /// reports its own record of the window there), else from SDL; null when neither can say.
    /// </summary>
    public static Point? DrawableSize(IntPtr window)
    {
        if (window == IntPtr.Zero)
        {
            return null;
        }
        if (Glx.CurrentDrawableSize() is Point glx)
        {
            return glx;
        }
        try
        {
            SDL_GL_GetDrawableSize(window, out int width, out int height);
            return width > 0 && height > 0 ? new Point(width, height) : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The clipboard's text, or "" when it holds none (or no clipboard is reachable).</summary>
    public static string ClipboardText()
    {
        try
        {
            if (!SDL_HasClipboardText())
            {
                return "";
            }
            IntPtr text = SDL_GetClipboardText();
            try
            {
                return Marshal.PtrToStringUTF8(text) ?? "";
            }
            finally
            {
                SDL_free(text);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Puts text on the clipboard; false when no clipboard is reachable.</summary>
    public static bool SetClipboardText(string text)
    {
        try
        {
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Tells the input method where the text being typed is, so its candidate list opens beside it.</summary>
    public static void SetTextInputRect(Rectangle area)
    {
        var rect = new SdlRect { X = area.X, Y = area.Y, W = area.Width, H = area.Height };
        try
        {
            SDL_SetTextInputRect(ref rect);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Starts or stops the window's text input events and the input method with them.</summary>
    public static void SetTextInput(bool on)
    {
        try
        {
            if (on)
            {
                SDL_StartTextInput();
            }
            else
            {
                SDL_StopTextInput();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Calls the watch with every event SDL takes from the window system, as it arrives.</summary>
    public static bool AddEventWatch(EventFilter watch)
    {
        try
        {
            SDL_AddEventWatch(watch, IntPtr.Zero);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void DeleteEventWatch(EventFilter watch)
    {
        try
        {
            SDL_DelEventWatch(watch, IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The refresh rate in hertz of the display the window is on; null when SDL cannot say (some drivers report 0).</summary>
    public static int? RefreshRate(IntPtr window)
    {
        if (window == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            return SDL_GetWindowDisplayMode(window, out SdlDisplayMode mode) == 0 && mode.RefreshRate > 0 ? mode.RefreshRate : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>An event watch: the event is a pointer to SDL's event union; the answer is ignored.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int W;
        public int H;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GetWindowDisplayMode(IntPtr window, out SdlDisplayMode mode);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_GL_GetDrawableSize(IntPtr window, out int w, out int h);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SDL_HasClipboardText();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(IntPtr memory);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_SetTextInputRect(ref SdlRect rect);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_StartTextInput();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_StopTextInput();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);
}
