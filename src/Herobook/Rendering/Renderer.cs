using System.Numerics;
using Herobook.Input;
using Herobook.Ui;
using Raylib_cs;
using Image = Herobook.Ui.Image;

namespace Herobook.Rendering;

/// <summary>Draws the shown widget tree with the theme. It knows colours, fonts and pixels; the widgets know
/// only their state. Everything is laid out in canvas units and turned into screen points at the last step.</summary>
internal sealed partial class Renderer(FontSet fonts, UiState ui, TabHints tabs)
{
    private View view;
    private Rect currentClip;
    private bool clipping;
    private readonly Dictionary<Button, Vector2> contentShift = [];
    private readonly Dictionary<Button, Color> faces = [];

    public View View => view;

    /// <summary>Characters handed to the font in the last whole frame: the benchmarks' text floor draws as many.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>When set, only this part of the canvas is drawn (over what the last frame left there).</summary>
    private Rect? limit;

    /// <summary>Draws the whole scene, or, with a limit, only what overlaps that part of the canvas: a caret's blink,
    /// a hover or a typed key then costs the few widgets under it rather than a full frame.</summary>
    public void Draw(List<Placed> scene, View at, Rect? only = null)
    {
        view = at;
        limit = only;
        fonts.ReleaseRetired();
        contentShift.Clear();
        faces.Clear();
        clipping = false;
        Flat();
        if (only is { } area)
        {
            Clip(Scene.Canvas);
            Fill(area, Theme.Darken(Theme.Leather, 0.35f));
        }
        else
        {
            ui.Geometry = null;
            GlyphCount = 0;
            // Clearing is a pass over the whole window: skipped when opaque pages and bars cover all of it.
            if (!CoversWindow(scene))
            {
                Raylib.ClearBackground(Theme.Darken(Theme.Leather, 0.35f));
            }
        }
        foreach (var p in scene)
        {
            if (only is { } a && !Scene.Overlaps(p.Box, a))
            {
                continue;
            }
            if (p.ClosesScroll)
            {
                Clip(p.Clip);
                ScrollBar((ScrollView)p.Widget, p.Box);
                continue;
            }
            if (!Scene.Overlaps(p.Box, p.Clip))
            {
                continue;
            }
            Clip(p.Clip);
            switch (p.Widget)
            {
                case Panel panel:
                    DrawPanel(panel, p.Box);
                    break;
                case Button b:
                    DrawButton(b, p.Box);
                    break;
                case ChatLog log:
                    DrawChatLog(log, p.Box, p.Clip);
                    break;
                case Label l:
                    DrawLabel(l, p.Box, p.Owner, p.Clip);
                    break;
                case TextField f:
                    DrawField(f, p.Box, p.Clip);
                    break;
                case CheckBox c:
                    DrawCheck(c, p.Box);
                    break;
                case Dropdown d:
                    DrawDropdown(d, p.Box);
                    break;
                case Image img:
                    DrawImage(img, p.Box, p.Owner);
                    break;
            }
        }
        FocusRing(scene, only);
        Clip(Scene.Canvas);
        if (ui.OpenList is { } open && scene.FirstOrDefault(p => ReferenceEquals(p.Widget, open)) is { Widget: not null } placed)
        {
            DrawOpenList(open, placed.Box);
        }
        Raylib.EndScissorMode();
        clipping = false;
        Textured();
        Blend(true);
    }

    /// <summary>Whether the root's opaque pages and bars paint every pixel of the window.</summary>
    private bool CoversWindow(List<Placed> scene)
    {
        if (scene.Count == 0 || scene[0].Widget is not Panel root)
        {
            return false;
        }
        var s = view.ToScreen(scene[0].Box);
        return s.X <= 0 && s.Y <= 0 && s.X + s.Width >= Raylib.GetScreenWidth() && s.Y + s.Height >= Raylib.GetScreenHeight()
            && Covered(root, scene[0].Box);
    }

    private enum Shading { Default, Flat, Coverage }

    private Shading shading;

    /// <summary>Shapes from here on are drawn with the flat shader (a switch flushes raylib's batch, so the
    /// renderer only switches when text and shapes take turns).</summary>
    private void Flat() => Use(Shading.Flat, FlatShader.Get());

    /// <summary>Glyphs from one of our one-channel atlases.</summary>
    private void Coverage()
    {
        Blend(true);
        Use(Shading.Coverage, CoverageShader.Get());
    }

