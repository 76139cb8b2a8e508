using System.Numerics;
using Herobook.Rendering;
using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Input;

/// <summary>Turns raylib's mouse and keyboard into calls on the widget tree: taps on release over the same
/// control, wheel and drag scrolling, the open drop-down list, and text editing in the focused field.</summary>
internal sealed class InputRouter(Widget root, UiState ui, Navigator nav)
{
    public const float WheelStep = 150;
    /// <summary>How far (in screen points) a press must travel before it becomes a scroll drag.</summary>
    public const float DragSlop = 8;
    public const float KeyStep = 90;

    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Vector2 pressAt;
    private ScrollView? dragScroll;
    private bool dragging;
    private bool selectingText;
    private Rect? draggingThumb;
    private bool rehover;
    private MouseCursor cursor = MouseCursor.Default;
    private List<Placed>? scene;

    /// <summary>Set whenever anything the player could see changed.</summary>
    public bool Changed
    {
        get => changed;
        private set
        {
            changed = value;
            Structural |= value;
        }
    }

    private bool changed;

    /// <summary>Set when a change may reach anywhere on screen (a handler ran, something scrolled, focus moved);
    /// otherwise only the boxes in Dirty need drawing again.</summary>
    public bool Structural { get; private set; }

    /// <summary>Canvas boxes whose look changed (a hover, a press, an edit in the focused field).</summary>
    public List<Rect> Dirty { get; } = [];

    /// <summary>Set when the only change of the poll was which control the pointer is over.</summary>
    public bool HoverOnly => changed && !Structural && !otherLocal;

    private bool otherLocal;

    /// <summary>A change that stays inside one widget's box, with a margin for its glow and shadow.</summary>
    private void Local(Widget? w, bool hover = false)
    {
        changed = true;
        otherLocal |= !hover;
        if (w is null)
        {
            return;
        }
        var placed = Scene.FirstOrDefault(p => ReferenceEquals(p.Widget, w) && !p.ClosesScroll);
        if (placed.Widget is null)
        {
            Structural = true;
            return;
        }
        var b = placed.Box;
        Dirty.Add(Rendering.Scene.Intersect(new Rect(b.X - 24, b.Y - 24, b.W + 48, b.H + 48), placed.Clip));
    }

    /// <summary>Set when the caret moved or the text changed, so the blink starts over.</summary>
    public bool Typed
    {
        get => typed;
        private set
        {
            typed = value;
            // The caret moved or the text changed: the view of a long text follows the caret again.
            if (value)
            {
                ui.FollowCaret = true;
            }
        }
    }

    private bool typed;

    public void Process(View view)
    {
        changed = false;
        Structural = false;
        otherLocal = false;
        Dirty.Clear();
        Typed = false;
        // The placed tree is walked again only when something may have moved it: a pointer that only moves
        // over a long list keeps the last walk.
        if (!keepScene)
        {
            scene = null;
        }
        SyncFocus();

        var mouseScreen = Raylib.GetMousePosition();
        var mouse = view.ToCanvas(mouseScreen);
        bool moved = mouse != lastMouse || rehover;
        rehover = false;
        float wheel = Raylib.GetMouseWheelMove();
        bool press = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool release = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (ui.OpenList is not null)
        {
            ListInput(mouse, wheel, press, release, moved);
        }
        else if (moved || press || release || wheel != 0 || down)
        {
            PointerInput(mouse, mouseScreen, wheel, press, release, down, moved);
        }
        lastMouse = mouse;
        Keyboard();
        keepScene = !changed || HoverOnly;
    }

    private bool keepScene;

    /// <summary>Something outside the input (a message, a timer, a resize, a handler) may have changed the tree.</summary>
    public void TreeMayHaveChanged()
    {
        keepScene = false;
        scene = null;
    }

    /// <summary>A prompt or dialog that has just opened puts the caret in its first field, so the player can type
    /// at once. Called after anything changed the tree, not every poll: it walks the shown tree.</summary>
    public void FocusOpenedDialog()
    {
        scene = null;
        nav.Refresh();
        Adopt();
    }

