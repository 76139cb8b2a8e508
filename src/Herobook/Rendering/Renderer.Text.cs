/*
 * Measures, fits and draws the text of labels and edit fields. Sizes and positions are in canvas
 * units until the raylib calls, where the view turns them into screen points. DrawLabel and
 * DrawField choose a size through Legible and the fitting methods, break the text with TextLayout,
 * and send the pieces to DrawRun, which falls back to DrawMissing for glyphs the font lacks.
 * Measuring and drawing must use the same face and size, or alignment, caret and selection drift
 * from the letters. A focused field also reads and writes scroll, caret and geometry state on ui
 * as it is drawn, so drawing it has side effects.
 */
using System.Numerics;
using Herobook.Input;
using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Rendering;

internal sealed partial class Renderer
{
    /// <summary>
    /// Edit fields take their face from here, while labels take theirs from Theme.FaceOf.
    /// </summary>
    public static Face FieldFace(TextField f) => f.Style switch
    {
        Style.Title => Face.Title,
        Style.Big or Style.Value => Face.Bold,
        _ => Face.Regular,
    };

    /// <summary>
    /// The font is picked for the size in real pixels, canvas size times scale times Dpi, though
    /// callers go on working in canvas units.
    /// </summary>
    private SizedFont FontFor(Face face, float size) => fonts.Get(face, size * view.Scale * view.Dpi);

    /// <summary>No text is drawn below this many screen points, however small the window.</summary>
    public const float MinTextPoints = 10;

    /// <summary>The canvas scale of the default window (540 x 960).</summary>
    private const float DefaultScale = 0.5f;

    /// <summary>The size a text is drawn at: its own, but never below the floor of legibility, and in a window
    /// wider than the page (where the page's height sets the scale) never smaller than at the default window,
    /// by at most a quarter more than its set size.</summary>
    private float Legible(float size)
    {
        // Turns the floor from screen points into canvas units: at a scale of 0.5, 10 points are
        // 20 units.
        float floor = MinTextPoints / view.Scale;
        if (view.Wide && view.Scale < DefaultScale)
        {
            // At a scale of 0.45 a size of 36 becomes 36 x 0.5 / 0.45 = 40, which is 18 points on
            // screen, as in the default window. At 0.3 that sum gives 60, so the cap of 45 applies
            // instead. The cap does not lower the 10 point floor already found.
            floor = Math.Max(floor, Math.Min(size * DefaultScale / view.Scale, size * 1.25f));
        }
        return Math.Max(size, floor);
    }

    /// <summary>Advance of each code point in canvas units, measured with the font that will draw it.</summary>
    private Func<int, float> Advance(Face face, float size)
    {
        // The font is looked up once and held by the returned function. It is good only for this
        // size and view scale, so it has to be made anew when either changes.
        var f = FontFor(face, size);
        return cp => f.Advance(cp, size);
    }

    /// <summary>
    /// Measures at exactly the size given and does not apply Legible, so the result holds only for
    /// text drawn at that same size.
    /// </summary>
    private float TextWidth(string text, Face face, float size) => TextLayout.Measure(text, 0, text.Length, Advance(face, size));

    /// <summary>Size and lines of text set on one line (its own line breaks kept), shrunk to the box when asked.</summary>
    private (float Size, List<TextLine> Lines) FitSingle(string text, Face face, float size, bool shrink, float width, float height)
    {
        // Sizes are raised to the legible floor before measuring. The endless width means that
        // lines end only at the text's own breaks.
        size = Legible(size);
        var lines = TextLayout.Wrap(text, float.PositiveInfinity, Advance(face, size));
        if (!shrink || width <= 0)
        {
            return (size, lines);
        }
        float widest = lines.Max(l => l.Width);
        // A lone line counts as its bare size, several as size times line spacing. DrawLabel works
        // out its line height by the same rule, so the two must change together.
        float tall = lines.Count * size * (lines.Count > 1 ? Theme.LineSpacing : 1);
        float k = Math.Min(widest > width ? width / widest : 1, tall > height ? height / tall : 1);
        if (k >= 1)
        {
            return (size, lines);
        }
        // Two percent extra is taken off as slack, since widths need not shrink in exact step with
        // the size. The floors win over the fit, so the text can still come out too wide;
        // DrawLabel then cuts it.
        float fitted = Math.Max(Math.Max(size * Theme.MinShrink, size * k * 0.98f), MinTextPoints / view.Scale);
        return (fitted, TextLayout.Wrap(text, float.PositiveInfinity, Advance(face, fitted)));
    }