    /// <summary>Back to raylib's own shader, which other textures (a fallback font's glyphs) need.</summary>
    private void Textured()
    {
        Blend(true);
        if (shading != Shading.Default)
        {
            Raylib.EndShaderMode();
            shading = Shading.Default;
        }
    }

    private bool unblended;

    /// <summary>Opaque shapes are written with blending off: the software rasteriser then neither reads the pixels
    /// under them nor keeps earlier work in the tiles they cover whole. Raylib's shapes have no soft edges, so an
    /// opaque colour gives the same pixels either way. A switch flushes the batch, so it only happens on a change,
    /// and anything translucent or textured asks for blending back first.</summary>
    private void Blend(bool on)
    {
        if (unblended != on)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        unblended = !on;
    }

    /// <summary>A shape in one colour: the flat shader, and blending only when the colour lets the page through.</summary>
    private void Shape(Color c)
    {
        Flat();
        Blend(c.A < 255);
    }

    private void Use(Shading wanted, Shader? shader)
    {
        if (shading == wanted || shader is not { } s)
        {
            return;
        }
        Textured();
        Raylib.BeginShaderMode(s);
        shading = wanted;
    }

    /// <summary>The ring around the button, box or list that Tab reached, drawn over its neighbours in the
    /// theme's accent ink with a thin page-coloured gap, so it reads on any fill and on either page.</summary>
    private void FocusRing(List<Placed> scene, Rect? only)
    {
        if (ui.FocusedControl is not { } w)
        {
            return;
        }
        foreach (var p in scene)
        {
            if (!ReferenceEquals(p.Widget, w) || p.ClosesScroll)
            {
                continue;
            }
            var ring = Inset(p.Box, -9);
            if (only is { } a && !Scene.Overlaps(ring, a))
            {
                return;
            }
            Clip(p.Clip);
            RoundEdge(Inset(p.Box, -4), Theme.Radius + 4, 3, Theme.Parchment);
            RoundEdge(ring, Theme.Radius + 9, Theme.FocusRingEdge, Theme.FocusRing);
            return;
        }
    }

    // ---- Clipping ---------------------------------------------------------------------------------------

    private void Clip(Rect r)
    {
        if (limit is { } l)
        {
            r = Scene.Intersect(r, l);
        }
        if (clipping && r == currentClip)
        {
            return;
        }
        var s = view.ToScreen(r);
        int x = (int)MathF.Floor(s.X), y = (int)MathF.Floor(s.Y);
        int w = (int)MathF.Ceiling(s.X + s.Width) - x, h = (int)MathF.Ceiling(s.Y + s.Height) - y;
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        currentClip = r;
        clipping = true;
    }

    // ---- Shapes -----------------------------------------------------------------------------------------

    private void Round(Rect r, float radius, Color c)
    {
        Shape(c);
        var s = view.ToScreen(r);
        float m = Math.Min(s.Width, s.Height);
        if (m <= 0)
        {
            return;
        }
        Raylib.DrawRectangleRounded(s, Math.Min(1, 2 * radius * view.Scale / m), Segments(radius * view.Scale, m), c);
    }

    /// <summary>Triangles per quarter circle: enough that no corner shows a facet (each stays within a fifth of a
    /// pixel of the true arc), and no more, since every one is set up and rasterised under software rendering.</summary>
    private static int Segments(float radiusPx, float shortSide) =>
        Math.Clamp((int)MathF.Ceiling(Math.Min(radiusPx, shortSide / 2) / 3), 4, 10);

    /// <summary>What shows of a copy of the shape moved down by depth (a shadow, a button's lip): only its bottom
    /// band is drawn, since the shape itself covers the rest, which saves filling the whole area twice.</summary>
    private void Under(Rect r, float radius, float depth, Color c)
    {
        float h = Math.Min(r.H, 2 * radius + depth);
        Round(new Rect(r.X, r.Bottom + depth - h, r.W, h), radius, c);
    }

