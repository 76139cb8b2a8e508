using Herobook.Chat;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string BadNameMessage = "You cannot create a character with that name";
    public const string RemoveConfirmMessage = "If you want to remove the character touch again 'Remove' button.";
    public const string ListUnreadableMessage = "The character list could not be read, so it stays as it is and no character can be added or removed: ";
    public static readonly TimeSpan AutoSavePeriod = TimeSpan.FromSeconds(60);

    partial void BindLibrary()
    {
        OnClick("annadir", Annadir);
        OnClick("crearPersonaje", CrearPersonaje);
        OnClick("cancelarPersonaje", CancelarPersonaje);
        OnClick("atrasAbrir", AtrasAbrir);
        OnClick("remove", Remove);
        OnClick("clonar", Clonar);
        OnClick("cancelarClonar", CancelarClonar);
        OnClick("confirmarClonar", ConfirmarClonar);
        OnClick("atras", Atras);
        OnClick("cancelarAtras", CancelarAtras);
        OnClick("confirmarAtras", ConfirmarAtras);
    }

    private TextField NewNameField => CanvasCrear.All<TextField>()[0];
    private TextField CloneNameField => CanvasClonar.All<TextField>()[0];

    /// <summary>A name can be a list entry and a file name: not empty, not listed, and nothing that would
    /// make another file, leave the folder or break the one-name-a-line list.</summary>
    public bool NombreValido(string name) => CharacterNames.IsValid(name, ListaPersonajes);

    public void Annadir()
    {
        NewNameField.Text = "";
        CanvasCrear.SetActive(true);
    }

    public void CancelarPersonaje()
    {
        CanvasPrincipal.SetActive(true);
        CanvasCrear.SetActive(false);
    }

    /// <summary>Registers a new character (list entry and empty file) and opens a blank sheet.</summary>
    public void CrearPersonaje()
    {
        var name = NewNameField.Text;
        if (!RegistrarPersonaje(name))
        {
            return;
        }
        CanvasCrear.SetActive(false);
        CanvasPrincipal.SetActive(false);
        ShowSheetOnAbilityScreen();
        LimpiarPersonaje();
        ListaAtaques = [];
        // The chat must not speak with the previous character's name.
        ModificarNomnre();
        LoadRollLog();
        StartAutoSave();
    }

    /// <summary>The list and file steps that a blank creation and the guided creator share.</summary>
    public bool RegistrarPersonaje(string name)
    {
        if (!NombreValido(name))
        {
            MostrarMensaje(BadNameMessage);
            return false;
        }
        ListaPersonajes.Add(name);
        if (!WriteList())
        {
            ListaPersonajes.RemoveAt(ListaPersonajes.Count - 1);
            return false;
        }
        NombreArchivo = name;
        CrearBotonesMenuPrincipal();
        try
        {
            folder.WriteLines(CharacterFileName(name), []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Creating the file of {Name} failed: {Reason}", name, e.Message);
        }
        SetSheetTitle(name);
        return true;
    }

    private void SetSheetTitle(string name) => Named<Label>("sheetTitle").Text = name;

    /// <summary>Rewrites the list file from listaPersonajes; false (with a message) when it cannot.</summary>
    private bool WriteList()
    {
        if (ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadableMessage + ListUnreadable);
            return false;
        }
        try
        {
            folder.WriteLines(ListFile, ListaPersonajes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Writing the character list failed: {Reason}", e.Message);
            MostrarMensaje("The character list could not be saved: " + e.Message);
            return false;
        }
    }

    /// <summary>Selects a character from the main menu and shows its actions.</summary>
    public void AbrirPersonaje(string cad)
    {
        Directory = Path.Combine(folder.Root, cad + ".txt");
        CanvasAbrir.All<Label>()[0].Text = cad;
        NombreArchivo = cad;
        Borrar = 0;
        SetSheetTitle(cad);
        CanvasAbrir.SetActive(true);
        CanvasPrincipal.SetActive(false);
    }

    public void AtrasAbrir()
    {
        CanvasAbrir.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }

    /// <summary>The first touch asks; the second deletes the file and the list entry.</summary>
    public void Remove()
    {
        if (Borrar <= 0)
        {
            Borrar++;
            MostrarMensaje(RemoveConfirmMessage);
            return;
        }
        var name = NombreArchivo ?? "";
        try
        {
            folder.Delete(CharacterFileName(name));
        }
        catch (IOException e)
        {
            // A name that is no file name (a hand-edited list) has no file to delete.
            log.LogWarning("Deleting {Name} failed: {Reason}", name, e.Message);
        }
        DeleteRollLog(name);
        ListaPersonajes.Remove(name);
        CrearBotonesMenuPrincipal();
        CanvasAbrir.SetActive(false);
        CanvasPrincipal.SetActive(true);
        WriteList();
    }

    public void Clonar()
    {
        CloneNameField.Text = "";
        Named<Label>("cloneTitle").Text = "Clone " + (NombreArchivo ?? "") + " as:";
        Named<Label>("cloneProblem").Text = "";
        CanvasClonar.SetActive(true);
        CanvasAbrir.SetActive(false);
    }

    public void CancelarClonar()
    {
        CanvasClonar.SetActive(false);
        CanvasAbrir.SetActive(true);
    }

    /// <summary>Copies the selected character's file under a new name; a refused name is ignored.</summary>
    public void ConfirmarClonar()
    {
        var copy = CloneNameField.Text;
        if (!NombreValido(copy))
        {
            // Refused without a message box, but the prompt says why.
            Named<Label>("cloneProblem").Text = copy.Length == 0 ? "Type a name for the copy."
                : ListaPersonajes.Contains(copy, StringComparer.OrdinalIgnoreCase) ? "That name is taken."
                : "That name cannot be used for a file.";
            return;
        }
        // The source is read before anything is listed, so a copy that cannot be made leaves no empty entry.
        if (ReadCharacterFile(NombreArchivo ?? "", "no copy was made") is not { } lines)
        {
            return;
        }
        ListaPersonajes.Add(copy);
        CrearBotonesMenuPrincipal();
        if (!WriteList())
        {
            // The prompt stays open under the message that says why.
            ListaPersonajes.RemoveAt(ListaPersonajes.Count - 1);
            CrearBotonesMenuPrincipal();
            return;
        }
        try
        {
            folder.WriteLines(CharacterFileName(copy), lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Cloning into {Name} failed: {Reason}", copy, e.Message);
            MostrarMensaje("The copy could not be written: " + e.Message);
        }
        CanvasClonar.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }

    /// <summary>Back from the sheet: saves at once and asks to confirm.</summary>
    public void Atras()
    {
        CanvasMensaje.SetActive(true);
        bool saved = Guardar();
        CanvasMensaje.All<Label>()[1].Text = saved ? "Your sheet has been saved." : "Your sheet could not be saved.";
    }

    public void CancelarAtras() => CanvasMensaje.SetActive(false);

    /// <summary>Leaves the sheet: says "Out" to the room and leaves it, then back to the main menu.</summary>
    public void ConfirmarAtras()
    {
        SalirDeSala();
        CanvasPersonaje.SetActive(false);
        CanvasMensaje.SetActive(false);
        CanvasPrincipal.SetActive(true);
        StopAutoSave();
    }

    /// <summary>Sets the one autosave timer going, replacing any that runs.</summary>
    public void StartAutoSave()
    {
        StopAutoSave();
        AutoSave = scheduler.Repeat(AutoSavePeriod, () =>
        {
            log.LogInformation("Guardando");
            Guardar();
        });
    }

    private void StopAutoSave()
    {
        AutoSave?.Cancel();
        AutoSave = null;
    }

    /// <summary>The window is closing: an open sheet is saved first so no edit is lost.</summary>
    public void CerrarVentana()
    {
        if (CanvasPersonaje.ActiveSelf)
        {
            Guardar();
        }
        // The room hears that this player has gone, as it does when the sheet is left.
        SalirDeSala();
    }
}

/// <summary>The rule for character names.</summary>
public static class CharacterNames
{
    private static readonly string[] Reserved = ["Personajes", "Textos"];

    // Where the file system ignores case, "aria" would overwrite the file of "Aria".
    private static readonly StringComparison FileNameCase =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public static bool IsValid(string name, IReadOnlyCollection<string> listed)
    {
        if (name.Length == 0 || name is "." or ".." || listed.Any(l => string.Equals(l, name, FileNameCase)))
        {
            return false;
        }
        if (Reserved.Any(r => string.Equals(r, name, StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }
        var invalid = Path.GetInvalidFileNameChars();
        return !name.Any(c => c is '/' or '\\' || char.IsControl(c) || invalid.Contains(c));
    }
}
