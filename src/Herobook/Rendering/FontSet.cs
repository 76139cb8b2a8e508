using Herobook.Ui;
using Herobook.Window;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Herobook.Rendering;

/// <summary>One loaded font at one pixel size, with its glyph advances kept on the managed side so that
/// measuring and wrapping never call into raylib.</summary>
internal sealed class SizedFont
{
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;

    public unsafe SizedFont(Font font, bool owned, float spacingPerSize)
    {
        Font = font;
        Owned = owned;
        SpacingPerSize = spacingPerSize;
        advances = new Dictionary<int, float>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // raylib's own rule: the advance, or the glyph's width when the advance is 0 (the built-in font).
            float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances.TryAdd(g.Value, a);
        }
        fallback = advances.TryGetValue('?', out float q) ? q : font.BaseSize / 2f;
    }

    public Font Font { get; }
    public bool Owned { get; }
    public int BaseSize => Font.BaseSize;
    /// <summary>Extra room between letters per unit of size (raylib's built-in font needs some).</summary>
    public float SpacingPerSize { get; }

    /// <summary>Advance of a code point when drawn at size (spacing included), in the units of size.</summary>
    public float Advance(int codepoint, float size) =>
        (advances.TryGetValue(codepoint, out float a) ? a : fallback) * size / BaseSize + SpacingPerSize * size;
}

/// <summary>The three faces (body, bold, titles) on a ladder of pixel sizes. The sizes the screens need at the
/// window's scale are loaded at start-up; a much larger window later adds the missing rungs once. Text is
/// always drawn from the nearest rung at or above its pixel size, so it is only ever scaled down a little.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel sizes about 1.2 apart.</summary>
    public static readonly int[] Ladder = [10, 12, 14, 17, 20, 24, 29, 35, 42, 50, 60, 72, 86, 104, 124, 149, 179, 215];

    private readonly string?[] paths = new string?[3];
    private readonly int[] codepoints;
    private readonly Dictionary<(Face, int), SizedFont> loaded = [];
    private readonly ILogger log;
    private SizedFont? builtIn;

    public FontSet(UiSettings ui, IEnumerable<string> appTexts, ILogger log)
    {
        this.log = log;
        paths[(int)Face.Regular] = FontFinder.Find(ui.Font, FontFinder.Regular, log);
        paths[(int)Face.Bold] = FontFinder.Find(ui.BoldFont, FontFinder.Bold, log) ?? paths[(int)Face.Regular];
        paths[(int)Face.Title] = FontFinder.Find(ui.TitleFont, FontFinder.Title, log) ?? paths[(int)Face.Bold];
        if (File.Exists(ui.Font) && string.IsNullOrWhiteSpace(ui.BoldFont) && string.IsNullOrWhiteSpace(ui.TitleFont))
        {
            // One chosen font is used for everything rather than mixed with a system face.
            paths[(int)Face.Bold] = paths[(int)Face.Title] = paths[(int)Face.Regular];
        }
        codepoints = CodePointList.For(appTexts);
        if (paths[(int)Face.Regular] is null)
        {
            log.LogWarning("No TrueType font found; using raylib's built-in font. Set Ui:Font to a .ttf file for better text.");
        }
    }

    public string? PathOf(Face face) => paths[(int)face];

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

    /// <summary>The font to draw text of this face at this pixel size.</summary>
    public SizedFont Get(Face face, float pixelSize)
    {
        var path = paths[(int)face];
        if (path is null)
        {
            return builtIn ??= new SizedFont(Raylib.GetFontDefault(), owned: false, spacingPerSize: 0.1f);
        }
        int rung = Rung(pixelSize);
        if (loaded.TryGetValue((face, rung), out var f))
        {
            return f;
        }
        // Text shrunk to fit borrows the next loaded rung up rather than loading one of its own.
        foreach (var r in Ladder)
        {
            if (r > rung && r <= rung * 2 && loaded.TryGetValue((face, r), out var larger))
            {
                return larger;
            }
        }
        f = Load(face, path, rung);
        loaded[(face, rung)] = f;
        return f;
    }

    /// <summary>Loads every rung that the given (face, pixel size) pairs need.</summary>
    public void Preload(IEnumerable<(Face Face, float Pixels)> needs)
    {
        foreach (var (face, px) in needs.Select(n => (n.Face, Rung(n.Pixels))).Distinct())
        {
            Get(face, px);
        }
    }

    public int LoadedCount => loaded.Count;

    private SizedFont Load(Face face, string path, int rung)
    {
        var font = Raylib.LoadFontEx(path, rung, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.LogWarning("Could not load the font {Path}; using raylib's built-in font for {Face}", path, face);
            paths[(int)face] = null;
            return Get(face, rung);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new SizedFont(font, owned: true, spacingPerSize: 0);
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values.Where(f => f.Owned))
        {
            Raylib.UnloadFont(f.Font);
        }
        loaded.Clear();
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
         0x2020, 0x2021, 0x2022, 0x2026, 0x2030, 0x2032, 0x2033, 0x2039, 0x203A, 0x20AC, 0x2122, 0x2212];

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

    public static string? Find(string setting, string[] names, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (File.Exists(setting))
            {
                return setting;
            }
            log.LogWarning("The font {Font} does not exist; looking for a system font", setting);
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
