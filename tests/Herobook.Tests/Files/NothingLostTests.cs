/*
 * Checks that stored data survives awkward conditions and that one character's values do not end
 * up in another's sheet. Files that cannot be read are refused with a reason and left as they are,
 * and a blank, old or cut sheet opened after a full one shows none of the full one's values.
 * Listed names that creation would now refuse stay usable, and a jump of the clock gives one
 * autosave, not a burst. Most tests open several sheets in a single app, since what an earlier
 * sheet leaves in the shared widgets and timers is what they look for.
 */
using Herobook.App;
using Herobook.Platform;
using Herobook.Ui;

namespace Herobook.Tests.Files;

public class UnreadableFileTests
{
    [Fact]
    public void AnUnreadableCharacterFile_IsNeitherOpenedNorOverwritten_AndThePlayerIsTold()
    {
        // The wrapper makes the app's reads of Aria.txt fail. The test's own File calls go round
        // it, so it can still write the file and compare its bytes.
        using var app = new TestApp(["Brom", "Aria"], wrapFolder: f => new UnreadableFiles(f, "Aria.txt"));
        var aria = Path.Combine(app.Dir, "Aria.txt");
        File.WriteAllText(aria, "2\nAria Vale\n3\n");
        var before = File.ReadAllBytes(aria);

        // A sheet was open and left, so an autosave has run before.
        app.Get<Button>("Personajes0").Press();
        app.Click("abrirArchivo");
        // One second past the period, so Brom's sheet has been autosaved before Aria's file is
        // tried.
        app.Advance(TimeSpan.FromSeconds(61));
        app.Click("atras");
        app.Click("confirmarAtras");

        app.Get<Button>("Personajes1").Press();
        app.Click("abrirArchivo");
        Assert.StartsWith("The file of Aria could not be read, so it was not opened", app.Gm.MessageText, StringComparison.Ordinal);
        // The reason for the failed read must reach the player, not only the general sentence.
        Assert.Contains("denied", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.True(app.Gm.CanvasAbrir.ActiveSelf);
        // No timer may be left, neither Brom's nor a new one: its first run would write Brom's or
        // blank values over a file nobody could read.
        Assert.Null(app.Gm.AutoSave);

        app.Advance(TimeSpan.FromMinutes(10));
        app.Gm.SalirError();
        app.Click("clonar");
        app.Gm.CanvasClonar.All<TextField>()[0].Text = "Copy";
        app.Click("confirmarClonar");
        Assert.StartsWith("The file of Aria could not be read, so no copy was made", app.Gm.MessageText, StringComparison.Ordinal);
        // The last of the three chances to overwrite the file, after ten minutes of possible
        // autosaves and the attempted clone.
        app.Gm.CerrarVentana();

        Assert.Equal(before, File.ReadAllBytes(aria));
        Assert.Equal(["Brom", "Aria"], app.Gm.ListaPersonajes);
        Assert.False(File.Exists(Path.Combine(app.Dir, "Copy.txt")));
    }

    [Fact]
    public void AnUnreadableList_StartsWithTheReasonShown_AndIsNeverRewritten()
    {
        var text = "Aria\nBrom\n";
        // The app starts while it is being constructed, so the failed read of the list has already
        // put up its message here.
        using var app = new TestApp(["Aria", "Brom"], wrapFolder: f => new UnreadableFiles(f, GameManager.ListFile));
        var list = Path.Combine(app.Dir, GameManager.ListFile);
        Assert.StartsWith(GameManager.ListUnreadableMessage, app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Contains("denied", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf && app.Gm.CanvasError.ActiveSelf);

        app.Gm.SalirError();
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Cara";
        // Saving the list now would leave Cara alone in it and lose Aria and Brom, so the creation
        // has to be refused.
        app.Click("crearPersonaje");
        Assert.StartsWith(GameManager.ListUnreadableMessage, app.Gm.MessageText, StringComparison.Ordinal);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Equal(text, File.ReadAllText(list));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Cara.txt")));
    }
}

public class StaleValueTests
{
    /// <summary>Every saved widget of the sheet holds a value that marks it as the full sheet's.</summary>
    private static void FillEverything(GameManager gm)
    {
        foreach (var (f, i) in gm.AbilityFields.Select((f, i) => (f, i)))
        {
            f.Text = "FULL" + i;
        }
        // These come after the loop so that its marks cannot replace them. They have to be
        // numbers, because modifiers and bonuses are worked out from them.
        gm.Field("strengthScore").Text = "18";
        gm.Field("proficiencyBonus").Text = "4";
        foreach (var c in gm.AbilityChecks.Concat(gm.SkillChecks))
        {
            c.SetIsOnWithoutNotify(true);
        }
        foreach (var e in gm.AttackEntries)
        {
            GameManager.SetEntry(e, "FULL axe", "9", "2D6", "+9");
        }
        gm.WholeSheetPass(() =>
        {
            gm.SpellPageFields.ForEach(f => f.Text = "FULL");
            gm.SpellEntries.ForEach(e => GameManager.SetEntry(e, "FULL spell", "9", "9D9", "+9"));
            gm.SpellMarks.ForEach(c => c.SetIsOnWithoutNotify(true));
        });
        gm.EquipmentFields.Concat(gm.MiscFields).ToList().ForEach(f => f.Text = "FULL");
        foreach (var l in new[] { gm.EquipmentText, gm.TraitsText, gm.FeaturesText, gm.NotesText })
        {
            l.Text = "FULL";
        }
        // Comes last, because the boxes were ticked without notifying and the derived numbers have
        // to take in the new scores and ticks.
        gm.RecomputeDerived();
    }

    [Fact]
    public void ABlankSheet_MadeAfterAStrongCharacter_ShowsAndRollsTheBlankSheetsNumbers()
    {
        using var app = new TestApp(["Strong"]);
        app.Gm.AbrirPersonaje("Strong");
        app.Click("abrirArchivo");
        FillEverything(app.Gm);
        // Score 18 gives +4 and the ticked save adds the proficiency of 4. This proves that the
        // full sheet took effect before it is left.
        Assert.Equal("+8", app.Text("strengthSaveLabel"));
        app.Click("atras");
        app.Click("confirmarAtras");

        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Blank";
        app.Click("crearPersonaje");
        Assert.Equal(["+0", "+0", "+0", "+0"],
            new[] { app.Text("strengthModifierLabel"), app.Text("strengthSaveLabel"), app.Text("athleticsBonusLabel"), app.Text("stealthBonusLabel") });
        // The labels could be right while the numbers behind the rolls are still the old ones, so
        // the six modifiers and the proficiency are checked as well.
        Assert.Equal(new int[6], app.Gm.HabNum);
        Assert.Equal(2, app.Gm.Profi);
        // Fixes the next die at 12. With the strong character's numbers the roll would show 12 + 4
        // = 16 and a save of 12 + 8 = 20.
        app.Dice.Push(12);
        app.Click("lanzarHab0");
        Assert.Equal("Strength:\nBonus: 12 + 0 = 12\nSave: 12 + 0 = 12", app.Gm.MessageText);
    }

    /// <summary>
    /// Each case is either the name of a fixture file to copy or, when that name is empty, the
    /// lines to write.
    /// </summary>
    public static TheoryData<string, string[]> PartialFiles => new()
    {
        { "layout1.txt", [] },
        { "oldest.txt", [] },
        // A current-layout file cut inside its ability fields, with a score and a proficiency that are no numbers.
        { "", ["2", "Cut", "1", "", "", "", "", "many", "0", "10", "10", "0", "30", "strong"] },
    };

    [Theory]
    [MemberData(nameof(PartialFiles))]
    public void AnOlderOrCutFile_OpenedAfterAFullSheet_SavesBackWithNoneOfItsValues(string fixture, string[] lines)
    {
        // Both characters live in one app, so Part is loaded into the widgets that have just held
        // Full's values.
        using var app = new TestApp(["Full", "Part"]);
        app.Gm.AbrirPersonaje("Full");
        app.Click("abrirArchivo");
        FillEverything(app.Gm);
        app.Click("atras");
        app.Click("confirmarAtras");

        var part = Path.Combine(app.Dir, "Part.txt");
        if (fixture.Length > 0)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture), part);
        }
        else
        {
            File.WriteAllLines(part, lines);
        }
        app.Gm.AbrirPersonaje("Part");
        app.Click("abrirArchivo");
        Assert.True(app.Gm.CanvasPersonaje.ActiveSelf);
        // Saving straight after the load writes out what the widgets hold, so a value left over
        // from Full would show up in Part's file.
        app.Gm.Guardar();

