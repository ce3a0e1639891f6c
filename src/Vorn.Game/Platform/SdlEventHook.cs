using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Platform;

/// <summary>
/// Watches the window's events as SDL takes them in, for what MonoGame leaves out: the input
/// method's composition (SDL_TEXTEDITING) for the text field that has the keyboard, and each press
/// and release of the left and right mouse buttons, so a tap shorter than a frame still clicks;
/// and whether the pointer is a finger or a mouse, so the touch controls show only for touch.
/// </summary>
internal sealed class SdlEventHook : IDisposable
{
    internal const int TextEditing = 0x302;
    internal const int MouseButtonDown = 0x401;
    internal const int MouseButtonUp = 0x402;
    internal const int MouseMotion = 0x400;
    internal const int FingerDown = 0x700;

    /// <summary>The mouse id SDL gives the mouse events it makes from touches.</summary>
    internal const uint TouchMouseId = 0xFFFFFFFF;
    internal const int LeftButton = 1;
    internal const int RightButton = 3;

    // Field offsets in SDL 2's event union (SDL_TextEditingEvent, SDL_MouseButtonEvent).
    internal const int EditingText = 12;
    internal const int EditingTextSize = 32;
    internal const int EditingStart = 44;
    internal const int MouseWhich = 12;
    internal const int ButtonIndex = 16;
    internal const int ButtonX = 20;
    internal const int ButtonY = 24;

    private readonly UiInput input;
    private readonly TextInputRoute route;
    private readonly Sdl.EventFilter watch;
    private readonly bool installed;

    public SdlEventHook(UiInput input, TextInputRoute route)
    {
        this.input = input;
        this.route = route;
        // Kept in a field: SDL holds the only other reference, which the collector cannot see.
        watch = OnEvent;
        installed = Sdl.AddEventWatch(watch);
    }

    public bool Installed => installed;

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        Read(sdlEvent, input, route);
        return 1;
    }

    /// <summary>Hands on what one SDL event says: a composition to the text field, a button change and the pointer's kind to the input.</summary>
    internal static void Read(IntPtr sdlEvent, UiInput input, TextInputRoute route)
    {
        try
        {
            switch (Marshal.ReadInt32(sdlEvent))
            {
                case TextEditing:
                    string text = Utf8(sdlEvent + EditingText, EditingTextSize);
                    int start = Marshal.ReadInt32(sdlEvent, EditingStart);
                    // SDL counts the cursor in characters; the field counts UTF-16 units.
                    route.Compose(text, Utf16Index(text, start));
                    break;
                case FingerDown:
                    input.NoteTouch(true);
                    break;
                case MouseMotion:
                    input.NoteTouch(unchecked((uint)Marshal.ReadInt32(sdlEvent, MouseWhich)) == TouchMouseId);
                    break;
                case MouseButtonDown:
                case MouseButtonUp:
                    input.NoteTouch(unchecked((uint)Marshal.ReadInt32(sdlEvent, MouseWhich)) == TouchMouseId);
                    bool down = Marshal.ReadInt32(sdlEvent) == MouseButtonDown;
                    switch (Marshal.ReadByte(sdlEvent, ButtonIndex))
                    {
                        case LeftButton:
                            input.NoteLeftButton(down, new Point(Marshal.ReadInt32(sdlEvent, ButtonX), Marshal.ReadInt32(sdlEvent, ButtonY)));
                            break;
                        case RightButton:
                            input.NoteRightButton(down);
                            break;
                    }
                    break;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or AccessViolationException)
        {
            GameLog.Error("A window event could not be read: " + ex.Message);
        }
    }

    private static string Utf8(IntPtr text, int size)
    {
        byte[] bytes = new byte[size];
        Marshal.Copy(text, bytes, 0, size);
        int end = Array.IndexOf(bytes, (byte)0);
        return System.Text.Encoding.UTF8.GetString(bytes, 0, end < 0 ? size : end);
    }

    private static int Utf16Index(string text, int characters)
    {
        int index = 0;
        for (int i = 0; i < characters && index < text.Length; i++)
        {
            index += char.IsSurrogatePair(text, index) ? 2 : 1;
        }
        return index;
    }

    public void Dispose()
    {
        if (installed)
        {
            Sdl.DeleteEventWatch(watch);
        }
    }
}
