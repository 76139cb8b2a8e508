using Herobook.Ui;

namespace Herobook.Rendering;

/// <summary>One shown widget placed on the canvas: its box and the clip of the scroll areas around it, both in
/// canvas units. Owner is the button a label or image belongs to.</summary>
internal readonly record struct Placed(Widget Widget, Rect Box, Rect Clip, Button? Owner, bool ClosesScroll = false);

/// <summary>The shown tree flattened in drawing order (parent before children, later siblings on top).
/// Drawing and hit testing both read it, so what is clicked is what is seen.</summary>
internal static class Scene
{
    public static readonly Rect Canvas = new(0, 0, App.AppLayout.Width, App.AppLayout.Height);

    public static List<Placed> Walk(Widget root)
    {
        var list = new List<Placed>(512);
        Visit(root, 0, 0, Canvas, null, list);
        return list;
    }

    private static void Visit(Widget w, float ox, float oy, Rect clip, Button? owner, List<Placed> into)
    {
        if (!w.ActiveSelf)
        {
            return;
        }
        var box = new Rect(ox + w.Rect.X, oy + w.Rect.Y, w.Rect.W, w.Rect.H);
        // Inside a scroll area, what lies wholly outside its view is neither drawn nor hit: a list of ten
        // thousand heroes costs what the dozen in view cost.
        if (clip != Canvas && !Overlaps(box, clip))
        {
            return;
        }
        into.Add(new Placed(w, box, clip, owner));
        if (w.Children.Count == 0)
        {
            return;
        }
        float cy = box.Y;
        var childClip = clip;
        if (w is ScrollView sv)
        {
            cy -= sv.ScrollY;
            childClip = Intersect(clip, box);
        }
        var childOwner = w as Button ?? owner;
        foreach (var c in w.Children)
        {
            Visit(c, box.X, cy, childClip, childOwner, into);
        }
        if (w is ScrollView)
        {
            into.Add(new Placed(w, box, clip, owner, ClosesScroll: true));
        }
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float r = Math.Min(a.Right, b.Right), btm = Math.Min(a.Bottom, b.Bottom);
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, btm - y));
    }

    public static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Panels that paint a surface stop clicks from reaching what lies under them.</summary>
    public static bool Blocks(Widget w) =>
        w is Panel p && (p.Modal || p.Style is Style.Screen or Style.Card or Style.Bar or Style.Dialog or Style.Overlay);

    public static bool IsControl(Widget w) => w is Button or TextField or CheckBox or Dropdown or Panel { Clickable: true };

    /// <summary>The topmost control, blocking surface or scroll area under a canvas point.</summary>
    public static Placed? HitTest(List<Placed> scene, float x, float y)
    {
        for (int i = scene.Count - 1; i >= 0; i--)
        {
            var p = scene[i];
            if (p.ClosesScroll || !p.Clip.Contains(x, y) || !p.Box.Contains(x, y))
            {
                continue;
            }
            // A label or image inside a button is the button.
            if (p.Owner is not null)
            {
                continue;
            }
            if (IsControl(p.Widget) || Blocks(p.Widget) || p.Widget is ScrollView)
            {
                return p;
            }
        }
        return null;
    }
}
