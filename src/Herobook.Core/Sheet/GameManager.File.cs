using Herobook.Platform;
using Herobook.Sheet;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    partial void BindFile() => OnClick("abrirArchivo", AbrirArchivo);

    private string CharacterFileName(string name) => name + ".txt";

    /// <summary>Writes the open sheet to its file in one atomic step; the player's view does not move.
    /// A save that cannot write says so, and the previous file stays whole.</summary>
    public bool Guardar()
    {
        if (NombreArchivo is null)
        {
            return false;
        }
        try
        {
            folder.WriteLines(CharacterFileName(NombreArchivo), CharacterFile.Write(this));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Saving {Name} failed: {Reason}", NombreArchivo, e.Message);
            MostrarMensaje("Your character was not saved: " + e.Message);
            return false;
        }
    }


    /// <summary>Loads the selected character's file, in whichever layout it has, and opens the sheet.</summary>
    public void AbrirArchivo()
    {
        var lines = ReadSelectedFile();
        switch (CharacterFile.LayoutOf(lines))
        {
            case CharacterFile.Current:
                CharacterFileReaders.ReadCurrent(this, new LineCursor(lines, 1));
                break;
            case CharacterFile.Earlier:
                AbrirArchivo1(lines);
                break;
            default:
                AbrirArchivoViejo(lines);
                break;
        }
        OpenLoadedSheet();
    }

    private void AbrirArchivo1(IReadOnlyList<string> lines) => CharacterFileReaders.ReadEarlier(this, new LineCursor(lines, 1));

    private void AbrirArchivoViejo(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
        {
            // A creation that was never saved: a blank sheet, not the previous character's leftovers.
            LimpiarPersonaje();
            ModificarNomnre();
            return;
        }
        CharacterFileReaders.ReadOldest(this, new LineCursor(lines));
    }

    /// <summary>The selected character's file (the one directory names); a missing or unreadable file reads as empty.</summary>
    private IReadOnlyList<string> ReadSelectedFile()
    {
        try
        {
            var name = CharacterFileName(NombreArchivo ?? "");
            return folder.Exists(name) ? folder.ReadLines(name) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Reading {File} failed: {Reason}", Directory, e.Message);
            return [];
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
        InputField1();
        InputField2();
        InputField3();
        InputField4();
        InputField5();
        InputField6();
        InputFieldProfi();
        StartAutoSave();
    }
}
