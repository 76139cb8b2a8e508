/*
 * Checks what is read from a font file and which font of an ordered chain draws a code point. Font
 * builds a minimal file in memory: Cmap4 or Cmap12 encodes the ranges, Header wraps them as a
 * character map, and Hhea adds the ascent and descent. The tests parse those bytes and ask the
 * result for glyphs, baseline or outlines, or pass several fonts to Glyphs.Choose, which answers
 * with an index into the chain or -1. The last test does the same with the fonts installed on the
 * machine.
 */
using System.Buffers.Binary;
using Herobook.Rendering;

namespace Herobook.Integration.Tests;

/// <summary>Which font draws a code point the text's own font lacks: read from the fonts' character maps, on
/// small fonts made here and on the system's own.</summary>
public class GlyphFallbackTests
{
    /// <summary>A font file with just the tables these checks read: a character map (format 4 for the basic
    /// plane, format 12 for all of Unicode), a horizontal header, and an outline table unless told otherwise.</summary>
    private static byte[] Font((int First, int Last)[] ranges, bool full, string outlines = "glyf", short ascent = 800, short descent = -200)
    {
        // Ordinal order gives the ascending tags a font's table directory needs: "CBDT" sorts
        // before "cmap", and "glyf" falls between "cmap" and "hhea".
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = full ? Cmap12(ranges) : Cmap4(ranges),
            ["hhea"] = Hhea(ascent, descent),
            [outlines] = new byte[4],
        };
        var file = new List<byte>();
        Put16(file, 0x0001);
        Put16(file, 0x0000);
        Put16(file, tables.Count);
        Put16(file, 0);
        Put16(file, 0);
        Put16(file, 0);
        // Bodies begin after the 12-byte file header and one 16-byte record a table, so three
        // tables put the first body at 60. For Latin in format 4 the map takes 52 bytes, which
        // puts "glyf" at 112 and "hhea" at 116.
        int offset = 12 + 16 * tables.Count;
        foreach (var (tag, body) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            // The checksum is left at 0.
            Put32(file, 0);
            Put32(file, offset);
            Put32(file, body.Length);
            offset += body.Length;
        }
        // The bodies must follow in the same order as their records, because the offsets above
        // were summed in that order.
        foreach (var body in tables.Values)
        {
            file.AddRange(body);
        }
        return [.. file];
    }

    private static byte[] Cmap4((int First, int Last)[] ranges)
    {
        // Format 4 requires a last segment that ends at 0xFFFF. The ranges passed in must be
        // ascending and stay below it.
        var segs = ranges.Append((0xFFFF, 0xFFFF)).ToArray();
        var sub = new List<byte>();
        Put16(sub, 4);
        // The length is 14 bytes of header, 2 of padding and four 16-bit values a segment: Latin
        // has three segments with the closing one, so 16 + 24 = 40.
        Put16(sub, 16 + 8 * segs.Length);
        Put16(sub, 0);
        Put16(sub, 2 * segs.Length);
        Put16(sub, 0);
        Put16(sub, 0);
        Put16(sub, 0);
        foreach (var s in segs)
        {
            Put16(sub, s.Item2);
        }
        // This is the padding the format puts between the end codes and the start codes.
        Put16(sub, 0);
        foreach (var s in segs)
        {
            Put16(sub, s.Item1);
        }
        // A reader adds the segment's delta to the code point modulo 65536. Latin's first delta is
        // 1 - 0x20, stored as 0xFFE1, so 'A' (0x41) gives glyph 0x22, or 34. That segment uses
        // glyphs 1 to 95, and 0xA0 goes on with 96.
        int glyph = 1;
        foreach (var s in segs)
        {
            // Glyph ids from 1 up; the closing segment maps to glyph 0, the missing glyph.
            Put16(sub, s.Item1 == 0xFFFF ? 1 : (glyph - s.Item1) & 0xFFFF);
            glyph += s.Item2 - s.Item1 + 1;
        }
        // A range offset of 0 means the delta alone gives the glyph, so no glyph array follows.
        foreach (var _ in segs)
        {
            Put16(sub, 0);
        }
        return Header(3, 1, sub);
    }

    private static byte[] Cmap12((int First, int Last)[] ranges)
    {
        var sub = new List<byte>();
        Put16(sub, 12);
        Put16(sub, 0);
        // The length counts a 16-byte header and 12 bytes a group, so two ranges give 40. Unlike
        // format 4, no closing group is needed.
        Put32(sub, 16 + 12 * ranges.Length);
        Put32(sub, 0);
        Put32(sub, ranges.Length);
        int glyph = 1;
        foreach (var (first, last) in ranges)
        {
            Put32(sub, first);
            Put32(sub, last);
            Put32(sub, glyph);
            glyph += last - first + 1;
        }
        return Header(3, 10, sub);
    }

    /// <summary>
    /// Wraps a single subtable. The table header takes 4 bytes and its one encoding record 8, hence
    /// the offset 12. Under platform 3, encoding 1 stands for the basic plane and 10 for all of
    /// Unicode.
    /// </summary>
    private static byte[] Header(int platform, int encoding, List<byte> sub)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, 1);
        Put16(cmap, platform);
        Put16(cmap, encoding);
        Put32(cmap, 12);
        cmap.AddRange(sub);
        return [.. cmap];
    }

    private static byte[] Hhea(short ascent, short descent)
    {
        // Ascent sits at byte 4 and descent at byte 6 of the 36-byte table; the rest stays zero.
        var h = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(6), descent);
        return h;
    }

    private static void Put16(List<byte> to, int v)
    {
        // The high byte goes first, as fonts are big-endian. The unchecked casts keep the low 16
        // bits, so larger or negative values are cut, not refused.
        to.Add(unchecked((byte)(v >> 8)));
        to.Add(unchecked((byte)v));
    }

    private static void Put32(List<byte> to, int v)
    {
        Put16(to, v >> 16);
        Put16(to, v & 0xFFFF);
    }

    /// <summary>
    /// Lies above 0xFFFF, so only a format 12 map can hold it.
    /// </summary>
    private const int Dragon = 0x1F409;

    /// <summary>
    /// The gap from 0x7F to 0x9F gives the tests a missing code point between two ranges.
    /// </summary>
    private static readonly (int, int)[] Latin = [(0x20, 0x7E), (0xA0, 0x17F)];

    [Theory]
    [InlineData(false, 'A', true)]
    [InlineData(false, 0xE9, true)]
    [InlineData(false, 0x7F, false)]
    [InlineData(false, 0x400, false)]
    [InlineData(true, 0xE9, true)]
    [InlineData(true, 0x1F408, false)]
    public void TheCharacterMap_SaysWhichCodePointsHaveGlyphs(bool full, int cp, bool has)
    {
        var font = FontFile.Parse(Font(Latin, full))!;
        Assert.Equal(has, font.Has(cp));
    }

    [Fact]
    public void AFullCharacterMap_ReachesBeyondTheBasicPlane_AndTheBaselineComesFromTheHeader()
    {
        var font = FontFile.Parse(Font([(0x2600, 0x27BF), (Dragon, Dragon)], full: true, ascent: 900, descent: -300))!;
        Assert.True(font.Has(Dragon));
        Assert.True(font.Has(0x2764));
        Assert.False(font.Has(Dragon + 1));
        // The baseline is the ascent's share of the full height: 900 / (900 + 300) = 0.75.
        Assert.Equal(0.75f, font.Baseline, 3);
    }

    [Theory]
    [InlineData(Dragon, 1)]
    [InlineData(0xE9, 0)]
    [InlineData(0x2764, 1)]
    // Nothing has it: a box stands in, never the first font's question mark.
    [InlineData(0x10FFFD, -1)]
    public void AMissingGlyph_IsTakenFromTheFirstFontThatHasIt(int cp, int expected)
    {
        FontFile?[] chain =
        [
            FontFile.Parse(Font(Latin, full: false)),
            FontFile.Parse(Font([(0x2600, 0x27BF), (Dragon, Dragon)], full: true)),
        ];
        Assert.Equal(expected, Glyphs.Choose(cp, chain));
    }

    /// <summary>
    /// The first font maps the dragon but has no outlines, and the second place is null, as for a
    /// font that could not be read. Both must be passed over without shifting the index, so the
    /// answer is 2.
    /// </summary>
    [Fact]
    public void AColourBitmapFont_IsPassedOver_ForAnOutlineFontBehindIt()
    {
        FontFile?[] chain =
        [
            FontFile.Parse(Font([(Dragon, Dragon)], full: true, outlines: "CBDT")),
            null,
            FontFile.Parse(Font([(Dragon, Dragon)], full: true)),
        ];
        Assert.False(chain[0]!.HasOutlines);
        Assert.Equal(2, Glyphs.Choose(Dragon, chain));
    }

    /// <summary>
    /// The second row has a valid version number but announces nine tables and ends before the
    /// first record.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 })]
    public void AFileThatIsNoFont_IsNone(byte[] data) => Assert.Null(FontFile.Parse(data));

    [Fact]
    public void JoinersAndVariationSelectors_DrawNothing_AndAskForNoFont()
    {
        Assert.All(new[] { 0xFE0F, 0x200D, 0xE0067 }, cp => Assert.True(Glyphs.Invisible(cp)));
        Assert.All(new[] { 'a', 0xE9, Dragon }, cp => Assert.False(Glyphs.Invisible(cp)));
    }

    [SkippableFact]
    public void OnThisSystem_TheDragonComesFromAStandInFont_AndTheAccentFromTheTextsOwn()
    {
        const string own = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var system = Fallbacks.SystemFiles();
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        bool ready = File.Exists(own) && system.Any(p => FontFile.Load(p) is { HasOutlines: true } f && f.Has(Dragon));
        // CI installs an outline emoji font; elsewhere a machine may have none.
        Assert.False(ci && !ready, "CI must have DejaVu and an outline font with emoji");
        Skip.IfNot(ready, "no outline font with emoji here");
        // The text's own font takes place 0, so place n in the chain is system[n - 1], which the
        // file name check below relies on.
        FontFile?[] chain = [FontFile.Load(own), .. system.Select(FontFile.Load)];
        Assert.Equal(0, Glyphs.Choose(0xE9, chain));
        int dragon = Glyphs.Choose(Dragon, chain);
        Assert.True(dragon > 0);
        Assert.DoesNotContain("Color", Path.GetFileName(system[dragon - 1]), StringComparison.Ordinal);
        Assert.Equal(-1, Glyphs.Choose(0x10FFFD, chain));
    }
}