        var saved = File.ReadAllLines(part);
        Assert.DoesNotContain(saved, l => l.Contains("FULL", StringComparison.Ordinal));
        // What the file does not hold is the blank sheet's, boxes off and numbers derived from it.
        Assert.Equal("False", saved[1 + app.Gm.AbilityFields.Count + app.Gm.AbilityChecks.Count - 1]);
        // Only for the cut file, whose lines tick no box; a fixture may have ticked boxes and
        // scores of its own.
        if (fixture.Length == 0)
        {
            Assert.DoesNotContain("True", saved);
            Assert.Equal(["+0", "+0", "+0"], new[] { app.Text("strengthModifierLabel"), app.Text("strengthSaveLabel"), app.Text("athleticsBonusLabel") });
            Assert.Equal(2, app.Gm.Profi);
            app.Dice.Push(10);
            app.Click("lanzarHab0");
            Assert.Equal("Strength:\nBonus: 10 + 0 = 10\nSave: 10 + 0 = 10", app.Gm.MessageText);
        }
    }

    [Theory]
    [InlineData("layout1.txt")]
    [InlineData("oldest.txt")]
    public void AnOlderFilesNotesLines_GoIntoTheNotesText_AndSurviveASave(string fixture)
    {
        using var app = new TestApp(["Old"]);
        var file = Path.Combine(app.Dir, "Old.txt");
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture));
        // These lines follow the old layout's own content. The tilde stands for a break inside a
        // note, and the empty line has to disappear.
        File.WriteAllText(file, text + "Owes Brom~5 gp\n\nMeet at dawn\n");
        app.Gm.AbrirPersonaje("Old");
        app.Click("abrirArchivo");
        Assert.Equal("Owes Brom\n5 gp\nMeet at dawn", app.Gm.NotesText.Text);

        // Leaving saves the sheet in the current layout, so the second opening reads the notes
        // from their new place and must give the same text.
        app.Click("atras");
        app.Click("confirmarAtras");
        app.Gm.AbrirPersonaje("Old");
        app.Click("abrirArchivo");
        Assert.Equal("Owes Brom\n5 gp\nMeet at dawn", app.Gm.NotesText.Text);
        Assert.Equal("2", File.ReadLines(file).First());
    }
}