    /// <summary>Wrapped text: shrinks until it fits the box's height (never below the floor), so nothing is cut.</summary>
    private (float Size, List<TextLine> Lines) FitWrapped(string text, Face face, float size, float width, float height)
    {
        size = Legible(size);
        float s = size;
        // Smaller letters change where lines break, so each size is wrapped afresh. The loop ends
        // when the block fits, with half a unit to spare for rounding, or when the size has come
        // down to the floor, in which case the lines may still be taller than the box.
        while (true)
        {
            var lines = TextLayout.Wrap(text, width, Advance(face, s));
            if (lines.Count * s * Theme.LineSpacing <= height + 0.5f || s <= Math.Max(size * Theme.MinShrink, MinTextPoints / view.Scale))
            {
                return (s, lines);
            }
            // Goes down by 8 percent a step, 40 to 36.8 to 33.9, and stops exactly at the smallest
            // allowed share, where the test above lets it out.
            s = Math.Max(size * Theme.MinShrink, s * 0.92f);
        }
    }

    /// <summary>Draws one line of text with its top-left corner at a canvas point.</summary>
    private void DrawLine(string text, Face face, float size, float x, float y, Color color) =>
        DrawRun(text, 0, text.Length, face, size, x, y, color);

    /// <summary>
    /// Start and length count chars of text, so a caller can draw one wrapped line without cutting
    /// a string. Empty lines come with length 0 and draw nothing.
    /// </summary>
    private void DrawRun(string text, int start, int length, Face face, float size, float x, float y, Color color)
    {
        if (length <= 0)
        {
            return;
        }
        // This is the same lookup Advance makes, so the pen below moves by the widths the layout
        // was measured with.
        var f = FontFor(face, size);
        int end = start + length;
        int i = start;
        float cx = x;
        while (i < end)
        {
            // The longest piece the font has goes to raylib whole; what it lacks goes glyph by glyph.
            int from = i;
            float fromX = cx;
            while (i < end)
            {
                // len is the number of chars the code point takes, so a surrogate pair is stepped
                // over whole and never split between two pieces.
                int cp = CodePoints.At(text, i, out int len);
                if (!f.Has(cp))
                {
                    break;
                }
                cx += f.Advance(cp, size);
                i += len;
            }
            if (i > from)
            {
                // When the piece is the whole text the string itself is used, which spares a copy
                // on every frame.
                var run = from == 0 && i == text.Length ? text : text.Substring(from, i - from);
                float px = size * view.Scale;
                // The drawing mode has to suit the kind of font before raylib gets the text, and
                // text in one line may switch between kinds when a fallback glyph comes in
                // between.
                if (f.Coverage)
                {
                    Coverage();
                }
                else
                {
                    Textured();
                }
                // The start is snapped after conversion to screen points. Spacing is scaled by the
                // same px as the letters, so it keeps its proportion at any view scale.
                Raylib.DrawTextEx(f.Font, run, view.Snap(view.ToScreen(fromX, y)), px, f.SpacingPerSize * px, color);
                GlyphCount += run.Length;
            }
            if (i < end)
            {
                int cp = CodePoints.At(text, i, out int len);
                // The pen moves by the text font's own advance even if another font supplies the
                // glyph, because the layout was measured that way. For "ab?c" with the third glyph
                // missing, "ab" goes out whole, the third comes from here, and "c" starts the next
                // round.
                DrawMissing(f, face, cp, size, cx, y, color);
                cx += f.Advance(cp, size);
                i += len;
            }
        }
    }

