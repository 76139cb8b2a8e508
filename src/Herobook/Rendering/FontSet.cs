using System.Numerics;
using Herobook.Ui;
using Herobook.Window;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Herobook.Rendering;

/// <summary>One loaded font at one pixel size, with its glyph advances kept on the managed side so that
/// measuring and wrapping never call into raylib. A code point the font has no glyph for measures as whatever
/// stands in for it (another font's glyph, or a box).</summary>
internal sealed class SizedFont
{
    private readonly Dictionary<int, float> advances;
    private readonly Func<int, float, float> missing;

    /// <summary>covers says which loaded code points the file really has a glyph for (raylib loads an empty one
    /// for the others); missing gives the advance, at a size, of a code point the font lacks.</summary>
    public unsafe SizedFont(Font font, bool owned, float spacingPerSize, Func<int, bool>? covers = null, Func<int, float, float>? missing = null)
    {
        Font = font;
        Coverage = font.Texture.Format == PixelFormat.UncompressedGrayscale;
        Owned = owned;
        SpacingPerSize = spacingPerSize;
        advances = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (covers is not null && !covers(g.Value))
            {
                continue;
            }
            // raylib's own rule: the advance, or the glyph's width when the advance is 0 (the built-in font).
            float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances.TryAdd(g.Value, a);
        }
        this.missing = missing ?? ((_, size) => Glyphs.BoxAdvance(size));
    }

    public Font Font { get; }
    public bool Owned { get; }

    /// <summary>The atlas holds only the glyphs' coverage, one byte a pixel: drawn with the coverage shader.</summary>
    public bool Coverage { get; }
    public int BaseSize => Font.BaseSize;
    /// <summary>Extra room between letters per unit of size (raylib's built-in font needs some).</summary>
    public float SpacingPerSize { get; }

    /// <summary>Whether this font draws the code point itself.</summary>
    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Advance of a code point when drawn at size (spacing included), in the units of size.</summary>
    public float Advance(int codepoint, float size) =>
        advances.TryGetValue(codepoint, out float a) ? a * size / BaseSize + SpacingPerSize * size
        : Glyphs.Invisible(codepoint) ? 0 : missing(codepoint, size);
}

/// <summary>A font rasterised off the main thread: glyphs and atlas in native memory, waiting for its texture.</summary>
internal sealed unsafe class BakedFont
{
    public required Face Face { get; init; }
    public required int Rung { get; init; }
    public required GlyphInfo* Glyphs { get; init; }
    public required Rectangle* Recs { get; init; }
    public required int Count { get; init; }
    public required Image Atlas { get; init; }
}

