using Herobook.Ui;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Herobook.Print;

internal enum Face
{
    Regular,
    Bold,
    Title,
}

/// <summary>The app's light palette as ink on paper: fills stay pale, so a black-and-white print keeps every word.</summary>
internal static class Ink
{
    private static XColor C(uint rgb) => XColor.FromArgb(unchecked((int)(0xFF000000 | rgb)));

    public static readonly XColor Text = C(Palette.Light.Ink);
    public static readonly XColor Soft = C(Palette.Light.InkSoft);
    public static readonly XColor Muted = C(Palette.Light.Muted);
    public static readonly XColor Heading = C(Palette.Light.Heading);
    public static readonly XColor Card = C(Palette.Light.CardFill);
    public static readonly XColor Edge = C(Palette.Light.CardEdge);
    public static readonly XColor Parchment = C(Palette.Light.Parchment);
    public static readonly XColor ParchmentLow = C(Palette.Light.ParchmentLow);
    public static readonly XColor Gold = C(Palette.Light.Gold);
    public static readonly XColor Field = C(Palette.Light.FieldFill);
}

/// <summary>The document being written: pages of one size with margins, fonts by face and size, and a cursor that
/// runs down the page and onto a new one when the page is full.</summary>
internal sealed class Pages : IDisposable
{
    public const double Margin = 36;
    private const double FooterRoom = 14;

    private readonly string[] families;
    private readonly Dictionary<(Face, double), XFont> fonts = [];
    private readonly Action<Pages> runningHead;
    private readonly XPdfFontOptions unicode = new(PdfFontEncoding.Unicode);

    public Pages(PdfDocument doc, Paper paper, string[] families, Action<Pages> runningHead)
    {
        Doc = doc;
        this.families = families;
        this.runningHead = runningHead;
        (Width, Height) = paper == Paper.Letter ? (612.0, 792.0) : (595.28, 841.89);
    }

    public PdfDocument Doc { get; }
    public double Width { get; }
    public double Height { get; }
    public double Left => Margin;
    public double Right => Width - Margin;
    public double ContentWidth => Width - 2 * Margin;
    public double Top => Margin;
    /// <summary>Where a page's content ends, above the footer.</summary>
    public double Bottom => Height - Margin - FooterRoom;

    public XGraphics G { get; private set; } = null!;
    public double Y { get; set; }
    public int PageCount => Doc.PageCount;

    public XFont Font(Face face, double size)
    {
        if (!fonts.TryGetValue((face, size), out var f))
        {
            f = fonts[(face, size)] = new XFont(families[(int)face], size, XFontStyleEx.Regular, unicode);
        }
        return f;
    }

    /// <summary>A new page with its running head (for every page but the first); the cursor at its top.</summary>
    public void NewPage()
    {
        G?.Dispose();
        var page = Doc.AddPage();
        page.Width = XUnit.FromPoint(Width);
        page.Height = XUnit.FromPoint(Height);
        G = XGraphics.FromPdfPage(page);
        Y = Top;
        if (Doc.PageCount > 1)
        {
            runningHead(this);
        }
    }

    /// <summary>Moves to a new page unless this much height is left on this one.</summary>
    public bool Need(double height)
    {
        if (Y + height <= Bottom)
        {
            return false;
        }
        NewPage();
        return true;
    }

    public double Measure(string text, XFont font) => text.Length == 0 ? 0 : G.MeasureString(text, font).Width;

    public static double LineHeight(XFont font) => font.Size * 1.28;

    /// <summary>Text with its top at y.</summary>
    public void Text(string text, XFont font, XColor color, double x, double y, double width = 0, XStringAlignment align = XStringAlignment.Near)
    {
        if (text.Length == 0)
        {
            return;
        }
        double at = align switch
        {
            XStringAlignment.Center => x + (width - Measure(text, font)) / 2,
            XStringAlignment.Far => x + width - Measure(text, font),
            _ => x,
        };
        G.DrawString(text, font, new XSolidBrush(color), at, y + font.Size * 0.93);
    }

    /// <summary>Text on a baseline, so marks and words of different sizes sit on one line.</summary>
    public void OnBaseline(string text, XFont font, XColor color, double x, double baseline, double width = 0, XStringAlignment align = XStringAlignment.Near) =>
        Text(text, font, color, x, baseline - font.Size * 0.93, width, align);

    /// <summary>A one-line value that must fit its width: smaller type down to a floor, then wrapped.</summary>
    public XFont Fit(string text, Face face, double size, double width, double floor = 6)
    {
        var f = Font(face, size);
        while (Measure(text, f) > width && f.Size > floor)
        {
            f = Font(face, Math.Max(floor, Math.Round(f.Size - 0.5, 1)));
        }
        return f;
    }

    public void Box(double x, double y, double w, double h, XColor fill, double radius = 5, XColor? edge = null, double edgeWidth = 0.7)
    {
        var pen = new XPen(edge ?? Ink.Edge, edgeWidth);
        if (radius > 0)
        {
            G.DrawRoundedRectangle(pen, new XSolidBrush(fill), x, y, w, h, radius * 2, radius * 2);
        }
        else
        {
            G.DrawRectangle(pen, new XSolidBrush(fill), x, y, w, h);
        }
    }

    public void Rule(double x1, double y, double x2, XColor color, double width = 0.6) =>
        G.DrawLine(new XPen(color, width), x1, y, x2, y);

    /// <summary>Lines of text no wider than width: the text's own line breaks kept, words moved down, a word wider
    /// than the line broken where it must be.</summary>
    public List<string> Wrap(string text, XFont font, double width)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n'))
        {
            var para = raw.TrimEnd();
            if (para.Length == 0)
            {
                lines.Add("");
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (Measure(tryLine, font) <= width)
                {
                    line = tryLine;
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line);
                }
                line = word;
                while (line.Length > 1 && Measure(line, font) > width)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && Measure(line[..cut], font) > width)
                    {
                        cut--;
                    }
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Page numbers and the name along every page's foot, once the page count is known.</summary>
    public void Footers(string name)
    {
        G?.Dispose();
        G = null!;
        var font = Font(Face.Regular, 7);
        for (int i = 0; i < Doc.PageCount; i++)
        {
            using var g = XGraphics.FromPdfPage(Doc.Pages[i], XGraphicsPdfPageOptions.Append);
            G = g;
            double y = Height - Margin + 2;
            Rule(Left, y - 4, Right, Ink.Edge, 0.5);
            Text(name.Length > 0 ? name + " \u00B7 Herobook" : "Herobook", font, Ink.Muted, Left, y);
            Text($"Page {i + 1} of {Doc.PageCount}", font, Ink.Muted, Left, y, ContentWidth, XStringAlignment.Far);
        }
        G = null!;
    }

    public void Dispose() => G?.Dispose();
}