    /// <summary>A glyph the text's font lacks: from a font that has it, on the same baseline, else an outlined box
    /// the size of a letter, so that it never reads as a question mark.</summary>
    private void DrawMissing(SizedFont f, Face face, int cp, float size, float x, float y, Color color)
    {
        // Nothing is drawn, but the caller still moves the pen by the advance.
        if (Glyphs.Invisible(cp))
        {
            return;
        }
        if (fonts.Fallback(face, f.BaseSize, cp) is { } other)
        {
            float px = size * view.Scale;
            Textured();
            // Shift is a share of the text size, so the correction that brings the other font to
            // this baseline grows with the letters.
            Raylib.DrawTextCodepoint(other.Font.Font, cp, view.Snap(view.ToScreen(x, y + other.Shift * size)), px, color);
            return;
        }
        var box = view.ToScreen(Glyphs.Box(x, y, size));
        Blend(true);
        Raylib.DrawRectangleLinesEx(box, Math.Max(1, size * view.Scale * 0.07f), color);
    }

    /// <summary>
    /// A line of 40 in a box of 100 that starts at 10 lands at 40 when centred and at 70 on the
    /// right. A line wider than the box starts left of it in both cases, so callers deal with that
    /// first.
    /// </summary>
    private static float AlignX(TextAlign align, float left, float width, float lineWidth) => align switch
    {
        TextAlign.Center => left + (width - lineWidth) / 2,
        TextAlign.Right => left + width - lineWidth,
        _ => left,
    };

