/*
 * Draws small pictures by name out of raylib circles, lines, rectangles and triangles. Draw halves
 * the side into a radius r, picks the picture by its name, and either draws it in place or hands
 * it to a private method that places its shapes at fractions of r from the centre. Outlines that
 * raylib has no call for are built as rim points and filled through Fan, which passes its
 * triangles to Triangle. Nothing is kept between calls, but the order inside a picture matters:
 * marks in the paper colour go on after the ink they cut into.
 */
using System.Numerics;
using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>The app's pictures, drawn from shapes so there are no image files to ship. Each fills a square
/// of side s centred on c, in screen points.</summary>
internal static class Icons
{
    /// <summary>
    /// These names match the cases in Draw one for one, kept in step by hand. A new picture needs
    /// both an entry here and a case there, since a name without a case falls to the plain circle.
    /// </summary>
    public static readonly string[] Known =
        ["engranaje", "salvar", "star", "hero", "hit", "dmg", "back", "shield", "sword", "spark", "bag", "scroll", "quill", "d20", "heart", "chat", "crown", "pin", "moon", "sun"];

    /// <summary>
    /// Paper must be the colour the icon stands on, because holes and marks are painted in it
    /// rather than left open. The name is matched exactly, so a different letter case ends in the
    /// default.
    /// </summary>
    public static void Draw(string name, Vector2 c, float s, Color ink, Color paper)
    {
        // Offsets below are fractions of this half side. Screen y grows downward, so a negative y
        // offset lies above the centre.
        float r = s / 2;
        switch (name)
        {
            case "engranaje":
                Gear(c, r, ink);
                break;
            case "salvar":
                Save(c, r, ink, paper);
                break;
            case "star":
                Star(c, r, r * 0.45f, 5, ink);
                break;
            case "spark":
                Star(c, r, r * 0.28f, 4, ink);
                // The small second spark sits up and to the right. Its arm reaches 0.62 + 0.32 =
                // 0.94 of r, so it stays inside the square.
                Star(c + new Vector2(r * 0.62f, -r * 0.62f), r * 0.32f, r * 0.1f, 4, ink);
                break;
            case "hero":
                Hero(c, r, ink);
                break;
            case "hit":
                // The gaps between the two rings and the disc are left undrawn, so this target
                // needs no paper colour and shows whatever is behind it.
                Raylib.DrawRing(c, r * 0.78f, r * 0.95f, 0, 360, 40, ink);
                Raylib.DrawRing(c, r * 0.42f, r * 0.6f, 0, 360, 32, ink);
                Raylib.DrawCircleV(c, r * 0.22f, ink);
                break;
            case "dmg":
                Drop(c, r, ink);
                break;
            case "heart":
                Heart(c, r, ink);
                break;
            case "back":
                // The stroke has a floor of 2 points so that a small arrow stays visible: a side
                // of 40 gives 5.2, while a side of 10 would give 1.3 and gets 2.
                float t = Math.Max(2, s * 0.13f);
                var tip = c + new Vector2(-r * 0.55f, 0);
                Raylib.DrawLineEx(tip, c + new Vector2(r * 0.15f, -r * 0.7f), t, ink);
                Raylib.DrawLineEx(tip, c + new Vector2(r * 0.15f, r * 0.7f), t, ink);
                // The two strokes have square ends and leave a notch where they meet; a disc as
                // wide as the stroke rounds the corner.
                Raylib.DrawCircleV(tip, t / 2, ink);
                break;
            case "shield":
                Shield(c, r, ink, paper);
                break;
            case "sword":
                Sword(c, r, ink);
                break;
            case "bag":
                Bag(c, r, ink, paper);
                break;
            case "scroll":
                Scroll(c, r, ink, paper);
                break;
            case "quill":
                Quill(c, r, ink);
                break;
            case "d20":
                D20(c, r, ink);
                break;
            case "chat":
                Chat(c, r, ink, paper);
                break;
            case "crown":
                Crown(c, r, ink);
                break;
            case "pin":
                Pin(c, r, ink);
                break;
            case "moon":
                // A crescent: a disc with a disc of the paper's colour bitten out of it.
                Raylib.DrawCircleV(c, r * 0.72f, ink);
                // The bite is shifted right and up, which leaves the crescent thickest at the
                // lower left. It reaches past the inked disc, to 0.96 of r on the right, so it
                // also paints over a little of the surroundings.
                Raylib.DrawCircleV(c + new Vector2(r * 0.36f, -r * 0.26f), r * 0.6f, paper);
                break;
            case "sun":
                Sun(c, r, ink);
                break;
            default:
                // An unknown picture still shows that something belongs there.
                Raylib.DrawCircleLinesV(c, r * 0.8f, ink);
                break;
        }
    }

