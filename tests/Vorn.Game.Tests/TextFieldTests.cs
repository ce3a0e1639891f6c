/*
 * Drives a TextField with short scripts of steps and compares its text, selection, composition and
 * clipboard. Run translates a script: typing, keys, clipboard and compositions go through the
 * TextInputRoute to the field that has the focus, while mouse steps are fed to UiInput and reach
 * the field only when its Update runs. The constructor prepares a focused field with a fixed
 * character width, so that a mouse position maps exactly to a caret index. Tests of focus or of
 * another filter make their own fields.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>The text field as a player edits it: keys, mouse, clipboard and input method, fed as the window feeds them.</summary>
public sealed class TextFieldTests
{
    /// <summary>
    /// Measure and the click step must share this width, or clicks would miss the character
    /// boundaries.
    /// </summary>
    private const int CharWidth = 10;
    private static readonly Rectangle Box = new(100, 100, 300, 50);

    private readonly UiInput input = new();
    private readonly UiFrame frame;
    private readonly TextField field;

    public TextFieldTests()
    {
        frame = new UiFrame(null!, input, new TextInputRoute()) { Dt = 1f / 60f, Scale = 1f };
        // Every character 10 px wide; the text starts 16 px inside the box.
        field = new TextField((text, typed) => NicknameRules.Append(text, typed, _ => true))
        {
            Area = Box,
            Measure = (_, piece) => piece.Length * CharWidth,
        };
        // The route delivers to its focused field, so without this the scripted steps would change
        // nothing.
        field.Focus(frame.TextRoute);
    }

    /// <summary>
    /// Steps are separated by spaces and have the form name:argument, so an underscore stands for a
    /// space in typed or copied text. A line break can be written directly, because only spaces
    /// split the script.
    /// </summary>
    private void Run(string steps)
    {
        TextInputRoute route = frame.TextRoute;
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The limit of 2 keeps further colons in the argument, and "compose:" still yields an
            // empty second part, which stands for a composition that ended.
            string[] parts = step.Split(':', 2);
            switch (parts[0])
            {
                case "type":
                    // This walks UTF-16 units, so 😀 arrives as two calls, high surrogate first,
                    // and the field has to join them.
                    foreach (char c in parts[1].Replace('_', ' '))
                    {
                        route.Type(c, Keys.None);
                    }
                    break;
                case "key":
                    string[] chord = parts[1].Split('+');
                    // The key name must come first and match a Keys member, or Parse throws; shift
                    // and ctrl may follow in either order.
                    route.Key(Enum.Parse<Keys>(chord[0]), chord.Contains("shift"), chord.Contains("ctrl"));
                    break;
                case "copy":
                    route.WriteClipboard(parts[1].Replace('_', ' '));
                    break;
                case "compose":
                    // The input method's cursor is put at the end of the composition.
                    route.Compose(parts[1], parts[1].Length);
                    break;
                case "click":
                    // The character boundary at index n lies at x = 116 + 10 n.
                    int x = Box.X + 16 + int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * CharWidth;
                    // Press and release are two separate frames, so the button is up again before
                    // the next step. For click:2 both happen at x = 136, between the second and
                    // third character.
                    Mouse(x, down: true);
                    Mouse(x, down: false);
                    break;
            }
        }
    }

    /// <summary>
    /// Runs one frame with the pointer at mid-height of the box. Feed has to come before Update,
    /// which reads the state just fed.
    /// </summary>
    private void Mouse(int x, bool down)
    {
        input.Feed(new MouseState(x, Box.Center.Y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released), new KeyboardState(), default);
        field.Update(frame, focused: true);
    }

    /// <summary>
    /// Two rows traced: in "one two three" Ctrl+Left goes from the end to index 8, and with Shift
    /// on to 4, selecting "two " with its space. In "ab😀" Left crosses both units of the emoji,
    /// from 4 to 2, so Back removes the b and not half a pair.
    /// </summary>
    public static TheoryData<string, string, string, string> Edits => new()
    {
        // steps, text, selected text, clipboard afterwards
        { "type:abcd key:Left key:Left type:X", "abXcd", "", "" },
        { "type:abcd key:Home type:X key:End type:Y", "XabcdY", "", "" },
        { "type:abcd key:Left key:Back key:Delete", "ab", "", "" },
        { "type:abcd key:Left+shift key:Left+shift", "abcd", "cd", "" },
        { "type:abcd key:Home key:End+shift type:Z", "Z", "", "" },
        { "type:abcd key:A+ctrl key:C+ctrl key:End key:V+ctrl", "abcdabcd", "", "abcd" },
        { "type:abcd key:Left+shift key:X+ctrl key:Home key:V+ctrl", "dabc", "", "d" },
        { "type:one_two_three key:Left+ctrl key:Left+ctrl+shift", "one two three", "two ", "" },
        { "copy:line\none type:ab key:V+ctrl", "abline one", "", "line\none" },
        // The 14-unit rule holds at the caret too: 12 typed, only two of the pasted four fit.
        { "type:abcdefghijkl key:Home copy:WXYZ key:V+ctrl", "WXabcdefghijkl", "", "WXYZ" },
        { "type:ab😀 key:Left key:Back", "a😀", "", "" },
        // Over a selection, a character the filter refuses leaves the selection alone; a pasted line break is one space.
        { "type:abcdefghijklmn key:Left+shift type:한", "abcdefghijklmn", "n", "" },
        { "copy:a\r\nb key:V+ctrl", "a b", "", "a\r\nb" },
        { "type:ab😀 key:Back", "ab", "", "" },
        { "type:abcd key:Left+shift key:Right", "abcd", "", "" },
        { "type:abcdef click:2 type:X", "abXcdef", "", "" },
        { "type:ab compose:한 key:Left", "ab", "", "" },
        { "type:ab compose:한 type:한", "ab한", "", "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edits_land_at_the_caret_and_on_the_selection(string steps, string text, string selected, string clipboard)
    {
        Run(steps);
        Assert.Equal(text, field.Text);
        Assert.Equal(selected, field.SelectedText);
        // Rows that neither copy nor cut expect an empty clipboard, so the route must start with
        // one.
        Assert.Equal(clipboard, frame.TextRoute.ReadClipboard());
    }

    [Fact]
    public void The_composition_shows_until_it_is_committed_and_keys_meanwhile_are_the_input_methods()
    {
        // Back arrives while 하 is being composed and belongs to the input method: neither the text
        // nor the composition may lose a character.
        Run("type:ab compose:ㅎ compose:하 key:Back");
        Assert.Equal(("ab", "하"), (field.Text, field.Composition));
        // Committed text arrives as ordinary typing and must also clear the composition, or the
        // syllable would show twice.
        Run("type:하");
        Assert.Equal(("ab하", ""), (field.Text, field.Composition));
        // An empty composition cancels the pending one without adding it to the text.
        Run("compose:ㄴ compose:");
        Assert.Equal(("ab하", ""), (field.Text, field.Composition));
    }

    [Fact]
    public void A_paste_keeps_what_the_fields_filter_allows_of_it()
    {
        // The friend search takes letters and digits only, 24 at the most.
        var search = new TextField((t, typed) => t.Length + typed.Length <= 24 && typed.All(char.IsAsciiLetterOrDigit) ? t + typed : t);
        search.Focus(frame.TextRoute);
        frame.TextRoute.WriteClipboard(" 900-336 753\n");
        // The filter would refuse the clipboard as a whole because of its spaces, dash and line
        // break, so the nine digits get in only if the field offers the paste in smaller pieces.
        frame.TextRoute.Key(Keys.V, shift: false, control: true);
        Assert.Equal("900336753", search.Text);
    }

    [Fact]
    public void Text_input_is_on_only_while_some_field_has_the_keyboard()
    {
        var route = new TextInputRoute();
        var switches = new List<bool>();
        // Records each switch of text input, so needless repeats would show up in the list as
        // well.
        route.TextInputActive = switches.Add;
        var first = new TextField((t, typed) => t + typed);
        var second = new TextField((t, typed) => t + typed) { Page = new WidgetPage() };

        first.Focus(route);
        // Focus passes straight from one field to the other: the first loses it, yet text input is
        // not switched off and on again.
        second.Focus(route);
        Assert.False(first.Focused);
        second.Page.Visible = false;
        // A field on a hidden page must have given up the keyboard once its Update has run, or
        // typing would go to something the player cannot see.
        second.Update(new UiFrame(null!, input, route), focused: false);

        Assert.Equal([true, false], switches);
        Assert.Null(route.Target);
    }

    [Fact]
    public void A_drag_selects_and_a_click_elsewhere_gives_up_the_keyboard()
    {
        Run("type:abcdef");
        // The press is at x = 126, boundary 1. The next frame still holds the button at x = 166,
        // boundary 5, so the selection covers indexes 1 to 4, "bcde".
        input.Feed(new MouseState(Box.X + 16 + 10, Box.Center.Y, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released),
            new KeyboardState(), default);
        field.Update(frame, focused: true);
        input.Feed(new MouseState(Box.X + 16 + 50, Box.Center.Y, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released),
            new KeyboardState(), default);
        field.Update(frame, focused: true);
        Assert.Equal("bcde", field.SelectedText);
        Assert.True(field.UsesHorizontalKeys, "left and right are the field's while it has the keyboard");

        // The button has to come up for a frame; otherwise the press outside the box would look
        // like the same drag going on.
        input.Feed(default, new KeyboardState(), default);
        field.Update(frame, focused: true);
        input.Feed(new MouseState(10, 10, 0, ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released), new KeyboardState(), default);
        field.Update(frame, focused: true);
        Assert.False(field.Focused);
        Assert.Null(frame.TextRoute.Target);
        // With no target left on the route, typed characters are dropped.
        Run("type:zz");
        Assert.Equal("abcdef", field.Text);
    }
}
