using Herobook.Sheet;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>Renaming a character: its list entry, its file, its roll log and its side file go to the new name
/// together. The new files are written first and the list after them, so a failure on the way leaves the character
/// whole under its old name; only then do the old files go.</summary>
public sealed partial class GameManager
{
    private MenuScreen MenuUi => ui.Menu;

    private void BindRename()
    {
        MenuUi.Rename.Click += _ => Renombrar();
        MenuUi.ConfirmRename.Click += _ => ConfirmarRenombrar();
        MenuUi.CancelRename.Click += _ => CancelarRenombrar();
    }

    public void Renombrar()
    {
        MenuUi.RenameName.Text = "";
        MenuUi.RenameTitle.Text = "Rename " + (NombreArchivo ?? "");
        MenuUi.RenameProblem.Text = "";
        MenuUi.RenamePrompt.SetActive(true);
        CanvasAbrir.SetActive(false);
    }

    public void CancelarRenombrar()
    {
        MenuUi.RenamePrompt.SetActive(false);
        CanvasAbrir.SetActive(true);
    }

    /// <summary>Gives the selected character the typed name, refused where a new character's name would be.</summary>
    public void ConfirmarRenombrar()
    {
        var from = NombreArchivo ?? "";
        var to = MenuUi.RenameName.Text;
        var problemLine = MenuUi.RenameProblem;
        if (CharacterNames.Problem(to, ListaPersonajes) is { } problem)
        {
            problemLine.Text = to.Length == 0 ? "Type the new name." : problem;
            return;
        }
        if (FileAlreadyThere(to) is { } file)
        {
            problemLine.Text = "There is already a file " + file + " in the data folder.";
            return;
        }
        int at = ListaPersonajes.IndexOf(from);
        if (at < 0 || ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadable is null ? "That character is no longer in the list." : ListUnreadableMessage + ListUnreadable);
            return;
        }
        if (ReadCharacterFile(from, "it was not renamed") is not { } lines)
        {
            return;
        }
        var written = new List<string>();
        try
        {
            // A sheet still named after its file takes the new name; a name the player gave it stays.
            folder.WriteLines(CharacterFileName(to), CharacterFile.WithName(lines, to, onlyIf: from));
            written.Add(CharacterFileName(to));
            foreach (var (old, now) in new[] { (RollLogFile(from), RollLogFile(to)), (PlayFile(from), PlayFile(to)) })
            {
                if (folder.Exists(old))
                {
                    folder.WriteLines(now, folder.ReadLines(old));
                    written.Add(now);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Renaming {From} to {To} failed: {Reason}", from, to, e.Message);
            written.ForEach(DeleteQuietly);
            MostrarMensaje("The character was not renamed, and stays as " + from + ": " + ShortReason(e.Message));
            return;
        }
        ListaPersonajes[at] = to;
        if (!WriteList())
        {
            ListaPersonajes[at] = from;
            written.ForEach(DeleteQuietly);
            return;
        }
        foreach (var old in new[] { CharacterFileName(from), RollLogFile(from), PlayFile(from) })
        {
            DeleteQuietly(old);
        }
        NombreArchivo = to;
        CrearBotonesMenuPrincipal();
        MenuUi.RenamePrompt.SetActive(false);
        AbrirPersonaje(to);
    }
}
