using System.Text;

namespace Herobook.Integration.Tests;

public class PdfCommandTests
{
    private const string NewSheet = "click annadir\ntype nombreNuevo Aria\nclick crearPersonaje\n";

    /// <summary>A folder with Aria made through the script mode's sheet, saved as the script ends.</summary>
    private static TempFolder WithAria()
    {
        var folder = new TempFolder();
        var r = App.Script(folder, NewSheet + "type characterName Aria\ntype race Wood Elf\ntype generalField9 16\n");
        Assert.True(r.Code == 0, r.Err);
        return folder;
    }

    [Fact]
    public void Pdf_WritesNamePdfInThePrintFolder_AndPrintsItsFullPath()
    {
        using var folder = WithAria();
        var print = Path.Combine(folder.Path, "printed");
        var r = App.Run("pdf", "Aria", "--Data:Folder=" + folder.Path, "--Pdf:Folder=" + print, "--Pdf:Paper=Letter");
        Assert.True(r.Code == 0, r.Err);
        var path = Path.Combine(print, "Aria.pdf");
        Assert.Equal(path, r.Out.Trim());
        var text = Encoding.Latin1.GetString(File.ReadAllBytes(path));
        Assert.StartsWith("%PDF-", text, StringComparison.Ordinal);
        Assert.Contains("/MediaBox[0 0 612 792]", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Pdf_TakesAFileNamedAfterTheName_WithSettingsGivenEitherWay()
    {
        using var folder = WithAria();
        var out1 = Path.Combine(folder.Path, "sheet.pdf");
        var r = App.Run("pdf", "--Data:Folder", folder.Path, "Aria", out1);
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal(out1, r.Out.Trim());
        Assert.Contains("/MediaBox[0 0 595.28 841.89]", Encoding.Latin1.GetString(File.ReadAllBytes(out1)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "pdf", "Bob" }, 1, "herobook pdf: Bob was not printed: there is no character named \"Bob\" in the list")]
    [InlineData(new[] { "pdf", "Aria", "--Pdf:Paper=A5" }, 1, "herobook pdf: Aria was not printed: Pdf:Paper is A4 or Letter, not 'A5'")]
    [InlineData(new[] { "pdf" }, 2, "herobook: pdf needs the name of a character")]
    [InlineData(new[] { "pdf", "Aria", "a.pdf", "b.pdf" }, 2, "herobook: pdf takes a name and a file, not also 'b.pdf'")]
    public void Pdf_RefusesWhatItCannotPrint_InOneLine(string[] args, int code, string message)
    {
        using var folder = WithAria();
        var print = Path.Combine(folder.Path, "printed");
        var r = App.Run([.. args, "--Data:Folder=" + folder.Path, "--Pdf:Folder=" + print]);
        Assert.Equal(code, r.Code);
        Assert.Equal(message, r.Err.Split('\n')[0].Trim());
        Assert.Equal("", r.Out);
        Assert.False(Directory.Exists(print));
    }

    [Fact]
    public void Pdf_ReportsAFailedWrite_AsAFailure()
    {
        using var folder = WithAria();
        var blocked = folder.Write("blocked", "a file where the folder would go");
        var r = App.Run("pdf", "Aria", "--Data:Folder=" + folder.Path, "--Pdf:Folder=" + blocked);
        Assert.Equal(1, r.Code);
        Assert.StartsWith("herobook pdf: Aria was not printed: ", r.Err, StringComparison.Ordinal);
        Assert.Equal("", r.Out);
    }
}
