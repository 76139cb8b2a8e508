/*
 * Holds the app to one promise: a file it cannot read, does not own or cannot replace stays as it
 * is, and the player is told why. Tests lay out a folder, often with broken, foreign or unlisted
 * files, act through the Library helpers and compare messages, list entries and raw bytes before
 * and after. FullDisk turns write failures on and off in the middle of a test, so both the failure
 * and the recovery are checked. Where reading happens at startup, a second TestApp on the same
 * folder, or start: false followed by Gm.Start, makes sure the file is there first.
 */
using System.Diagnostics;
using Herobook.App;
using Herobook.Chat;
using Herobook.Platform;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Tests.Files;

/// <summary>Small steps of a player at the library, shared by the tests below.</summary>
internal static class Library
{
    /// <summary>
    /// The button decides the way in: the default goes straight to a sheet, "abrirCreadorPersonaje"
    /// goes through the creator. Success is not checked, so refused names can use the same steps.
    /// </summary>
    public static void Create(TestApp app, string name, string button = "crearPersonaje")
    {
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = name;
        app.Click(button);
    }

    /// <summary>
    /// Selects the entry first, since the clone button works on the selected one. A refused copy
    /// leaves the prompt open, and a test that goes on must cancel it.
    /// </summary>
    public static void Clone(TestApp app, int entry, string copy)
    {
        app.Get<Button>("Personajes" + entry).Press();
        app.Click("clonar");
        app.Gm.CanvasClonar.All<TextField>()[0].Text = copy;
        app.Click("confirmarClonar");
    }

    public static void Open(TestApp app, int entry)
    {
        app.Get<Button>("Personajes" + entry).Press();
        app.Click("abrirArchivo");
    }

    /// <summary>
    /// Reads the disk and not the app's list, so a test can catch the two drifting apart.
    /// </summary>
    public static string ListText(TestApp app) => File.ReadAllText(Path.Combine(app.Dir, GameManager.ListFile));