    /// <summary>Follows the navigator's focus: a new field gets a fresh edit buffer, and Tab into a field (or a
    /// click on one that still holds its placeholder wording) selects its whole text so typing replaces it.</summary>
    private void Adopt()
    {
        var control = nav.Current is TextField ? null : nav.Current;
        if (!ReferenceEquals(control, ui.FocusedControl))
        {
            ui.FocusedControl = control;
            Changed = true;
            scene = null;
            if (control is not null)
            {
                ScrollIntoView(control);
            }
        }
        if (ReferenceEquals(ui.Focused, nav.Focused))
        {
            return;
        }
        var f = nav.Focused;
        ui.Focused = f;
        ui.FieldScrollX = 0;
        ui.FieldScrollY = 0;
        ui.Geometry = null;
        Typed = true;
        Changed = true;
        scene = null;
        if (f is null)
        {
            ui.Buffer = null;
            return;
        }
        ui.Buffer = EditBuffer.For(f);
        if (nav.SelectAll || ui.Buffer.HoldsPlaceholder)
        {
            ui.Buffer.SelectAll();
        }
        ScrollIntoView(f);
    }

    private List<Placed> Scene => scene ??= Rendering.Scene.Walk(root);

    /// <summary>Drops focus when the field was hidden by a handler, and follows text set by code.</summary>
    private void SyncFocus()
    {
        if (nav.Current is { } hidden && !Navigator.TakesFocus(hidden))
        {
            nav.Blur();
        }
        Adopt();
        ui.Buffer?.Reset(ui.Focused!.Text);
    }

    // ---- Pointer ----------------------------------------------------------------------------------------

    private void PointerInput(Vector2 mouse, Vector2 mouseScreen, float wheel, bool press, bool release, bool down, bool moved)
    {
        var hit = Rendering.Scene.HitTest(Scene, mouse.X, mouse.Y);
        var control = hit is { } h && Rendering.Scene.IsControl(h.Widget) ? h.Widget : null;

        if (wheel != 0)
        {
            if (control is TextField { Multiline: true } tf && ReferenceEquals(tf, ui.Focused))
            {
                ui.FieldScrollY = Math.Max(0, ui.FieldScrollY - wheel * WheelStep);
                Local(tf);
            }
            else if (ScrollTarget(hit?.Widget) is { } sv && Scroll(sv, -wheel * WheelStep))
            {
                // The rows moved under a still pointer: it is over another one now.
                scene = null;
                hit = Rendering.Scene.HitTest(Scene, mouse.X, mouse.Y);
                control = hit is { } after && Rendering.Scene.IsControl(after.Widget) ? after.Widget : null;
            }
        }

        if (press)
        {
            if (ui.Focused is { } focused && !ReferenceEquals(control, focused))
            {
                EndEdit();
            }
            else if (ui.FocusedControl is { } ringed && !ReferenceEquals(control, ringed))
            {
                // The pointer took over: the keyboard's ring goes until Tab brings it back.
                EndEdit();
            }
            ui.Pressed = control;
            pressAt = mouseScreen;
            dragScroll = ScrollTarget(hit?.Widget);
            dragging = false;
            selectingText = false;
            if (control is TextField { Multiline: true } tf && ReferenceEquals(tf, ui.Focused) && hit is { } th && mouse.X > th.Box.Right - 50)
            {
                // The right edge of a long text is its scroll bar: dragging there scrolls rather than selects.
                draggingThumb = th.Box;
            }
            else if (control is TextField f && ReferenceEquals(f, ui.Focused) && ui.Buffer is { } buf && ui.Geometry is { } g)
            {
                buf.MoveTo(g.IndexAt(buf.Text, mouse.X, mouse.Y), Shift());
                selectingText = true;
                Typed = true;
            }
            Local(control);
        }

        if (down && !press && draggingThumb is { } box && ui.Geometry is { } geo && ui.Buffer is { } b2)
        {
            float content = geo.Layout(b2.Text).Count * geo.LineHeight;
            float room = Math.Max(1, content - (box.H - 16));
            ui.FieldScrollY = Math.Clamp((mouse.Y - box.Y) / Math.Max(1, box.H) * content - (box.H - 16) / 2, 0, room);
            Local(ui.Focused);
        }
        else if (down && !press)
        {
            if (selectingText && ui.Buffer is { } buf && ui.Geometry is { } g && moved)
            {
                buf.MoveTo(g.IndexAt(buf.Text, mouse.X, mouse.Y), select: true);
                Typed = true;
                Local(ui.Focused);
            }
            else if (!selectingText && dragScroll is not null)
            {
                if (!dragging && MathF.Abs(mouseScreen.Y - pressAt.Y) > DragSlop)
                {
                    dragging = true;
                    ui.Pressed = null;
                    Changed = true;
                }
                if (dragging && moved && !float.IsNaN(lastMouse.Y))
                {
                    Scroll(dragScroll, lastMouse.Y - mouse.Y);
                }
            }
        }

        if (release)
        {
            var pressed = ui.Pressed;
            ui.Pressed = null;
            if (!dragging && pressed is not null && ReferenceEquals(pressed, control))
            {
                Activate(pressed);
                // The handler may have changed the whole screen: look again at what is under the pointer.
                scene = null;
                rehover = true;
            }
            dragging = false;
            dragScroll = null;
            selectingText = false;
            draggingThumb = null;
            Local(pressed);
        }

        var hover = down ? ui.Hovered : control;
        if (!ReferenceEquals(hover, ui.Hovered))
        {
            Local(ui.Hovered, hover: true);
            ui.Hovered = hover;
            Local(hover, hover: true);
        }
        SetCursor(control switch
        {
            TextField { Interactable: true } => MouseCursor.IBeam,
            Button { Interactable: true } or CheckBox { Interactable: true } or Dropdown { Interactable: true } => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        });
    }

