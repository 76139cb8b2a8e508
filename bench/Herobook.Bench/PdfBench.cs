/*
 * Opens one character in an app built over a temporary folder, fills its sheet, then times the
 * app's print call: once cold, five times unrecorded to warm up, then for a median. The bare page
 * is timed last in the same process, and both medians go into one table row.
 */
using System.Diagnostics;
using Herobook.Print;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

/// <summary>Printing a full sheet (every attack and spell, long texts of sixty lines) to a PDF on disk, the Print
/// button's whole path, beside a bare PDFsharp page of one line in the same fonts.</summary>
internal static class PdfBench
{
    private const string Fonts = "/usr/share/fonts/truetype/dejavu";

    public static int Run(int runs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "herobook-bench-pdf-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var gm = Bench.App(dir, out _);
        gm.ListaPersonajes.Add("Bench");
        gm.AbrirPersonaje("Bench");
        gm.AbrirArchivo();
        Bench.Fill(gm, "A");
        var fonts = new PdfFonts(Path.Combine(Fonts, "DejaVuSans.ttf"), Path.Combine(Fonts, "DejaVuSans-Bold.ttf"), Path.Combine(Fonts, "DejaVuSerif-Bold.ttf"));
        var writer = new SheetPdf(fonts);
        gm.UsePrinting(new PrintSettings(writer, Path.Combine(dir, "printed"), Paper.A4));
        var path = Path.Combine(dir, "printed", "Bench.pdf");

        // Must stay the first print, since only that one bears the one-time loading and compiling
        // costs.
        double cold = Once(gm.Imprimir);
        for (int i = 0; i < 5; i++)
        {
            gm.Imprimir();
        }
        double print = Median(runs, gm.Imprimir);
        // Length throws if the file is missing, so a print that left no Bench.pdf ends the run
        // before any figures appear.
        long bytes = new FileInfo(path).Length;
        var bare = Path.Combine(dir, "bare.pdf");
        double reference = Median(runs, () => Bare(bare));
        Console.WriteLine($"full sheet PDF: {bytes} bytes; first print {cold:F1} ms; message: {gm.MessageText}");
        // Only the 250 ms limit decides the verdict; the ratio to the bare page is just shown.
        Bench.Row($"print a full sheet to PDF (median of {runs}, warm)", print, "ms", reference, "bare PDFsharp page, one line", "at most 250 ms", print <= 250);
        Directory.Delete(dir, true);
        return 0;
    }

    private static void Bare(string path)
    {
        using var doc = new PdfDocument();
        var page = doc.AddPage();
        using (var g = XGraphics.FromPdfPage(page))
        {
            // The font is requested by name alone, so PDFsharp must already be able to resolve it.
            g.DrawString("Bench", new XFont("Herobook Face 0", 10), XBrushes.Black, 40, 40);
        }
        doc.Save(path);
    }

    private static double Once(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(int runs, Action a)
    {
        // With 21 runs this picks index 10, the middle; an even count gives the upper middle, and
        // zero runs throws.
        var times = Enumerable.Range(0, runs).Select(_ => Once(a)).Order().ToList();
        return times[times.Count / 2];
    }
}
