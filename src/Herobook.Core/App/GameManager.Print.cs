using Herobook.Platform;
using Herobook.Print;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>Printing: the open sheet, or a character of the list, written as NAME.pdf. The PDF says what the sheet's
/// widgets say at that moment, so nothing needs saving first.</summary>
public sealed partial class GameManager
{
    private PrintSettings? printing;

    /// <summary>Sets up printing and shows the Print button; called once, before Start, by whoever has a PDF writer.</summary>
    public void UsePrinting(PrintSettings settings)
    {
        if (printing is null)
        {
            SheetUi.TopBar.Print.Click += _ => Imprimir();
        }
        printing = settings;
        SheetUi.TopBar.Print.SetActive(true);
    }

    /// <summary>The Print button: writes the open sheet to the print folder and says where, or why not.</summary>
    public void Imprimir()
    {
        if (NombreArchivo is not { } name)
        {
            return;
        }
        MostrarMensaje(PrintOpenSheet(name, null).Message);
    }

    /// <summary>For the command line: the listed character's file printed without a window. Nothing is written into
    /// the data folder, so a window open on it is no obstacle.</summary>
    public PrintResult PrintCharacter(string name, string? outPath)
    {
        if (!folder.Exists(ListFile))
        {
            return NotPrinted(name, "there is no character list in " + folder.Root);
        }
        try
        {
            ListaPersonajes = ReadList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NotPrinted(name, "the character list could not be read: " + e.Message);
        }
        if (NameProblem(name) is { } why)
        {
            return NotPrinted(name, why);
        }
        NombreArchivo = name;
        CanvasError.SetActive(false);
        AbrirArchivo();
        if (!CanvasPersonaje.ActiveSelf)
        {
            return NotPrinted(name, MessageText);
        }
        return PrintOpenSheet(name, outPath);
    }

    /// <summary>Why a name cannot be printed: it is not on the list, or it could reach outside the print folder.</summary>
    private string? NameProblem(string name)
    {
        if (!ListaPersonajes.Contains(name, StringComparer.Ordinal))
        {
            return $"there is no character named \"{name}\" in the list";
        }
        if (name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return $"\"{name}\" cannot name a file";
        }
        return null;
    }

    private PrintResult PrintOpenSheet(string name, string? outPath)
    {
        if (printing is not { } p)
        {
            return NotPrinted(name, "printing is not set up");
        }
        if (NameProblem(name) is { } why)
        {
            return NotPrinted(name, why);
        }
        string path = "";
        try
        {
            path = OutputPath(p.Folder, name, outPath);
            var sheet = PrintedSheet.From(SheetUi, play);
            var bytes = p.Writer.Write(sheet, p.Paper);
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            SafeFiles.Replace(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or PrintFailedException)
        {
            log.LogWarning("Printing {Name} to {Path} failed: {Reason}", name, path, e.Message);
            return NotPrinted(name, e.Message);
        }
        log.LogInformation("Printed {Name} to {Path}", name, path);
        return new PrintResult(true, path, $"{name} is printed in {path}");
    }

    /// <summary>NAME.pdf in the print folder, or the file the command line named (NAME.pdf inside it when it is a folder).
    /// Only a named file may be elsewhere: the name itself never picks the folder.</summary>
    private static string OutputPath(string printFolder, string name, string? outPath)
    {
        if (!string.IsNullOrWhiteSpace(outPath))
        {
            var full = Path.GetFullPath(outPath);
            return System.IO.Directory.Exists(full) ? Path.Combine(full, name + ".pdf") : full;
        }
        var dir = Path.GetFullPath(printFolder);
        var file = Path.GetFullPath(Path.Combine(dir, name + ".pdf"));
        if (!string.Equals(Path.GetDirectoryName(file), dir.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            throw new ArgumentException($"\"{name}\" cannot name a file in {dir}");
        }
        return file;
    }

    private static PrintResult NotPrinted(string name, string why) => new(false, "", $"{name} was not printed: {why}");
}