    private void Activate(Widget w)
    {
        switch (w)
        {
            case Button b:
                b.Press();
                break;
            case Panel p:
                p.Press();
                break;
            case CheckBox c when c.Interactable:
                c.Toggle();
                break;
            case TextField f when f.Interactable && !ReferenceEquals(f, ui.Focused):
                Focus(f);
                break;
            case Dropdown d when d.Interactable && d.Options.Count > 0:
                ui.OpenList = d;
                ui.ListFirstRow = Math.Clamp(d.Value - 3, 0, Math.Max(0, d.Options.Count - 8));
                ui.ListHover = -1;
                break;
        }
        Changed = true;
    }

    private static ScrollView? ScrollTarget(Widget? w)
    {
        for (var p = w; p is not null; p = p.Parent)
        {
            if (p is ScrollView sv && sv.MaxScroll > 0)
            {
                return sv;
            }
        }
        return null;
    }

    private bool Scroll(ScrollView sv, float by)
    {
        float before = sv.ScrollY;
        sv.ScrollBy(by);
        if (sv.ScrollY != before)
        {
            Changed = true;
            return true;
        }
        return false;
    }

    private void SetCursor(MouseCursor c)
    {
        if (c != cursor)
        {
            cursor = c;
            Raylib.SetMouseCursor(c);
        }
    }

    // ---- The open drop-down list ------------------------------------------------------------------------

    private void ListInput(Vector2 mouse, float wheel, bool press, bool release, bool moved)
    {
        var d = ui.OpenList!;
        var placed = Scene.FirstOrDefault(p => ReferenceEquals(p.Widget, d));
        if (placed.Widget is null || !d.Interactable)
        {
            CloseList();
            return;
        }
        var (area, rows) = Renderer.ListArea(d, placed.Box);
        if (wheel != 0)
        {
            int first = Math.Clamp(ui.ListFirstRow - (int)MathF.Round(wheel), 0, Math.Max(0, d.Options.Count - rows));
            if (first != ui.ListFirstRow)
            {
                ui.ListFirstRow = first;
                Changed = true;
            }
        }
        int row = area.Contains(mouse.X, mouse.Y) ? ui.ListFirstRow + (int)((mouse.Y - area.Y) / placed.Box.H) : -1;
        if (row >= d.Options.Count)
        {
            row = -1;
        }
        // The pointer takes the highlight only when it moves, so the arrow keys keep theirs.
        if (moved && row != ui.ListHover)
        {
            ui.ListHover = row;
            Changed = true;
        }
        if (press && row < 0)
        {
            // A click outside closes the list and goes no further.
            CloseList();
            ui.Pressed = null;
            return;
        }
        if (release && row >= 0)
        {
            CloseList();
            d.Value = row;
        }
    }