    private void DrawLabel(Label l, Rect r, Button? owner, Rect clip)
    {
        // This test comes first because an empty slot replaces all of its labels, even those with
        // no text.
        if (owner is not null && EmptyEntry(owner))
        {
            EmptySlotLabel(l, owner, r);
            return;
        }
        if (l.Text.Length == 0)
        {
            return;
        }
        var face = Theme.FaceOf(l.Style);
        var color = LabelColor(l, owner);
        // Uses the lines laid out by Prepare. If none are stored for this text, DrawGrown returns
        // false and the label is fitted to its box like any other.
        if (l.Grow && DrawGrown(l, r, clip, color))
        {
            return;
        }
        // Labels inside a button move with its content; those outside one have no shift.
        var shift = owner is not null && contentShift.TryGetValue(owner, out var s) ? s : Vector2.Zero;
        float x0 = r.X + shift.X, y0 = r.Y + shift.Y;
        // Only the first label of an entry button is a title. The lines from FitSingle index into
        // this string, so the drawing below must use it and not l.Text.
        var text = owner?.Style == Style.Entry && ReferenceEquals(owner.FirstLabel, l) ? EntryTitle(l.Text) : l.Text;
        if (l.Wrap)
        {
            var (size, lines) = FitWrapped(l.Text, face, l.FontSize, r.W, r.H);
            float lh = size * Theme.LineSpacing;
            float block = lines.Count * lh;
            // Centred text is also centred from top to bottom, but only while it fits. A taller
            // block starts at the top, so its first lines stay in the box.
            float top = l.Align == TextAlign.Center && block < r.H ? y0 + (r.H - block) / 2 : y0;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                DrawRun(l.Text, line.Start, line.Length, face, size, AlignX(l.Align, x0, r.W, line.Width), top + i * lh + (lh - size) / 2, color);
            }
            return;
        }
        var (fs, ls) = FitSingle(text, face, l.FontSize, l.ShrinkToFit, r.W, r.H);
        float lineH = ls.Count > 1 ? fs * Theme.LineSpacing : fs;
        // Centres the block, then the letters within the line height. One line of size 40 in a box
        // of 100 starts 30 down.
        float y = y0 + (r.H - ls.Count * lineH) / 2 + (lineH - fs) / 2;
        foreach (var line in ls)
        {
            // Half a unit is let pass as rounding. Labels that do not shrink also get here, at
            // their full size.
            if (line.Width > r.W + 0.5f)
            {
                // Still too wide at the smallest size: end in an ellipsis rather than cut mid-word.
                var cut = Ellipsize(text, line, r.W, Advance(face, fs));
                // The cut text has a new width, so it is measured again before it is aligned.
                DrawLine(cut, face, fs, AlignX(l.Align, x0, r.W, TextWidth(cut, face, fs)), y, color);
            }
            else
            {
                DrawRun(text, line.Start, line.Length, face, fs, AlignX(l.Align, x0, r.W, line.Width), y, color);
            }
            y += lineH;
        }
        // By now y is just below the last line, which is where the flourish goes. Titles inside
        // buttons and small ones get none.
        if (l.Style == Style.Title && l.Align == TextAlign.Center && fs >= Theme.OrnamentSize && owner is null)
        {
            Ornament(r.X + r.W / 2, y - fs * 0.04f, Math.Min(r.W * 0.5f, ls.Max(k => k.Width) * 0.8f));
        }
    }

    /// <summary>The longest start of the line that fits the width with an ellipsis after it.</summary>
    private static string Ellipsize(string text, TextLine line, float width, Func<int, float> advance)
    {
        // Room for the ellipsis is set aside first. With a width of 100, an ellipsis of 10 and
        // letters of 20, the room is 90 and four letters stay. If not even one fits, the ellipsis
        // stands alone.
        float room = width - advance('\u2026');
        float w = 0;
        int end = line.Start;
        for (int i = line.Start; i < line.End;)
        {
            int cp = CodePoints.At(text, i, out int len);
            w += advance(cp);
            if (w > room)
            {
                break;
            }
            i += len;
            // The end moves only after a whole code point has fitted, so the cut never falls
            // inside a pair.
            end = i;
        }
        return text[line.Start..end].TrimEnd() + "\u2026";
    }

    /// <summary>An entry's title as shown: a title whose type is empty ends without a dangling " -".</summary>
    private static string EntryTitle(string title)
    {
        // "Longsword - " becomes "Longsword", while "Longsword - Melee" comes back untouched
        // because the dash is not at the end.
        var t = title.TrimEnd();
        return t.EndsWith(" -", StringComparison.Ordinal) ? t[..^2].TrimEnd() : title;
    }

    /// <summary>An attack or spell slot that holds nothing yet (its title is still the blank sheet's).</summary>
    private static bool EmptyEntry(Button b) =>
        b.Style == Style.Entry && b.FirstLabel?.Text is App.GameManager.AttackResetTitle or App.GameManager.SpellResetTitle;

    /// <summary>An empty slot shows one quiet hint in place of its four numbers.</summary>
    private void EmptySlotLabel(Label l, Button owner, Rect r)
    {
        // DrawLabel calls this for each label of the slot; the first one draws the hint and the
        // rest stay blank.
        if (!ReferenceEquals(owner.FirstLabel, l))
        {
            return;
        }
        // A tap on an empty slot opens its dialog in either mode.
        var hint = "Empty slot: tap to fill it";
        // Taking the label's place within the button from its drawn place gives the button's top:
        // 300 - 20 = 280. The hint is then centred on the button's height rather than the label's.
        float top = r.Y - l.Rect.Y;
        float size = Legible(34);
        DrawLine(hint, Face.Regular, size, r.X, top + (owner.Rect.H - size) / 2, owner.Editing ? Theme.InkSoft : Theme.Muted);
    }

    /// <summary>The flourish under a big centred title: a gold rule that thins out to each side, and a diamond.</summary>
    private void Ornament(float cx, float y, float width)
    {
        float half = width / 2;
        var left = view.ToScreen(cx - half, y);
        var right = view.ToScreen(cx + half, y);
        var mid = view.ToScreen(cx, y);
        // The rule keeps this one thickness along its length. The floor of 1 point stops it from
        // vanishing in a small window.
        float t = Math.Max(1, 3 * view.Scale);
        Blend(true);
        Raylib.DrawLineEx(left, mid, t, Theme.Fade(Theme.Gold, 0.8f));
        Raylib.DrawLineEx(mid, right, t, Theme.Fade(Theme.Gold, 0.8f));
        float d = 10 * view.Scale;
        // The diamond is two triangles sharing the upright diagonal. Their corners go
        // counter-clockwise on screen, since raylib would drop them the other way round.
        Raylib.DrawTriangle(mid + new Vector2(0, -d), mid + new Vector2(-d, 0), mid + new Vector2(0, d), Theme.Gold);
        Raylib.DrawTriangle(mid + new Vector2(0, -d), mid + new Vector2(0, d), mid + new Vector2(d, 0), Theme.Gold);
        Raylib.DrawCircleV(left, t, Theme.Gold);
        Raylib.DrawCircleV(right, t, Theme.Gold);
    }

    // ---- Text fields ------------------------------------------------------------------------------------

    private void DrawField(TextField f, Rect r, Rect outerClip)
    {
        bool focused = ReferenceEquals(ui.Focused, f);
        bool hovered = ReferenceEquals(ui.Hovered, f) && f.Interactable;
        var fill = f.Interactable ? Theme.FieldFill : Theme.Disabled(Theme.FieldFill);
        // The glow goes under the field's own fill, so only its rim outside the box remains to be
        // seen.
        if (focused)
        {
            Round(Inset(r, -5), 16, Theme.Fade(Theme.Gold, 0.28f));
        }
        Round(r, 12, fill);
        RoundEdge(r, 12, focused ? Theme.FocusEdge : Theme.Edge, focused ? Theme.Gold : hovered ? Theme.TanEdge : Theme.CardEdge);

        var face = FieldFace(f);
        // Width and height are kept at 1 or more, so a tiny field does not give the layout a
        // negative box.
        var inner = new Rect(r.X + Theme.FieldPad, r.Y + 8, Math.Max(1, r.W - 2 * Theme.FieldPad), Math.Max(1, r.H - 16));
        // While a field is focused the text being edited is in ui.Buffer, and f.Text is shown
        // otherwise. A null buffer also tells the drawing methods to leave out caret, selection
        // and geometry.
        var buffer = focused ? ui.Buffer : null;
        string text = buffer?.Text ?? f.Text;
        bool placeholder = text.Length == 0;
        string shown = placeholder ? f.Placeholder : text;
        var color = placeholder ? Theme.Fade(Theme.Muted, 0.85f)
            : f.Style == Style.Title ? Theme.Heading : Theme.Ink;
        if (!f.Interactable)
        {
            color = Theme.Disabled(color);
        }

        // Text is held inside the field's edge as well as the area around it. The outer clip has
        // to be put back at the end, or what is drawn next would be cut to this field.
        Clip(Scene.Intersect(outerClip, Inset(r, 3)));
        if (f.Multiline)
        {
            DrawMultiline(f, inner, shown, face, color, buffer, placeholder);
        }
        else
        {
            DrawSingleLine(f, inner, shown, face, color, buffer, placeholder);
        }
        if (focused && f.AtLimit && f.CharacterLimit > 0)
        {
            // A key past the limit was refused: the field says how much it holds, in its top corner.
            string full = "full: " + f.CharacterLimit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float hs = Legible(22);
            var hadv = Advance(Face.Bold, hs);
            float hw = TextLayout.Measure(full, 0, full.Length, hadv);
            // The tag is drawn after the text so that it covers it. It has 7 units of padding on
            // each side and ends 8 short of the field's right edge.
            var tag = new Rect(r.X + r.W - hw - 22, r.Y + 4, hw + 14, hs + 6);
            Round(tag, 6, Theme.FieldFill);
            DrawLine(full, Face.Bold, hs, tag.X + 7, tag.Y + 3, Theme.DangerInk);
        }
        Clip(outerClip);
    }

    private void DrawSingleLine(TextField f, Rect inner, string shown, Face face, Color color, EditBuffer? buffer, bool placeholder)
    {
        bool shrink = placeholder ? f.PlaceholderShrinkToFit : f.ShrinkToFit;
        float size = Math.Min(Legible(f.FontSize), inner.H);
        // Each break is swapped for exactly one space, so the caret and selection positions in the
        // buffer still point at the same characters.
        var oneLine = shown.Replace('\n', ' ');
        var (fs, _) = FitSingle(oneLine, face, size, shrink, inner.W, inner.H);
        var adv = Advance(face, fs);
        float width = TextLayout.Measure(oneLine, 0, oneLine.Length, adv);
        float scroll = 0;
        if (buffer is not null && !placeholder)
        {
            // Keep the caret in sight when the text is wider than the box.
            float caretX = TextLayout.Measure(oneLine, 0, buffer.Caret, adv);
            scroll = ui.FieldScrollX;
            // With the caret at 300 in a box 200 wide, the scroll becomes 104, which leaves 4
            // units for the caret to show at the right.
            if (caretX - scroll > inner.W - 4)
            {
                scroll = caretX - inner.W + 4;
            }
            if (caretX - scroll < 0)
            {
                scroll = caretX;
            }
            // When text is deleted the largest scroll shrinks, and the clamp pulls the view back
            // so that no empty space is left. The result is kept on ui for the next frame.
            scroll = Math.Clamp(scroll, 0, Math.Max(0, width - inner.W + 4));
            ui.FieldScrollX = scroll;
        }
        // Alignment applies only to text that fits. Wider text is set from the left and scrolled;
        // without focus the scroll is 0 and its start shows.
        float left = width > inner.W ? inner.X - scroll : AlignX(f.Align, inner.X, inner.W, width);
        float top = inner.Y + (inner.H - fs) / 2;
        if (buffer is not null)
        {
            // Leaves on ui the measures this frame was drawn with. When the text fits, the box's
            // own left edge goes in along with the alignment, not the aligned left, which would
            // count the alignment twice.
            ui.Geometry = new FieldGeometry(f, adv, float.PositiveInfinity, fs, width > inner.W ? inner.X - scroll : inner.X, top, width > inner.W ? TextAlign.Left : f.Align, inner.W);
            if (buffer.HasSelection && !placeholder)
            {
                float a = TextLayout.Measure(oneLine, 0, buffer.SelectionStart, adv);
                float b = TextLayout.Measure(oneLine, 0, buffer.SelectionEnd, adv);
                // The selection is filled before the text is drawn, so the letters lie on top of
                // it.
                Fill(new Rect(left + a, top - 2, b - a, fs + 4), Theme.Selection);
            }
        }
        DrawLine(oneLine, face, fs, left, top, color);
        if (buffer is not null && ui.CaretOn)
        {
            // The placeholder is not real text, so the caret stands where an empty line would
            // start: in the middle of a centred field.
            float cx = placeholder ? AlignX(f.Align, inner.X, inner.W, 0) : left + TextLayout.Measure(oneLine, 0, buffer.Caret, adv);
            Fill(new Rect(cx - 1.5f, top - 2, 3.5f, fs + 4), Theme.Ink);
        }
    }

    private void DrawMultiline(TextField f, Rect inner, string shown, Face face, Color color, EditBuffer? buffer, bool placeholder)
    {
        // Several lines are never shrunk to fit; they keep their size and scroll up and down.
        float size = Legible(f.FontSize);
        var adv = Advance(face, size);
        var lines = TextLayout.Wrap(shown, inner.W, adv);
        float lh = size * Theme.LineSpacing;
        float scroll = 0;
        int caretLine = 0;
        if (buffer is not null && !placeholder)
        {
            caretLine = TextLayout.LineOf(lines, buffer.Caret);
            scroll = ui.FieldScrollY;
            float caretTop = caretLine * lh;
            // The view is pulled to the caret only when asked, so that other scrolling can leave
            // the caret out of sight. With lines of 40, a caret on line index 9 and a box of 200,
            // the scroll becomes 360 + 40 - 200 = 200.
            if (ui.FollowCaret && caretTop + lh - scroll > inner.H)
            {
                scroll = caretTop + lh - inner.H;
            }
            if (ui.FollowCaret && caretTop - scroll < 0)
            {
                scroll = caretTop;
            }
            // The request counts once. Left set, it would drag the view back to the caret on every
            // frame.
            ui.FollowCaret = false;
            scroll = Math.Clamp(scroll, 0, Math.Max(0, lines.Count * lh - inner.H));
            ui.FieldScrollY = scroll;
        }
        float top = inner.Y - scroll;
        if (buffer is not null)
        {
            // Here the wrap width and the full line height are passed, where the single-line field
            // gives an endless width and its font size. The top already includes the scroll.
            ui.Geometry = new FieldGeometry(f, adv, inner.W, lh, inner.X, top, f.Align, inner.W);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float y = top + i * lh;
            // Lines more than one line height outside the box are skipped; the margin keeps those
            // partly in view.
            if (y + lh < inner.Y - lh || y > inner.Bottom + lh)
            {
                continue;
            }
            float x = AlignX(f.Align, inner.X, inner.W, line.Width);
            if (buffer is { HasSelection: true } && !placeholder)
            {
                int a = Math.Max(buffer.SelectionStart, line.Start), b = Math.Min(buffer.SelectionEnd, line.End);
                // The second test is for an empty line inside the selection, where a equals b. It
                // still gets a strip 8 units wide, so the selection looks unbroken. A selection of
                // 3 to 12 over a line of 5 to 9 marks the whole line.
                if (a < b || (buffer.SelectionStart <= line.Start && buffer.SelectionEnd > line.End))
                {
                    float xa = TextLayout.Measure(shown, line.Start, a - line.Start, adv);
                    float xb = TextLayout.Measure(shown, line.Start, Math.Max(0, b - line.Start), adv);
                    Fill(new Rect(x + xa, y, Math.Max(8, xb - xa), lh), Theme.Selection);
                }
            }
            DrawRun(shown, line.Start, line.Length, face, size, x, y + (lh - size) / 2, color);
        }
        float content = lines.Count * lh;
        if (content > inner.H + 1)
        {
            // Where the view sits in the whole text; the thumb can be dragged.
            float thumb = Math.Max(60, inner.H * inner.H / content);
            // The thumb's travel follows the share scrolled: a box of 200 over 400 of text has a
            // thumb of 100, and a scroll of 100 puts it 50 down. A field without focus has scroll
            // 0, so its thumb rests at the top.
            float ty = inner.Y + (inner.H - thumb) * (scroll / Math.Max(1, content - inner.H));
            Round(new Rect(inner.Right + Theme.FieldPad - 14, ty, 9, thumb), 5, Theme.Fade(Theme.InkSoft, 0.45f));
        }
        if (buffer is not null && ui.CaretOn)
        {
            // With only a placeholder showing, the caret waits at the top left of the box, and
            // caretLine is not used.
            float cx = inner.X, cy = inner.Y;
            if (!placeholder)
            {
                var line = lines[caretLine];
                cx = AlignX(f.Align, inner.X, inner.W, line.Width) + TextLayout.Measure(shown, line.Start, buffer.Caret - line.Start, adv);
                cy = top + caretLine * lh;
            }
            Fill(new Rect(cx - 1.5f, cy + (lh - size) / 2 - 2, 3.5f, size + 4), Theme.Ink);
        }
    }
}
