using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A one-line text field fed by the window's typing while it has the keyboard: a caret moved by the
/// arrows (by word with Ctrl), Home and End, or a click; a selection by Shift with those keys, by
/// dragging, or Ctrl+A; Ctrl+C, Ctrl+X and Ctrl+V with the clipboard; and the input method's
/// composition shown underlined at the caret until it is committed. A filter decides what may be
/// typed (the nickname field drops characters no font can draw and keeps the length rule). Enter submits.
/// </summary>
public sealed class TextField : Widget
{
    private readonly TextEdit edit;
    private float caretTime;
    private TextInputRoute? route;
    private bool dragging;
    private float scroll;
    private string composition = "";
    private int compositionCursor;
    private char pendingHighSurrogate;
    private Rectangle? placedCandidates;
    private string drawnText = "";
    private float[] drawnOffsets = [0f];

    public TextField(Func<string, string, string> append)
    {
        edit = new TextEdit(append);
    }

    public string Text
    {
        get => edit.Text;
        set => edit.Text = value;
    }

    public Func<string> Placeholder { get; set; } = () => "";
    public float FontSize { get; set; } = 22f;

    /// <summary>The width in pixels of a piece of the text; the field's font (as last drawn) unless a test measures otherwise.</summary>
    public Func<UiFrame, string, float>? Measure { get; set; }

    /// <summary>Has the keyboard: typed characters come here.</summary>
    public bool Focused { get; private set; }

    public int Caret => edit.Caret;

    public string SelectedText => edit.SelectedText;

    /// <summary>The input method's text being composed, not yet part of the field's text.</summary>
    public string Composition => composition;

    /// <summary>Where in the composition the input method's cursor is, in UTF-16 units.</summary>
    public int CompositionCursor => compositionCursor;

    /// <summary>Left and right move the caret while the field has the keyboard.</summary>
    public override bool UsesHorizontalKeys => Focused;

