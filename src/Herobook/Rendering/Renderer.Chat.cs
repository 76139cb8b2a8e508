using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>A room's log drawn as a chat: one bubble an entry, this player's own on the right in jade, the others'
/// on the left under the sender's name, arrivals as small notes in the middle. Entries are laid out once, when
/// they arrive; a frame draws only the bubbles in view, so a log of ten thousand lines costs what a short one does.</summary>
internal sealed partial class Renderer
{
    private const float BubblePadX = 26, BubblePadY = 16, BubbleGap = 16, NameGap = 6, LogMargin = 20;
    private const string ArrivalPrefix = App.GameManager.ArrivalPrefix;

    private sealed class LogLayout
    {
        public long Version = -1;
        public float Width;
        public float Scale;
        public int Count;
        public long Dropped;
        public readonly List<Bubble> Bubbles = [];
        public float Height;
    }

    private readonly record struct Bubble(int Entry, float Top, float Height, float Width, string? Name, int TextStart, List<TextLine> Lines, Kind Kind);

    private enum Kind
    {
        Own,
        Other,
        Notice,
    }

    private readonly Dictionary<ChatLog, LogLayout> logs = [];
    private List<ChatLog>? logWidgets;
    private List<Label>? growing;

    private sealed record Grown(string Text, float Width, float Size, float Scale, float MinHeight, List<TextLine> Lines);

    private readonly Dictionary<Label, Grown> grown = [];

    /// <summary>Before the scene is walked: lays out what is new in every shown log and long text, sizes their
    /// scroll areas, and keeps a log's newest line in view unless the player has scrolled up to read.</summary>
    public void Prepare(Widget root, View at)
    {
        view = at;
        logWidgets ??= [.. root.Descendants().OfType<ChatLog>()];
        growing ??= [.. root.Descendants().OfType<Label>().Where(l => l.Grow)];
        foreach (var log in logWidgets)
        {
            if (log.ActiveInHierarchy && log.Parent is ScrollView sv)
            {
                Relayout(log, sv);
            }
        }
        foreach (var l in growing)
        {
            if (l.ActiveInHierarchy)
            {
                Grow(l);
            }
        }
        stacks ??= [.. root.Descendants().OfType<Panel>().Where(p => p.Stack is not null)];
        foreach (var p in stacks)
        {
            if (p.ActiveInHierarchy)
            {
                StackUp(p);
            }
        }
    }

    private List<Panel>? stacks;

    /// <summary>A stack's shown children one under the other; the panel takes their height, and a scroll area
    /// around it their extent.</summary>
    private static void StackUp(Panel p)
    {
        float gap = p.Stack ?? 0, y = gap;
        foreach (var c in p.Children)
        {
            if (!c.ActiveSelf)
            {
                continue;
            }
            c.Rect = c.Rect with { Y = y };
            y += c.Rect.H + gap;
        }
        p.Rect = p.Rect with { H = y };
        if (p.Parent is ScrollView sv)
        {
            sv.ContentHeight = Math.Max(sv.Rect.H, p.Rect.Y + y);
            sv.ScrollBy(0);
        }
    }

    /// <summary>A long text keeps its size: its box takes the height of its lines, and the scroll area around it
    /// scrolls through them. Wrapping runs only when the text, the width or the scale changed.</summary>
    private void Grow(Label l)
    {
        var face = Theme.FaceOf(l.Style);
        float size = Legible(l.FontSize);
        if (grown.TryGetValue(l, out var g) && ReferenceEquals(g.Text, l.Text) && g.Width == l.Rect.W && g.Scale == view.Scale)
        {
            return;
        }
        float min = g?.MinHeight ?? l.Rect.H;
        var lines = TextLayout.Wrap(l.Text, l.Rect.W, Advance(face, size));
        grown[l] = new Grown(l.Text, l.Rect.W, size, view.Scale, min, lines);
        float h = Math.Max(min, lines.Count * size * Theme.LineSpacing + 8);
        l.Rect = l.Rect with { H = h };
        if (l.Parent is ScrollView sv)
        {
            sv.ContentHeight = Math.Max(sv.Rect.H, l.Rect.Bottom + 20);
            sv.ScrollBy(0);
        }
    }

    /// <summary>Draws the lines of a long text that are in view.</summary>
    private bool DrawGrown(Label l, Rect r, Rect clip, Color color)
    {
        if (!grown.TryGetValue(l, out var g) || !ReferenceEquals(g.Text, l.Text))
        {
            return false;
        }
        var face = Theme.FaceOf(l.Style);
        float lh = g.Size * Theme.LineSpacing;
        int first = Math.Max(0, (int)((clip.Y - r.Y) / lh) - 1);
        for (int i = first; i < g.Lines.Count; i++)
        {
            float y = r.Y + i * lh;
            if (y > clip.Bottom)
            {
                break;
            }
            var line = g.Lines[i];
            DrawRun(l.Text, line.Start, line.Length, face, g.Size, AlignX(l.Align, r.X, r.W, line.Width), y + (lh - g.Size) / 2, color);
        }
        return true;
    }

