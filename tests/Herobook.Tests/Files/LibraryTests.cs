/*
 * Drives the character list as a player would, by clicks and typed names: creating, cloning,
 * removing, opening and leaving, with the autosave and the save on closing. Each test gets a
 * TestApp with a folder of its own and checks both what is shown and what is on disk, where the
 * list file holds one name per line and a character's sheet is in a .txt file under its name.
 * Autosave tests move the time with app.Advance instead of waiting. The smaller classes at the end
 * cover the CrearEscritos utility and listed names that cannot be a file in the folder.
 */
using Herobook.App;
using Herobook.Platform;

namespace Herobook.Tests.Files;

public class LibraryTests
{
    private static string ListText(TestApp app) => File.ReadAllText(Path.Combine(app.Dir, GameManager.ListFile));

    /// <summary>
    /// Takes the add button and the prompt's only needed field, the first. A refused name leaves
    /// the prompt open, so a caller that goes on must close the error first.
    /// </summary>
    private static void Create(TestApp app, string name)
    {
        app.Click("annadir");
        app.Gm.CanvasCrear.All<Herobook.Ui.TextField>()[0].Text = name;
        app.Click("crearPersonaje");
    }

    /// <summary>
    /// Besides the empty and the already listed name, these are separators of both kinds, names
    /// made of dots, the list file's own name in another case, and control characters. "two\nlines"
    /// would become two entries in a list with one name per line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Aria")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("personajes")]
    [InlineData("TEXTOS")]
    [InlineData("two\nlines")]
    [InlineData("nul\0")]
    public void Create_WithARefusedName_SaysSoAndChangesNothing(string name)
    {
        using var app = new TestApp(["Aria"]);
        Create(app, name);
        // The known sentence first, and the reason under it.
        Assert.Equal(GameManager.BadNameMessage, app.Gm.MessageText.Split('\n')[0]);
        Assert.NotEqual("", app.Gm.MessageText.Split('\n')[1]);
        Assert.True(app.Gm.CanvasCrear.ActiveSelf);
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Equal("Aria\n", ListText(app));
        // Aria has no file either, since TestApp only lists her. Any other file here would come
        // from the refused creation.
        Assert.Equal([GameManager.ListFile], Directory.GetFiles(app.Dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Create_StartsTheAutosave()
    {
        using var app = new TestApp([]);
        Create(app, "Cara");
        app.Type("characterName", "Cara");
        app.Advance(TimeSpan.FromSeconds(60));
        // The first line of a saved sheet is the layout number, so the character's name is at
        // index 1.
        Assert.Equal("Cara", File.ReadAllText(Path.Combine(app.Dir, "Cara.txt")).Split('\n')[1]);
    }

    [Fact]
    public void AddThenCancel_EmptiesThePromptAndReturnsToTheMenu()
    {
        using var app = new TestApp([]);
        // The empty name is refused, which leaves the prompt open with the error to close before
        // the cancel.
        Create(app, "");
        app.Gm.SalirError();
        app.Click("cancelarPersonaje");
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.False(app.Gm.CanvasCrear.ActiveSelf);
        // Set while the prompt is closed, so it is the opening that has to empty the field.
        app.Gm.CanvasCrear.All<Herobook.Ui.TextField>()[0].Text = "left over";
        app.Click("annadir");
        Assert.Equal("", app.Gm.CanvasCrear.All<Herobook.Ui.TextField>()[0].Text);
    }

    [Fact]
    public void Create_AppendsToTheList_MakesAnEmptyFile_AndOpensABlankSheet()
    {
        using var app = new TestApp(["Aria"]);
        // Values of an earlier sheet are planted here, so that the blank sheet is seen to clear
        // them and not just to start out empty.
        app.Gm.NomPersonaje = "Previous";
        app.Gm.NotesText.Text = "old notes";
        Create(app, "Brom Ironfist");
        var gm = app.Gm;
        Assert.Equal("Aria\nBrom Ironfist\n", ListText(app));
        Assert.Equal("", File.ReadAllText(Path.Combine(app.Dir, "Brom Ironfist.txt")));
        Assert.Equal("Brom Ironfist", gm.NombreArchivo);
        Assert.True(gm.CanvasPersonaje.ActiveSelf && gm.CanvasHabilidades.ActiveSelf);
        Assert.False(gm.CanvasCrear.ActiveSelf || gm.CanvasPrincipal.ActiveSelf);
        // The sheet speaks in chat and to a game master under the name typed, never the field's placeholder.
        Assert.Equal("Brom Ironfist", gm.Field("characterName").Text);
        Assert.Equal("Brom Ironfist", gm.NomPersonaje);
        Assert.Equal("", gm.NotesText.Text);
        Assert.Empty(gm.ListaAtaques!);
        // One list button for each of the two names, so the new one is shown without a restart.
        Assert.Equal(2, app.Root.FindByTag(GameManager.EntryTag).Count());
    }

    [Fact]
    public void Remove_AsksOnce_DeletesOnTheSecondTouch_AndSelectingAgainResetsTheCount()
    {
        using var app = new TestApp(["Aria", "Brom"]);
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\n");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("remove");
        Assert.Equal(GameManager.RemoveConfirmMessage, app.Gm.MessageText);
        Assert.True(File.Exists(Path.Combine(app.Dir, "Aria.txt")));
        // Choosing another character and coming back starts the count again. The next click on
        // remove therefore only asks, and it takes the one after it to delete the file.
        app.Gm.AbrirPersonaje("Brom");
        app.Gm.AbrirPersonaje("Aria");
        app.Gm.SalirError();
        app.Click("remove");
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        app.Click("remove");
        Assert.False(File.Exists(Path.Combine(app.Dir, "Aria.txt")));
        Assert.Equal("Brom\n", ListText(app));
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.False(app.Gm.CanvasAbrir.ActiveSelf);

        // A second app reads a copy of the list, which shows that the removal is on disk and not
        // only in memory. It is created unstarted so that the file is in place before Start reads
        // it.
        using var restarted = new TestApp(start: false);
        File.Copy(Path.Combine(app.Dir, GameManager.ListFile), Path.Combine(restarted.Dir, GameManager.ListFile));
        restarted.Gm.Start();
        Assert.Equal(["Brom"], restarted.Root.FindByTag(GameManager.EntryTag).Cast<Herobook.Ui.Button>().Select(b => b.Text));
    }

    [Fact]
    public void Remove_OfTheFirstOfTwoSameNames_KeepsTheSecond()
    {
        // A list may hold a name twice even though creation refuses it. Taking out the first
        // leaves Brom, Aria; taking out the last would leave Aria, Brom.
        using var app = new TestApp(["Aria", "Brom", "Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("remove");
        app.Click("remove");
        Assert.Equal("Brom\nAria\n", ListText(app));
    }

    [Fact]
    public void Clone_ToANewName_CopiesTheLines_AndShowsTheMenu()
    {
        using var app = new TestApp(["Aria"]);
        // Three kinds of line break in one file. It is read as the lines "2", "Aria" and "x", and
        // the copy is written with "\n" alone.
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\r\nAria\rx\n");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("clonar");
        Assert.True(app.Gm.CanvasClonar.ActiveSelf);
        app.Gm.CanvasClonar.All<Herobook.Ui.TextField>()[0].Text = "Aria II";
        app.Click("confirmarClonar");
        // The lines as they were read, but for the sheet's name, which is the copy's own.
        Assert.Equal("2\nAria II\nx\n", File.ReadAllText(Path.Combine(app.Dir, "Aria II.txt")));
        Assert.Equal("Aria\nAria II\n", ListText(app));
        Assert.Equal("Aria II", app.Get<Herobook.Ui.Button>("Personajes1").Text);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.False(app.Gm.CanvasClonar.ActiveSelf);
        // The copy is not selected: later actions still go to the character that was cloned.
        Assert.Equal("Aria", app.Gm.NombreArchivo);
    }

    [Fact]
    public void Clone_OfACharacterWithoutAFile_GivesAnEmptyCopy()
    {
        // Aria is listed but has no file, which counts as an empty sheet and not as a failed read.
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("clonar");
        app.Gm.CanvasClonar.All<Herobook.Ui.TextField>()[0].Text = "Twin";
        app.Click("confirmarClonar");
        Assert.Equal("", File.ReadAllText(Path.Combine(app.Dir, "Twin.txt")));
        Assert.Equal("Aria\nTwin\n", ListText(app));
    }

    [Fact]
    public void AListFileThatCannotBeWritten_RefusesTheCreation_AndSaysWhy()
    {
        using var app = new TestApp(["Aria"]);
        // A folder stands where the list's temporary file has to be written, so saving the list
        // fails.
        Directory.CreateDirectory(Path.Combine(app.Dir, GameManager.ListFile + ".tmp"));
        Create(app, "Brom");
        Assert.StartsWith("The character list could not be saved: ", app.Gm.MessageText, StringComparison.Ordinal);
        // The name must be missing from the list in memory as well, or the next successful save
        // would bring it in without a character file.
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Equal("Aria\n", ListText(app));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Brom.txt")));
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
    }

    /// <summary>
    /// Unlike creation, a refused clone shows no error: the prompt just stays open and nothing is
    /// written.
    /// </summary>
    [Theory]
    [InlineData("Aria")]
    [InlineData("")]
    [InlineData("x/y")]
    [InlineData("Personajes")]
    public void Clone_ToARefusedName_IsIgnored(string name)
    {
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("clonar");
        app.Gm.CanvasClonar.All<Herobook.Ui.TextField>()[0].Text = name;
        app.Click("confirmarClonar");
        Assert.True(app.Gm.CanvasClonar.ActiveSelf);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        Assert.Equal("Aria\n", ListText(app));
        Assert.Equal([GameManager.ListFile], Directory.GetFiles(app.Dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Back_SavesAtOnce_EvenWhenTheLeaveIsCancelled()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        app.Type("characterName", "Aria the Brave");
        // This click saves and then asks. The cancel below only closes the question, so the typed
        // name is already in the file.
        app.Click("atras");
        Assert.True(app.Gm.CanvasMensaje.ActiveSelf);
        app.Click("cancelarAtras");
        Assert.False(app.Gm.CanvasMensaje.ActiveSelf);
        Assert.True(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Equal("Aria the Brave", File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")).Split('\n')[1]);
    }

    [Fact]
    public void Autosave_WritesAt60And120Seconds_AndNeverAfterLeaving()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        var file = Path.Combine(app.Dir, "Aria.txt");
        // One second short of the period: the file must still be as it was when opened.
        app.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal("", File.ReadAllText(file));
        app.Advance(TimeSpan.FromSeconds(1));
        Assert.StartsWith("2\n", File.ReadAllText(file), StringComparison.Ordinal);
        app.Type("characterName", "Later");
        app.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal("Later", File.ReadAllText(file).Split('\n')[1]);
        app.Advance(TimeSpan.FromSeconds(30));
        // 150 seconds have passed by now, with saves at 60 and 120. The log line is written once
        // per save.
        Assert.Equal(2, app.Log.Lines.Count(l => l == "Guardando"));

        app.Click("atras");
        app.Click("confirmarAtras");
        // Replaced by hand after leaving, so that a save from a leftover timer would show as a
        // changed text.
        File.WriteAllText(file, "untouched");
        app.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("untouched", File.ReadAllText(file));
        Assert.Equal(0, app.Scheduler.Count);
    }

    /// <summary>
    /// The second opening comes while the first one's timer is still running, and has to replace
    /// it. Two timers would save twice a minute.
    /// </summary>
    [Fact]
    public void OpeningTwice_KeepsOneAutosaveTimer()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        Assert.Equal(1, app.Scheduler.Count);
    }

    [Fact]
    public void Leaving_InARoom_SaysOutAndLeavesIt_InNoRoomPublishesNothing()
    {
        var room = new RecordingMessaging();
        var app = new TestApp(["Aria"], messaging: room);
        using (app)
        {
            app.Gm.AbrirPersonaje("Aria");
            app.Click("abrirArchivo");
            app.Click("atras");
            app.Click("confirmarAtras");
            // No room was joined, so leaving the sheet must not announce anything.
            Assert.Empty(room.Published);

            app.Gm.AbrirPersonaje("Aria");
            app.Click("abrirArchivo");
            app.Type("characterName", "Aria");
            app.Gm.Chat = "tavern";
            app.Click("atras");
            app.Click("confirmarAtras");
            // The farewell carries the name on the sheet and goes to the room held in Chat, so it
            // has to be sent before Chat is emptied.
            Assert.Equal([("tavern", "Aria: Out")], room.Published);
            // Assert.Single also hands back the one recorded call, which is taken apart into its
            // groups and channels.
            var (groups, channels) = Assert.Single(room.Unsubscribed);
            Assert.Equal(["tavern"], groups);
            Assert.Equal(["tavern"], channels);
            Assert.Equal("", app.Gm.Chat);
            Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
            Assert.False(app.Gm.CanvasPersonaje.ActiveSelf || app.Gm.CanvasMensaje.ActiveSelf);
        }
    }

    [Fact]
    public void ClosingTheWindow_SavesAnOpenSheet_AndNothingFromTheMenu()
    {
        using var app = CharacterFileTests.OpenCharacter(rawFile: "");
        app.Type("characterName", "Closing");
        // No time has passed, so the typed name can only reach the file through the save on
        // closing.
        app.Gm.CerrarVentana();
        Assert.Equal("Closing", File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")).Split('\n')[1]);

        app.Click("atras");
        app.Click("confirmarAtras");
        // With the sheet left, a save on closing would replace this "x".
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "x");
        app.Gm.CerrarVentana();
        Assert.Equal("x", File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")));
    }
}

public class TextLiteralTests
{
    [Fact]
    public void Utility_WrapsNonEmptyLines_AndWrapsAgainOnASecondRun()
    {
        using var app = new TestApp();
        File.WriteAllText(Path.Combine(app.Dir, CrearEscritos.FileName), "abc\n\nsay \"hi\" \\ now\n");
        Assert.True(CrearEscritos.Start(app.Folder));
        // Each line that is not empty gets a quote and a two-character \n before it, and a quote,
        // a plus and a real line break after it. The empty line is dropped, and inner quotes and
        // backslashes stay as they are.
        Assert.Equal("\"\\nabc\" + \n\"\\nsay \"hi\" \\ now\" + \n", File.ReadAllText(Path.Combine(app.Dir, CrearEscritos.FileName)));
        Assert.True(CrearEscritos.Start(app.Folder));
        // The utility does not recognise its own output: the line "\nabc" + is wrapped like any
        // other text, so each run adds a layer.
        Assert.StartsWith("\"\\n\"\\nabc\" + \" + \n", File.ReadAllText(Path.Combine(app.Dir, CrearEscritos.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Utility_WithoutItsFile_ReportsFalseAndWritesNothing()
    {
        // Not started, so that the folder is empty and any file found would be the utility's.
        using var app = new TestApp(start: false);
        Assert.False(CrearEscritos.Start(app.Folder));
        Assert.Empty(Directory.GetFiles(app.Dir));
    }
}

/// <summary>
/// These names are put straight into the list file, so they never pass the checks that creation
/// makes.
/// </summary>
public class HandEditedListTests
{
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/x")]
    [InlineData("bad\0name")]
    public void AListedNameThatCannotBeAFileHere_SaysWhy_AndTouchesNothingOutsideTheFolder(string name)
    {
        using var app = new TestApp([name, "Aria"]);
        // A decoy: if "sub/x" were cut down to its last part, this file would be opened, copied or
        // deleted in its place.
        File.WriteAllText(Path.Combine(app.Dir, "x.txt"), "2\nWrong file\n");
        app.Get<Herobook.Ui.Button>("Personajes0").Press();
        app.Click("abrirArchivo");
        Assert.StartsWith($"The file of {name} could not be read, so it was not opened", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        // Closing after the refusal must not write a sheet under the listed name.
        app.Gm.CerrarVentana();
        app.Gm.SalirError();

        app.Click("clonar");
        app.Gm.CanvasClonar.All<Herobook.Ui.TextField>()[0].Text = "Copy";
        app.Click("confirmarClonar");
        Assert.StartsWith($"The file of {name} could not be read, so no copy was made", app.Gm.MessageText, StringComparison.Ordinal);
        app.Gm.SalirError();
        app.Click("cancelarClonar");

        // The entry can still be taken off the list.
        app.Click("remove");
        // The second touch removes the entry even though its name cannot lead to a file here.
        app.Click("remove");
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Equal("2\nWrong file\n", File.ReadAllText(Path.Combine(app.Dir, "x.txt")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(app.Dir)!, "escape.txt")));
        // Sorted, because the order of GetFiles is not guaranteed. No "Copy.txt" may be among
        // them.
        Assert.Equal(["Personajes.txt", "x.txt"], Directory.GetFiles(app.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
