/*
 * Builds print settings from the configuration and the window's fonts, or returns null with the
 * reason in the out parameter. The paper name is checked first, then three font paths are
 * resolved, and the PDF writer is built last, so a rejected paper name is reported before any font
 * lookup.
 */
using Herobook.Print;
using Herobook.Rendering;
using Herobook.Window;
using Microsoft.Extensions.Configuration;

namespace Herobook.Launch;

/// <summary>Printing from the settings: the window's own TrueType faces (a built-in window font still prints with a
/// system face), Pdf:Folder and Pdf:Paper.</summary>
internal static class PrintSetup
{
    public const string PaperSetting = "Pdf:Paper", FolderSetting = "Pdf:Folder";

    /// <summary>The settings, or null with the reason printing cannot work.</summary>
    public static PrintSettings? From(IConfiguration config, UiSettings ui, out string? problem)
    {
        problem = null;
        var paper = config[PaperSetting]?.Trim() ?? "";
        // A missing or blank setting skips this check and reaches PaperNamed as an empty string.
        if (paper.Length > 0 && !Enum.TryParse<Paper>(paper, ignoreCase: true, out _))
        {
            problem = $"{PaperSetting} is A4 or Letter, not '{paper}'";
            return null;
        }
        var fonts = new FontSet(ui);
        var notes = new List<string>();
        string? regular = fonts.PathOf(Face.Regular) ?? FontFinder.Find("", FontFinder.Regular, notes);
        // Bold falls back to regular and title to bold, so a regular face alone fills all three; a
        // missing regular has no fallback.
        string? bold = fonts.PathOf(Face.Bold) ?? FontFinder.Find("", FontFinder.Bold, notes) ?? regular;
        string? title = fonts.PathOf(Face.Title) ?? FontFinder.Find("", FontFinder.Title, notes) ?? bold;
        if (regular is null || bold is null || title is null)
        {
            problem = "no TrueType font was found to put in the PDF; set Ui:Font to a .ttf file";
            return null;
        }
        // Only PrintFailedException becomes a reason; other exceptions reach the caller.
        try
        {
            var writer = new SheetPdf(new PdfFonts(regular, bold, title));
            return new PrintSettings(writer, PrintSettings.FolderFrom(config[FolderSetting]), PrintSettings.PaperNamed(paper));
        }
        catch (PrintFailedException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