    /// <summary>Raised when the player presses Enter in the field.</summary>
    public event Action<string>? Submitted;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        caretTime += f.Dt;
        route = f.TextRoute;
        if (!Enabled)
        {
            Blur();
            return;
        }
        UiInput input = f.Input;
        if (input.LeftPressed)
        {
            if (Hovered(f) && !input.ClickConsumed)
            {
                input.ClickConsumed = true;
                if (!Focused)
                {
                    Focus(f.TextRoute);
                }
                edit.MoveTo(PositionAt(f, input.Pointer.X), extend: input.Shift);
                dragging = true;
                caretTime = 0f;
            }
            else
            {
                Blur();
            }
        }
        if (dragging)
        {
            if (input.LeftHeld)
            {
                edit.MoveTo(PositionAt(f, input.Pointer.X), extend: true);
            }
            else
            {
                dragging = false;
            }
        }
        if (focused && f.KeyboardNavigation && !Focused)
        {
            Focus(f.TextRoute);
        }
        else if (!focused && f.KeyboardNavigation && Focused)
        {
            Blur();
        }
        if (Focused && input.KeyPressed(Keys.Enter) && composition.Length == 0)
        {
            Submitted?.Invoke(Text);
        }
    }

    protected override void OnHidden() => Blur();

    protected override void ActivateShown(UiFrame f)
    {
        if (Focused)
        {
            Submitted?.Invoke(Text);
        }
        else
        {
            Focus(f.TextRoute);
        }
    }

    public void Focus(TextInputRoute textRoute)
    {
        route = textRoute;
        Focused = true;
        caretTime = 0f;
        placedCandidates = null;
        textRoute.Focus(this);
    }

    public void Blur()
    {
        if (!Focused)
        {
            return;
        }
        Focused = false;
        dragging = false;
        composition = "";
        edit.MoveTo(edit.Caret, extend: false);
        route?.Release(this);
    }

    /// <summary>A character from the window's text input event; control characters belong to <see cref="OnKey"/>.</summary>
    public void OnTextInput(char character, Keys key)
    {
        if (!Focused || char.IsControl(character))
        {
            return;
        }
        // A character beyond the basic plane comes as two halves.
        if (char.IsHighSurrogate(character))
        {
            pendingHighSurrogate = character;
            return;
        }
        string typed = char.IsLowSurrogate(character) ? pendingHighSurrogate == default ? "" : new string([pendingHighSurrogate, character]) : character.ToString();
        pendingHighSurrogate = default;
        composition = "";
        if (typed.Length > 0)
        {
            edit.Insert(typed);
        }
        caretTime = 0f;
    }

    /// <summary>An editing key from the window (each press and each repeat).</summary>
    public void OnKey(Keys key, bool shift, bool control)
    {
        if (!Focused || composition.Length > 0)
        {
            // While the input method composes, the keys are its own.
            return;
        }
        caretTime = 0f;
        switch (key)
        {
            case Keys.Left:
            case Keys.Right:
                edit.Move(key == Keys.Left ? -1 : 1, byWord: control, extend: shift);
                break;
            case Keys.Home:
            case Keys.End:
                edit.MoveToEnd(key == Keys.Home, extend: shift);
                break;
            case Keys.Back:
                edit.EraseBack();
                break;
            case Keys.Delete:
                edit.EraseForward();
                break;
            case Keys.A when control:
                edit.SelectAll();
                break;
            case Keys.C when control && edit.HasSelection:
                route?.WriteClipboard(edit.SelectedText);
                break;
            case Keys.X when control && edit.HasSelection:
                route?.WriteClipboard(edit.Cut());
                break;
            case Keys.V when control:
                if (route?.ReadClipboard() is { Length: > 0 } pasted)
                {
                    edit.Insert(pasted);
                }
                break;
        }
    }

    /// <summary>The input method's composition (shown at the caret, not yet typed) with its cursor; empty when it ends.</summary>
    public void OnComposition(string text, int cursor)
    {
        if (!Focused)
        {
            return;
        }
        composition = text ?? "";
        compositionCursor = Math.Clamp(cursor, 0, composition.Length);
        caretTime = 0f;
    }

    private float Width(UiFrame f, string piece) =>
        piece.Length == 0 ? 0f : Measure?.Invoke(f, piece) ?? TextDraw.Measure(f.Font(FontSize, bold: false), piece).X;

    private int Inset(UiFrame f) => f.Px(16);

    /// <summary>The text position nearest to a pointer x, by the text as it was last drawn (or measured).</summary>
    private int PositionAt(UiFrame f, int x)
    {
        float target = x - (Area.X + Inset(f)) + scroll;
        string text = Text;
        if (Measure is null && drawnText != text)
        {
            return text.Length;
        }
        int best = 0;
        float bestDistance = Math.Abs(target);
        for (int i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i]))
            {
                continue;
            }
            float offset = Measure is null ? drawnOffsets[i] : Width(f, text[..i]);
            float distance = Math.Abs(offset - target);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Scrolls a long text so the caret (and the composition) stays inside the field.</summary>
    private void KeepCaretInView(UiFrame f)
    {
        float room = Math.Max(1, Area.Width - Inset(f) * 2);
        float caret = Width(f, Text[..edit.Caret] + composition[..compositionCursor]);
        float whole = Width(f, Text + composition);
        if (caret - scroll > room)
        {
            scroll = caret - room;
        }
        if (caret < scroll)
        {
            scroll = caret;
        }
        scroll = Math.Clamp(scroll, 0, Math.Max(0, whole - room));
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        WidgetPaint.Box(batch, f, Area, Palette.Field * 0.95f, Focused ? Palette.Accent : Palette.PanelLight);
        var font = f.Font(FontSize, bold: false);
        int inset = Inset(f);
        var left = new Vector2(Area.X + inset, Area.Center.Y);
        float room = Area.Width - inset * 2;
        if (Text.Length == 0 && composition.Length == 0 && !Focused)
        {
            TextDraw.Plain(batch, font, TextDraw.Fit(font, Placeholder(), room), left, Palette.TextDim, new Vector2(0f, 0.5f), f.Alpha);
            return;
        }
        KeepCaretInView(f);
        if (drawnText != Text)
        {
            drawnText = Text;
            drawnOffsets = [.. Enumerable.Range(0, Text.Length + 1).Select(i => Width(f, Text[..i]))];
        }
        string before = Text[..edit.Caret], after = Text[edit.Caret..];
        string shown = before + composition + after;
        float x0 = left.X - scroll;
        var inner = new Rectangle(Area.X + inset / 2, Area.Y, Area.Width - inset, Area.Height);
        f.BeginClip(batch, inner);
        int lineTop = Area.Y + Area.Height / 4, lineHeight = Area.Height / 2;
        if (edit.HasSelection)
        {
            float a = Width(f, Text[..edit.SelectionStart]), b = Width(f, Text[..edit.SelectionEnd]);
            float shift = edit.SelectionStart >= edit.Caret ? Width(f, composition) : 0f;
            WidgetPaint.Rect(batch, f, new Rectangle((int)(x0 + a + shift), lineTop, Math.Max(1, (int)(b - a)), lineHeight), Palette.Accent * 0.35f);
        }
        TextDraw.Plain(batch, font, shown, new Vector2(x0, left.Y), Palette.Text, new Vector2(0f, 0.5f), f.Alpha);
        float caretX = x0 + Width(f, before + composition[..compositionCursor]);
        if (composition.Length > 0)
        {
            float start = x0 + Width(f, before);
            WidgetPaint.Rect(batch, f, new Rectangle((int)start, lineTop + lineHeight + f.Px(2), Math.Max(1, (int)Width(f, composition)), Math.Max(1, f.Px(2))), Palette.Accent);
        }
        if (Focused && caretTime % 1f < 0.55f)
        {
            WidgetPaint.Rect(batch, f, new Rectangle((int)caretX + 1, lineTop, Math.Max(2, f.Px(2)), lineHeight), Palette.Accent);
        }
        f.EndClip(batch);
        if (Focused)
        {
            // The input method's candidate list opens under the caret.
            Vector2 at = Vector2.Transform(new Vector2(caretX, Area.Y), f.Transform);
            var candidates = new Rectangle((int)at.X, (int)at.Y, Math.Max(1, (int)(Area.Right - caretX)), Area.Height);
            if (placedCandidates != candidates)
            {
                placedCandidates = candidates;
                route?.PlaceCandidates?.Invoke(candidates);
            }
        }
    }
}
