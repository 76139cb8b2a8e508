namespace Herobook.Print;

public enum Paper
{
    A4,
    Letter,
}

/// <summary>Turns a sheet's values into the bytes of a PDF. The PDF library lives behind this, outside the core.</summary>
public interface ISheetPdfWriter
{
    byte[] Write(PrintedSheet sheet, Paper paper);
}

/// <summary>What printing needs: the writer, the folder a PDF goes to when no file is named, and the paper.</summary>
public sealed record PrintSettings(ISheetPdfWriter Writer, string Folder, Paper Paper)
{
    /// <summary>The Pdf:Paper setting: "Letter" (any case), else A4.</summary>
    public static Paper PaperNamed(string? value) =>
        string.Equals(value?.Trim(), nameof(Paper.Letter), StringComparison.OrdinalIgnoreCase) ? Paper.Letter : Paper.A4;

    /// <summary>The Pdf:Folder setting, else the player's documents folder (the home folder where there is none).</summary>
    public static string FolderFrom(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            return Path.GetFullPath(setting.Trim());
        }
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return documents.Length > 0 ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }
}

/// <summary>How a print went: the file's full path when it was written, and the sentence for the player.</summary>
public sealed record PrintResult(bool Written, string Path, string Message);

/// <summary>A PDF that cannot be made (no font to embed, a font file that does not read), said in the player's words.</summary>
public sealed class PrintFailedException(string message, Exception? inner = null) : Exception(message, inner);
