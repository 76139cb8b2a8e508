namespace Herobook.Input;

/// <summary>The text being edited with its caret and selection. Every change is offered to the field's rule
/// first (integer content, character limit); a change the field refuses leaves everything as it was.
/// A text that is still the field's placeholder wording (a blank sheet copies it in as real text) is not the
/// player's: the first key typed replaces it all, wherever the caret is, as if it were all selected.</summary>
internal sealed class EditBuffer(string text, Func<string, bool> accepts, bool multiline, string placeholder = "")
{
    /// <summary>The buffer for a field as the window edits it: its rules and its placeholder wording.</summary>
    public static EditBuffer For(Ui.TextField f) => new(f.Text, f.Accepts, f.Multiline, f.Placeholder);

    public string Text { get; private set; } = text;

    /// <summary>Set while the text is the placeholder wording and the player has not yet changed it.</summary>
    public bool HoldsPlaceholder { get; private set; } = placeholder.Length > 0 && text == placeholder;
    public int Caret { get; private set; } = text.Length;
    /// <summary>The other end of the selection; equal to Caret when nothing is selected.</summary>
    public int Anchor { get; private set; } = text.Length;
    public bool Multiline { get; } = multiline;

    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    /// <summary>Takes a text set from outside (a handler changed the field), keeping the caret in range.</summary>
    public void Reset(string value)
    {
        if (value == Text)
        {
            return;
        }
        Text = value;
        HoldsPlaceholder = placeholder.Length > 0 && value == placeholder;
        Caret = Math.Min(Caret, value.Length);
        Anchor = Math.Min(Anchor, value.Length);
    }

    /// <summary>Types or pastes: replaces the selection, one character at a time as if typed, so a character
    /// the field refuses is dropped and the rest still goes in. Line breaks become blanks in a one-line field
    /// and other control characters are dropped.</summary>
    public bool Insert(string s)
    {
        bool any = false;
        foreach (var rune in Clean(s).EnumerateRunes())
        {
            any |= HoldsPlaceholder ? Replace(0, Text.Length, rune.ToString()) : Replace(SelectionStart, SelectionEnd, rune.ToString());
        }
        return any;
    }

    public bool Backspace()
    {
        if (HoldsPlaceholder)
        {
            return Replace(0, Text.Length, "");
        }
        if (HasSelection)
        {
            return Replace(SelectionStart, SelectionEnd, "");
        }
        return Caret > 0 && Replace(Step(Caret, -1), Caret, "");
    }

    public bool Delete()
    {
        if (HoldsPlaceholder)
        {
            return Replace(0, Text.Length, "");
        }
        if (HasSelection)
        {
            return Replace(SelectionStart, SelectionEnd, "");
        }
        return Caret < Text.Length && Replace(Caret, Step(Caret, 1), "");
    }

    /// <summary>Removes and returns the selection (empty when there is none or the field refuses).</summary>
    public string Cut()
    {
        var s = SelectedText;
        return s.Length > 0 && Replace(SelectionStart, SelectionEnd, "") ? s : "";
    }

    public void Left(bool select, bool word = false)
    {
        if (HasSelection && !select)
        {
            MoveTo(SelectionStart, false);
            return;
        }
        MoveTo(word ? WordStart(Caret) : Step(Caret, -1), select);
    }

    public void Right(bool select, bool word = false)
    {
        if (HasSelection && !select)
        {
            MoveTo(SelectionEnd, false);
            return;
        }
        MoveTo(word ? WordEnd(Caret) : Step(Caret, 1), select);
    }

    /// <summary>Start of the line (of the text in a multi-line field).</summary>
    public void Home(bool select) => MoveTo(Multiline ? LineStart(Caret) : 0, select);

    public void End(bool select) => MoveTo(Multiline ? LineEnd(Caret) : Text.Length, select);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = Text.Length;
    }

    public void MoveTo(int index, bool select)
    {
        index = Math.Clamp(index, 0, Text.Length);
        if (index > 0 && index < Text.Length && char.IsLowSurrogate(Text[index]) && char.IsHighSurrogate(Text[index - 1]))
        {
            index--;
        }
        Caret = index;
        if (!select)
        {
            Anchor = index;
        }
    }

    private bool Replace(int start, int end, string with)
    {
        var candidate = string.Concat(Text.AsSpan(0, start), with, Text.AsSpan(end));
        if (candidate != Text && !accepts(candidate))
        {
            return false;
        }
        Text = candidate;
        HoldsPlaceholder = false;
        Caret = Anchor = start + with.Length;
        return true;
    }

    private string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\r')
            {
                // "\r\n" and a lone "\r" are one line break.
                if (i + 1 < s.Length && s[i + 1] == '\n')
                {
                    continue;
                }
                c = '\n';
            }
            if (c == '\n')
            {
                sb.Append(Multiline ? '\n' : ' ');
            }
            else if (c == '\t' || !char.IsControl(c))
            {
                sb.Append(c == '\t' ? ' ' : c);
            }
        }
        return sb.ToString();
    }

    /// <summary>One code point left or right of i.</summary>
    private int Step(int i, int dir)
    {
        if (dir < 0)
        {
            return i >= 2 && char.IsLowSurrogate(Text[i - 1]) && char.IsHighSurrogate(Text[i - 2]) ? i - 2 : Math.Max(0, i - 1);
        }
        return i + 1 < Text.Length && char.IsHighSurrogate(Text[i]) && char.IsLowSurrogate(Text[i + 1]) ? i + 2 : Math.Min(Text.Length, i + 1);
    }

    private int WordStart(int i)
    {
        while (i > 0 && !char.IsLetterOrDigit(Text[i - 1]))
        {
            i--;
        }
        while (i > 0 && char.IsLetterOrDigit(Text[i - 1]))
        {
            i--;
        }
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < Text.Length && !char.IsLetterOrDigit(Text[i]))
        {
            i++;
        }
        while (i < Text.Length && char.IsLetterOrDigit(Text[i]))
        {
            i++;
        }
        return i;
    }

    private int LineStart(int i)
    {
        int nl = i == 0 ? -1 : Text.LastIndexOf('\n', i - 1);
        return nl + 1;
    }

    private int LineEnd(int i)
    {
        int nl = Text.IndexOf('\n', i);
        return nl < 0 ? Text.Length : nl;
    }
}