    /// <summary>Makes a named pipe, which blocks whoever opens it to read until somebody writes.</summary>
    public static void MakeFifo(string path)
    {
        // Runs the system's mkfifo program, so callers must first make sure they are on a system
        // that has it. The exit code can be read only after the wait.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

public class OwnFileNameTests
{
    /// <summary>
    /// The second and third cases differ from the real file name only in case, so the check for own
    /// files has to ignore case.
    /// </summary>
    [Theory]
    [InlineData("Personajes", "Personajes.txt")]
    [InlineData("personajes", "Personajes.txt")]
    [InlineData("TEXTOS", "Textos.txt")]
    public void AListedNameOfAnOwnFile_IsNeitherOpenedNorCloned_ButCanBeRemoved_LeavingTheFile(string name, string file)
    {
        using var app = new TestApp(["Aria", name]);
        var own = Path.Combine(app.Dir, file);
        // The list file exists already, made from the names given to TestApp; Textos.txt has to be
        // created, or reading its bytes below would fail.
        if (file == "Textos.txt")
        {
            File.WriteAllText(own, "Some text\n");
        }
        // On a disk that ignores case, "personajes.txt" is the list itself; here it is another name for it.
        var before = File.ReadAllBytes(own);

        Library.Open(app, 1);
        Assert.StartsWith($"{name}.txt is one of Herobook's own files, not a character's, so it was not opened.", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        // Without this, a timed save could later write a sheet over the app's own file.
        Assert.Null(app.Gm.AutoSave);
        app.Gm.SalirError();
        // The entry is still selected after the refused opening, so the clone prompt can be opened
        // directly.
        app.Click("clonar");
        app.Gm.CanvasClonar.All<TextField>()[0].Text = "Copy";
        app.Click("confirmarClonar");
        Assert.Contains("so no copy was made", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.Dir, "Copy.txt")));
        // Closing runs the last save, the remaining chance for the file to be overwritten.
        app.Gm.CerrarVentana();
        // Bytes are compared for Textos.txt only, because the removal below rightly rewrites the
        // list; the list is checked by its text instead.
        if (file == "Textos.txt")
        {
            Assert.Equal(before, File.ReadAllBytes(own));
        }
        Assert.Equal($"Aria\n{name}\n", Library.ListText(app));

        app.Gm.SalirError();
        app.Click("cancelarClonar");
        // The first press asks and the second removes. Here the entry goes but the file stays,
        // unlike the removal of a real character.
        app.Click("remove");
        app.Click("remove");
        Assert.Equal("Aria\n", Library.ListText(app));
        Assert.True(File.Exists(own));
        if (file == "Textos.txt")
        {
            Assert.Equal(before, File.ReadAllBytes(own));
        }

        // After a restart the one real character is still there.
        using var again = new TestApp(dir: app.Dir);
        Assert.Equal(["Aria"], again.Gm.ListaPersonajes);
    }
}

public class NoOverwriteTests
{
    /// <summary>
    /// A leftover of each kind blocks the name, not just a sheet: a new Aria would otherwise take
    /// over an old roll log or side file. Both ways of creating are tried.
    /// </summary>
    [Theory]
    [InlineData("Aria.txt", "crearPersonaje")]
    [InlineData("Aria.txt", "abrirCreadorPersonaje")]
    [InlineData("Aria.rolls", "crearPersonaje")]
    [InlineData("Aria.play", "abrirCreadorPersonaje")]
    public void CreatingOverAFileThatIsNotListed_IsRefused_NamingTheFile(string file, string button)
    {
        using var app = new TestApp(["Brom"]);
        var path = Path.Combine(app.Dir, file);
        File.WriteAllText(path, "2\nAria the first\n");
        var before = File.ReadAllBytes(path);

        Library.Create(app, "Aria", button);

        // The message box gives the full sentence, while the label under the name field has to
        // name the file too.
        Assert.Equal(GameManager.ExistingFileMessage(file), app.Gm.MessageText);
        Assert.Contains(file, app.Get<Label>("createProblem").Text, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.False(app.Gm.CanvasCreadorPersonaje.ActiveSelf);
        Assert.Equal(["Brom"], app.Gm.ListaPersonajes);
        Assert.Equal("Brom\n", Library.ListText(app));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Brom has a readable sheet, so the copy can fail only because of the file at its target.
    /// </summary>
    [Theory]
    [InlineData("Aria.txt")]
    [InlineData("Aria.rolls")]
    [InlineData("Aria.play")]
    public void CloningOntoAFileThatIsNotListed_IsRefused_NamingTheFile(string file)
    {
        using var app = new TestApp(["Brom"]);
        File.WriteAllText(Path.Combine(app.Dir, "Brom.txt"), "2\nBrom\n");
        var path = Path.Combine(app.Dir, file);
        File.WriteAllText(path, "2\nAria the first\n");

        Library.Clone(app, 0, "Aria");

        Assert.Equal("There is already a file " + file + " in the data folder.", app.Get<Label>("cloneProblem").Text);
        Assert.True(app.Gm.CanvasClonar.ActiveSelf);
        Assert.Equal("Brom\n", Library.ListText(app));
        Assert.Equal("2\nAria the first\n", File.ReadAllText(path));
    }
}

public class NameRuleTests
{
    /// <summary>
    /// A no-break space counts as a blank, and case is ignored when names are compared. The mark
    /// U+FEFF at the start must be reported as invisible and not as a blank, so the reason fits
    /// what the player has to change.
    /// </summary>
    [Theory]
    [InlineData("   ", "A name cannot be only blanks.")]
    [InlineData(" Brom2", "A name cannot start or end with a blank.")]
    [InlineData("Brom2\u00A0", "A name cannot start or end with a blank.")]
    [InlineData("brom", "That name is taken.")]
    [InlineData("BROM", "That name is taken.")]
    [InlineData("\uFEFFAria", "A name cannot hold invisible or control characters.")]
    [InlineData("Ar\u200Bia", "A name cannot hold invisible or control characters.")]
    [InlineData("Ar\u0007ia", "A name cannot hold invisible or control characters.")]
    [InlineData("Ar\u2028ia", "A name cannot hold invisible or control characters.")]
    [InlineData("a/b", "That name cannot be used for a file.")]
    public void NewNamesThatLookAlikeOrLookEmpty_AreRefused_WithTheReason(string name, string reason)
    {
        using var app = new TestApp(["Brom"]);
        Library.Create(app, name);
        Assert.Equal(GameManager.BadNameMessage + "\n" + reason, app.Gm.MessageText);
        Assert.Equal(reason, app.Get<Label>("createProblem").Text);
        Assert.Equal("Brom\n", Library.ListText(app));

        // The message and the create prompt are closed before the clone prompt is tried with the
        // same name, which shows that both prompts give the same reason.
        app.Gm.SalirError();
        app.Click("cancelarPersonaje");
        Library.Clone(app, 0, name);
        Assert.Equal(reason, app.Get<Label>("cloneProblem").Text);
        Assert.Equal("Brom\n", Library.ListText(app));
    }

    /// <summary>
    /// Null means that the name is accepted. The axe lies outside the 16-bit range and is stored as
    /// a surrogate pair, so whole pairs must pass where the next test refuses half of one.
    /// </summary>
    [Theory]
    [InlineData("Élodie d'Arc")]
    [InlineData("Thorin 🪓")]
    [InlineData("Ælfwine the Third")]
    public void OrdinaryNames_AreTaken(string name) => Assert.Null(CharacterNames.Problem(name, ["Brom"]));

    /// <summary>
    /// 0xD800 is the first half of a pair and is followed by a plain letter. The list is empty, so
    /// no clash of names can be the reason.
    /// </summary>
    [Fact]
    public void AHalfOfASurrogatePair_IsRefused()
    {
        // Built here: a test runner's case names cannot carry half a pair.
        var name = "Ar" + (char)0xD800 + "ia";
        Assert.Equal("A name cannot hold invisible or control characters.", CharacterNames.Problem(name, []));
    }

    /// <summary>
    /// The rule guards new names only. Applied to names already listed, it would lock players out
    /// of existing characters; the blanks also have to stay, since they are part of the file name.
    /// </summary>
    [Fact]
    public void ListedNamesThatTheRuleWouldRefuse_StillOpen()
    {
        using var app = new TestApp([" Brom ", "brom"]);
        File.WriteAllText(Path.Combine(app.Dir, " Brom .txt"), "2\nSpaced Brom\n");
        Library.Open(app, 0);
        Assert.Equal("Spaced Brom", app.Gm.Field("characterName").Text);
    }

    /// <summary>
    /// U+FEFF in UTF-8 has the same bytes as the mark some editors put before a text, so the list
    /// alone cannot tell a name from a mark. The character file decides: with a marked Aria.txt on
    /// disk the mark belongs to the name, with a plain one it is dropped.
    /// </summary>
    [Fact]
    public void AFirstNameWithAByteOrderMark_KeepsIt_OnlyWhenItsFileHasIt()
    {
        using var typed = new TestApp(["\uFEFFAria", "Brom"]);
        File.WriteAllText(Path.Combine(typed.Dir, "\uFEFFAria.txt"), "2\nAria with a mark\n");
        // The choice is made when the list is read, so a restart is needed after the character
        // file has been put in place.
        using var restarted = new TestApp(dir: typed.Dir);
        Assert.Equal("\uFEFFAria", restarted.Gm.ListaPersonajes[0]);
        Library.Open(restarted, 0);
        Assert.Equal("Aria with a mark", restarted.Gm.Field("characterName").Text);

        // A list saved by an editor that starts files with the mark.
        using var edited = new TestApp(["\uFEFFAria", "Brom"]);
        File.WriteAllText(Path.Combine(edited.Dir, "Aria.txt"), "2\nPlain Aria\n");
        using var again = new TestApp(dir: edited.Dir);
        Assert.Equal(["Aria", "Brom"], again.Gm.ListaPersonajes);
    }
}

public class OpenEditorOnCloseTests
{
    /// <summary>
    /// The last two cases open the same editor panel from different buttons, so the app must
    /// remember which text is being edited.
    /// </summary>
    [Theory]
    [InlineData("abrirEditarTextoEquipo", "canvasEditarTextoEquipo")]
    [InlineData("abrirEditarTextoNote", "canvasEditarTextoNote")]
    [InlineData("abrirEditarTextoMisc20", "canvasEditarTextoMisc")]
    [InlineData("abrirEditarTextoMisc22", "canvasEditarTextoMisc")]
    public void ClosingTheWindowWithAnEditorOpen_SavesWhatWasTyped(string open, string editor)
    {
        using var app = new TestApp(["Aria"]);
        Library.Open(app, 0);
        app.Click(open);
        // The editor is never confirmed; closing the window has to take the text over by itself.
        app.Root.Get<Panel>(editor).All<TextField>()[0].Text = "Rope, 50 feet\nA lantern";
        app.Gm.CerrarVentana();

        var saved = File.ReadAllText(Path.Combine(app.Dir, "Aria.txt"));
        // A sheet holds one value per line, so a line break inside a text is stored as ~ and
        // turned back on reading.
        Assert.Contains("Rope, 50 feet~A lantern", saved, StringComparison.Ordinal);
        using var again = new TestApp(dir: app.Dir);
        Library.Open(again, 0);
        var texts = new[] { again.Gm.EquipmentText, again.Gm.NotesText, again.Gm.TraitsText, again.Gm.FeaturesText }.Select(l => l.Text);
        // Exactly one of the four texts may hold it, so text that landed in two places fails as
        // well.
        Assert.Single(texts, t => t == "Rope, 50 feet\nA lantern");
    }
}

public class FullDiskTests
{
    /// <summary>
    /// The names in files are the ones whose writes fail; with none given, writes are not spared,
    /// as the first test shows with Aria.txt. Full starts off so that startup can write its files.
    /// The caller must dispose the app, which the tests do through a second variable, because a
    /// deconstructed one cannot be declared with using.
    /// </summary>
    private static (TestApp App, FullDisk Disk) OnFullDisk(string[] list, params string[] files)
    {
        FullDisk? disk = null;
        var app = new TestApp(list, wrapFolder: f => disk = new FullDisk(f, files) { Full = false });
        return (app, disk!);
    }

    [Fact]
    public void SavesOnAFullDisk_SayNotSaved_AndLeaveTheOldFile()
    {
        var (app, disk) = OnFullDisk(["Aria"]);
        using var _ = app;
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\nAria\n");
        Library.Open(app, 0);
        // Brings the short hand-written file into the form a save gives it, so the bytes taken
        // next are those of a real save.
        app.Gm.Guardar();
        var before = File.ReadAllBytes(Path.Combine(app.Dir, "Aria.txt"));
        app.Type("characterName", "Aria Vale");

        disk.Full = true;
        // Autosave runs each minute, so 61 seconds are enough to set off one attempt.
        app.Advance(TimeSpan.FromSeconds(61));
        Assert.StartsWith("Your character was not saved: No space left on device", app.Gm.MessageText, StringComparison.Ordinal);
        app.Gm.SalirError();
        app.Click("atras");
        Assert.Equal("Your sheet could not be saved.", app.Gm.CanvasMensaje.All<Label>()[1].Text);
        app.Gm.CerrarVentana();
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(app.Dir, "Aria.txt")));

        disk.Full = false;
        // One more minute with room on the disk writes the typed name: a failed save neither stops
        // the timer nor loses the change.
        app.Advance(TimeSpan.FromSeconds(60));
        Assert.Contains("Aria Vale", File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The failure comes once at the list and once at the character file. Creating touches both, so
    /// whichever fails, the other must not be left behind.
    /// </summary>
    [Theory]
    [InlineData("Personajes.txt")]
    [InlineData("Cara.txt")]
    public void CreatingOnAFullDisk_LeavesNeitherEntryNorFile(string failing)
    {
        var (app, disk) = OnFullDisk(["Aria"], failing);
        using var _ = app;
        disk.Full = true;
        Library.Create(app, "Cara");
        Assert.Contains("No space left on device", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Equal("Aria\n", Library.ListText(app));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Cara.txt")));
        // One button for Aria and none for Cara, so the screen agrees with the list.
        Assert.Single(app.Gm.PadrePersonaje.Children);
    }

    /// <summary>
    /// When the list fails, the copy itself could be written, so it has to be gone again
    /// afterwards; a copy without an entry would block its own name later.
    /// </summary>
    [Theory]
    [InlineData("Copy.txt", "The copy could not be written, so no copy was made: No space left on device")]
    [InlineData("Personajes.txt", "The character list could not be saved: No space left on device")]
    public void ACloneThatCannotBeWritten_LeavesNoEntryAndNoCopy(string failing, string message)
    {
        var (app, disk) = OnFullDisk(["Aria"], failing);
        using var _ = app;
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\nAria\n");
        disk.Full = true;
        Library.Clone(app, 0, "Copy");
        Assert.StartsWith(message, app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Single(app.Gm.PadrePersonaje.Children);
        Assert.Equal("Aria\n", Library.ListText(app));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Copy.txt")));
        Assert.True(app.Gm.CanvasClonar.ActiveSelf);
    }

    [Fact]
    public void ClosingOnAFullDisk_KeepsTheWindowOnce_WithTheReason()
    {
        var (app, disk) = OnFullDisk(["Aria"], "Aria.txt");
        using var _ = app;
        Library.Open(app, 0);
        app.Type("characterName", "Aria Vale");
        disk.Full = true;

        // The first refusal tells the player; without the second answer being yes, a disk that
        // stays full would make the window impossible to close.
        Assert.False(app.Gm.CanClose());
        Assert.StartsWith("Your character was not saved: No space left on device", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.EndsWith(GameManager.CloseNotSavedMessage, app.Gm.MessageText, StringComparison.Ordinal);
        // The second close is the player's choice to go without saving.
        Assert.True(app.Gm.CanClose());
        // Returns whether the closing save worked: false while the disk is full, true once there
        // is room.
        Assert.False(app.Gm.CerrarVentana());

        disk.Full = false;
        Assert.True(app.Gm.CerrarVentana());
        Assert.Contains("Aria Vale", File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void RemovingWhenTheListCannotBeWritten_KeepsTheCharacterWhole()
    {
        var (app, disk) = OnFullDisk(["Aria", "Brom"], GameManager.ListFile);
        using var _ = app;
        var aria = Path.Combine(app.Dir, "Aria.txt");
        File.WriteAllText(aria, "2\nAria\n");
        disk.Full = true;
        app.Get<Button>("Personajes0").Press();
        app.Click("remove");
        app.Click("remove");
        Assert.StartsWith("The character list could not be saved", app.Gm.MessageText, StringComparison.Ordinal);
        // The file may go only after the list without it is on disk; otherwise a restart would
        // list a character that has no file.
        Assert.True(File.Exists(aria));
        Assert.Equal(["Aria", "Brom"], app.Gm.ListaPersonajes);
        Assert.Equal(2, app.Gm.PadrePersonaje.Children.Count);

        disk.Full = false;
        // One press is enough here, since the question already answered stays answered after the
        // failed attempt.
        app.Click("remove");
        Assert.False(File.Exists(aria));
        Assert.Equal("Brom\n", Library.ListText(app));
    }

    [Fact]
    public void LeavingTheCreatorWhenTheListCannotBeWritten_KeepsTheEntryAndItsFile()
    {
        var (app, disk) = OnFullDisk(["Aria"], GameManager.ListFile);
        using var _ = app;
        Library.Create(app, "Cara", "abrirCreadorPersonaje");
        Assert.True(app.Gm.CanvasCreadorPersonaje.ActiveSelf);
        disk.Full = true;
        // Going back from the creator would drop the unfinished Cara. As the list cannot be
        // written without her, the entry and the file must both stay.
        app.Click("atrasRaza1");
        Assert.StartsWith("The character list could not be saved", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Equal("Aria\nCara\n", Library.ListText(app));
        Assert.Equal(["Aria", "Cara"], app.Gm.ListaPersonajes);
        Assert.True(File.Exists(Path.Combine(app.Dir, "Cara.txt")));
    }

    /// <summary>
    /// Both entries lead to the same Aria.txt, so removing one may shorten the list but not delete
    /// the file.
    /// </summary>
    [Fact]
    public void RemovingOneOfTwoEntriesOfAName_LeavesTheFileTheOtherOpens()
    {
        using var app = new TestApp(["Aria", "Aria"]);
        var aria = Path.Combine(app.Dir, "Aria.txt");
        File.WriteAllText(aria, "2\nAria\n");
        app.Get<Button>("Personajes1").Press();
        app.Click("remove");
        app.Click("remove");
        Assert.Equal("Aria\n", Library.ListText(app));
        Assert.True(File.Exists(aria));
    }

    [Fact]
    public void RollsOnAFullDisk_AreToldOnceQuietly_AndKeptAgainWhenThereIsRoom()
    {
        var (app, disk) = OnFullDisk(["Aria"], "Aria" + RollLog.Extension);
        using var _ = app;
        Library.Open(app, 0);
        app.Dice.Push(12);
        app.Click("lanzarHab0");
        var log = Path.Combine(app.Dir, "Aria" + RollLog.Extension);
        var before = File.ReadAllBytes(log);

        disk.Full = true;
        // Three rolls give three refused writes, so each roll tries again instead of the log
        // giving up after the first failure.
        for (int i = 0; i < 3; i++)
        {
            app.Gm.SalirError();
            app.Dice.Push(5);
            app.Click("lanzarHab0");
        }
        Assert.Equal(3, disk.RefusedWrites);
        // The roll result keeps the message box; the trouble with the log goes to the notice line,
        // so it does not get in the way of play.
        Assert.StartsWith("Strength:", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.StartsWith("Rolls are not kept: No space left on device : 'Aria.rolls'", app.Get<Label>("sheetNotice").Text, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(log));

        disk.Full = false;
        app.Gm.SalirError();
        app.Dice.Push(7);
        app.Click("lanzarHab0");
        Assert.Equal("", app.Get<Label>("sheetNotice").Text);
        // One roll from before, the three refused ones and the new one make 5 lines: refused rolls
        // are held in memory and written with the next that succeeds.
        Assert.Equal(5, File.ReadAllLines(log).Length);
    }

    [Fact]
    public void TheThemeAndThePartyTableOnAFullDisk_AreToldOnTheirScreens()
    {
        var (app, disk) = OnFullDisk([], SettingsFile.Name, PartyTable.FileName);
        using var _ = app;
        disk.Full = true;
        app.Click("cambiarTema");
        // The new look applies at once even though it could not be stored.
        Assert.Equal(Palette.Dark, app.Gm.Palette);
        Assert.StartsWith("The look is not kept for next time: settings.json could not be written: No space left", app.Get<Label>("menuNotice").Text, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.Dir, SettingsFile.Name)));

        // Queues the values from which the new table's code is drawn; the button for a new code
        // below takes another six.
        app.Dice.Push(3, 14, 15, 9, 26, 5);
        app.Click("abrirMaster");
        Assert.StartsWith("Changes to the table are not kept: No space left", app.Get<Label>("masterNotice").Text, StringComparison.Ordinal);

        disk.Full = false;
        app.Dice.Push(1, 2, 3, 4, 5, 6);
        app.Click("nuevoCodigoMaster");
        // The notice goes away with the next write that succeeds, here set off by the new code and
        // below by switching the theme back.
        Assert.Equal("", app.Get<Label>("masterNotice").Text);
        app.Click("cerrarMaster");
        app.Click("cambiarTema");
        Assert.Equal("", app.Get<Label>("menuNotice").Text);
        Assert.True(File.Exists(Path.Combine(app.Dir, PartyTable.FileName)));
    }
}

public class StrictReadingTests
{
    /// <summary>
    /// The byte 0xF6 cannot occur in UTF-8, so strict reading fails where a lenient one would
    /// quietly put in a replacement character.
    /// </summary>
    private static readonly byte[] Latin1Name = [(byte)'B', 0xF6, (byte)'r', (byte)'k', (byte)'\n', (byte)'A', (byte)'r', (byte)'i', (byte)'a', (byte)'\n'];

    [Fact]
    public void AListThatIsNotUtf8_IsNeverRewritten_AndNothingCanBeAddedOrRemoved()
    {
        // Supplies only the folder. The list is read at startup, so the second app is the one that
        // meets the bad bytes.
        using var app = new TestApp([]);
        var list = Path.Combine(app.Dir, GameManager.ListFile);
        File.WriteAllBytes(list, Latin1Name);
        using var started = new TestApp(dir: app.Dir);
        Assert.StartsWith(GameManager.ListUnreadableMessage + "it is not UTF-8 text", started.Gm.MessageText, StringComparison.Ordinal);

        started.Gm.SalirError();
        // Adding a name would rewrite the list from what was read, and nothing was; that would
        // wipe the player's names. Closing the window must not write it either.
        Library.Create(started, "Cara");
        Assert.StartsWith(GameManager.ListUnreadableMessage, started.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(app.Dir, "Cara.txt")));
        started.Gm.CerrarVentana();
        Assert.Equal(Latin1Name, File.ReadAllBytes(list));
    }

    [Fact]
    public void ACharacterFileOrRollLogThatIsNotUtf8_IsKeptAsItIs()
    {
        using var app = new TestApp(["Aria", "Brom"]);
        var aria = Path.Combine(app.Dir, "Aria.txt");
        // 0xE9 opens a sequence of several bytes, but a line break follows it, so the text is not
        // valid UTF-8.
        File.WriteAllBytes(aria, [.. "2\nAria "u8, 0xE9, .. "\n"u8]);
        Library.Open(app, 0);
        Assert.StartsWith("The file of Aria could not be read, so it was not opened and the file stays as it is: it is not UTF-8 text", app.Gm.MessageText, StringComparison.Ordinal);
        app.Gm.SalirError();
        app.Click("clonar");
        app.Gm.CanvasClonar.All<TextField>()[0].Text = "Copy";
        app.Click("confirmarClonar");
        Assert.Contains("so no copy was made", app.Gm.MessageText, StringComparison.Ordinal);

        // An unreadable roll log is never replaced by the next roll.
        var rolls = Path.Combine(app.Dir, "Brom" + RollLog.Extension);
        // The first line is in order and only the second is bad. One bad byte makes the whole log
        // unreadable, and a later roll may neither replace nor extend it.
        byte[] old = [.. "2026-01-01T00:00:00.0000000+00:00\t\tStrength\tBonus\t\t\t0\n"u8, 0xFF, .. "\n"u8];
        File.WriteAllBytes(rolls, old);
        app.Gm.SalirError();
        app.Click("cancelarClonar");
        app.Click("atrasAbrir");
        Library.Open(app, 1);
        Assert.StartsWith("Rolls are not kept: the roll log could not be read (it is not UTF-8 text", app.Get<Label>("sheetNotice").Text, StringComparison.Ordinal);
        app.Dice.Push(11);
        app.Click("lanzarHab0");
        app.Gm.CerrarVentana();
        Assert.Equal(old, File.ReadAllBytes(rolls));
        // Checked last, so that it also covers the clone attempt, opening the other character and
        // closing.
        Assert.Equal([.. "2\nAria "u8, 0xE9, .. "\n"u8], File.ReadAllBytes(aria));
    }

    [Fact]
    public void APartyTableThatIsNoTable_IsKeptAside_AndAFreshOneStarted()
    {
        using var app = new TestApp();
        var path = Path.Combine(app.Dir, PartyTable.FileName);
        File.WriteAllText(path, "my notes about the party\n");
        app.Dice.Push(3, 14, 15, 9, 26, 5);
        app.Click("abrirMaster");
        // The unknown text is moved to a new name and not dropped, which frees party.master for
        // the fresh table.
        Assert.Equal("my notes about the party\n", File.ReadAllText(path + ".unread-1"));
        Assert.Equal("The old table is kept as party.master.unread-1: party.master was not a party table.", app.Get<Label>("masterNotice").Text);
        Assert.True(app.Root.Get<Panel>("masterNoticeStrip").ActiveSelf);
        // The second line of the table file is its code, so this shows that the fresh table really
        // reached the disk.
        Assert.Equal(app.Gm.Party.Code, File.ReadAllLines(path)[1]);
    }
}

public class SpecialFileTests
{
    [Fact]
    public void PipesInPlaceOfDataFiles_AreRefusedWithoutBlocking()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Startup is held back until the pipe is in place. Were the app to open the pipe for
        // reading, the test would hang here rather than fail.
        using var app = new TestApp(start: false);
        Library.MakeFifo(Path.Combine(app.Dir, GameManager.ListFile));
        app.Gm.Start();
        Assert.Equal(GameManager.ListUnreadableMessage + "it is a pipe, not a regular file", app.Gm.MessageText);

        using var second = new TestApp(["Aria", "Brom"]);
        Library.MakeFifo(Path.Combine(second.Dir, "Aria.txt"));
        Library.MakeFifo(Path.Combine(second.Dir, "Brom" + RollLog.Extension));
        Library.Open(second, 0);
        Assert.Equal("The file of Aria could not be read, so it was not opened and the file stays as it is: it is a pipe, not a regular file", second.Gm.MessageText);
        second.Gm.SalirError();
        second.Click("atrasAbrir");
        Library.Open(second, 1);
        // An unreadable sheet stops the opening, but an unreadable roll log only costs the log:
        // the sheet opens with a notice.
        Assert.True(second.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Contains("it is a pipe", second.Get<Label>("sheetNotice").Text, StringComparison.Ordinal);
        second.Dice.Push(4);
        second.Click("lanzarHab0");
        // After a roll the path is still a pipe, so no regular file has been put in its place.
        Assert.Equal(SafeFiles.FileKind.Fifo, SafeFiles.KindOf(Path.Combine(second.Dir, "Brom" + RollLog.Extension)));
    }

    /// <summary>
    /// Each case breaks one bound. 300,000 names of two letters plus a number and a line break come
    /// to about 2.6 MB; 5001 short names take under 29 KB, so only their count is too high.
    /// </summary>
    [Theory]
    [InlineData(300_000, 2, "more than the 1 MB")]
    [InlineData(FileBounds.ListNames + 1, 1, "more than the 5000 that the menu takes")]
    public void AListBeyondItsBounds_IsRefusedWithTheReason(int names, int nameLength, string reason)
    {
        using var app = new TestApp([], start: false);
        var list = Path.Combine(app.Dir, GameManager.ListFile);
        File.WriteAllText(list, string.Concat(Enumerable.Range(0, names).Select(i => new string('x', nameLength) + i + "\n")));
        var before = File.ReadAllBytes(list);
        app.Gm.Start();
        Assert.StartsWith(GameManager.ListUnreadableMessage, app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Contains(reason, app.Gm.MessageText, StringComparison.Ordinal);
        // The list is refused as a whole; showing its first names would invite a save that drops
        // the rest.
        Assert.Empty(app.Gm.PadrePersonaje.Children);
        app.Gm.CerrarVentana();
        Assert.Equal(before, File.ReadAllBytes(list));
    }
}

public class WhatASaveLeavesTests
{
    [Fact]
    public void ARewrite_KeepsTheOldFilesMode()
    {
        // Unix file modes cannot be set on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var app = new TestApp(["Aria"]);
        var settings = Path.Combine(app.Dir, SettingsFile.Name);
        File.WriteAllText(settings, "{ \"Messaging\": { \"PublishKey\": \"secret\" } }\n");
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var aria = Path.Combine(app.Dir, "Aria.txt");
        File.WriteAllText(aria, "2\n");
        // Differs from the owner-only mode given to the settings, so a save that put one fixed
        // mode on its files would fail for at least one of the two.
        const UnixFileMode groupReads = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(aria, groupReads);

        app.Click("cambiarTema");
        Library.Open(app, 0);
        app.Gm.Guardar();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(settings));
        // Switching the theme rewrites the settings file and has to carry over entries that have
        // nothing to do with the look.
        Assert.Contains("secret", File.ReadAllText(settings), StringComparison.Ordinal);
        Assert.Equal(groupReads, File.GetUnixFileMode(aria));
    }

    [Fact]
    public void StartUp_RemovesOurLeftoverTemporaries_AndNothingElse()
    {
        // Startup does the cleaning, so the leftovers must be there before Start.
        using var app = new TestApp(["Aria"], start: false);
        string[] ours = ["Aria.txt.tmp", "Personajes.txt.tmp", "settings.json.tmp", "Aria.rolls.tmp", "party.master.tmp"];
        // notes.tmp has the ending but not the name of a data file, and Aria.txt is no temporary,
        // so neither may be touched.
        foreach (var f in ours.Append("notes.tmp").Append("Aria.txt"))
        {
            File.WriteAllText(Path.Combine(app.Dir, f), "half");
        }
        app.Gm.Start();
        Assert.All(ours, f => Assert.False(File.Exists(Path.Combine(app.Dir, f)), f));
        Assert.True(File.Exists(Path.Combine(app.Dir, "notes.tmp")));
        Assert.True(File.Exists(Path.Combine(app.Dir, "Aria.txt")));
    }
}

public class FullFileLoadTests
{
    [Fact]
    public void AWholeFileThatSkipsMostOfTheReset_StillShowsNothingOfThePreviousCharacter()
    {
        using var app = new TestApp(["Strong", "Odd"]);
        Library.Open(app, 0);
        // Gives Strong values that would show up as a wrong modifier, proficiency or note if
        // anything of them survived into the next character.
        app.Type("strengthScore", "18");
        app.Type("proficiencyBonus", "4");
        app.Check("athleticsProficient").IsOn = true;
        app.Gm.NotesFields.ForEach(f => f.Text = "old");
        var full = Herobook.Sheet.CharacterFile.Write(app.Gm.Ui.Sheet);
        // Makes sure the file is a whole one; a shorter file would not take the path that skips
        // most of the reset.
        Assert.Equal(full.Count, Herobook.Sheet.CharacterFile.LineCount(app.Gm.Ui.Sheet));
        app.Click("atras");
        app.Click("confirmarAtras");

        // A whole file whose numbers do not read: the derived values are the blank sheet's, not Strong's.
        var odd = full.ToList();
        // The ability fields start at the file's second line, hence the 1 added to the index in
        // both places.
        int score = 1 + app.Gm.AbilityFields.FindIndex(f => f.Name == "strengthScore");
        int prof = 1 + app.Gm.AbilityFields.FindIndex(f => f.Name == "proficiencyBonus");
        odd[score] = "strong";
        odd[prof] = "lots";
        File.WriteAllLines(Path.Combine(app.Dir, "Odd.txt"), odd);
        Library.Open(app, 1);

        Assert.Equal("strong", app.Gm.Field("strengthScore").Text);
        // The text is shown as it stands in the file, while the value derived from it falls back
        // to 0; Strong's 18 would have given +4.
        Assert.Equal("+0", app.Text("strengthModifierLabel"));
        Assert.Equal(0, app.Gm.HabNum[0]);
        Assert.All(app.Gm.NotesFields, f => Assert.Equal("", f.Text));

        // The same file opened by an app that never had a character open takes the full reset: nothing differs.
        using var fresh = new TestApp(dir: app.Dir);
        Library.Open(fresh, 1);
        // Gathers the label texts worked out from the scores and ticks, which the sheet's written
        // lines alone might not show.
        static string[] Derived(TestApp a) => [.. a.Gm.Ui.Sheet.ModifierLabels.Concat(a.Gm.Ui.Sheet.SaveLabels).Concat(a.Gm.Ui.Sheet.SkillBonusLabels).Select(l => l.Text)];
        Assert.Equal(Derived(fresh), Derived(app));
        // A tuple compares its array by reference, and two apps never share one, so the comparer
        // goes through the elements.
        Assert.Equal((fresh.Gm.Profi, fresh.Gm.HabNum), (app.Gm.Profi, app.Gm.HabNum), EqualityComparer<(int, int[])>.Create((x, y) => x.Item1 == y.Item1 && x.Item2.SequenceEqual(y.Item2)));
        Assert.Equal(Herobook.Sheet.CharacterFile.Write(fresh.Gm.Ui.Sheet), Herobook.Sheet.CharacterFile.Write(app.Gm.Ui.Sheet));
    }
}