    private void RoundEdge(Rect r, float radius, float thick, Color c)
    {
        Shape(c);
        var s = view.ToScreen(r);
        float m = Math.Min(s.Width, s.Height);
        if (m <= 0)
        {
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(s, Math.Min(1, 2 * radius * view.Scale / m), Segments(radius * view.Scale, m), Math.Max(1, thick * view.Scale), c);
    }

    /// <summary>Draws without blending: the pixel is written, not mixed with what lies under it, which halves
    /// the cost of a large opaque fill under software rendering.</summary>
    public static void Opaque(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Fill(Rect r, Color c)
    {
        Shape(c);
        Raylib.DrawRectangleRec(view.ToScreen(r), c);
    }

    private static Rect Inset(Rect r, float d) => new(r.X + d, r.Y + d, Math.Max(0, r.W - 2 * d), Math.Max(0, r.H - 2 * d));

    // ---- Panels -----------------------------------------------------------------------------------------

    private void DrawPanel(Panel p, Rect r)
    {
        switch (p.Style)
        {
            case Style.Screen:
                // A page that other pages wholly cover is not painted: each full-window fill costs as much as
                // clearing the window, and a sheet stacks three of them.
                if (!Covered(p, r))
                {
                    Shape(Theme.Parchment);
                    Raylib.DrawRectangleGradientEx(view.ToScreen(r), Theme.Parchment, Theme.ParchmentLow, Theme.Parchment, Theme.ParchmentLow);
                }
                break;
            case Style.Card:
                Under(r, Theme.CardRadius, 6, Theme.Shadow);
                Round(r, Theme.CardRadius, Theme.CardFill);
                RoundEdge(r, Theme.CardRadius, Theme.Edge, Theme.CardEdge);
                break;
            case Style.Dialog:
                Under(r, Theme.CardRadius + 4, 14, Theme.EdgeShadow);
                Round(r, Theme.CardRadius + 4, Theme.Parchment);
                RoundEdge(r, Theme.CardRadius + 4, 4, Theme.Gold);
                RoundEdge(Inset(r, 12), Theme.CardRadius - 6, 1.5f, Theme.Fade(Theme.Gold, 0.6f));
                break;
            case Style.Bar:
                Fill(r, Theme.Leather);
                // A gold rule on the edge that faces the page.
                float y = r.Y < 1 ? r.Bottom - 4 : r.Y;
                Fill(new Rect(r.X, y, r.W, 4), Theme.Gold);
                break;
            case Style.Overlay:
                Fill(r, Theme.Backdrop);
                break;
        }
    }

    /// <summary>Whether the panel's shown children paint over its whole box with opaque surfaces: pages and bars
    /// reaching across it, or plain containers whose own children do so, band under band.</summary>
    private static bool Covered(Panel p, Rect box)
    {
        var bands = new List<(float Top, float Bottom)>();
        foreach (var c in p.Children)
        {
            if (!c.ActiveSelf || c is not Panel child || child is ScrollView)
            {
                continue;
            }
            var r = new Rect(box.X + c.Rect.X, box.Y + c.Rect.Y, c.Rect.W, c.Rect.H);
            if (r.X > box.X + 0.5f || r.Right < box.Right - 0.5f)
            {
                continue;
            }
            bool opaque = child.Style is Style.Screen or Style.Bar || (child.Style == Style.Default && Covered(child, r));
            if (opaque)
            {
                bands.Add((r.Y, r.Bottom));
            }
        }
        bands.Sort();
        float reached = box.Y;
        foreach (var (top, bottom) in bands)
        {
            if (top > reached + 0.5f)
            {
                return false;
            }
            reached = Math.Max(reached, bottom);
        }
        return reached >= box.Bottom - 0.5f;
    }

    private void ScrollBar(ScrollView sv, Rect box)
    {
        if (sv.MaxScroll <= 0)
        {
            return;
        }
        float thumb = Math.Max(80, box.H * box.H / sv.ContentHeight);
        float y = box.Y + (box.H - thumb) * (sv.ScrollY / sv.MaxScroll);
        Round(new Rect(box.Right - 16, y + 4, 9, thumb - 8), 5, Theme.Fade(Theme.InkSoft, 0.38f));
    }

    // ---- Buttons ----------------------------------------------------------------------------------------

    private static bool OnBar(Button b) => b.Style == Style.Tab && b.Parent is Panel { Style: Style.Bar };

    private void DrawButton(Button b, Rect r)
    {
        bool hovered = ReferenceEquals(ui.Hovered, b) && b.Interactable;
        bool pressed = hovered && ReferenceEquals(ui.Pressed, b);
        bool selected = tabs.IsSelected(b);
        float dy = pressed ? 3 : 0;
        contentShift[b] = new Vector2(0, dy);
        Color paper;
        if (OnBar(b))
        {
            paper = Theme.Leather;
            if (selected || hovered)
            {
                var inner = Inset(r, 2);
                Round(inner, Theme.Radius, selected ? Theme.LeatherHigh : Theme.Fade(Theme.LeatherHigh, 0.55f));
                paper = Theme.LeatherHigh;
            }
            if (selected)
            {
                Round(new Rect(r.X + r.W * 0.25f, r.Bottom - 8, r.W * 0.5f, 6), 3, Theme.Gold);
            }
        }
        else if (b.Style == Style.Entry && EmptyEntry(b))
        {
            // An empty slot: no card of its own, just a quiet outline to show where an entry can go.
            var fill = hovered ? Theme.Fade(Theme.CardFill, 0.7f) : Theme.Fade(Theme.CardFill, 0.35f);
            Round(r, Theme.Radius, fill);
            RoundEdge(r, Theme.Radius, b.Editing ? 3 : 2, b.Editing || hovered ? Theme.Gold : Theme.Fade(Theme.TanEdge, 0.7f));
            if (b.Editing)
            {
                Blend(true);
                Icons.Draw("engranaje", view.ToScreen(r.Right - 50, r.Y + r.H / 2), 44 * view.Scale, Theme.Fade(Theme.Gold, 0.9f), Theme.CardFill);
            }
            paper = fill;
        }
        else if (b.Style == Style.Entry)
        {
            var fill = Theme.Tinted(Theme.CardFill, b.Tint);
            fill = pressed ? Theme.Darken(fill, 0.06f) : hovered ? Theme.Lighten(fill, 0.5f) : fill;
            Under(r, Theme.Radius, 5, Theme.Shadow);
            Round(r, Theme.Radius, b.Interactable ? fill : Theme.Disabled(fill));
            RoundEdge(r, Theme.Radius, b.Editing ? 4 : Theme.Edge, hovered || b.Editing ? Theme.Gold : Theme.CardEdge);
            Round(new Rect(r.X + 8, r.Y + 16, 8, r.H - 32), 4, b.Editing ? Theme.Gold : Theme.Burgundy);
            if (b.Editing)
            {
                // In edit mode every entry wears the gear: a tap edits it.
                Blend(true);
                Icons.Draw("engranaje", view.ToScreen(r.Right - 50, r.Y + r.H / 2), 44 * view.Scale, Theme.Gold, fill);
            }
            paper = fill;
        }
        else
        {
            var fill = Theme.Tinted(selected ? Theme.Burgundy : Theme.ButtonFill(b.Style), b.Tint);
            if (!b.Interactable)
            {
                fill = Theme.Disabled(fill);
            }
            else if (pressed)
            {
                fill = Theme.Darken(fill, 0.12f);
            }
            else if (hovered)
            {
                fill = Theme.Lighten(fill, 0.1f);
            }
            // A darker lip under the face gives the button some depth; pressing pushes it down.
            if (!pressed)
            {
                Under(r, Theme.Radius, 5, Theme.Darken(fill, 0.3f));
            }
            Round(r.Offset(0, dy), Theme.Radius, fill);
            if (b.Style == Style.Tab && !selected)
            {
                RoundEdge(r.Offset(0, dy), Theme.Radius, Theme.Edge, hovered ? Theme.Gold : Theme.TanEdge);
            }
            paper = fill;
        }
        faces[b] = paper;
        if (b.ImageName.Length > 0)
        {
            ButtonIcon(b, r, dy, IconColor(b, selected), paper);
        }
    }

    /// <summary>Puts a button's picture where its labels leave room: beside a lone centred caption, in a left
    /// strip the labels skip, above a caption at the bottom, or in the middle when there is no text.</summary>
    private void ButtonIcon(Button b, Rect r, float dy, Color ink, Color paper)
    {
        var labels = b.Children.OfType<Label>().Where(l => l.ActiveSelf && l.Text.Length > 0).ToList();
        float size;
        Vector2 c;
        if (labels.Count == 0)
        {
            size = Math.Min(r.W, r.H) * 0.58f;
            c = new Vector2(r.X + r.W / 2, r.Y + r.H / 2 + dy);
        }
        else
        {
            float left = labels.Min(l => l.Rect.X), top = labels.Min(l => l.Rect.Y);
            if (left >= r.H * 0.6f)
            {
                size = Math.Min(left * 0.62f, r.H * 0.58f);
                c = new Vector2(r.X + left / 2 + 4, r.Y + r.H / 2 + dy);
            }
            else if (top >= r.H * 0.4f)
            {
                size = Math.Min(top * 0.8f, r.W * 0.6f);
                c = new Vector2(r.X + r.W / 2, r.Y + top / 2 + 4 + dy);
            }
            else
            {
                // A caption over the whole button: centre the picture and the text together.
                var l = labels[0];
                var (fsize, _) = FitSingle(l.Text, Theme.FaceOf(l.Style), l.FontSize, l.ShrinkToFit, r.W, l.Rect.H);
                float textW = TextWidth(l.Text, Theme.FaceOf(l.Style), fsize);
                size = Math.Min(r.H * 0.5f, fsize * 1.05f);
                float gap = size * 0.35f;
                float total = size + gap + textW;
                c = new Vector2(r.X + (r.W - total) / 2 + size / 2, r.Y + r.H / 2 + dy);
                contentShift[b] = new Vector2((size + gap) / 2, dy);
            }
        }
        Blend(true);
        Icons.Draw(b.ImageName, view.ToScreen(c.X, c.Y), size * view.Scale, ink, paper);
    }

    private Color IconColor(Button b, bool selected)
    {
        var c = OnBar(b) ? (selected ? Theme.OnDark : Theme.GoldLight)
            : b.Style is Style.Primary or Style.Danger || selected || DarkFace(b) ? Theme.OnDark
            : Theme.Heading;
        return b.Interactable ? c : Theme.Disabled(c);
    }

    /// <summary>A light button that a tint has made dark takes light text.</summary>
    private bool DarkFace(Button b) => b.Style == Style.Tab && faces.TryGetValue(b, out var f) && Theme.Luma(f) < 140;

    private Color LabelColor(Label l, Button? owner)
    {
        if (owner is null)
        {
            // Text set straight on a leather bar reads in gold.
            return l.Parent is Panel { Style: Style.Bar } ? Theme.GoldLight : Theme.TextColor(l.Style);
        }
        var c = OnBar(owner) ? (tabs.IsSelected(owner) ? Theme.OnDark : Theme.GoldLight)
            : owner.Style is Style.Primary or Style.Danger || tabs.IsSelected(owner) || DarkFace(owner) ? Theme.OnDark
            : owner.Style == Style.Entry ? Theme.TextColor(l.Style)
            : Theme.Ink;
        return owner.Interactable ? c : Theme.Disabled(c);
    }

    private void DrawImage(Image img, Rect r, Button? owner)
    {
        if (owner is not null && EmptyEntry(owner))
        {
            return;
        }
        var shift = owner is not null && contentShift.TryGetValue(owner, out var s) ? s : Vector2.Zero;
        var ink = owner is { Interactable: false } ? Theme.Disabled(Theme.Heading) : Theme.Heading;
        var paper = owner?.Style == Style.Entry ? Theme.CardFill : Theme.Parchment;
        var c = view.ToScreen(r.X + r.W / 2 + shift.X, r.Y + r.H / 2 + shift.Y);
        Blend(true);
        Icons.Draw(img.ImageName, c, Math.Min(r.W, r.H) * view.Scale, ink, paper);
    }

    // ---- Check boxes and lists --------------------------------------------------------------------------

    private void DrawCheck(CheckBox c, Rect r)
    {
        bool hovered = ReferenceEquals(ui.Hovered, c) && c.Interactable;
        float side = Math.Min(r.H * 0.62f, 58);
        float bx = c.Caption.Length == 0 ? r.X + (r.W - side) / 2 : r.X + 8;
        var box = new Rect(bx, r.Y + (r.H - side) / 2, side, side);
        var edge = c.IsOn ? Theme.Burgundy : hovered ? Theme.Gold : Theme.InkSoft;
        var fill = c.IsOn ? Theme.Burgundy : Theme.FieldFill;
        if (!c.Interactable)
        {
            edge = Theme.Disabled(edge);
            fill = Theme.Disabled(fill);
        }
        Round(box, 10, fill);
        RoundEdge(box, 10, hovered ? 4 : 3, edge);
        if (c.IsOn)
        {
            float t = Math.Max(2, side * 0.13f * view.Scale);
            var a = view.ToScreen(box.X + side * 0.24f, box.Y + side * 0.52f);
            var m = view.ToScreen(box.X + side * 0.43f, box.Y + side * 0.72f);
            var z = view.ToScreen(box.X + side * 0.78f, box.Y + side * 0.3f);
            Blend(true);
            Raylib.DrawLineEx(a, m, t, Theme.OnDark);
            Raylib.DrawLineEx(m, z, t, Theme.OnDark);
            Raylib.DrawCircleV(m, t / 2, Theme.OnDark);
        }
        if (c.Caption.Length > 0)
        {
            float x = box.Right + 20;
            var color = c.Interactable ? Theme.Ink : Theme.Disabled(Theme.Ink);
            var (size, _) = FitSingle(c.Caption, Face.Regular, c.FontSize, true, r.Right - x, r.H);
            DrawLine(c.Caption, Face.Regular, size, x, r.Y + (r.H - size) / 2, color);
        }
    }

    private void DrawDropdown(Dropdown d, Rect r)
    {
        bool hovered = ReferenceEquals(ui.Hovered, d) && d.Interactable;
        bool open = ReferenceEquals(ui.OpenList, d);
        Round(r, 12, d.Interactable ? Theme.FieldFill : Theme.Disabled(Theme.FieldFill));
        RoundEdge(r, 12, open ? Theme.FocusEdge : Theme.Edge, open || hovered ? Theme.Gold : Theme.CardEdge);
        float arrow = Math.Min(r.H * 0.28f, 26);
        float ax = r.Right - Theme.FieldPad - arrow;
        var (size, _) = FitSingle(d.Caption, Face.Regular, d.FontSize, true, ax - r.X - 2 * Theme.FieldPad, r.H);
        DrawLine(d.Caption, Face.Regular, size, r.X + Theme.FieldPad, r.Y + (r.H - size) / 2, d.Interactable ? Theme.Ink : Theme.Disabled(Theme.Ink));
        var p1 = view.ToScreen(ax, r.Y + r.H / 2 - arrow * 0.35f);
        var p2 = view.ToScreen(ax + arrow, r.Y + r.H / 2 - arrow * 0.35f);
        var p3 = view.ToScreen(ax + arrow / 2, r.Y + r.H / 2 + arrow * 0.4f);
        Blend(true);
        Raylib.DrawTriangle(p1, p3, p2, d.Interactable ? Theme.Heading : Theme.Disabled(Theme.Heading));
    }

    /// <summary>Where an open list's rows go: under the box, or over it when the canvas ends first.</summary>
    public static (Rect Area, int Rows) ListArea(Dropdown d, Rect box)
    {
        float rowH = box.H;
        // A long list (a class's spells) shows up to twelve rows where the canvas has room for them; a short one as ever.
        float room = Math.Max(Scene.Canvas.H - 10 - (box.Bottom + 6), box.Y - 6 - 10);
        int rows = Math.Min(d.Options.Count, d.Options.Count > 8 ? Math.Clamp((int)(room / rowH), 8, 12) : 8);
        float h = rows * rowH;
        float y = box.Bottom + 6;
        if (y + h > Scene.Canvas.H - 10)
        {
            y = Math.Max(10, box.Y - 6 - h);
        }
        return (new Rect(box.X, y, box.W, h), rows);
    }

    private void DrawOpenList(Dropdown d, Rect box)
    {
        var (area, rows) = ListArea(d, box);
        Under(area, 14, 10, new Color(0, 0, 0, 60));
        Round(area, 14, Theme.CardFill);
        Clip(area);
        float rowH = box.H;
        for (int i = 0; i < rows; i++)
        {
            int option = ui.ListFirstRow + i;
            if (option >= d.Options.Count)
            {
                break;
            }
            var row = new Rect(area.X, area.Y + i * rowH, area.W, rowH);
            if (option == ui.ListHover)
            {
                Fill(row, Theme.Fade(Theme.Gold, 0.3f));
            }
            var face = option == d.Value ? Face.Bold : Face.Regular;
            var (size, _) = FitSingle(d.Options[option], face, d.FontSize, true, row.W - 2 * Theme.FieldPad - 30, row.H);
            DrawLine(d.Options[option], face, size, row.X + Theme.FieldPad + 30, row.Y + (row.H - size) / 2, Theme.Ink);
            if (option == d.Value)
            {
                Round(new Rect(row.X + Theme.FieldPad, row.Y + row.H / 2 - 6, 12, 12), 6, Theme.Heading);
            }
        }
        if (d.Options.Count > rows)
        {
            // Where the shown rows sit in the whole list.
            float thumb = Math.Max(40, area.H * rows / d.Options.Count);
            float y = area.Y + (area.H - thumb) * ui.ListFirstRow / Math.Max(1, d.Options.Count - rows);
            Round(new Rect(area.Right - 16, y + 6, 8, thumb - 12), 4, Theme.Fade(Theme.InkSoft, 0.4f));
        }
        Clip(Scene.Canvas);
        RoundEdge(area, 14, 3, Theme.Gold);
    }
}
