using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// Where the window's typing goes: the one text field that has the keyboard gets the typed
/// characters, the editing keys (each press and each repeat, as the window reports them), and the
/// input method's composition. The clipboard is the window's, or one of the route's own where the
/// window gives none (tests).
/// </summary>
public sealed class TextInputRoute
{
    private string ownClipboard = "";

    public TextField? Target { get; private set; }

    /// <summary>Reads the clipboard's text.</summary>
    public Func<string> ReadClipboard { get; set; }

    /// <summary>Puts text on the clipboard.</summary>
    public Action<string> WriteClipboard { get; set; }

    /// <summary>Tells the input method where the field being typed in is (for its candidate list), in window pixels.</summary>
    public Action<Rectangle>? PlaceCandidates { get; set; }

    /// <summary>
    /// Turns the window's text input (and with it the input method) on while a field has the keyboard
    /// and off when none has: a Korean or Chinese input method left on would take the game's keys.
    /// </summary>
    public Action<bool>? TextInputActive { get; set; }

    public TextInputRoute()
    {
        ReadClipboard = () => ownClipboard;
        WriteClipboard = text => ownClipboard = text;
    }

    public void Focus(TextField field)
    {
        TextField? before = Target;
        Target = field;
        if (before is not null && before != field)
        {
            before.Blur();
        }
        if (before is null)
        {
            TextInputActive?.Invoke(true);
        }
    }

    public void Release(TextField field)
    {
        if (Target == field)
        {
            Target = null;
            TextInputActive?.Invoke(false);
        }
    }

    /// <summary>A character typed (or a control character the window sends for a key; those are the keys' business).</summary>
    public void Type(char character, Keys key) => Target?.OnTextInput(character, key);

    /// <summary>A key went down, or repeats while held.</summary>
    public void Key(Keys key, bool shift, bool control) => Target?.OnKey(key, shift, control);

    /// <summary>The input method's text being composed, with its cursor; empty when composing ends.</summary>
    public void Compose(string text, int cursor) => Target?.OnComposition(text, cursor);
}
