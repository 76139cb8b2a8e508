namespace Herobook.Rendering;

/// <summary>A line of laid-out text: its range in the string (trailing blanks included, the line break not)
/// and its drawn width (trailing blanks left out).</summary>
internal readonly record struct TextLine(int Start, int Length, float Width)
{
    public int End => Start + Length;
}

/// <summary>Word wrapping and caret geometry over additive glyph advances (raylib does not kern), so it
/// needs only the advance of each code point at the size in use.</summary>
internal static class TextLayout
{
    /// <summary>Splits at line breaks, then wraps each line at blanks to fit maxWidth; a word longer than the
    /// width is broken between letters. A width of infinity only splits at line breaks.</summary>
    public static List<TextLine> Wrap(string text, float maxWidth, Func<int, float> advance)
    {
        var lines = new List<TextLine>();
        int hardStart = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', hardStart);
            int hardEnd = nl < 0 ? text.Length : nl;
            WrapHardLine(text, hardStart, hardEnd, maxWidth, advance, lines);
            if (nl < 0)
            {
                return lines;
            }
            hardStart = nl + 1;
        }
    }

    private static void WrapHardLine(string text, int start, int end, float maxWidth, Func<int, float> advance, List<TextLine> lines)
    {
        int lineStart = start;
        float width = 0;           // width of [lineStart, i)
        int breakAt = -1;          // index just after the last blank run in the line
        float widthAtBreak = 0;    // width of [lineStart, breakAt) without its trailing blanks
        float inkWidth = 0;        // width of [lineStart, i) without trailing blanks
        int i = start;
        while (i < end)
        {
            int cp = CodePoints.At(text, i, out int len);
            float a = advance(cp);
            bool blank = cp == ' ' || cp == '\t';
            if (!blank && width + a > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakAt - lineStart, widthAtBreak));
                    width = Measure(text, breakAt, i - breakAt, advance);
                    inkWidth = width;
                    lineStart = breakAt;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, inkWidth));
                    width = 0;
                    inkWidth = 0;
                    lineStart = i;
                }
                breakAt = -1;
                continue;
            }
            width += a;
            if (blank)
            {
                breakAt = i + len;
                widthAtBreak = inkWidth;
            }
            else
            {
                inkWidth = width;
            }
            i += len;
        }
        lines.Add(new TextLine(lineStart, end - lineStart, inkWidth));
    }

    public static float Measure(string text, int start, int length, Func<int, float> advance)
    {
        float w = 0;
        int end = start + length;
        for (int i = start; i < end;)
        {
            int cp = CodePoints.At(text, i, out int len);
            w += advance(cp);
            i += len;
        }
        return w;
    }

    /// <summary>The line that holds the caret; a caret at a wrap point belongs to the lower line.</summary>
    public static int LineOf(List<TextLine> lines, int caret)
    {
        for (int i = lines.Count - 1; i > 0; i--)
        {
            if (lines[i].Start <= caret)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>The caret index within a line nearest to x (measured from the line's left).</summary>
    public static int IndexAt(string text, TextLine line, float x, Func<int, float> advance)
    {
        float w = 0;
        for (int i = line.Start; i < line.End;)
        {
            int cp = CodePoints.At(text, i, out int len);
            float a = advance(cp);
            if (x < w + a / 2)
            {
                return i;
            }
            w += a;
            i += len;
        }
        return line.End;
    }
}

internal static class CodePoints
{
    /// <summary>The code point at i, reading a surrogate pair as one; a lone surrogate stands for itself.</summary>
    public static int At(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }
}