    /// <summary>A filled polygon, convex or star-shaped about its first point's centre.</summary>
    private static void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color col)
    {
        // One triangle goes from the centre to each edge of the rim, and the remainder joins the
        // last point back to the first. The points must be in order around the outline, or the
        // triangles cross.
        for (int i = 0; i < rim.Length; i++)
        {
            Triangle(centre, rim[i], rim[(i + 1) % rim.Length], col);
        }
    }

    /// <summary>raylib culls triangles wound the wrong way, so each is put in the order it wants.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // The sign tells which way the three points turn. With y growing downward, a negative
        // value is counter-clockwise on screen, the order raylib draws: (0,0), (0,1), (1,0) gives
        // -1 and is passed on unchanged.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0)
        {
            Raylib.DrawTriangle(a, b, c, col);
        }
        else
        {
            // Swapping two corners reverses the turn. Three points in a line also come here, and
            // have no area to fill.
            Raylib.DrawTriangle(a, c, b, col);
        }
    }

    private static Vector2 Polar(Vector2 c, float r, float degrees)
    {
        // Degrees start at the right and, with y downward, run clockwise on screen: 90 is straight
        // down and -90 straight up.
        float a = degrees * MathF.PI / 180f;
        return c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private static void Star(Vector2 c, float outer, float inner, int points, Color col)
    {
        // The rim lives on the stack, so the number of points must stay small; the callers here
        // ask for 4 and 5.
        Span<Vector2> rim = stackalloc Vector2[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            // Even points are tips and odd ones the notches between them, starting with a tip at
            // the top. Five points step by 36 degrees: a tip at -90, a notch at -54, the next tip
            // at -18.
            rim[i] = Polar(c, i % 2 == 0 ? outer : inner, -90 + i * 180f / points);
        }
        Fan(c, rim, col);
    }

    private static void Gear(Vector2 c, float r, Color col)
    {
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float deg = i * 360f / teeth;
            var tooth = new Rectangle(c.X, c.Y, r * 0.36f, r * 0.98f * 2);
            // The origin is half the bar's size, which puts the bar's middle on c and turns it
            // about that point. Without it the bar would swing around its corner.
            Raylib.DrawRectanglePro(tooth, new Vector2(r * 0.18f, r * 0.98f), deg, col);
        }
        Raylib.DrawRing(c, r * 0.3f, r * 0.74f, 0, 360, 36, col);
    }

    private static void Save(Vector2 c, float r, Color col, Color paper)
    {
        var box = new Rectangle(c.X - r * 0.85f, c.Y - r * 0.85f, r * 1.7f, r * 1.7f);
        Raylib.DrawRectangleRounded(box, 0.22f, 6, col);
        // The paper shutter goes over the ink body, then an ink slot inside the shutter, then the
        // paper label below. Drawn in another order, the slot or the cut-outs would be covered.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.45f, c.Y - r * 0.85f, r * 0.9f, r * 0.55f), paper);
        Raylib.DrawRectangleRec(new Rectangle(c.X + r * 0.12f, c.Y - r * 0.78f, r * 0.2f, r * 0.4f), col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.55f, c.Y + r * 0.05f, r * 1.1f, r * 0.62f), 0.2f, 4, paper);
    }

    private static void Hero(Vector2 c, float r, Color col)
    {
        Raylib.DrawCircleV(c + new Vector2(0, -r * 0.38f), r * 0.36f, col);
        // Angles from 180 to 360 are the upper half of the disc, which makes the shoulders. They
        // top out at 0.07 of r and the head ends at -0.02, which leaves a thin gap for a neck.
        Raylib.DrawCircleSector(c + new Vector2(0, r * 0.85f), r * 0.78f, 180, 360, 24, col);
    }

    private static void Drop(Vector2 c, float r, Color col)
    {
        var centre = c + new Vector2(0, r * 0.25f);
        float rad = r * 0.58f;
        Raylib.DrawCircleV(centre, rad, col);
        // The two lower corners lie on the disc's edge, since 0.94 and 0.34 squared add up to
        // almost 1, so the pointed top joins the round part without a step.
        Triangle(c + new Vector2(0, -r * 0.95f), centre + new Vector2(-rad * 0.94f, -rad * 0.34f), centre + new Vector2(rad * 0.94f, -rad * 0.34f), col);
    }

    private static void Heart(Vector2 c, float r, Color col)
    {
        // The lobes stand 0.9 of their own radius to either side of the middle, so they overlap
        // there and leave no slit.
        float lobe = r * 0.46f;
        Raylib.DrawCircleV(c + new Vector2(-lobe * 0.9f, -r * 0.25f), lobe, col);
        Raylib.DrawCircleV(c + new Vector2(lobe * 0.9f, -r * 0.25f), lobe, col);
        Triangle(c + new Vector2(-r * 0.9f, -r * 0.08f), c + new Vector2(r * 0.9f, -r * 0.08f), c + new Vector2(0, r * 0.85f), col);
    }

    private static void Shield(Vector2 c, float r, Color col, Color paper)
    {
        // One buffer serves both outlines. Fan draws at once, so the rim can be refilled for the
        // smaller inner panel.
        Span<Vector2> rim = stackalloc Vector2[11];
        ShieldRim(c, r, rim);
        Fan(c, rim, col);
        ShieldRim(c + new Vector2(0, -r * 0.02f), r * 0.6f, rim);
        Fan(c, rim, Theme.Fade(paper, 0.35f));
    }

    /// <summary>Flat top, straight shoulders, then sides curving in to the point; the left mirrors the right.</summary>
    private static void ShieldRim(Vector2 c, float r, Span<Vector2> rim)
    {
        // The rim must have room for 11 points. They run clockwise on screen from the top left,
        // the order Fan relies on.
        rim[0] = c + new Vector2(-r * 0.8f, -r * 0.85f);
        rim[1] = c + new Vector2(r * 0.8f, -r * 0.85f);
        for (int i = 0; i < 4; i++)
        {
            // A quarter turn in steps of 22.5 degrees. The first step lands on the shoulder's
            // lower end at (0.8, -0.2) of r; the full 90 degrees would give (0, 0.95), which is
            // written out below as the point.
            float t = i / 4f * MathF.PI / 2;
            rim[2 + i] = c + new Vector2(r * 0.8f * MathF.Cos(t), -r * 0.2f + r * 1.15f * MathF.Sin(t));
        }
        rim[6] = c + new Vector2(0, r * 0.95f);
        for (int k = 0; k < 4; k++)
        {
            // The right side is read backwards, 5 down to 2, so that the left side climbs from the
            // point to the shoulder and the outline stays in order.
            var right = rim[5 - k];
            rim[7 + k] = new Vector2(2 * c.X - right.X, right.Y);
        }
    }

    private static void Sword(Vector2 c, float r, Color col)
    {
        // The sword lies along the diagonal up to the right. Every part is placed by its distance
        // along dir and across it along side, so turning the sword takes a change to dir alone.
        var dir = Vector2.Normalize(new Vector2(1, -1));
        var side = new Vector2(-dir.Y, dir.X);
        var guard = c - dir * r * 0.35f;
        float t = Math.Max(2, r * 0.2f);
        Raylib.DrawLineEx(guard, c + dir * r * 0.95f, t, col);
        // The tip's base is as wide as the blade and starts at 0.85 of r, before the blade's end
        // at 0.95, so no gap shows between them.
        Triangle(c + dir * r * 1.1f, c + dir * r * 0.85f + side * t / 2, c + dir * r * 0.85f - side * t / 2, col);
        Raylib.DrawLineEx(guard + side * r * 0.42f, guard - side * r * 0.42f, t * 0.9f, col);
        Raylib.DrawLineEx(guard, guard - dir * r * 0.45f, t * 0.8f, col);
        Raylib.DrawCircleV(guard - dir * r * 0.55f, t * 0.7f, col);
    }

    private static void Bag(Vector2 c, float r, Color col, Color paper)
    {
        // A sack: round body, a gathered neck with a tie, and a frilled mouth.
        Raylib.DrawCircleV(c + new Vector2(0, r * 0.3f), r * 0.64f, col);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.26f, c.Y - r * 0.55f, r * 0.52f, r * 0.4f), col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.46f, c.Y - r * 0.92f, r * 0.92f, r * 0.4f), 1, 8, col);
        float t = Math.Max(2, r * 0.14f);
        // The tie is painted last and a little wider than the neck, 0.3 against 0.26 of r to each
        // side, so it cuts right across it.
        Raylib.DrawLineEx(c + new Vector2(-r * 0.3f, -r * 0.42f), c + new Vector2(r * 0.3f, -r * 0.42f), t, paper);
    }

    private static void Scroll(Vector2 c, float r, Color col, Color paper)
    {
        var sheet = new Rectangle(c.X - r * 0.6f, c.Y - r * 0.7f, r * 1.2f, r * 1.4f);
        Raylib.DrawRectangleRec(sheet, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.85f, c.Y - r * 0.92f, r * 1.7f, r * 0.36f), 1, 8, col);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.85f, c.Y + r * 0.56f, r * 1.7f, r * 0.36f), 1, 8, col);
        float t = Math.Max(1.5f, r * 0.09f);
        for (int i = 0; i < 3; i++)
        {
            // The three lines fall at -0.3, -0.02 and 0.26 of r, clear of the rolls, whose inner
            // edges are at -0.56 and 0.56.
            float y = c.Y - r * 0.3f + i * r * 0.28f;
            Raylib.DrawLineEx(new Vector2(c.X - r * 0.38f, y), new Vector2(c.X + r * 0.38f, y), t, paper);
        }
    }

    private static void Quill(Vector2 c, float r, Color col)
    {
        var dir = Vector2.Normalize(new Vector2(1, -1.3f));
        var side = new Vector2(-dir.Y, dir.X);
        var nib = c - dir * r * 0.95f;
        var tip = c + dir * r * 0.95f;
        Span<Vector2> rim = stackalloc Vector2[10];
        for (int i = 0; i < 5; i++)
        {
            // Five stations along the shaft, at 0.2, 0.39, 0.58, 0.77 and 0.96 of the way from nib
            // to tip. The sine makes the vane widest near the middle and narrow at the tip.
            float t = 0.2f + i * 0.19f;
            float w = MathF.Sin(t * MathF.PI) * r * 0.42f;
            var on = nib + (tip - nib) * t;
            rim[i] = on + side * w;
            // The other side is filled from the end of the array so that the outline runs round in
            // order. It is 0.55 as wide, which makes the feather lopsided.
            rim[9 - i] = on - side * w * 0.55f;
        }
        Fan(nib + (tip - nib) * 0.58f, rim, col);
        Raylib.DrawLineEx(nib, nib + (tip - nib) * 0.3f, Math.Max(2, r * 0.1f), col);
    }

    private static void D20(Vector2 c, float r, Color col)
    {
        float t = Math.Max(2, r * 0.12f);
        // The turn of 90 degrees puts corners at 30, 150 and -90, where the three spokes below
        // end.
        Raylib.DrawPolyLinesEx(c, 6, r * 0.95f, 90, t, col);
        var top = Polar(c, r * 0.5f, -90);
        var left = Polar(c, r * 0.5f, 150);
        var right = Polar(c, r * 0.5f, 30);
        Raylib.DrawLineEx(top, left, t * 0.8f, col);
        Raylib.DrawLineEx(left, right, t * 0.8f, col);
        Raylib.DrawLineEx(right, top, t * 0.8f, col);
        Raylib.DrawLineEx(top, Polar(c, r * 0.95f, -90), t * 0.7f, col);
        Raylib.DrawLineEx(left, Polar(c, r * 0.95f, 150), t * 0.7f, col);
        Raylib.DrawLineEx(right, Polar(c, r * 0.95f, 30), t * 0.7f, col);
    }

    /// <summary>A speech bubble with a tail and three dots.</summary>
    private static void Chat(Vector2 c, float r, Color col, Color paper)
    {
        var body = new Rectangle(c.X - r * 0.92f, c.Y - r * 0.72f, r * 1.84f, r * 1.2f);
        Raylib.DrawRectangleRounded(body, 0.5f, 10, col);
        // The tail's base sits at 0.4 of r, inside the bubble, which ends at 0.48, so the two join
        // without a seam.
        Triangle(c + new Vector2(-r * 0.5f, r * 0.4f), c + new Vector2(-r * 0.05f, r * 0.4f), c + new Vector2(-r * 0.62f, r * 0.9f), col);
        for (int i = -1; i <= 1; i++)
        {
            Raylib.DrawCircleV(c + new Vector2(i * r * 0.45f, -r * 0.12f), r * 0.13f, paper);
        }
    }

    /// <summary>A game master's crown: a band and three points with jewels.</summary>
    private static void Crown(Vector2 c, float r, Color col)
    {
        var band = new Rectangle(c.X - r * 0.85f, c.Y + r * 0.3f, r * 1.7f, r * 0.42f);
        Raylib.DrawRectangleRounded(band, 0.3f, 6, col);
        Span<Vector2> rim =
        [
            c + new Vector2(-r * 0.85f, r * 0.32f), c + new Vector2(-r * 0.95f, -r * 0.55f), c + new Vector2(-r * 0.42f, -r * 0.05f),
            c + new Vector2(0, -r * 0.8f), c + new Vector2(r * 0.42f, -r * 0.05f), c + new Vector2(r * 0.95f, -r * 0.55f),
            c + new Vector2(r * 0.85f, r * 0.32f),
        ];
        // The rim's lower edge lies just inside the band, at 0.32 of r against the band's top at
        // 0.3, which hides the join.
        Fan(c + new Vector2(0, r * 0.15f), rim, col);
        Raylib.DrawCircleV(c + new Vector2(-r * 0.95f, -r * 0.62f), r * 0.13f, col);
        Raylib.DrawCircleV(c + new Vector2(0, -r * 0.88f), r * 0.13f, col);
        Raylib.DrawCircleV(c + new Vector2(r * 0.95f, -r * 0.62f), r * 0.13f, col);
    }

    /// <summary>A push pin: a round head, a collar and a point.</summary>
    private static void Pin(Vector2 c, float r, Color col)
    {
        Raylib.DrawCircleV(c + new Vector2(0, -r * 0.45f), r * 0.42f, col);
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.55f, c.Y - r * 0.1f, r * 1.1f, r * 0.22f), col);
        // Head, collar and point each overlap the next by a few hundredths of r, so no gap opens
        // between them at any size.
        Triangle(c + new Vector2(-r * 0.12f, r * 0.1f), c + new Vector2(r * 0.12f, r * 0.1f), c + new Vector2(0, r * 0.95f), col);
    }

    /// <summary>A sun: a disc and eight short rays.</summary>
    private static void Sun(Vector2 c, float r, Color col)
    {
        Raylib.DrawCircleV(c, r * 0.42f, col);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Rays start at 0.6 of r, clear of the disc that ends at 0.42, and keep at least 1.5
            // points of thickness in small icons.
            Raylib.DrawLineEx(c + d * (r * 0.6f), c + d * (r * 0.92f), Math.Max(1.5f, r * 0.14f), col);
        }
    }
}
