using System.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// The text of a one-line field with its caret and selection, and the edits a player makes: typing
/// and pasting at the caret (over the selection), erasing either way, moving by character, word or to
/// either end, with or without extending the selection. Positions are UTF-16 indexes that never split
/// a surrogate pair. What may be typed is the field's filter's to say.
/// </summary>
public sealed class TextEdit(Func<string, string, string> append)
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            Caret = Anchor = text.Length;
        }
    }

    /// <summary>Where typing goes in; the moving end of the selection.</summary>
    public int Caret { get; private set; }

    /// <summary>The fixed end of the selection; equal to the caret when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>Puts in typed or pasted text at the caret, over the selection; the filter keeps what it allows. False (and no change) when nothing may go in.</summary>
    public bool Insert(string typed)
    {
        var clean = new StringBuilder();
        foreach (Rune rune in typed.Replace("\r\n", "\n", StringComparison.Ordinal).EnumerateRunes())
        {
            // A pasted line break or tab becomes a space; other control characters are dropped.
            if (rune.Value is '\n' or '\r' or '\t')
            {
                clean.Append(' ');
            }
            else if (!Rune.IsControl(rune))
            {
                clean.Append(rune.ToString());
            }
        }
        string before = text[..SelectionStart], after = text[SelectionEnd..];
        // One character at a time, so a paste keeps what the filter allows of it (the digits of an id with spaces round it).
        string accepted = "";
        foreach (Rune rune in clean.ToString().EnumerateRunes())
        {
            string kept = before + accepted + after;
            string grown = append(kept, rune.ToString());
            if (grown.Length > kept.Length && grown.StartsWith(kept, StringComparison.Ordinal))
            {
                accepted += grown[kept.Length..];
            }
        }
        if (accepted.Length == 0)
        {
            // Nothing may go in: the selection stays as it was rather than being typed away.
            return false;
        }
        text = before + accepted + after;
        Caret = Anchor = before.Length + accepted.Length;
        return true;
    }

    /// <summary>Backspace: the selection, or the character before the caret.</summary>
    public void EraseBack()
    {
        if (!HasSelection)
        {
            Anchor = Step(Caret, -1, byWord: false);
        }
        DeleteSelection();
    }

    /// <summary>Delete: the selection, or the character after the caret.</summary>
    public void EraseForward()
    {
        if (!HasSelection)
        {
            Anchor = Step(Caret, 1, byWord: false);
        }
        DeleteSelection();
    }

    /// <summary>Takes the selection out and returns it (cut).</summary>
    public string Cut()
    {
        string cut = SelectedText;
        DeleteSelection();
        return cut;
    }

    /// <summary>Moves the caret a character or a word either way; extending keeps the anchor, otherwise a selection collapses to its end on that side.</summary>
    public void Move(int direction, bool byWord, bool extend)
    {
        if (HasSelection && !extend)
        {
            Caret = Anchor = direction < 0 ? SelectionStart : SelectionEnd;
            return;
        }
        MoveTo(Step(Caret, direction, byWord), extend);
    }

    /// <summary>Home (to the start) or End (to the end).</summary>
    public void MoveToEnd(bool start, bool extend) => MoveTo(start ? 0 : text.Length, extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = text.Length;
    }

    /// <summary>Puts the caret at a position (a click), or extends the selection to it (a drag or a shift-click).</summary>
    public void MoveTo(int position, bool extend)
    {
        Caret = Boundary(Math.Clamp(position, 0, text.Length));
        if (!extend)
        {
            Anchor = Caret;
        }
    }

    private void DeleteSelection()
    {
        int start = SelectionStart;
        text = text[..start] + text[SelectionEnd..];
        Caret = Anchor = start;
    }

    /// <summary>The position one character (or one word, skipping the spaces before it) away.</summary>
    private int Step(int from, int direction, bool byWord)
    {
        int at = from;
        if (!byWord)
        {
            return direction < 0 ? Math.Max(0, at - (at >= 2 && char.IsLowSurrogate(text[at - 1]) ? 2 : 1))
                : Math.Min(text.Length, at + (at < text.Length - 1 && char.IsHighSurrogate(text[at]) ? 2 : 1));
        }
        if (direction < 0)
        {
            while (at > 0 && char.IsWhiteSpace(text[at - 1]))
            {
                at--;
            }
            while (at > 0 && !char.IsWhiteSpace(text[at - 1]))
            {
                at--;
            }
        }
        else
        {
            while (at < text.Length && !char.IsWhiteSpace(text[at]))
            {
                at++;
            }
            while (at < text.Length && char.IsWhiteSpace(text[at]))
            {
                at++;
            }
        }
        return at;
    }

    /// <summary>A position moved off the middle of a surrogate pair.</summary>
    private int Boundary(int position) =>
        position > 0 && position < text.Length && char.IsLowSurrogate(text[position]) ? position - 1 : position;
}
