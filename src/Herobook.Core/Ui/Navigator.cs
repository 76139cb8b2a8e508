namespace Herobook.Ui;

/// <summary>The keys that move around the app rather than edit text.</summary>
public enum NavKey
{
    Tab,
    Enter,
    Escape,
    Space,
}

/// <summary>Keyboard navigation on the tree, in one place for the window and for scripts: which control has the
/// focus, the focus order (reading order on screen, not tree order, so the file's field order stays free), and
/// what Tab, Enter, Escape and Space do in a screen, a prompt or a dialog. Fields, buttons, check boxes and
/// drop-down lists all take the focus; a field's focus is its caret.</summary>
public sealed class Navigator(Widget root)
{
    private Panel? lastPrompt;
    private int lastOpenings;
    /// <summary>What had the focus before a prompt took it, to have it back when the prompt closes.</summary>
    private Widget? opener;

    /// <summary>The control with the focus, if any: a field, a button, a check box or a drop-down list.</summary>
    public Widget? Current { get; private set; }

    /// <summary>The field with the caret, if any.</summary>
    public TextField? Focused => Current as TextField;

    /// <summary>Set when the last focus change asked for the whole text to be selected (Tab into a field).</summary>
    public bool SelectAll { get; private set; }

    /// <summary>Grows by one at every focus change, so an input layer can tell that it must follow.</summary>
    public int Version { get; private set; }

    /// <summary>Puts the caret in a field (a click); the field that had it ends its edit first.</summary>
    public void Focus(TextField? field, bool selectAll = false) => FocusOn(field, selectAll);

    /// <summary>Gives the focus to any control (or none); a field that had it ends its edit first.</summary>
    public void FocusOn(Widget? control, bool selectAll = false)
    {
        if (ReferenceEquals(control, Current))
        {
            return;
        }
        var old = Focused;
        Current = control;
        SelectAll = selectAll && control is TextField;
        Version++;
        old?.SubmitEdit();
    }

    /// <summary>Ends the edit in the focused field, as a click elsewhere does, and leaves no control focused.</summary>
    public void Blur() => FocusOn(null);

    /// <summary>The topmost shown modal panel (a dialog or the message box), if any.</summary>
    public Panel? TopModal() => root.All<Panel>().LastOrDefault(p => p.Modal);

    /// <summary>The prompt or dialog a player is answering now: the topmost shown panel that takes the caret.</summary>
    public Panel? TopPrompt() => root.All<Panel>().LastOrDefault(p => p.Modal || p.AutoFocus);

    /// <summary>Whether the control can take the focus now: shown, interactable, and with something to do.</summary>
    public static bool TakesFocus(Widget w) => w.ActiveInHierarchy && w switch
    {
        TextField f => f.Interactable,
        Button b => b.Interactable && b.Clickable,
        CheckBox c => c.Interactable,
        Dropdown d => d.Interactable && d.Options.Count > 0,
        _ => false,
    };

    /// <summary>The shown fields that take the caret, in the focus order.</summary>
    public List<TextField> Order() => [.. Stops().OfType<TextField>()];

    /// <summary>Every control that Tab reaches, in reading order: rows from the top (controls whose vertical spans
    /// overlap share a row), left to right within a row. A scroll area reads as one block in its place on screen,
    /// its own controls in their order inside it, so a bar below a long page comes after the whole page. Only
    /// the topmost dialog's while one is open, and none on a screen that another screen covers.</summary>
    public List<Widget> Stops()
    {
        Widget scope = TopModal() ?? root;
        var shown = scope.All<Widget>();
        var screens = new List<(int At, Widget Panel, Rect Box)>();
        var controls = new List<(int At, Widget W, Rect Box)>();
        for (int i = 0; i < shown.Count; i++)
        {
            var w = shown[i];
            if (w is Panel p && !ReferenceEquals(p, scope) && (p.Modal || p.Style is Style.Screen or Style.Overlay))
            {
                screens.Add((i, p, Box(p)));
            }
            else if (TakesFocus(w))
            {
                controls.Add((i, w, Box(w)));
            }
        }
        var open = controls.Where(c => !Covered(c.At, c.W, c.Box, screens)).Select(c => (c.W, c.Box)).ToList();
        return Arrange(open, scope);
    }

    /// <summary>Reading order of the controls under a container, each scroll area inside it taken as one block.</summary>
    private static List<Widget> Arrange(List<(Widget W, Rect Box)> controls, Widget container)
    {
        var blocks = new List<(Widget Key, Rect Box)>();
        var inside = new Dictionary<Widget, List<(Widget W, Rect Box)>>(ReferenceEqualityComparer.Instance);
        foreach (var c in controls)
        {
            if (OuterScroll(c.W, container) is { } sv)
            {
                if (!inside.TryGetValue(sv, out var list))
                {
                    inside[sv] = list = [];
                    blocks.Add((sv, Box(sv)));
                }
                list.Add(c);
            }
            else
            {
                blocks.Add(c);
            }
        }
        var items = blocks.OrderBy(x => x.Box.Y).ToList();
        var result = new List<Widget>(controls.Count);
        int k = 0;
        while (k < items.Count)
        {
            float bottom = items[k].Box.Bottom;
            int j = k + 1;
            while (j < items.Count && items[j].Box.Y < bottom)
            {
                j++;
            }
            foreach (var (key, _) in items.Skip(k).Take(j - k).OrderBy(x => x.Key.TabIndex).ThenBy(x => x.Box.X))
            {
                if (inside.TryGetValue(key, out var within))
                {
                    result.AddRange(Arrange(within, key));
                }
                else
                {
                    result.Add(key);
                }
            }
            k = j;
        }
        return result;
    }