/// <summary>The three faces (body, bold, titles) on a ladder of pixel sizes. The sizes the screens need at the
/// window's scale are rasterised at start-up, in parallel and while the window opens; only the texture upload
/// waits for the window. A much larger window later adds the missing rungs once. Text is drawn from the
/// nearest rung at or above its pixel size, so it is only ever scaled down a little.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel sizes about 1.2 apart.</summary>
    public static readonly int[] Ladder = [10, 12, 14, 17, 20, 24, 29, 35, 42, 50, 60, 72, 86, 104, 124, 149, 179, 215];

    /// <summary>raylib's own padding around each glyph in the atlas.</summary>
    private const int Padding = 4;

    private readonly string?[] paths = new string?[3];
    private readonly byte[]?[] files = new byte[]?[3];
    private readonly Lock fileGate = new();
    private int[] codepoints = CodePointList.For([]);
    private readonly Dictionary<(Face, int), SizedFont> loaded = [];
    private readonly Dictionary<(Face, int), BakedFont> pending = [];
    private SizedFont? builtIn;
    private readonly FontFile?[] faceFiles = new FontFile?[3];
    private readonly Fallbacks fallbacks = new();

    /// <summary>The Ui:Font value that asks for raylib's own bitmap font.</summary>
    public const string BuiltIn = "builtin";

    public FontSet(UiSettings ui)
    {
        if (string.Equals(ui.Font, BuiltIn, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        paths[(int)Face.Regular] = FontFinder.Find(ui.Font, FontFinder.Regular, Notes);
        paths[(int)Face.Bold] = FontFinder.Find(ui.BoldFont, FontFinder.Bold, Notes) ?? paths[(int)Face.Regular];
        paths[(int)Face.Title] = FontFinder.Find(ui.TitleFont, FontFinder.Title, Notes) ?? paths[(int)Face.Bold];
        if (File.Exists(ui.Font) && string.IsNullOrWhiteSpace(ui.BoldFont) && string.IsNullOrWhiteSpace(ui.TitleFont))
        {
            // One chosen font is used for everything rather than mixed with a system face.
            paths[(int)Face.Bold] = paths[(int)Face.Title] = paths[(int)Face.Regular];
        }
        if (paths[(int)Face.Regular] is null)
        {
            Notes.Add("No TrueType font found; using raylib's built-in font. Set Ui:Font to a .ttf file for better text.");
        }
    }

    /// <summary>Warnings gathered before the log exists.</summary>
    public List<string> Notes { get; } = [];

    public string? PathOf(Face face) => paths[(int)face];

    public int LoadedCount => loaded.Count + pending.Count;

    /// <summary>Sets the code points to load: the base set plus everything the app's texts use.</summary>
    public void UseTexts(IEnumerable<string> texts) => codepoints = CodePointList.For(texts);

    public static int Rung(float pixelSize)
    {
        foreach (var r in Ladder)
        {
            if (r >= pixelSize - 0.01f)
            {
                return r;
            }
        }
        return Ladder[^1];
    }

    /// <summary>Rasterises the rungs that these (face, pixel size) needs call for; safe off the main thread.</summary>
    public List<BakedFont> Bake(IEnumerable<(Face Face, float Pixels)> needs)
    {
        var jobs = needs.Select(n => (n.Face, Rung: Rung(n.Pixels))).Distinct()
            .Where(j => paths[(int)j.Face] is not null).ToList();
        var baked = new BakedFont?[jobs.Count];
        Parallel.For(0, jobs.Count, i => baked[i] = BakeOne(jobs[i].Face, jobs[i].Rung));
        return [.. baked.Where(b => b is not null).Select(b => b!)];
    }

    private unsafe BakedFont? BakeOne(Face face, int rung)
    {
        var data = FileOf(face);
        if (data is null)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(p, data.Length, rung, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        var atlas = PackCoverage(glyphs, codepoints.Length, out var recs);
        // Each glyph's own bitmap is in the atlas now; drawing never reads them again, so they go.
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (glyphs[i].Image.Data != null)
            {
                Raylib.MemFree(glyphs[i].Image.Data);
                glyphs[i].Image.Data = null;
            }
        }
        return new BakedFont { Face = face, Rung = rung, Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    /// <summary>Lays the glyphs out on an atlas of one channel (coverage), tallest first in rows. Both sides stay
    /// powers of two, so that every glyph's corners are exact texture coordinates and text comes out the same
    /// pixels whether a frame is drawn to the window or into the kept picture; of the widths that could hold them,
    /// the one with the smallest texture is taken. raylib's own atlas guesses its height from the text size and
    /// often doubles what the glyphs need.</summary>
    private static unsafe Image PackCoverage(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        var order = Enumerable.Range(0, count).OrderByDescending(i => glyphs[i].Image.Height).ToArray();
        int square = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Sqrt(area)));
        int width = 0, height = 0;
        foreach (int candidate in new[] { square / 2, square, square * 2 })
        {
            if (candidate < widest)
            {
                continue;
            }
            int needed = (int)BitOperations.RoundUpToPowerOf2((uint)Layout(glyphs, order, candidate, null));
            long size = (long)candidate * needed, best = (long)width * height;
            // Of two the same size, the squarer: a very large rung then stays within what older GPUs take.
            if (width == 0 || size < best || (size == best && Math.Max(candidate, needed) < Math.Max(width, height)))
            {
                (width, height) = (candidate, needed);
            }
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        Layout(glyphs, order, width, recs);
        // The padding and the gaps must be empty: bilinear filtering reads the texels around each glyph.
        var data = (byte*)Raylib.MemAlloc((uint)(width * height));
        new Span<byte>(data, width * height).Clear();
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale)
            {
                continue;
            }
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
            {
                new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(new Span<byte>(data + (oy + row) * width + ox, img.Width));
            }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>Places the glyphs in rows of this width; gives the height they take, and their places when asked.</summary>
    private static unsafe int Layout(GlyphInfo* glyphs, int[] order, int width, Rectangle* recs)
    {
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            if (recs != null)
            {
                recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            }
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return Math.Max(1, y + rowHeight);
    }

    /// <summary>Back to raylib's grey and alpha, for a driver without the coverage shader.</summary>
    private static unsafe Image GreyAndAlpha(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale || atlas.Data == null)
        {
            return atlas;
        }
        int n = atlas.Width * atlas.Height;
        var two = (byte*)Raylib.MemAlloc((uint)(2 * n));
        var one = (byte*)atlas.Data;
        for (int i = 0; i < n; i++)
        {
            two[2 * i] = 255;
            two[2 * i + 1] = one[i];
        }
        Raylib.MemFree(atlas.Data);
        atlas.Data = two;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
        return atlas;
    }

    private byte[]? FileOf(Face face)
    {
        lock (fileGate)
        {
            if (files[(int)face] is { } cached)
            {
                return cached;
            }
            try
            {
                var bytes = File.ReadAllBytes(paths[(int)face]!);
                faceFiles[(int)face] = FontFile.Parse(bytes);
                return files[(int)face] = bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Notes.Add($"Could not read the font {paths[(int)face]}: {e.Message}");
                paths[(int)face] = null;
                return null;
            }
        }
    }

    /// <summary>Takes baked fonts; each gets its texture the first time text is drawn with it (main thread only),
    /// so the first frame waits only for the sizes it shows.</summary>
    public void Adopt(IEnumerable<BakedFont> baked)
    {
        foreach (var b in baked)
        {
            pending[(b.Face, b.Rung)] = b;
        }
    }

    /// <summary>Makes one waiting texture now; false when none waits. Fills the main thread's idle moments at
    /// start-up, so the first frame finds its fonts ready.</summary>
    public bool UploadNext()
    {
        foreach (var b in pending.Values)
        {
            Upload(b);
            return true;
        }
        return false;
    }

    private unsafe SizedFont? Upload(BakedFont b)
    {
        pending.Remove((b.Face, b.Rung));
        var atlas = CoverageShader.Get() is null ? GreyAndAlpha(b.Atlas) : b.Atlas;
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font
        {
            BaseSize = b.Rung,
            GlyphCount = b.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = b.Recs,
            Glyphs = b.Glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var file = faceFiles[(int)b.Face];
        Face face = b.Face;
        int rung = b.Rung;
        return loaded[(b.Face, b.Rung)] = new SizedFont(font, owned: true, spacingPerSize: 0,
            file is null ? null : file.Has, (cp, size) => StandIn(face, rung, cp, size));
    }

    private bool TryFont(Face face, int rung, out SizedFont font)
    {
        if (loaded.TryGetValue((face, rung), out font!))
        {
            return true;
        }
        if (pending.TryGetValue((face, rung), out var b) && Upload(b) is { } f)
        {
            font = f;
            return true;
        }
        return false;
    }

    /// <summary>The font to draw text of this face at this pixel size.</summary>
    public SizedFont Get(Face face, float pixelSize)
    {
        if (paths[(int)face] is null)
        {
            return builtIn ??= new SizedFont(Raylib.GetFontDefault(), owned: false, spacingPerSize: 0.1f,
                missing: (cp, size) => StandIn(Face.Regular, Rung(size), cp, size));
        }
        int rung = Rung(pixelSize);
        if (TryFont(face, rung, out var f))
        {
            return f;
        }
        // Text shrunk to fit borrows the next rung up rather than rasterising one of its own.
        foreach (var r in Ladder)
        {
            if (r > rung && r <= rung * 2 && TryFont(face, r, out var larger))
            {
                return larger;
            }
        }
        Adopt(Bake([(face, rung)]));
        if (TryFont(face, rung, out f))
        {
            return f;
        }
        paths[(int)face] = null;
        return Get(face, pixelSize);
    }

    /// <summary>The font that draws a code point this face lacks, at the face's rung, and how far down to move its
    /// glyph so that the baselines meet; null when no font on the system has it (a box stands in).</summary>
    public (SizedFont Font, float Shift)? Fallback(Face face, int rung, int codepoint)
    {
        var own = paths[(int)face];
        if (fallbacks.For(own, codepoint, rung) is not { } found)
        {
            return null;
        }
        float ownBaseline = faceFiles[(int)face]?.Baseline ?? found.Baseline;
        return (found.Font, ownBaseline - found.Baseline);
    }

    private float StandIn(Face face, int rung, int codepoint, float size) =>
        Fallback(face, rung, codepoint) is { } f ? f.Font.Advance(codepoint, size) : Glyphs.BoxAdvance(size);

    /// <summary>Frees fonts that a wider one replaced; called between frames, when no draw call still uses them.</summary>
    public void ReleaseRetired() => fallbacks.ReleaseRetired();

    public unsafe void Dispose()
    {
        fallbacks.Dispose();
        foreach (var f in loaded.Values.Where(f => f.Owned))
        {
            Raylib.UnloadFont(f.Font);
        }
        loaded.Clear();
        foreach (var b in pending.Values)
        {
            Raylib.UnloadImage(b.Atlas);
            Raylib.UnloadFontData(b.Glyphs, b.Count);
            Raylib.MemFree(b.Recs);
        }
        pending.Clear();
    }

    /// <summary>Every (face, size in canvas units) that the tree's texts use, hidden panels included.</summary>
    public static IEnumerable<(Face Face, float Size)> SizesIn(Widget root)
    {
        foreach (var w in root.Descendants())
        {
            switch (w)
            {
                case Label l:
                    yield return (Theme.FaceOf(l.Style), l.FontSize);
                    break;
                case TextField f:
                    yield return (Renderer.FieldFace(f), f.FontSize);
                    break;
                case CheckBox c:
                    yield return (Face.Regular, c.FontSize);
                    break;
                case Dropdown d:
                    yield return (Face.Regular, d.FontSize);
                    break;
            }
        }
    }

    /// <summary>Every text the tree shows or may show before typing: labels, placeholders, captions, options.</summary>
    public static IEnumerable<string> TextsIn(Widget root)
    {
        foreach (var w in root.Descendants())
        {
            switch (w)
            {
                case Label l:
                    yield return l.Text;
                    break;
                case TextField f:
                    yield return f.Placeholder;
                    yield return f.Text;
                    break;
                case CheckBox c:
                    yield return c.Caption;
                    break;
                case Dropdown d:
                    foreach (var o in d.Options)
                    {
                        yield return o;
                    }
                    break;
            }
        }
    }
}

/// <summary>The code points every font is loaded with. Without an explicit list raylib loads ASCII only.</summary>
internal static class CodePointList
{
    /// <summary>Typographic quotes and apostrophe, dashes, ellipsis, bullet, minus, euro and the like.</summary>
    private static readonly int[] Punctuation =
        [0x2010, 0x2011, 0x2012, 0x2013, 0x2014, 0x2015, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E,
         0x2020, 0x2021, 0x2022, 0x2026, 0x2030, 0x2032, 0x2033, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212, 0x223C];

    public static int[] For(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            set.Add(c);
        }
        // Latin-1 letters and signs, and Latin Extended-A for names typed in most European languages.
        for (int c = 0xA0; c <= 0x17F; c++)
        {
            set.Add(c);
        }
        set.UnionWith(Punctuation);
        foreach (var t in texts)
        {
            for (int i = 0; i < t.Length;)
            {
                int cp = CodePoints.At(t, i, out int len);
                if (cp >= 0x20 && !char.IsSurrogate((char)Math.Min(cp, 0xFFFF)))
                {
                    set.Add(cp);
                }
                i += len;
            }
        }
        return [.. set];
    }
}

/// <summary>Finds a TrueType file: the setting first, then the usual places on Linux, Windows and macOS.</summary>
internal static class FontFinder
{
    private static readonly string[] LinuxDirs =
        ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
         "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation-sans", "/usr/share/fonts/liberation-serif",
         "/usr/share/fonts/truetype/liberation2", "/usr/share/fonts/truetype/noto", "/usr/share/fonts/noto",
         "/usr/share/fonts/google-noto", "/usr/local/share/fonts"];

    private static readonly string[] MacDirs = ["/System/Library/Fonts/Supplemental", "/Library/Fonts", "/System/Library/Fonts"];

    public static readonly string[] Regular =
        ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf"];

    public static readonly string[] Bold =
        ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf"];

    public static readonly string[] Title =
        ["DejaVuSerif-Bold.ttf", "LiberationSerif-Bold.ttf", "NotoSerif-Bold.ttf", "georgiab.ttf", "Georgia Bold.ttf", "timesbd.ttf", "Times New Roman Bold.ttf"];

    public static string? Find(string setting, string[] names, List<string> notes)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting))
            {
                return setting;
            }
            notes.Add($"The font {setting} does not exist; looking for a system font");
        }
        foreach (var dir in Directories())
        {
            foreach (var name in names)
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p))
                {
                    return p;
                }
            }
        }
        return null;
    }

    private static IEnumerable<string> Directories()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            foreach (var d in MacDirs)
            {
                yield return d;
            }
        }
        else
        {
            foreach (var d in LinuxDirs)
            {
                yield return d;
            }
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts");
        }
    }
}
