using Herobook.Ui;
using Raylib_cs;

namespace Herobook.Rendering;

internal enum Face
{
    Regular,
    Bold,
    Title,
}

/// <summary>The one look of the app: an adventurer's ledger. Parchment pages, leather bars with gold, ink text,
/// jade for the main action and crimson for harm. Sizes are in canvas units (1080 x 1920).</summary>
internal static class Theme
{
    // Palette.
    public static readonly Color Parchment = Hex(0xF2E8D2);
    public static readonly Color ParchmentLow = Hex(0xE9DCBF);
    public static readonly Color CardFill = Hex(0xFBF6EA);
    public static readonly Color CardEdge = Hex(0xD2BC90);
    public static readonly Color Leather = Hex(0x3B2B20);
    public static readonly Color LeatherHigh = Hex(0x57412F);
    public static readonly Color Gold = Hex(0xC8962B);
    public static readonly Color GoldLight = Hex(0xEDCF7A);
    public static readonly Color Ink = Hex(0x2A2019);
    public static readonly Color InkSoft = Hex(0x5E4B39);
    public static readonly Color Muted = Hex(0x74614A);
    public static readonly Color Burgundy = Hex(0x7D2632);
    public static readonly Color Jade = Hex(0x2C6450);
    public static readonly Color Crimson = Hex(0xA3302B);
    public static readonly Color Tan = Hex(0xE7D6B2);
    public static readonly Color TanEdge = Hex(0xBFA373);
    public static readonly Color OnDark = Hex(0xFFF7E4);
    public static readonly Color FieldFill = Hex(0xFFFCF5);
    public static readonly Color Shadow = new(60, 40, 20, 38);
    public static readonly Color Backdrop = new(24, 15, 8, 150);
    public static readonly Color Selection = new(200, 150, 43, 90);

    // Spacing and shapes.
    public const float Radius = 18;
    public const float CardRadius = 24;
    public const float FieldPad = 18;
    public const float Edge = 2.5f;
    public const float FocusEdge = 5;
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
        Style.Title or Style.Heading => Burgundy,
        Style.Caption => InkSoft,
        Style.Muted => Muted,
        Style.Primary => OnDark,
        Style.Danger => Crimson,
        _ => Ink,
    };

    public static Color ButtonFill(Style s) => s switch
    {
        Style.Primary => Jade,
        Style.Danger => Crimson,
        Style.Entry => CardFill,
        _ => Tan,
    };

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
        var hue = new Color((byte)Math.Clamp(t.R * 255 * 0.55f, 0, 255), (byte)Math.Clamp(t.G * 255 * 0.55f, 0, 255),
            (byte)Math.Clamp(t.B * 255 * 0.55f, 0, 255), (byte)255);
        return Fade(Mix(c, hue, 0.8f), t.A);
    }

    /// <summary>Perceived lightness, 0 to 255: picks light or dark text for a fill.</summary>
    public static int Luma(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
}