    private void Relayout(ChatLog log, ScrollView sv)
    {
        var layout = logs.TryGetValue(log, out var l) ? l : logs[log] = new LogLayout();
        float width = sv.Rect.W;
        if (layout.Version == log.Version && layout.Width == width && layout.Scale == view.Scale)
        {
            return;
        }
        bool atBottom = sv.ScrollY >= sv.MaxScroll - 4;
        if (layout.Width != width || layout.Scale != view.Scale || log.Count < layout.Count || log.Dropped != layout.Dropped)
        {
            layout.Dropped = log.Dropped;
            layout.Bubbles.Clear();
            layout.Count = 0;
            layout.Height = LogMargin;
            layout.Width = width;
            layout.Scale = view.Scale;
        }
        bool ownArrived = false;
        for (int i = layout.Count; i < log.Count; i++)
        {
            var (text, own) = log[i];
            if (text.Length == 0)
            {
                continue;
            }
            var b = Measure(i, text, own, width, layout.Height);
            layout.Bubbles.Add(b);
            layout.Height = b.Top + b.Height + BubbleGap;
            ownArrived |= own;
        }
        layout.Count = log.Count;
        layout.Version = log.Version;

        float h = Math.Max(layout.Height, sv.Rect.H);
        log.Rect = log.Rect with { Y = 0, W = width, H = h };
        sv.ContentHeight = h;
        if (atBottom || ownArrived)
        {
            sv.ScrollTo(sv.MaxScroll);
        }
    }

    private Bubble Measure(int entry, string text, bool own, float width, float top)
    {
        float size = LogSize;
        // Arrivals and departures are notes about the room rather than lines said in it.
        bool notice = App.GameManager.IsNoticeLine(text);
        var kind = notice ? Kind.Notice : own ? Kind.Own : Kind.Other;
        string? name = null;
        int start = 0;
        if (kind == Kind.Other && text.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 and < 60)
        {
            name = text[..colon];
            start = colon + 2;
        }
        else if (kind == Kind.Own && text.IndexOf(": ", StringComparison.Ordinal) is var mine and > 0 and < 60)
        {
            // Own lines need no name: they are this player's by where they stand.
            start = mine + 2;
        }
        float textSize = kind == Kind.Notice ? size * 0.8f : size;
        float max = (width - 2 * LogMargin) * (kind == Kind.Notice ? 0.9f : 0.8f) - 2 * BubblePadX;
        var body = text[start..];
        var lines = body.Length == 0 ? [new TextLine(0, 0, 0)] : TextLayout.Wrap(body, max, Advance(Face.Regular, textSize));
        float widest = lines.Max(x => x.Width);
        float nameH = name is null ? 0 : size * 0.72f + NameGap;
        if (name is not null)
        {
            widest = Math.Max(widest, Math.Min(max, TextWidth(name, Face.Bold, size * 0.72f)));
        }
        float h = nameH + lines.Count * textSize * Theme.LineSpacing + 2 * BubblePadY;
        return new Bubble(entry, top, h, widest + 2 * BubblePadX, name, start, lines, kind);
    }

    private float LogSize => Legible(36);

    private void DrawChatLog(ChatLog log, Rect box, Rect clip)
    {
        if (!logs.TryGetValue(log, out var layout))
        {
            return;
        }
        if (layout.Bubbles.Count == 0)
        {
            var hint = "No lines yet. Say hello!";
            float w = TextWidth(hint, Face.Regular, 32);
            DrawLine(hint, Face.Regular, Legible(32), box.X + (box.W - w) / 2, clip.Y + clip.H / 2 - 16, Theme.Muted);
            return;
        }
        // Fewer lines than the view holds sit at its bottom, as in any chat.
        float offset = Math.Max(0, box.H - layout.Height);
        float viewTop = clip.Y - box.Y - offset, viewBottom = clip.Bottom - box.Y - offset;
        int first = FirstVisible(layout.Bubbles, viewTop);
        for (int i = first; i < layout.Bubbles.Count; i++)
        {
            var b = layout.Bubbles[i];
            if (b.Top > viewBottom)
            {
                break;
            }
            DrawBubble(log[b.Entry].Text, b, box.X, box.Y + offset, box.W);
        }
    }

    private static int FirstVisible(List<Bubble> bubbles, float top)
    {
        int lo = 0, hi = bubbles.Count - 1, found = bubbles.Count;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (bubbles[mid].Top + bubbles[mid].Height >= top)
            {
                found = mid;
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return found;
    }

    private void DrawBubble(string text, Bubble b, float x0, float y0, float width)
    {
        float size = LogSize;
        float textSize = b.Kind == Kind.Notice ? size * 0.8f : size;
        float x = b.Kind switch
        {
            Kind.Own => x0 + width - LogMargin - b.Width,
            Kind.Notice => x0 + (width - b.Width) / 2,
            _ => x0 + LogMargin,
        };
        var r = new Rect(x, y0 + b.Top, b.Width, b.Height);
        var (fill, ink) = b.Kind switch
        {
            Kind.Own => (Theme.Jade, Theme.OnDark),
            Kind.Notice => (Theme.Fade(Theme.Tan, 0.7f), Theme.InkSoft),
            _ => (Theme.CardFill, Theme.Ink),
        };
        if (b.Kind != Kind.Notice)
        {
            Under(r, Theme.Radius, 4, Theme.Shadow);
        }
        Round(r, b.Kind == Kind.Notice ? b.Height / 2 : Theme.Radius, fill);
        if (b.Kind == Kind.Other)
        {
            RoundEdge(r, Theme.Radius, 1.5f, Theme.CardEdge);
        }
        float y = r.Y + BubblePadY;
        if (b.Name is { } name)
        {
            DrawLine(name, Face.Bold, size * 0.72f, r.X + BubblePadX, y, Theme.Heading);
            y += size * 0.72f + NameGap;
        }
        float lh = textSize * Theme.LineSpacing;
        foreach (var line in b.Lines)
        {
            float lx = b.Kind == Kind.Notice ? r.X + (r.W - line.Width) / 2 : r.X + BubblePadX;
            DrawRun(text, b.TextStart + line.Start, line.Length, Face.Regular, textSize, lx, y + (lh - textSize) / 2, ink);
            y += lh;
        }
    }
}