    /// <summary>The outermost scroll area between the control and the container, if any.</summary>
    private static ScrollView? OuterScroll(Widget w, Widget container)
    {
        ScrollView? outer = null;
        for (var p = w.Parent; p is not null && !ReferenceEquals(p, container); p = p.Parent)
        {
            if (p is ScrollView sv)
            {
                outer = sv;
            }
        }
        return outer;
    }

    private static Rect Box(Widget w)
    {
        var (x, y) = w.AbsolutePosition();
        return new Rect(x, y, w.Rect.W, w.Rect.H);
    }

    /// <summary>A screen drawn after the control (and not around it) hides the control's centre.</summary>
    private static bool Covered(int at, Widget w, Rect box, List<(int At, Widget Panel, Rect Box)> surfaces)
    {
        float cx = box.X + box.W / 2, cy = box.Y + box.H / 2;
        foreach (var s in surfaces)
        {
            if (s.At > at && s.Box.Contains(cx, cy) && !IsUnder(w, s.Panel))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>After the tree changed: a focused control that was hidden loses the focus, a prompt or dialog that
    /// has just opened puts the caret in its first field, and one that closed gives the focus back.</summary>
    public void Refresh()
    {
        if (Current is { } c && !TakesFocus(c))
        {
            Blur();
        }
        var prompt = TopPrompt();
        if (ReferenceEquals(prompt, lastPrompt) && (prompt is null || prompt.Openings == lastOpenings))
        {
            return;
        }
        bool closed = lastPrompt is not null && !lastPrompt.ActiveInHierarchy;
        lastPrompt = prompt;
        lastOpenings = prompt?.Openings ?? 0;
        if (closed && Current is null && opener is { } back && TakesFocus(back) && (prompt is null || IsUnder(back, prompt)))
        {
            // Back where the player was before the prompt, so the keyboard goes on from there.
            opener = null;
            FocusOn(back);
            return;
        }
        if (prompt is null || (Current is not null && IsUnder(Current, prompt)))
        {
            return;
        }
        var first = Order().FirstOrDefault(x => IsUnder(x, prompt));
        if (first is not null)
        {
            opener = Current is TextField ? null : Current;
            Focus(first);
        }
        else if (prompt.Modal && Current is { } behind and not TextField)
        {
            // A dialog without fields (the message box): the button behind it must not answer its keys.
            opener = behind;
            Blur();
        }
    }

    /// <summary>A button, box or list that keys may use now: none behind an open dialog.</summary>
    private Widget? Usable() => Current is { } c and not TextField && (TopModal() is not { } modal || IsUnder(c, modal)) ? c : null;

    /// <summary>Does what the key does; false when it meant nothing here (so it may scroll, say).</summary>
    public bool Key(NavKey key, bool shift = false, bool ctrl = false)
    {
        switch (key)
        {
            case NavKey.Tab:
                var order = Stops();
                if (order.Count == 0)
                {
                    return false;
                }
                int at = Current is null ? -1 : order.IndexOf(Current);
                int dir = shift ? -1 : 1;
                int next = at < 0 ? (shift ? order.Count - 1 : 0) : ((at + dir) % order.Count + order.Count) % order.Count;
                FocusOn(order[next], selectAll: true);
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
                // A focused button answers Enter itself, ahead of its panel's confirm.
                if (Usable() is { } control)
                {
                    return Activate(control);
                }
                return Press(Owner(null)?.Confirm);
            case NavKey.Escape:
                if (Current is { } g)
                {
                    var panel = Owner(g);
                    Blur();
                    Press(panel?.Cancel);
                    return true;
                }
                return Press(Owner(null)?.Cancel);
            case NavKey.Space:
                if (Usable() is { } focused)
                {
                    return Activate(focused);
                }
                return Focused is null && Owner(null) is { SpaceConfirms: true } p && Press(p.Confirm);
        }
        return false;
    }

    /// <summary>Enter or Space on a focused control: presses a button, ticks a box. A drop-down list opens in the
    /// window, which shows its rows; here it is left as it is.</summary>
    private static bool Activate(Widget control)
    {
        switch (control)
        {
            case Button b:
                return Press(b);
            case CheckBox c when c.Interactable && c.ActiveInHierarchy:
                c.Toggle();
                return true;
        }
        return false;
    }

    /// <summary>The panel whose confirm and cancel buttons a key answers: the nearest one around the control,
    /// else the topmost dialog, else the topmost shown panel that has either.</summary>
    private Panel? Owner(Widget? control)
    {
        for (Widget? w = control?.Parent; w is not null; w = w.Parent)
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
