using System.Globalization;
using Herobook.Chat;
using Herobook.Sheet;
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
        var menu = ui.Menu;
        menu.Add.Click += _ => Annadir();
        menu.Blank.Click += _ => CrearPersonaje();
        menu.CancelNew.Click += _ => CancelarPersonaje();
        menu.BackFromActions.Click += _ => AtrasAbrir();
        menu.Remove.Click += _ => Remove();
        menu.Clone.Click += _ => Clonar();
        menu.CancelClone.Click += _ => CancelarClonar();
        menu.ConfirmClone.Click += _ => ConfirmarClonar();
        ui.TopBar.Back.Click += _ => Atras();
        ui.Sheet.Dialogs.Leave.Cancel.Click += _ => CancelarAtras();
        ui.Sheet.Dialogs.Leave.Confirm.Click += _ => ConfirmarAtras();
    }

    private TextField NewNameField => ui.Menu.NewName;
    private TextField CloneNameField => ui.Menu.CloneName;

    /// <summary>A name can be a list entry and a file name: not empty, not listed, and nothing that would
    /// make another file, leave the folder or break the one-name-a-line list.</summary>
    public bool NombreValido(string name) => CharacterNames.IsValid(name, ListaPersonajes);

    public void Annadir()
    {
        NewNameField.Text = "";
        ui.Menu.NewProblem.Text = "";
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
        // The sheet starts with the name typed at creation, so the room and a game master hear the character's
        // name rather than the field's placeholder wording.
        AbilityFields[0].Text = name;
        ModificarNomnre();
        LoadRollLog();
        StartAutoSave();
    }

    /// <summary>Whether a new character may take the name; a refusal is shown, and the prompt says why.</summary>
    private bool CheckNewName(string name)
    {
        var problemLine = ui.Menu.NewProblem;
        if (CharacterNames.Problem(name, ListaPersonajes) is { } problem)
        {
            problemLine.Text = problem;
            // The known sentence, and under it the reason.
            MostrarMensaje(BadNameMessage + "\n" + (name.Length == 0 ? "Type a name first." : problem));
            return false;
        }
        if (FileAlreadyThere(name) is { } file)
        {
            problemLine.Text = "There is already a file " + file + " in the data folder.";
            MostrarMensaje(ExistingFileMessage(file));
            return false;
        }
        if (ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadableMessage + ListUnreadable);
            return false;
        }
        problemLine.Text = "";
        return true;
    }

    public static string ExistingFileMessage(string file) =>
        "There is already a file " + file + " in the data folder that is not in your list of characters. " +
        "It was left as it is, and no character was made with that name.";

    /// <summary>A file that a new character by this name would take over (its sheet or its roll log), though the
    /// list does not name it: a file copied in by hand, or left by another version.</summary>
    private string? FileAlreadyThere(string name) => new[] { CharacterFileName(name), RollLogFile(name), PlayFile(name) }.FirstOrDefault(FileThere);

    /// <summary>The list and file steps that a blank creation and the guided creator share. The empty file is
    /// made first and the list written after it, so a failure of either leaves neither.</summary>
    public bool RegistrarPersonaje(string name)
    {
        if (!CheckNewName(name))
        {
            return false;
        }
        try
        {
            folder.WriteLines(CharacterFileName(name), []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Creating the file of {Name} failed: {Reason}", name, e.Message);
            MostrarMensaje("The file of " + name + " could not be written, so no character was made: " + e.Message);
            return false;
        }
        ListaPersonajes.Add(name);
        if (!WriteList())
        {
            ListaPersonajes.RemoveAt(ListaPersonajes.Count - 1);
            DeleteQuietly(CharacterFileName(name));
            return false;
        }
        NombreArchivo = name;
        CrearBotonesMenuPrincipal();
        SetSheetTitle(name);
        return true;
    }

    private void DeleteQuietly(string file)
    {
        try
        {
            folder.Delete(file);
        }
        catch (IOException)
        {
        }
    }

    private void SetSheetTitle(string name) => ui.TopBar.Title.Text = name;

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
        ui.Menu.SelectedName.Text = cad;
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
        if (ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadableMessage + ListUnreadable);
            return;
        }
        // The list is written first: a crash or a full disk between the two steps then leaves a file nobody lists,
        // never a listed name whose file is gone.
        int at = ListaPersonajes.IndexOf(name);
        if (at >= 0)
        {
            ListaPersonajes.RemoveAt(at);
            if (!WriteList())
            {
                ListaPersonajes.Insert(at, name);
                return;
            }
        }
        // An entry that names one of the app's own files leaves the list, and so does a second entry of a name
        // listed twice; neither file is this entry's alone to delete.
        if (!CharacterNames.IsOwnFile(name) && !ListaPersonajes.Contains(name))
        {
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
            DeleteQuietly(PlayFile(name));
        }
        CrearBotonesMenuPrincipal();
        CanvasAbrir.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }

    public void Clonar()
    {
        CloneNameField.Text = "";
        ui.Menu.CloneTitle.Text = "Clone " + (NombreArchivo ?? "") + " as:";
        ui.Menu.CloneProblem.Text = "";
        CanvasClonar.SetActive(true);
        CanvasAbrir.SetActive(false);
    }

    public void CancelarClonar()
    {
        CanvasClonar.SetActive(false);
        CanvasAbrir.SetActive(true);
    }

    /// <summary>Copies the selected character's file under a new name; a refused name is ignored. The copy is
    /// written before the list names it, so a copy that cannot be made leaves no entry, and a list that cannot be
    /// written leaves no copy.</summary>
    public void ConfirmarClonar()
    {
        var copy = CloneNameField.Text;
        var problemLine = ui.Menu.CloneProblem;
        if (CharacterNames.Problem(copy, ListaPersonajes) is { } problem)
        {
            // Refused without a message box, but the prompt says why.
            problemLine.Text = copy.Length == 0 ? "Type a name for the copy." : problem;
            return;
        }
        if (FileAlreadyThere(copy) is { } file)
        {
            problemLine.Text = "There is already a file " + file + " in the data folder.";
            return;
        }
        if (ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadableMessage + ListUnreadable);
            return;
        }
        if (ReadCharacterFile(NombreArchivo ?? "", "no copy was made") is not { } lines)
        {
            return;
        }
        try
        {
            // The copy is a character of its own: its sheet carries its own name.
            folder.WriteLines(CharacterFileName(copy), CharacterFile.WithName(lines, copy, onlyIf: null));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Cloning into {Name} failed: {Reason}", copy, e.Message);
            MostrarMensaje("The copy could not be written, so no copy was made: " + e.Message);
            return;
        }
        ListaPersonajes.Add(copy);
        if (!WriteList())
        {
            // The prompt stays open under the message that says why.
            ListaPersonajes.RemoveAt(ListaPersonajes.Count - 1);
            DeleteQuietly(CharacterFileName(copy));
            return;
        }
        ClonePlayState(NombreArchivo ?? "", copy);
        CrearBotonesMenuPrincipal();
        problemLine.Text = "";
        CanvasClonar.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }

    /// <summary>Back from the sheet: saves at once and asks to confirm.</summary>
    public void Atras()
    {
        CanvasMensaje.SetActive(true);
        bool saved = Guardar();
        ui.Sheet.Dialogs.Leave.Saved.Text = saved ? "Your sheet has been saved." : "Your sheet could not be saved.";
    }

    public void CancelarAtras() => CanvasMensaje.SetActive(false);

    /// <summary>Leaves the sheet: says "Out" to the room and leaves it, then back to the main menu.</summary>
    public void ConfirmarAtras()
    {
        SalirDeSala();
        FlushRollLog();
        CanvasPersonaje.SetActive(false);
        CanvasMensaje.SetActive(false);
        // The list shows the class and level the sheet has now.
        CrearBotonesMenuPrincipal();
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

    public const string CloseNotSavedMessage = "The window stays open so that nothing is lost: free some space and close it again, " +
        "or close it again to quit without saving.";

    private bool closeRefused;

    /// <summary>The player asks the window to close. An open sheet is saved first; when that fails the first time, the
    /// window stays open with the reason, so that a full disk does not take the player's edits with it, and the next
    /// close quits.</summary>
    public bool CanClose()
    {
        if (!CanvasPersonaje.ActiveSelf || closeRefused)
        {
            return true;
        }
        CloseOpenEditors();
        if (Guardar())
        {
            return true;
        }
        closeRefused = true;
        MostrarMensaje(MessageText + "\n" + CloseNotSavedMessage);
        return false;
    }

    /// <summary>The window is closing: an open long-text editor is written back as its Done button would, then an
    /// open sheet is saved, so no edit is lost. False when the sheet could not be saved.</summary>
    public bool CerrarVentana()
    {
        bool saved = true;
        if (CanvasPersonaje.ActiveSelf)
        {
            CloseOpenEditors();
            saved = Guardar();
        }
        // The room hears that this player has gone, as it does when the sheet is left.
        SalirDeSala();
        FlushRollLog();
        FlushParty();
        return saved;
    }
}