    /// <summary>An open list answers the keyboard: arrows move the highlight (the rows follow), Enter takes it,
    /// Escape closes the list unchanged.</summary>
    private void ListKeys(Dropdown d)
    {
        if (Pressed(KeyboardKey.Escape))
        {
            CloseList();
            return;
        }
        int count = d.Options.Count;
        int from = ui.ListHover >= 0 ? ui.ListHover : d.Value;
        int to = from;
        if (Hit(KeyboardKey.Down))
        {
            to = Math.Min(count - 1, from + 1);
        }
        else if (Hit(KeyboardKey.Up))
        {
            to = Math.Max(0, from - 1);
        }
        else if (Hit(KeyboardKey.PageDown))
        {
            to = Math.Min(count - 1, from + 8);
        }
        else if (Hit(KeyboardKey.PageUp))
        {
            to = Math.Max(0, from - 8);
        }
        else if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter) || Pressed(KeyboardKey.Space))
        {
            CloseList();
            d.Value = from;
            return;
        }
        if (to != ui.ListHover)
        {
            ui.ListHover = to;
            ui.ListFirstRow = Math.Clamp(ui.ListFirstRow, Math.Max(0, to - 7), to);
            Changed = true;
        }
    }

    private void CloseList()
    {
        ui.OpenList = null;
        ui.ListHover = -1;
        Changed = true;
    }

    // ---- Keyboard ---------------------------------------------------------------------------------------

    private static bool Ctrl() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
        Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    // Keys pressed since the last poll, from raylib's queue: a press and release that both fall between
    // two polls leave no trace in the key state, but they are in the queue.
    private readonly HashSet<KeyboardKey> queued = [];

    private bool Pressed(KeyboardKey k) => queued.Contains(k) || Raylib.IsKeyPressed(k);

    private bool Hit(KeyboardKey k) => Pressed(k) || Raylib.IsKeyPressedRepeat(k);

    private void Keyboard()
    {
        queued.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            queued.Add((KeyboardKey)key);
        }
        bool anyKey = queued.Count > 0;
        if (ui.OpenList is { } open)
        {
            DrainChars();
            ListKeys(open);
            return;
        }
        if (ui.Focused is not null && ui.Buffer is not null)
        {
            EditKeys();
            return;
        }
        DrainChars();
        if (!anyKey && !Raylib.IsKeyPressedRepeat(KeyboardKey.Down) && !Raylib.IsKeyPressedRepeat(KeyboardKey.Up))
        {
            return;
        }
        if (Pressed(KeyboardKey.Tab))
        {
            NavigateKey(NavKey.Tab, Shift());
            return;
        }
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter))
        {
            NavigateKey(NavKey.Enter, false);
            return;
        }
        if (Pressed(KeyboardKey.Escape))
        {
            NavigateKey(NavKey.Escape, false);
            return;
        }
        if (Pressed(KeyboardKey.Space) && NavigateKey(NavKey.Space, false))
        {
            return;
        }
        if (ScrollForKeys() is not { } sv)
        {
            return;
        }
        if (Hit(KeyboardKey.Down))
        {
            Scroll(sv, KeyStep);
        }
        else if (Hit(KeyboardKey.Up))
        {
            Scroll(sv, -KeyStep);
        }
        else if (Hit(KeyboardKey.PageDown) || Hit(KeyboardKey.Space))
        {
            Scroll(sv, sv.Rect.H * 0.9f);
        }
        else if (Hit(KeyboardKey.PageUp))
        {
            Scroll(sv, -sv.Rect.H * 0.9f);
        }
        else if (Pressed(KeyboardKey.Home))
        {
            Scroll(sv, -sv.ScrollY);
        }
        else if (Pressed(KeyboardKey.End))
        {
            Scroll(sv, sv.MaxScroll);
        }
    }

    private static void DrainChars()
    {
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    /// <summary>The scroll area under the pointer, else the topmost one on screen.</summary>
    private ScrollView? ScrollForKeys()
    {
        if (!float.IsNaN(lastMouse.X) && ScrollTarget(Rendering.Scene.HitTest(Scene, lastMouse.X, lastMouse.Y)?.Widget) is { } under)
        {
            return under;
        }
        var top = TopModal();
        for (int i = Scene.Count - 1; i >= 0; i--)
        {
            if (Scene[i].Widget is ScrollView { MaxScroll: > 0 } sv && (top is null || IsUnder(sv, top)))
            {
                return sv;
            }
        }
        return null;
    }

    private void EditKeys()
    {
        var f = ui.Focused!;
        var buf = ui.Buffer!;
        bool ctrl = Ctrl(), shift = Shift();
        bool edited = false, moved = false;

        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            if (!ctrl && cp >= 0x20 && cp != 0x7F && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF))
            {
                edited |= buf.Insert(char.ConvertFromUtf32(cp));
            }
        }

        if (ctrl && Pressed(KeyboardKey.A))
        {
            buf.SelectAll();
            moved = true;
        }
        if (ctrl && (Pressed(KeyboardKey.C) || Pressed(KeyboardKey.Insert)) && buf.HasSelection)
        {
            Raylib.SetClipboardText(buf.SelectedText);
        }
        if (ctrl && Pressed(KeyboardKey.X) && buf.HasSelection)
        {
            var cut = buf.SelectedText;
            if (buf.Cut().Length > 0)
            {
                Raylib.SetClipboardText(cut);
                edited = true;
            }
        }
        if ((ctrl && Hit(KeyboardKey.V)) || (shift && Pressed(KeyboardKey.Insert)))
        {
            var clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip))
            {
                edited |= buf.Insert(clip);
            }
        }
        if (Hit(KeyboardKey.Backspace))
        {
            edited |= buf.Backspace();
        }
        if (Hit(KeyboardKey.Delete))
        {
            edited |= buf.Delete();
        }
        if (Hit(KeyboardKey.Left))
        {
            buf.Left(shift, ctrl);
            moved = true;
        }
        if (Hit(KeyboardKey.Right))
        {
            buf.Right(shift, ctrl);
            moved = true;
        }
        if (Hit(KeyboardKey.Up) || Hit(KeyboardKey.Down))
        {
            moved |= VerticalMove(buf, Hit(KeyboardKey.Up) ? -1 : 1, shift);
        }
        if (Pressed(KeyboardKey.Home))
        {
            if (ctrl)
            {
                buf.MoveTo(0, shift);
            }
            else
            {
                buf.Home(shift);
            }
            moved = true;
        }
        if (Pressed(KeyboardKey.End))
        {
            if (ctrl)
            {
                buf.MoveTo(buf.Text.Length, shift);
            }
            else
            {
                buf.End(shift);
            }
            moved = true;
        }

        if (edited)
        {
            f.SetTextByUser(buf.Text);
            buf.Reset(f.Text);
        }
        if (edited || moved)
        {
            Typed = true;
            if (edited && f.HasValueChangedHandlers)
            {
                Changed = true;
            }
            else
            {
                Local(f);
            }
        }

        bool enter = Hit(KeyboardKey.Enter) || Hit(KeyboardKey.KpEnter);
        if (enter)
        {
            if (f.Multiline && !ctrl)
            {
                if (buf.Insert("\n"))
                {
                    f.SetTextByUser(buf.Text);
                    buf.Reset(f.Text);
                    Typed = true;
                    Local(f);
                }
            }
            else
            {
                NavigateKey(NavKey.Enter, false, ctrl);
            }
        }
        else if (Pressed(KeyboardKey.Tab))
        {
            NavigateKey(NavKey.Tab, shift);
        }
        else if (Pressed(KeyboardKey.Escape))
        {
            NavigateKey(NavKey.Escape, false);
        }
    }

    /// <summary>Tab, Enter, Escape and Space go to the navigator, the one place that knows focus order and
    /// which button a key answers; the router then follows where the caret went.</summary>
    private bool NavigateKey(NavKey key, bool shift, bool ctrl = false)
    {
        if (key is NavKey.Enter or NavKey.Space && nav.Current is Dropdown { Interactable: true, Options.Count: > 0 } d)
        {
            // A focused list opens on Enter or Space; its rows then answer the arrows.
            ui.OpenList = d;
            ui.ListFirstRow = Math.Clamp(d.Value - 3, 0, Math.Max(0, d.Options.Count - 8));
            ui.ListHover = d.Value;
            Changed = true;
            return true;
        }
        bool done = nav.Key(key, shift, ctrl);
        scene = null;
        Changed = true;
        Typed = true;
        Adopt();
        return done;
    }

    /// <summary>A key from a script, handled exactly as the same key pressed on the keyboard.</summary>
    public void Inject(NavKey key, bool shift)
    {
        if (key == NavKey.Enter && ui.Focused is { Multiline: true } f && ui.Buffer is { } buf)
        {
            if (buf.Insert("\n"))
            {
                f.SetTextByUser(buf.Text);
                buf.Reset(f.Text);
            }
            Changed = true;
            return;
        }
        NavigateKey(key, shift);
    }

    /// <summary>Moves the caret to the line above or below in a multi-line field, keeping its x.</summary>
    private bool VerticalMove(EditBuffer buf, int dir, bool select)
    {
        if (!buf.Multiline || ui.Geometry is not { } g)
        {
            return false;
        }
        var lines = g.Layout(buf.Text);
        int li = TextLayout.LineOf(lines, buf.Caret);
        int target = li + dir;
        if (target < 0)
        {
            buf.MoveTo(0, select);
            return true;
        }
        if (target >= lines.Count)
        {
            buf.MoveTo(buf.Text.Length, select);
            return true;
        }
        var from = lines[li];
        float x = g.LineLeft(from) + TextLayout.Measure(buf.Text, from.Start, buf.Caret - from.Start, g.Advance);
        var to = lines[target];
        int index = TextLayout.IndexAt(buf.Text, to, x - g.LineLeft(to), g.Advance);
        // A wrapped line's last blank belongs to it; do not let the caret jump to the next line's start.
        if (index == to.End && target < lines.Count - 1 && to.End == lines[target + 1].Start && index > to.Start)
        {
            index--;
        }
        buf.MoveTo(index, select);
        return true;
    }

    // ---- Focus ------------------------------------------------------------------------------------------

    public void Focus(TextField f)
    {
        nav.Focus(f);
        Adopt();
    }

    /// <summary>Ends the edit: the field's handlers run, as they do for Enter, Tab or a click elsewhere.</summary>
    public void EndEdit()
    {
        nav.Blur();
        Adopt();
        scene = null;
    }

    private Panel? TopModal()
    {
        for (int i = Scene.Count - 1; i >= 0; i--)
        {
            if (Scene[i].Widget is Panel { Modal: true } p && !Scene[i].ClosesScroll)
            {
                return p;
            }
        }
        return null;
    }

    private static bool IsUnder(Widget w, Widget ancestor)
    {
        for (var p = w; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Scrolls every scroll area around the widget so that it is in sight.</summary>
    private static void ScrollIntoView(Widget w)
    {
        for (var p = w.Parent; p is not null; p = p.Parent)
        {
            if (p is not ScrollView sv || sv.MaxScroll <= 0)
            {
                continue;
            }
            var (_, wy) = w.AbsolutePosition();
            var (_, vy) = sv.AbsolutePosition();
            const float margin = 40;
            float top = wy - vy, bottom = top + w.Rect.H;
            if (top < margin)
            {
                sv.ScrollBy(top - margin);
            }
            else if (bottom > sv.Rect.H - margin)
            {
                sv.ScrollBy(Math.Min(bottom - sv.Rect.H + margin, top - margin));
            }
        }
    }
}
