namespace Herobook.Ui;

/// <summary>The colours of one look of the app, as 0xRRGGBB (the see-through ones as 0xRRGGBBAA). Text roles
/// (Ink, InkSoft, Muted, Heading, DangerInk) sit on the page, card and field colours; OnDark sits on the filled
/// buttons and the bar; GoldLight is the bar's own text.</summary>
public sealed record Palette(
    string Name,
    uint Parchment, uint ParchmentLow, uint CardFill, uint CardEdge, uint FieldFill,
    uint Leather, uint LeatherHigh, uint Gold, uint GoldLight,
    uint Ink, uint InkSoft, uint Muted, uint Heading, uint DangerInk,
    uint Burgundy, uint Jade, uint Crimson, uint Tan, uint TanEdge, uint OnDark,
    uint ShadowRgba, uint BackdropRgba, uint SelectionRgba, uint EdgeShadowRgba)
{
    public const string LightName = "light";
    public const string DarkName = "dark";

    /// <summary>An adventurer's ledger: parchment pages, leather bars with gold, ink text, jade and crimson.</summary>
    public static readonly Palette Light = new(LightName,
        Parchment: 0xF2E8D2, ParchmentLow: 0xE9DCBF, CardFill: 0xFBF6EA, CardEdge: 0xD2BC90, FieldFill: 0xFFFCF5,
        Leather: 0x3B2B20, LeatherHigh: 0x57412F, Gold: 0xC8962B, GoldLight: 0xEDCF7A,
        Ink: 0x2A2019, InkSoft: 0x5E4B39, Muted: 0x6E5B45, Heading: 0x7D2632, DangerInk: 0xA3302B,
        Burgundy: 0x7D2632, Jade: 0x2C6450, Crimson: 0xA3302B, Tan: 0xE7D6B2, TanEdge: 0xBFA373, OnDark: 0xFFF7E4,
        ShadowRgba: 0x3C281426, BackdropRgba: 0x180F0896, SelectionRgba: 0xC8962B5A, EdgeShadowRgba: 0x00000046);

    /// <summary>The same ledger by candlelight: dark leather pages, warm light ink, the same gold and jade.</summary>
    public static readonly Palette Dark = new(DarkName,
        Parchment: 0x1C1814, ParchmentLow: 0x15120F, CardFill: 0x29231D, CardEdge: 0x4A3E30, FieldFill: 0x332B24,
        Leather: 0x0F0C09, LeatherHigh: 0x3A2D22, Gold: 0xC8962B, GoldLight: 0xEDCF7A,
        Ink: 0xF1E7D3, InkSoft: 0xD2C3A8, Muted: 0xB3A287, Heading: 0xE6BA78, DangerInk: 0xFF8A7A,
        Burgundy: 0x8E3440, Jade: 0x2C6450, Crimson: 0xA3302B, Tan: 0x3B3229, TanEdge: 0x6A5842, OnDark: 0xFFF7E4,
        ShadowRgba: 0x0000005A, BackdropRgba: 0x000000A0, SelectionRgba: 0xC8962B70, EdgeShadowRgba: 0x00000070);

    public static Palette Named(string? name) => string.Equals(name?.Trim(), DarkName, StringComparison.OrdinalIgnoreCase) ? Dark : Light;

    /// <summary>Perceived lightness, 0 to 255, as the renderer judges a fill: under 140 takes light text.</summary>
    public static int Luma(uint rgb) => ((int)(rgb >> 16 & 255) * 3 + (int)(rgb >> 8 & 255) * 6 + (int)(rgb & 255)) / 10;

    /// <summary>The text a plain (tan) button wears: light on a dark face, ink on a light one.</summary>
    public uint OnTan => Luma(Tan) < 140 ? OnDark : Ink;

    /// <summary>The contrast ratio of two colours, 1 to 21, by relative luminance.</summary>
    public static double Contrast(uint a, uint b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(uint rgb)
    {
        static double C(uint v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * C(rgb >> 16 & 255) + 0.7152 * C(rgb >> 8 & 255) + 0.0722 * C(rgb & 255);
    }

    /// <summary>Mixes two colours, t of the way from a to b.</summary>
    public static uint Mix(uint a, uint b, double t)
    {
        uint Part(int shift) => (uint)Math.Clamp((a >> shift & 255) + ((double)(b >> shift & 255) - (a >> shift & 255)) * t, 0, 255) << shift;
        return Part(16) | Part(8) | Part(0);
    }

    /// <summary>Every pairing of text and ground that the screens draw, by name, for the contrast check.</summary>
    public IEnumerable<(string What, uint Text, uint Ground)> TextPairs()
    {
        (string, uint)[] grounds = [("page", Parchment), ("page low", ParchmentLow), ("card", CardFill), ("field", FieldFill),
            ("empty slot", Mix(Parchment, CardFill, 0.35))];
        (string, uint)[] inks = [("ink", Ink), ("soft ink", InkSoft), ("muted", Muted), ("heading", Heading), ("danger", DangerInk)];
        foreach (var (g, ground) in grounds)
        {
            foreach (var (i, ink) in inks)
            {
                yield return (i + " on " + g, ink, ground);
            }
        }
        yield return ("button text on tan", OnTan, Tan);
        yield return ("button text on jade", OnDark, Jade);
        yield return ("button text on crimson", OnDark, Crimson);
        yield return ("selected tab", OnDark, Burgundy);
        yield return ("selected bar tab", OnDark, LeatherHigh);
        yield return ("bar text", GoldLight, Leather);
        yield return ("bar tab text", GoldLight, Mix(Leather, LeatherHigh, 0.55));
        yield return ("chat notice", InkSoft, Mix(Parchment, Tan, 0.7));
    }
}
