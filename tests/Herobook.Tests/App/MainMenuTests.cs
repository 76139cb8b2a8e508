/*
 * Checks the main menu and the help pages by pressing buttons in a test app and reading back its
 * state. The menu tests cover how entries are built from the list, what selecting one changes, the
 * message box and quitting; the help tests step through the four pages. Each test starts its own
 * app, so none depends on state left by another.
 */
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.App;

public class MainMenuTests
{
    [Fact]
    public void ListOfThree_WithAnEmptyLine_GivesThreeEntries_AndTheContainerGrows375_AfterAnyRebuilds()
    {
        using var app = new TestApp(["Aria", "", "Bram"]);
        var gm = app.Gm;
        float start = MenuScreen.ContainerStartHeight;
        // Each pass checks first and rebuilds afterwards, so the third sees the result of two
        // rebuilds. Entries left over, or a height added to the last one instead of the start
        // height, would show up here.
        for (int rebuild = 0; rebuild < 3; rebuild++)
        {
            var entries = gm.PadrePersonaje.Children.OfType<Button>().ToList();
            Assert.Equal(["Personajes0", "Personajes1", "Personajes2"], entries.Select(e => e.Name));
            Assert.Equal(["Aria", "", "Bram"], entries.Select(e => e.Text));
            Assert.All(entries, e => Assert.Equal(GameManager.EntryTag, e.Tag));
            Assert.Equal(start + 375, gm.PadrePersonaje.Rect.H);
            gm.CrearBotonesMenuPrincipal();
        }
        Assert.False(gm.CanvasPrincipal.ActiveSelf, "a rebuild leaves the menu hidden");
    }

    [Fact]
    public void Startup_ShowsOnlyTheMainMenu_AndCreatesAMissingListFile()
    {
        using var app = new TestApp();
        Assert.True(File.Exists(Path.Combine(app.Dir, GameManager.ListFile)));
        Assert.Equal("", File.ReadAllText(Path.Combine(app.Dir, GameManager.ListFile)));
        var shown = app.Root.Children.Where(c => c.ActiveSelf).Select(c => c.Name);
        Assert.Equal(["canvasPrincipal"], shown);
        Assert.Empty(app.Root.FindByTag(GameManager.EntryTag));
        // Directory holds the path of a file, not of a folder: the list file at startup, and the
        // character's file once an entry is selected.
        Assert.Equal(app.Folder.PathOf(GameManager.ListFile), app.Gm.Directory);
    }

    [Fact]
    public void EntryNames_FollowListPositions_AfterTheListChanges()
    {
        using var app = new TestApp(["A", "B", "C"]);
        // Removing A moves B to position 0. Entries are numbered by position, so B becomes
        // Personajes0 and no Personajes2 may remain.
        app.Gm.ListaPersonajes.RemoveAt(0);
        app.Gm.CrearBotonesMenuPrincipal();
        var entries = app.Root.FindByTag(GameManager.EntryTag).Cast<Button>().ToList();
        Assert.Equal(["Personajes0", "Personajes1"], entries.Select(e => e.Name));
        Assert.Equal(["B", "C"], entries.Select(e => e.Text));
    }

    [Fact]
    public void TouchingAnEntry_SelectsThatCharacter_EvenWhenTwoShareAName()
    {
        using var app = new TestApp(["Aria", "Aria"]);
        app.Get<Button>("Personajes1").Press();
        Assert.True(app.Gm.CanvasAbrir.ActiveSelf);
        Assert.False(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.Equal("Aria", app.Gm.NombreArchivo);
        Assert.Equal(app.Folder.PathOf("Aria.txt"), app.Gm.Directory);
        Assert.Equal("Aria", app.Gm.CanvasAbrir.All<Label>()[0].Text);
    }

    [Fact]
    public void MessageBox_ANewMessageReplacesTheOld_OneCloseHidesIt()
    {
        using var app = new TestApp();
        // Neither message is closed before the next is shown, so a queue of messages would still
        // show "first" here.
        app.Gm.MostrarMensaje("first");
        app.Gm.MostrarMensaje("second");
        Assert.Equal("second", app.Gm.MessageText);
        app.Click("salirError");
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    [Fact]
    public void Quit_AsksTheHostToEnd_AndWritesNoFile()
    {
        using var app = new TestApp(["A"]);
        // ToList takes the write times now. Left lazy, the query would read them after the click
        // and compare the folder with itself.
        var before = Directory.GetFiles(app.Dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList();
        bool ended = false;
        app.Gm.QuitRequested += () => ended = true;
        app.Click("salir");
        Assert.True(ended);
        Assert.Equal(before, Directory.GetFiles(app.Dir).Select(f => (f, File.GetLastWriteTimeUtc(f))).ToList());
    }
}

public class HelpTests
{
    [Fact]
    public void Next_CyclesThroughFourPages_BackToTheFirst()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        app.Click("abrirInfo");
        Panel[] pages = [gm.CanvasInfoCrear, gm.CanvasInfoAbility, gm.CanvasInfoSkill, gm.CanvasInfoArmor];
        // Five presses go one past a full round: the expected pages are 1, 2, 3, 0 and 1.
        for (int press = 1; press <= 5; press++)
        {
            app.Click("siguienteInfo");
            int expected = press % 4;
            Assert.Equal(expected, gm.BotInfo);
            // Comparing all four flags also catches a previous page that was left showing.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i == expected), pages.Select(p => p.ActiveSelf));
        }
    }

    [Fact]
    public void LeavingOnAnyPage_AndOpeningAgain_ShowsTheFirstPage()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        app.Click("abrirInfo");
        app.Click("siguienteInfo");
        app.Click("siguienteInfo");
        app.Click("atrasInfo");
        Assert.True(gm.CanvasPrincipal.ActiveSelf);
        Assert.False(gm.CanvasInfo.ActiveSelf);
        // Leaving keeps the page index at 2; it is opening the help again that sets it back to 0.
        Assert.Equal(2, gm.BotInfo);
        app.Click("abrirInfo");
        Assert.Equal(0, gm.BotInfo);
        Assert.True(gm.CanvasInfoCrear.ActiveSelf);
        Assert.False(gm.CanvasInfoSkill.ActiveSelf);
        Assert.False(gm.CanvasPrincipal.ActiveSelf);
    }
}
