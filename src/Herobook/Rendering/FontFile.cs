using System.Buffers.Binary;

namespace Herobook.Rendering;

/// <summary>What the renderer needs to know of a TrueType or OpenType file before asking raylib to load it: which
/// code points it has a glyph for (its character map), where its baseline sits, and whether its glyphs are
/// outlines raylib can rasterise (colour bitmap fonts are not).</summary>
internal sealed class FontFile
{
    private readonly (int First, int Last)[] ranges;

    private FontFile((int First, int Last)[] ranges, float baseline, bool outlines)
    {
        this.ranges = ranges;
        Baseline = baseline;
        HasOutlines = outlines;
    }

    /// <summary>The baseline's depth below the top of a line, as a share of the pixel size raylib loads it at.</summary>
    public float Baseline { get; }

    /// <summary>Glyphs drawn as outlines (glyf or CFF); a font of colour bitmaps alone cannot be rasterised.</summary>
    public bool HasOutlines { get; }

    public bool Has(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < ranges[mid].First)
            {
                hi = mid - 1;
            }
            else if (codepoint > ranges[mid].Last)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Reads a file, or null when it cannot be read or is no font of a kind this knows.</summary>
    public static FontFile? Load(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Parses the first font of the data (a collection's first member); null when it is not a font.</summary>
    public static FontFile? Parse(byte[] data)
    {
        try
        {
            int start = 0;
            if (data.Length >= 16 && Tag(data, 0) == "ttcf")
            {
                start = (int)U32(data, 12);
            }
            int tables = U16(data, start + 4);
            int cmap = -1, hhea = -1;
            bool outlines = false;
            for (int i = 0; i < tables; i++)
            {
                int rec = start + 12 + 16 * i;
                string tag = Tag(data, rec);
                int offset = (int)U32(data, rec + 8);
                switch (tag)
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "glyf" or "CFF " or "CFF2": outlines = true; break;
                }
            }
            if (cmap < 0)
            {
                return null;
            }
            float baseline = 0.8f;
            if (hhea >= 0)
            {
                int ascent = I16(data, hhea + 4), descent = I16(data, hhea + 6);
                if (ascent - descent > 0)
                {
                    baseline = (float)ascent / (ascent - descent);
                }
            }
            return new FontFile(Merge(ReadCmap(data, cmap)), baseline, outlines);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The Unicode subtable's ranges: the full-repertoire format 12 when there is one, else format 4.</summary>
    private static List<(int, int)> ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int at = cmap + (int)U32(d, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            int format = U16(d, at);
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
            {
                best = at;
                bestFormat = format;
            }
        }
        var result = new List<(int, int)>();
        if (bestFormat == 12)
        {
            uint groups = U32(d, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)g * 12;
                result.Add(((int)U32(d, rec), (int)U32(d, rec + 4)));
            }
        }
        else if (bestFormat == 4)
        {
            int segs = U16(d, best + 6) / 2;
            int ends = best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int first = U16(d, starts + 2 * s), last = U16(d, ends + 2 * s);
                if (first == 0xFFFF)
                {
                    continue;
                }
                int rangeOffset = U16(d, offsets + 2 * s);
                if (rangeOffset == 0)
                {
                    // Every code point of the segment maps to a glyph, save the one that lands on glyph 0.
                    int delta = I16(d, deltas + 2 * s);
                    AddExcept(result, first, last, c => unchecked(c + delta & 0xFFFF) == 0);
                }
                else
                {
                    int at = offsets + 2 * s;
                    AddExcept(result, first, last, c => U16(d, at + rangeOffset + 2 * (c - first)) == 0);
                }
            }
        }
        return result;
    }

    private static void AddExcept(List<(int, int)> into, int first, int last, Func<int, bool> missing)
    {
        int runStart = -1;
        for (int c = first; c <= last; c++)
        {
            if (!missing(c))
            {
                if (runStart < 0)
                {
                    runStart = c;
                }
            }
            else if (runStart >= 0)
            {
                into.Add((runStart, c - 1));
                runStart = -1;
            }
        }
        if (runStart >= 0)
        {
            into.Add((runStart, last));
        }
    }

    private static (int, int)[] Merge(List<(int First, int Last)> ranges)
    {
        ranges.Sort();
        var merged = new List<(int First, int Last)>(ranges.Count);
        foreach (var r in ranges)
        {
            if (merged.Count > 0 && r.First <= merged[^1].Last + 1)
            {
                merged[^1] = (merged[^1].First, Math.Max(merged[^1].Last, r.Last));
            }
            else
            {
                merged.Add(r);
            }
        }
        return [.. merged];
    }

    private static string Tag(byte[] d, int at) => System.Text.Encoding.ASCII.GetString(d, at, 4);

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static int I16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
