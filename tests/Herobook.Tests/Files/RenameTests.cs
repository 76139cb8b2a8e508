/*
 * Checks that renaming or cloning a character keeps the list, the sheet, the roll log and the side
 * file in step, and that a refused or failed rename leaves them as they were. WithAria lays out a
 * folder with two characters, Rename walks through the prompt, and the tests then read the disk as
 * well as the app's own list. Failure halfway is brought about by a FullDisk wrapper that refuses
 * to write the list file.
 */
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.Files;

/// <summary>Renaming and cloning: the files go with the name, the sheet takes the new name, and a refused name says why.</summary>
public class RenameTests
{
    private static string PathIn(TestApp app, string file) => Path.Combine(app.Dir, file);

    /// <summary>
    /// The entry is the zero-based place in the list. The outcome is not checked here, so the same
    /// steps serve for names that are refused.
    /// </summary>
    private static void Rename(TestApp app, int entry, string to)
    {
        app.Get<Button>("Personajes" + entry).Press();
        app.Click("renombrar");
        app.Get<TextField>("nombreRenombrar").Text = to;
        app.Click("confirmarRenombrar");
    }

    /// <summary>
    /// Aria is entry 1 and has a sheet, a roll log and a side file; Brom has a sheet alone. The
    /// second line of a sheet is the character's own name, which sheetName lets differ from the
    /// list name. The caller disposes the app.
    /// </summary>
    private static TestApp WithAria(string sheetName = "Aria")
    {
        var app = new TestApp(["Brom", "Aria"]);
        File.WriteAllText(PathIn(app, "Brom.txt"), "2\nBrom\n");
        File.WriteAllText(PathIn(app, "Aria.txt"), "2\n" + sheetName + "\n3\nWizard\n");
        File.WriteAllText(PathIn(app, "Aria.rolls"), "a roll\n");
        File.WriteAllText(PathIn(app, "Aria.play"), "herobook play 1\nclass=Wizard\n");
        return app;
    }

    [Fact]
    public void ARename_MovesTheEntryTheFileTheRollLogAndTheSideFile_AndTheSheetTakesTheName()
    {
        using var app = WithAria();
        Rename(app, 1, "Elowen");
        // The new name takes the old one's place in the list rather than moving to the end.
        Assert.Equal(["Brom", "Elowen"], app.Gm.ListaPersonajes);
        Assert.Equal("Brom\nElowen\n", Library.ListText(app));
        Assert.Equal("2\nElowen\n3\nWizard\n", File.ReadAllText(PathIn(app, "Elowen.txt")));
        Assert.Equal("a roll\n", File.ReadAllText(PathIn(app, "Elowen.rolls")));
        Assert.Equal("herobook play 1\nclass=Wizard\n", File.ReadAllText(PathIn(app, "Elowen.play")));
        Assert.All(new[] { "Aria.txt", "Aria.rolls", "Aria.play" }, f => Assert.False(File.Exists(PathIn(app, f))));
        // The prompt closes back to the open screen with the renamed entry still selected.
        Assert.Equal("Elowen", app.Get<Label>("selectedName").Text);
        Assert.True(app.Gm.CanvasAbrir.ActiveSelf);
    }

    [Fact]
    public void ANameThePlayerGaveTheSheet_StaysThroughARename()
    {
        // The sheet's name changes only when it equals the old list name; "Aria the Bold" differs
        // from "Aria", so it is taken as the player's own.
        using var app = WithAria("Aria the Bold");
        Rename(app, 1, "Elowen");
        Assert.StartsWith("2\nAria the Bold\n", File.ReadAllText(PathIn(app, "Elowen.txt")), StringComparison.Ordinal);
    }

    /// <summary>
    /// "brom" clashes with Brom because case is ignored, "Personajes" would give the name of the
    /// list file, and "Old" has a file on disk but no entry. A null reason asks only that the
    /// prompt says something.
    /// </summary>
    [Theory]
    [InlineData("brom", "That name is taken.")]
    [InlineData("", "Type the new name.")]
    [InlineData("Personajes", null)]
    [InlineData("Old", "There is already a file Old.txt in the data folder.")]
    public void ARefusedName_ChangesNothing_AndThePromptSaysWhy(string to, string? reason)
    {
        using var app = WithAria();
        File.WriteAllText(PathIn(app, "Old.txt"), "2\nOld\n");
        Rename(app, 1, to);
        Assert.Equal(["Brom", "Aria"], app.Gm.ListaPersonajes);
        Assert.True(File.Exists(PathIn(app, "Aria.txt")) && File.Exists(PathIn(app, "Aria.play")));
        Assert.True(app.Gm.Root.Get<Panel>("canvasRenombrar").ActiveSelf);
        var line = app.Get<Label>("renameProblem").Text;
        Assert.NotEqual("", line);
        if (reason is not null)
        {
            Assert.Equal(reason, line);
        }
    }

    [Fact]
    public void ARenameThatCannotWriteTheList_LeavesTheCharacterWholeUnderItsOldName()
    {
        FullDisk? disk = null;
        // Only the list file is refused, and Full starts off false so that TestApp can set up the
        // folder. It is switched on just before the rename.
        using var app = new TestApp(["Aria"], wrapFolder: f => disk = new FullDisk(f, GameManager.ListFile) { Full = false });
        File.WriteAllText(PathIn(app, "Aria.txt"), "2\nAria\n");
        File.WriteAllText(PathIn(app, "Aria.rolls"), "a roll\n");
        disk!.Full = true;
        Rename(app, 0, "Elowen");
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
        Assert.Equal("Aria\n", Library.ListText(app));
        Assert.True(File.Exists(PathIn(app, "Aria.txt")) && File.Exists(PathIn(app, "Aria.rolls")));
        // The old files exist and no new ones do, so a rename that moved files before the list
        // failed must have put them back.
        Assert.False(File.Exists(PathIn(app, "Elowen.txt")) || File.Exists(PathIn(app, "Elowen.rolls")));
    }

    [Fact]
    public void AClone_CarriesTheNewNameOnItsSheet()
    {
        using var app = WithAria();
        Library.Clone(app, 1, "Mirror");
        Assert.StartsWith("2\nMirror\n3\nWizard\n", File.ReadAllText(PathIn(app, "Mirror.txt")), StringComparison.Ordinal);
        // The new name goes into the copy only; the source sheet keeps its own.
        Assert.StartsWith("2\nAria\n", File.ReadAllText(PathIn(app, "Aria.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void ARefusedNewCharacter_KeepsTheKnownSentence_AndSaysWhyUnderIt()
    {
        using var app = new TestApp(["Brom"]);
        Library.Create(app, "brom");
        Assert.Equal(GameManager.BadNameMessage + "\nThat name is taken.", app.Gm.MessageText);
    }
}
