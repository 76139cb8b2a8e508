using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Rendering;

internal enum Face
{
    Regular,
    Bold,
    Title,
}

/// <summary>The look of the app (light or dark, see Palette): an adventurer's ledger. Parchment pages, leather bars with gold, ink text,
/// jade for the main action and crimson for harm. Sizes are in canvas units (1080 x 1920).</summary>
internal static class Theme
{
    // Palette: the colours of the look in use, set by Use.
    public static Palette Current { get; private set; } = Palette.Light;
    public static Color Parchment { get; private set; }
    public static Color ParchmentLow { get; private set; }
    public static Color CardFill { get; private set; }
    public static Color CardEdge { get; private set; }
    public static Color Leather { get; private set; }
    public static Color LeatherHigh { get; private set; }
    public static Color Gold { get; private set; }
    public static Color GoldLight { get; private set; }
    public static Color Ink { get; private set; }
    public static Color InkSoft { get; private set; }
    public static Color Muted { get; private set; }
    /// <summary>Titles and headings.</summary>
    public static Color Heading { get; private set; }
    /// <summary>Harm and warnings written as text.</summary>
    public static Color DangerInk { get; private set; }
    /// <summary>The accent fill: a chosen tab, a ticked box, an entry's spine.</summary>
    public static Color Burgundy { get; private set; }
    public static Color Jade { get; private set; }
    public static Color Crimson { get; private set; }
    public static Color Tan { get; private set; }
    public static Color TanEdge { get; private set; }
    public static Color OnDark { get; private set; }
    public static Color FieldFill { get; private set; }
    public static Color Shadow { get; private set; }
    public static Color Backdrop { get; private set; }
    public static Color Selection { get; private set; }
    public static Color EdgeShadow { get; private set; }
    /// <summary>The keyboard focus ring: the accent as ink (burgundy on parchment, gold by candlelight), which
    /// the contrast check already holds to the page.</summary>
    public static Color FocusRing { get; private set; }

    static Theme() => Use(Palette.Light);

    /// <summary>Switches every colour to a palette; the next frame must be drawn whole.</summary>
    public static void Use(Palette p)
    {
        Current = p;
        Parchment = Hex(p.Parchment);
        ParchmentLow = Hex(p.ParchmentLow);
        CardFill = Hex(p.CardFill);
        CardEdge = Hex(p.CardEdge);
        Leather = Hex(p.Leather);
        LeatherHigh = Hex(p.LeatherHigh);
        Gold = Hex(p.Gold);
        GoldLight = Hex(p.GoldLight);
        Ink = Hex(p.Ink);
        InkSoft = Hex(p.InkSoft);
        Muted = Hex(p.Muted);
        Heading = Hex(p.Heading);
        DangerInk = Hex(p.DangerInk);
        Burgundy = Hex(p.Burgundy);
        Jade = Hex(p.Jade);
        Crimson = Hex(p.Crimson);
        Tan = Hex(p.Tan);
        TanEdge = Hex(p.TanEdge);
        OnDark = Hex(p.OnDark);
        FieldFill = Hex(p.FieldFill);
        Shadow = Rgba(p.ShadowRgba);
        Backdrop = Rgba(p.BackdropRgba);
        Selection = Rgba(p.SelectionRgba);
        EdgeShadow = Rgba(p.EdgeShadowRgba);
        FocusRing = Hex(p.Heading);
    }

    // Spacing and shapes.
    public const float Radius = 18;
    public const float CardRadius = 24;
    public const float FieldPad = 18;
    public const float Edge = 2.5f;
    public const float FocusEdge = 5;
    public const float FocusRingEdge = 5;
    /// <summary>Line height of wrapped text, as a multiple of its size.</summary>
    public const float LineSpacing = 1.28f;
    /// <summary>Centred titles at least this big get a gold flourish beneath.</summary>
    public const float OrnamentSize = 96;
    /// <summary>Shrink-to-fit never goes below this share of the set size.</summary>
    public const float MinShrink = 0.45f;

    public static Face FaceOf(Style s) => s switch
    {
        Style.Title or Style.Heading => Face.Title,
        Style.Big or Style.Value or Style.Primary or Style.Danger or Style.Tab => Face.Bold,
        _ => Face.Regular,
    };

    /// <summary>Text colour of a label or field by its role; inside a filled button the button decides.</summary>
    public static Color TextColor(Style s) => s switch
    {
        Style.Title or Style.Heading => Heading,
        Style.Caption => InkSoft,
        Style.Muted => Muted,
        Style.Primary => OnDark,
        Style.Danger => DangerInk,
        _ => Ink,
    };

    public static Color ButtonFill(Style s) => s switch
    {
        Style.Primary => Jade,
        Style.Danger => Crimson,
        Style.Entry => CardFill,
        _ => Tan,
    };

    public static Color Rgba(uint rgba) => new(unchecked((byte)(rgba >> 24)), unchecked((byte)(rgba >> 16)), unchecked((byte)(rgba >> 8)), unchecked((byte)rgba));

    public static Color Hex(uint rgb) => new(unchecked((byte)(rgb >> 16)), unchecked((byte)(rgb >> 8)), unchecked((byte)rgb), (byte)255);

    public static Color Mix(Color a, Color b, float t) => new(
        (byte)Math.Clamp(a.R + (b.R - a.R) * t, 0, 255),
        (byte)Math.Clamp(a.G + (b.G - a.G) * t, 0, 255),
        (byte)Math.Clamp(a.B + (b.B - a.B) * t, 0, 255),
        (byte)Math.Clamp(a.A + (b.A - a.A) * t, 0, 255));

    public static Color Fade(Color c, float alpha) => c with { A = (byte)Math.Clamp(c.A * alpha, 0, 255) };

    public static Color Lighten(Color c, float t) => Mix(c, new Color(255, 255, 255, (int)c.A), t);

    public static Color Darken(Color c, float t) => Mix(c, new Color(0, 0, 0, (int)c.A), t);

    /// <summary>A disabled control: washed towards the page and half see-through.</summary>
    public static Color Disabled(Color c) => Fade(Mix(c, Parchment, 0.55f), 0.8f);

    /// <summary>A tinted control: the tint's hue, deepened so that it sits with the palette, laid over the fill.
    /// White leaves the fill as it is.</summary>
    public static Color Tinted(Color c, Tint t)
    {
        if (t == Tint.White)
        {
            return c;
        }
        // The toolkit's named tints take their colour from the look in use.
        if (t == Tint.Green || t == Tint.Warning || t == Tint.Held)
        {
            return Mix(c, t == Tint.Green ? Jade : t == Tint.Warning ? Crimson : Gold, 0.8f);
        }
        var hue = new Color((byte)Math.Clamp(t.R * 255 * 0.55f, 0, 255), (byte)Math.Clamp(t.G * 255 * 0.55f, 0, 255),
            (byte)Math.Clamp(t.B * 255 * 0.55f, 0, 255), (byte)255);
        return Fade(Mix(c, hue, 0.8f), t.A);
    }

    /// <summary>Perceived lightness, 0 to 255: picks light or dark text for a fill.</summary>
    public static int Luma(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
}
