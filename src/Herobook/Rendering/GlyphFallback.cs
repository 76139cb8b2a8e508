using System.Numerics;
using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>Rules for code points the text's own font has no glyph for.</summary>
internal static class Glyphs
{
    /// <summary>Marks that shape their neighbours and draw nothing themselves (variation selectors, joiners, tags):
    /// no font is looked for and no box drawn.</summary>
    public static bool Invisible(int cp) =>
        cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0000 and <= 0xE0FFF);

    /// <summary>The room a missing glyph's box takes, about a letter's width.</summary>
    public static float BoxAdvance(float size) => size * 0.6f;

    /// <summary>The outlined box drawn for a glyph no font has: a capital letter's height, on the baseline.</summary>
    public static Ui.Rect Box(float x, float top, float size) => new(x + size * 0.1f, top + size * 0.18f, size * 0.4f, size * 0.6f);

    /// <summary>The first font of the chain that has the code point as an outline, or -1 when none has.</summary>
    public static int Choose(int cp, IReadOnlyList<FontFile?> chain)
    {
        for (int i = 0; i < chain.Count; i++)
        {
            if (chain[i] is { HasOutlines: true } f && f.Has(cp))
            {
                return i;
            }
        }
        return -1;
    }
}

/// <summary>The fonts that stand in for missing glyphs: the face's own file first (for what the first load left
/// out), then outline fonts with wide coverage where the system has them. Nothing is read until a missing
/// glyph first shows; each stand-in font is loaded at a rung with just the code points asked of it so far, and
/// loaded again, wider, when a new one is asked for. Main thread only: loading makes a texture.</summary>
internal sealed class Fallbacks : IDisposable
{
    /// <summary>Outline fonts of wide coverage, best first. Colour emoji fonts (bitmaps only) are left out: raylib
    /// cannot rasterise them, and the outline check would pass them over anyway.</summary>
    private static readonly string[] Known =
    [
        "/usr/share/fonts/truetype/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/google-noto-emoji/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/noto/NotoEmoji-Regular.ttf",
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/truetype/ancient-scripts/Symbola.ttf",
        "/usr/share/fonts/gdouros-symbola/Symbola.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols-Regular.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/System/Library/Fonts/Apple Symbols.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    private static readonly string[] WindowsNames = ["seguiemj.ttf", "seguisym.ttf", "msyh.ttc", "arialuni.ttf"];

    private sealed class Loaded
    {
        public HashSet<int> Codepoints { get; } = [];
        public SizedFont? Font { get; set; }
        /// <summary>The last load failed; it is tried again only when a new code point is asked for.</summary>
        public bool Failed { get; set; }
    }

    private List<string>? system;
    private readonly Dictionary<string, FontFile?> files = [];
    private readonly Dictionary<string, byte[]> bytes = [];
    private readonly Dictionary<(string Own, int Cp), string?> chosen = [];
    private readonly Dictionary<(string Path, int Rung), Loaded> fonts = [];
    private readonly List<Font> retired = [];

    /// <summary>The system's stand-in fonts that exist, in the order they are tried.</summary>
    public static List<string> SystemFiles()
    {
        var found = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            found.AddRange(WindowsNames.Select(n => Path.Combine(dir, n)).Where(File.Exists));
            return found;
        }
        found.AddRange(Known.Where(File.Exists));
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts");
        foreach (var name in new[] { "NotoEmoji-Regular.ttf", "Symbola.ttf" })
        {
            var p = Path.Combine(home, name);
            if (File.Exists(p))
            {
                found.Add(p);
            }
        }
        return found;
    }

    /// <summary>The stand-in font for a code point the face (its file own, null for raylib's font) lacks, at a rung,
    /// with its baseline as a share of the size; null when no font has the glyph.</summary>
    public (SizedFont Font, float Baseline)? For(string? own, int cp, int rung)
    {
        var key = (own ?? "", cp);
        if (!chosen.TryGetValue(key, out var path))
        {
            chosen[key] = path = Pick(own, cp);
        }
        if (path is null || files[path] is not { } info)
        {
            return null;
        }
        if (!fonts.TryGetValue((path, rung), out var loaded))
        {
            fonts[(path, rung)] = loaded = new Loaded();
        }
        if (loaded.Codepoints.Add(cp) || (loaded.Font is null && !loaded.Failed))
        {
            Load(loaded, path, rung, info);
        }
        return loaded.Font is { } f ? (f, info.Baseline) : null;
    }

