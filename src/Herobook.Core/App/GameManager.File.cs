using Herobook.Platform;
using Herobook.Sheet;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    partial void BindFile() => ui.Menu.Open.Click += _ => AbrirArchivo();

    private string CharacterFileName(string name) => name + ".txt";

    /// <summary>Writes the open sheet to its file in one atomic step; the player's view does not move.
    /// A save that cannot write says so, and the previous file stays whole.</summary>
    public bool Guardar()
    {
        if (NombreArchivo is null || CharacterNames.IsOwnFile(NombreArchivo))
        {
            return false;
        }
        try
        {
            folder.WriteLines(CharacterFileName(NombreArchivo), CharacterFile.Write(SheetUi));
            SavePlayState(NombreArchivo);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Saving {Name} failed: {Reason}", NombreArchivo, e.Message);
            MostrarMensaje("Your character was not saved: " + e.Message);
            return false;
        }
    }


    /// <summary>Loads the selected character's file, in whichever layout it has, and opens the sheet.
    /// A file that exists but cannot be read is never opened, so no save can replace it with a blank sheet.</summary>
    public void AbrirArchivo()
    {
        var name = NombreArchivo ?? "";
        if (ReadCharacterFile(name, "it was not opened") is not { } lines)
        {
            return;
        }
        // Fields that the file does not hold show the blank sheet's values, never the previous character's,
        // and so do derived values that the file's own text cannot give (a score that is no number). A whole file in
        // the current layout holds every saved value, so only the rest is reset.
        if (CharacterFile.LayoutOf(lines) == CharacterFile.Current && lines.Count >= CharacterFile.LineCount(SheetUi))
        {
            ResetForFullFile();
        }
        else
        {
            LimpiarPersonaje();
        }
        switch (CharacterFile.LayoutOf(lines))
        {
            case CharacterFile.Current:
                CharacterFileReaders.ReadCurrent(SheetUi, new LineCursor(lines, 1));
                break;
            case CharacterFile.Earlier:
                AbrirArchivo1(lines);
                break;
            default:
                AbrirArchivoViejo(lines);
                break;
        }
        // Every layout holds the name field first: the room speaks under the name the file gave.
        ModificarNomnre();
        OpenLoadedSheet();
    }

    private void AbrirArchivo1(IReadOnlyList<string> lines) => CharacterFileReaders.ReadEarlier(SheetUi, new LineCursor(lines, 1));

    private void AbrirArchivoViejo(IReadOnlyList<string> lines)
    {
        // An empty file is a creation that was never saved: the blank sheet.
        if (lines.Count > 0)
        {
            CharacterFileReaders.ReadOldest(SheetUi, new LineCursor(lines));
        }
    }

    /// <summary>The lines of a character's file; a missing file has none. A file that is there but cannot be
    /// read (or a listed name that cannot be a file here) gives null, after saying so.</summary>
    private IReadOnlyList<string>? ReadCharacterFile(string name, string consequence)
    {
        if (CharacterNames.IsOwnFile(name))
        {
            // The list or the authors' file would be read as a sheet, and the next save would overwrite it.
            MostrarMensaje($"{name}.txt is one of Herobook's own files, not a character's, so {consequence}. " +
                "Remove the entry to tidy the list: the file stays as it is.");
            return null;
        }
        try
        {
            var file = CharacterFileName(name);
            return folder.Exists(file) ? folder.ReadLines(file) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Reading the file of {Name} failed: {Reason}", name, e.Message);
            MostrarMensaje($"The file of {name} could not be read, so {consequence} and the file stays as it is: {e.Message}");
            return null;
        }
    }

    /// <summary>After any load: the sheet on its ability screen, derived values recomputed, autosave going.</summary>
    private void OpenLoadedSheet()
    {
        // A file that ends before its spell lines still opens on page 0.
        for (int i = 0; i < CanvasLevel.Count; i++)
        {
            CanvasLevel[i].SetActive(i == 0);
        }
        CanvasAbrir.SetActive(false);
        ShowSheetOnAbilityScreen();
        LoadPlayState();
        RecomputeDerived();
        LoadRollLog();
        StartAutoSave();
    }
}
