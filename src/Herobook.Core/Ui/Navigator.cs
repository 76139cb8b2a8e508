namespace Herobook.Ui;

/// <summary>The keys that move around the app rather than edit text.</summary>
public enum NavKey
{
    Tab,
    Enter,
    Escape,
    Space,
}

/// <summary>Keyboard navigation on the tree, in one place for the window and for scripts: which field has the
/// caret, the focus order (reading order on screen, not tree order, so the file's field order stays free), and
/// what Tab, Enter, Escape and Space do in a screen, a prompt or a dialog.</summary>
public sealed class Navigator(Widget root)
{
    private Panel? lastPrompt;
    private int lastOpenings;

    /// <summary>The field with the caret, if any.</summary>
    public TextField? Focused { get; private set; }

    /// <summary>Set when the last focus change asked for the whole text to be selected (Tab into a field).</summary>
    public bool SelectAll { get; private set; }

    /// <summary>Grows by one at every focus change, so an input layer can tell that it must follow.</summary>
    public int Version { get; private set; }

    /// <summary>Puts the caret in a field (a click); the field that had it ends its edit first.</summary>
    public void Focus(TextField? field, bool selectAll = false)
    {
        if (ReferenceEquals(field, Focused))
        {
            return;
        }
        var old = Focused;
        Focused = field;
        SelectAll = selectAll;
        Version++;
        old?.SubmitEdit();
    }

    /// <summary>Ends the edit in the focused field, as a click elsewhere does.</summary>
    public void Blur() => Focus(null);

    /// <summary>The topmost shown modal panel (a dialog or the message box), if any.</summary>
    public Panel? TopModal() => root.All<Panel>().LastOrDefault(p => p.Modal);

    /// <summary>The prompt or dialog a player is answering now: the topmost shown panel that takes the caret.</summary>
    public Panel? TopPrompt() => root.All<Panel>().LastOrDefault(p => p.Modal || p.AutoFocus);

    /// <summary>The shown fields that take the caret, in reading order: rows from the top (fields whose vertical
    /// spans overlap share a row), left to right within a row. Only the topmost dialog's, while one is open.</summary>
    public List<TextField> Order()
    {
        Widget scope = TopModal() ?? root;
        var fields = scope.All<TextField>().Where(f => f.Interactable && f.ActiveInHierarchy)
            .Select(f => (Field: f, At: f.AbsolutePosition()))
            .OrderBy(x => x.At.Y).ToList();
        var result = new List<TextField>(fields.Count);
        int i = 0;
        while (i < fields.Count)
        {
            float bottom = fields[i].At.Y + fields[i].Field.Rect.H;
            int j = i + 1;
            while (j < fields.Count && fields[j].At.Y < bottom)
            {
                j++;
            }
            result.AddRange(fields.Skip(i).Take(j - i).OrderBy(x => x.Field.TabIndex).ThenBy(x => x.At.X).Select(x => x.Field));
            i = j;
        }
        return result;
    }

    /// <summary>After the tree changed: a focused field that was hidden ends its edit, and a prompt or dialog
    /// that has just opened puts the caret in its first field.</summary>
    public void Refresh()
    {
        if (Focused is { } f && (!f.ActiveInHierarchy || !f.Interactable))
        {
            Blur();
        }
        var prompt = TopPrompt();
        if (ReferenceEquals(prompt, lastPrompt) && (prompt is null || prompt.Openings == lastOpenings))
        {
            return;
        }
        lastPrompt = prompt;
        lastOpenings = prompt?.Openings ?? 0;
        if (prompt is null || (Focused is not null && IsUnder(Focused, prompt)))
        {
            return;
        }
        var first = Order().FirstOrDefault(x => IsUnder(x, prompt));
        if (first is not null)
        {
            Focus(first);
        }
    }

    /// <summary>Does what the key does; false when it meant nothing here (so it may scroll, say).</summary>
    public bool Key(NavKey key, bool shift = false, bool ctrl = false)
    {
        switch (key)
        {
            case NavKey.Tab:
                var order = Order();
                if (order.Count == 0)
                {
                    return false;
                }
                int at = Focused is null ? -1 : order.IndexOf(Focused);
                int dir = shift ? -1 : 1;
                int next = at < 0 ? (shift ? order.Count - 1 : 0) : ((at + dir) % order.Count + order.Count) % order.Count;
                Focus(order[next], selectAll: true);
                return true;
            case NavKey.Enter:
                if (Focused is { } f)
                {
                    if (f.Multiline && !ctrl)
                    {
                        return false;
                    }
                    var panel = Owner(f);
                    if (f.HasEnteredHandlers)
                    {
                        if (!f.KeepFocusOnEnter)
                        {
                            Blur();
                        }
                        else
                        {
                            f.SubmitEdit();
                        }
                        f.RaiseEntered();
                        return true;
                    }
                    Blur();
                    return Press(panel?.Confirm);
                }
                return Press(Owner(null)?.Confirm);
            case NavKey.Escape:
                if (Focused is { } g)
                {
                    var panel = Owner(g);
                    Blur();
                    Press(panel?.Cancel);
                    return true;
                }
                return Press(Owner(null)?.Cancel);
            case NavKey.Space:
                return Focused is null && Owner(null) is { SpaceConfirms: true } p && Press(p.Confirm);
        }
        return false;
    }

    /// <summary>The panel whose confirm and cancel buttons a key answers: the nearest one around the field,
    /// else the topmost dialog, else the topmost shown panel that has either.</summary>
    private Panel? Owner(TextField? field)
    {
        for (Widget? w = field?.Parent; w is not null; w = w.Parent)
        {
            if (w is Panel { HasAnswers: true } p)
            {
                return p;
            }
        }
        var modal = TopModal();
        if (modal is not null)
        {
            return modal.HasAnswers ? modal : null;
        }
        return root.All<Panel>().LastOrDefault(p => p.HasAnswers);
    }

    private static bool Press(Button? b)
    {
        if (b is null || !b.ActiveInHierarchy || !b.Interactable)
        {
            return false;
        }
        b.Press();
        return true;
    }

    private static bool IsUnder(Widget w, Widget ancestor)
    {
        for (Widget? p = w; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