    private string? Pick(string? own, int cp)
    {
        system ??= SystemFiles();
        var chain = new List<string>(system.Count + 1);
        if (own is not null)
        {
            chain.Add(own);
        }
        chain.AddRange(system.Where(p => p != own));
        int at = Glyphs.Choose(cp, [.. chain.Select(Info)]);
        return at < 0 ? null : chain[at];
    }

    private FontFile? Info(string path)
    {
        if (!files.TryGetValue(path, out var info))
        {
            try
            {
                var data = File.ReadAllBytes(path);
                info = FontFile.Parse(data);
                if (info is { HasOutlines: true })
                {
                    bytes[path] = data;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                info = null;
            }
            files[path] = info;
        }
        return info;
    }

    private unsafe void Load(Loaded loaded, string path, int rung, FontFile info)
    {
        loaded.Failed = true;
        if (!bytes.TryGetValue(path, out var data))
        {
            return;
        }
        var cps = loaded.Codepoints.Order().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* c = cps)
        {
            glyphs = Raylib.LoadFontData(p, data.Length, rung, c, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return;
        }
        for (int i = 0; i < cps.Length; i++)
        {
            // A symbol that the file gives no advance (some do) still takes its own room rather than overprint.
            if (glyphs[i].AdvanceX <= 0 && glyphs[i].Image.Width > 0)
            {
                glyphs[i].OffsetX = Math.Max(0, glyphs[i].OffsetX);
                glyphs[i].AdvanceX = glyphs[i].OffsetX + glyphs[i].Image.Width;
            }
        }
        var atlas = Pack(glyphs, cps.Length, out var recs);
        for (int i = 0; i < cps.Length; i++)
        {
            if (glyphs[i].Image.Data != null)
            {
                Raylib.MemFree(glyphs[i].Image.Data);
                glyphs[i].Image.Data = null;
            }
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        var font = new Font { BaseSize = rung, GlyphCount = cps.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        if (loaded.Font is { } old)
        {
            // This frame may still draw with the narrower one.
            retired.Add(old.Font);
        }
        loaded.Font = new SizedFont(font, owned: true, spacingPerSize: 0, info.Has);
        loaded.Failed = false;
    }

    private const int Padding = 2;

    /// <summary>Lays a few glyphs out in rows on an atlas of their own. raylib's own atlas guesses its size from the
    /// text size and, for a handful of glyphs taller than that size (emoji often are), leaves the last one out.</summary>
    private static unsafe Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        int area = 0, widest = 1;
        for (int i = 0; i < count; i++)
        {
            area += (glyphs[i].Image.Width + 2 * Padding) * (glyphs[i].Image.Height + 2 * Padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        int width = Math.Max(widest, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, (int)Math.Sqrt(area * 1.3))));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);
        // Grey and alpha, as raylib's own font atlases are: white, with the glyph's coverage as alpha.
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int k = 0; k < width * height; k++)
        {
            data[2 * k] = 255;
            data[2 * k + 1] = 0;
        }
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null)
            {
                continue;
            }
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int row = 0; row < img.Height; row++)
            {
                for (int col = 0; col < img.Width; col++)
                {
                    data[2 * ((oy + row) * width + ox + col) + 1] = src[row * img.Width + col];
                }
            }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    public void ReleaseRetired()
    {
        foreach (var f in retired)
        {
            Raylib.UnloadFont(f);
        }
        retired.Clear();
    }

    public void Dispose()
    {
        ReleaseRetired();
        foreach (var l in fonts.Values)
        {
            if (l.Font is { } f)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
        fonts.Clear();
    }
}
