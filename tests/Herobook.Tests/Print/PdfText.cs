using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;

namespace Herobook.Tests.Print;

/// <summary>A PDF read back with PdfPig: each page's text as lines, words of one baseline in order from left to right.</summary>
internal sealed class PdfText
{
    public PdfText(byte[] bytes)
    {
        using var doc = PdfDocument.Open(bytes);
        Pages = [.. doc.GetPages().Select(p => new PageText(p))];
    }

    public static PdfText Of(string path) => new(File.ReadAllBytes(path));

    public List<PageText> Pages { get; }

    /// <summary>The 1-based pages whose lines hold the text.</summary>
    public List<int> PagesWith(string text) => [.. Pages.Select((p, i) => (p, i)).Where(x => x.p.Has(text)).Select(x => x.i + 1)];
}

internal sealed class PageText
{
    public PageText(Page page)
    {
        Width = page.Width;
        Height = page.Height;
        Words = [.. page.GetWords()];
        // Words whose baselines are within two points are one line.
        var rows = new List<List<Word>>();
        foreach (var w in Words.OrderByDescending(w => w.BoundingBox.Bottom))
        {
            if (rows.Count > 0 && rows[^1][0].BoundingBox.Bottom - w.BoundingBox.Bottom < 2)
            {
                rows[^1].Add(w);
            }
            else
            {
                rows.Add([w]);
            }
        }
        Lines = [.. rows.Select(r => string.Join(" ", r.OrderBy(w => w.BoundingBox.Left).Select(w => w.Text)))];
        FontNames = [.. page.Letters.Select(l => l.FontName ?? "").Distinct()];
    }

    public double Width { get; }
    public double Height { get; }
    public List<Word> Words { get; }
    public List<string> Lines { get; }
    public List<string> FontNames { get; }

    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The nearest word left of the anchor, level with it within a line or so.</summary>
    public string? LeftOf(string anchor)
    {
        var a = Words.First(w => w.Text == anchor).BoundingBox;
        return Words.Where(w => w.BoundingBox.Right <= a.Left && w.BoundingBox.Right > a.Left - 40
                && Math.Abs(w.BoundingBox.Centroid.Y - a.Centroid.Y) < 12)
            .OrderByDescending(w => w.BoundingBox.Right).Select(w => w.Text).FirstOrDefault();
    }

    /// <summary>The first word of this text below the word anchor, within its column and within distance points.</summary>
    public string? Below(string anchor, double distance)
    {
        var a = Words.First(w => w.Text == anchor).BoundingBox;
        return Words.Where(w => w.BoundingBox.Top < a.Bottom && w.BoundingBox.Top > a.Bottom - distance
                && w.BoundingBox.Centroid.X > a.Left - 10 && w.BoundingBox.Centroid.X < a.Right + 10)
            .OrderByDescending(w => w.BoundingBox.Top).Select(w => w.Text).FirstOrDefault();
    }
}