public class ListedNameTests
{
    [Theory]
    [InlineData("Conan\\Barb")]
    [InlineData(".")]
    [InlineData("..")]
    public void ANameAlreadyListed_OpensSavesAutosavesClonesAndRemoves(string name)
    {
        // On Windows a backslash separates folders, so no file can have this name; the case ends
        // there and counts as passed.
        if (OperatingSystem.IsWindows() && name.Contains('\\', StringComparison.Ordinal))
        {
            return;
        }
        using var app = new TestApp([name, "Brom"]);
        // With the ending added, "." and ".." become "..txt" and "...txt", which are ordinary file
        // names and not folders.
        var file = Path.Combine(app.Dir, name + ".txt");
        File.WriteAllText(file, "2\nConan\n");

        app.Get<Button>("Personajes0").Press();
        app.Click("abrirArchivo");
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        Assert.Equal("Conan", app.Gm.Field("characterName").Text);
        app.Type("characterName", "Conan the Barbarian");
        // Long enough for one autosave, which must go to the file under the listed name.
        app.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("Conan the Barbarian", File.ReadLines(file).ElementAt(1));
        app.Click("atras");
        app.Click("confirmarAtras");

        app.Get<Button>("Personajes0").Press();
        // The clone is appended to the list, so the original remains at index 0 for the removal
        // further down.
        app.Click("clonar");
        app.Gm.CanvasClonar.All<TextField>()[0].Text = "Conan2";
        app.Click("confirmarClonar");
        // Every value but the sheet's own name, which the copy takes from its new name.
        Assert.Equal(File.ReadAllText(file).Replace("2\nConan the Barbarian\n", "2\nConan2\n", StringComparison.Ordinal),
            File.ReadAllText(Path.Combine(app.Dir, "Conan2.txt")));

        app.Get<Button>("Personajes0").Press();
        app.Click("remove");
        app.Click("remove");
        Assert.False(File.Exists(file));
        Assert.Equal(["Brom", "Conan2"], app.Gm.ListaPersonajes);
    }

    [Fact]
    public void ANewNameOrCloneStillFollowsTheStricterRule()
    {
        // The list of taken names is empty, so the refusal can only come from the name itself.
        Assert.False(CharacterNames.IsValid("Conan\\Barb", []));
        Assert.False(CharacterNames.IsValid("..", []));
    }
}

public class ClockJumpTests
{
    [Fact]
    public void ATenHourClockJump_GivesOneAutosave_ThenTheMinuteCountsFromNow()
    {
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        // The clock jumps in one step and RunDue is called once, so the scheduler finds 600
        // periods missed at the same moment. They must give one save, not 600.
        app.Clock.Advance(TimeSpan.FromHours(10));
        app.Scheduler.RunDue();
        Assert.Single(app.Log.Lines, l => l == "Guardando");

        // After so long a delay the next run is due 60 seconds after the late one: nothing at 59
        // seconds, a second save at 60.
        app.Clock.Advance(TimeSpan.FromSeconds(59));
        app.Scheduler.RunDue();
        Assert.Single(app.Log.Lines, l => l == "Guardando");
        app.Clock.Advance(TimeSpan.FromSeconds(1));
        app.Scheduler.RunDue();
        Assert.Equal(2, app.Log.Lines.Count(l => l == "Guardando"));
    }

    [Fact]
    public void ATimerThatIsLateByLessThanAPeriod_KeepsItsPhase()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UnixEpoch);
        var scheduler = new Scheduler(clock);
        int calls = 0;
        scheduler.Repeat(TimeSpan.FromSeconds(60), () => calls++);
        // Due at 60 but run at 90, so it is 30 seconds late. The next run stays on the old beat at
        // 120 and does not move to 150, unlike after a delay of many periods.
        clock.Advance(TimeSpan.FromSeconds(90));
        scheduler.RunDue();
        Assert.Equal(DateTimeOffset.UnixEpoch.AddSeconds(120), scheduler.NextDue);
        Assert.Equal(1, calls);
    }
}