/// <summary>The rule for character names.</summary>
public static class CharacterNames
{
    /// <summary>The app's own files in the folder: a character by one of these names would read or overwrite them.</summary>
    private static readonly string[] Reserved = ["Personajes", "Textos"];

    public const string Taken = "That name is taken.";
    public const string OwnFile = "That name belongs to one of Herobook's own files.";

    public static bool IsValid(string name, IReadOnlyCollection<string> listed) => Problem(name, listed) is null;

    /// <summary>Why a new name (or a clone's) is refused, or null. Names that differ only in case are one name: the
    /// folder may be on, or move to, a disk that ignores case. Blanks at the ends and invisible characters are
    /// refused rather than trimmed, so the name on the menu is always the name of the file.</summary>
    public static string? Problem(string name, IReadOnlyCollection<string> listed)
    {
        if (name.Length == 0)
        {
            return "Type a name.";
        }
        if (name.All(char.IsWhiteSpace))
        {
            return "A name cannot be only blanks.";
        }
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
        {
            return "A name cannot start or end with a blank.";
        }
        if (HasInvisible(name))
        {
            return "A name cannot hold invisible or control characters.";
        }
        if (listed.Any(l => string.Equals(l, name, StringComparison.OrdinalIgnoreCase)))
        {
            return Taken;
        }
        if (IsOwnFile(name))
        {
            return OwnFile;
        }
        var invalid = Path.GetInvalidFileNameChars();
        if (name is "." or ".." || name.Any(c => c is '/' or '\\' || invalid.Contains(c)))
        {
            return "That name cannot be used for a file.";
        }
        return null;
    }

    /// <summary>True when the name's file is one of the app's own (the list, the authors' text file), in any case.</summary>
    public static bool IsOwnFile(string name) => Reserved.Any(r => string.Equals(r, name, StringComparison.OrdinalIgnoreCase));

    private static bool HasInvisible(string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }
            var cat = char.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                return true;
            }
        }
        return false;
    }
}
