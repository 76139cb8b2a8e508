/*
 * Checks how a character sheet is written to its text file and read back, by working the app and
 * looking at the file and the controls. The current layout starts with a line "2", the earlier one
 * with "1", and the oldest has no version line and starts with the name. A test puts a file in the
 * app's folder, selects the character with AbrirPersonaje and loads it with the click on
 * abrirArchivo, in that order. Many tests leave values in the controls first, because a load must
 * replace them even where the file has nothing to offer.
 */
using Herobook.App;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Tests.Files;

/// <summary>
/// Covers the current layout, its escaping of line breaks, and files that are empty, cut short,
/// missing or impossible to write.
/// </summary>
public class CharacterFileTests
{
    /// <summary>An app with one character, Aria, selected and its sheet open.</summary>
    internal static TestApp OpenCharacter(string name = "Aria", string[]? fileLines = null, string? rawFile = null, string[]? list = null)
    {
        var app = new TestApp(list ?? [name]);
        // rawFile wins over fileLines. With neither, no file is written and the character opens as
        // a missing file does. The file has to be in place before the load below.
        if (rawFile is not null)
        {
            File.WriteAllText(Path.Combine(app.Dir, name + ".txt"), rawFile);
        }
        else if (fileLines is not null)
        {
            File.WriteAllLines(Path.Combine(app.Dir, name + ".txt"), fileLines);
        }
        app.Gm.AbrirPersonaje(name);
        app.Click("abrirArchivo");
        return app;
    }

    /// <summary>
    /// Opens a stored sample file as the character "Old". The before action runs ahead of the load,
    /// so it can fill controls with leftovers that the load has to deal with.
    /// </summary>
    internal static TestApp WithFixture(string fixture, Action<GameManager>? before = null)
    {
        var app = new TestApp(["Old"]);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture), Path.Combine(app.Dir, "Old.txt"));
        before?.Invoke(app.Gm);
        app.Gm.AbrirPersonaje("Old");
        app.Click("abrirArchivo");
        return app;
    }

    /// <summary>
    /// Splitting on '\n' alone keeps any '\r' visible, and the final line break adds one empty
    /// element at the end.
    /// </summary>
    private static string[] FileLines(TestApp app, string name = "Aria") => File.ReadAllText(Path.Combine(app.Dir, name + ".txt")).Split('\n');

    [Fact]
    public void Save_WritesTheCurrentLayout_WithEveryGroupInOrder()
    {
        using var app = OpenCharacter(rawFile: "");
        app.Gm.Guardar();
        var text = File.ReadAllText(Path.Combine(app.Dir, "Aria.txt"));
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // Drops the final line break first, so the split gives no empty last element and the count
        // is that of real lines.
        var lines = text[..^1].Split('\n');
        // 1 + 24 + 18 + 18 + 40 + 21 + 520 + 117 + 10 + 3 + 13 + 1: a change here is a change of the file layout.
        Assert.Equal(786, lines.Length);
        Assert.Equal("2", lines[0]);
        Assert.Equal("Character name", lines[1]);
        Assert.Equal("False", lines[1 + SheetCounts.AbilityFields]);
        // Works out to 1 + 24 + 18 + 18 = 61, the first attack line. Each entry takes four lines:
        // title, two numbers or dice, and a bonus.
        int attacks = 1 + SheetCounts.AbilityFields + SheetCounts.AbilityChecks + SheetCounts.Skills;
        Assert.Equal(["Attack name", "0", "1D0", "+0"], lines[attacks..(attacks + 4)]);
        // 61 + 40 + 21 = 122 is the first spell line, so the title of the last of the 130 entries
        // sits at 122 + 4 * 129 = 638.
        int spells = attacks + 4 * SheetCounts.AttackEntries + SheetCounts.SpellPageFields;
        Assert.Equal("Spell name", lines[spells + 4 * (SheetCounts.SpellEntries - 1)]);
    }

    [Fact]
    public void RoundTrip_GivesBackFieldsBoxesEntriesAndLongTexts()
    {
        using var first = OpenCharacter(rawFile: "");
        var gm = first.Gm;
        first.Type("characterName", "Aria Vale");
        first.Type("strengthScore", "15");
        first.Type("proficiencyBonus", "3");
        gm.Check("strengthSaveProficient").IsOn = true;
        gm.Check("deathSaveFailure2").IsOn = true;
        gm.Check("athleticsProficient").IsOn = true;
        GameManager.SetEntry(gm.AttackEntries[2], "Half-Orc Axe - Slashing", "5", "1D12", "+3");
        gm.WholeSheetPass(() =>
        {
            // Ten pages of 13 entries: 13 * 9 + 12 = 129 is the last entry of the last page, read
            // back below as ^1. Extremes like this one show whether a group is cut short or
            // shifted.
            GameManager.SetEntry(gm.SpellEntries[13 * 9 + 12], "Wish - Arcane", "0", "0D0", "+0");
            gm.SpellPageFields[20].Text = "1";
            gm.SpellMarks[^1].IsOn = true;
        });
        gm.EquipmentFields[3].Text = "250";
        gm.EquipmentText.Text = "Rope\nTorch";
        gm.TraitsText.Text = "Darkvision\nFey Ancestry";
        gm.FeaturesText.Text = "Arcane Recovery";
        gm.MiscFields[0].Text = "Curious";
        gm.NotesText.Text = "Owes Brom 5 gp\n\nMeet at dawn";
        // Leaving the sheet is what saves it here; there is no call to Guardar before the file is
        // copied.
        first.Click("atras");

        // A second app with its own folder has only the file to go by, so no value can survive
        // merely by staying in the controls.
        using var second = new TestApp(["Aria"]);
        File.Copy(Path.Combine(first.Dir, "Aria.txt"), Path.Combine(second.Dir, "Aria.txt"));
        second.Gm.AbrirPersonaje("Aria");
        second.Click("abrirArchivo");
        var g2 = second.Gm;

        Assert.Equal(gm.AbilityFields.Select(f => f.Text), g2.AbilityFields.Select(f => f.Text));
        Assert.Equal(gm.AbilityChecks.Select(c => c.IsOn), g2.AbilityChecks.Select(c => c.IsOn));
        Assert.Equal(gm.SkillChecks.Select(c => c.IsOn), g2.SkillChecks.Select(c => c.IsOn));
        Assert.Equal(["Half-Orc Axe - Slashing", "5", "1D12", "+3"], GameManager.EntryTexts(g2.AttackEntries[2]));
        g2.WholeSheetPass(() =>
        {
            Assert.Equal(["Wish - Arcane", "0", "0D0", "+0"], GameManager.EntryTexts(g2.SpellEntries[^1]));
            Assert.Equal("1", g2.SpellPageFields[20].Text);
            Assert.True(g2.SpellMarks[^1].IsOn);
        });
        Assert.Equal("250", g2.EquipmentFields[3].Text);
        Assert.Equal(["Rope\nTorch", "Darkvision\nFey Ancestry", "Arcane Recovery", "Owes Brom 5 gp\n\nMeet at dawn", "Curious"],
            new[] { g2.EquipmentText.Text, g2.TraitsText.Text, g2.FeaturesText.Text, g2.NotesText.Text, g2.MiscFields[0].Text });
        Assert.Equal("Aria Vale", g2.NomPersonaje);
        // Calculated after the load and not typed: Strength 15 gives +2, and the ticked
        // proficiency adds 3.
        Assert.Equal("+5", second.Text("strengthSaveLabel"));
        Assert.Equal("+5", second.Text("athleticsBonusLabel"));
    }

    [Fact]
    public void EscapeRules_AbilityKeepsTilde_OtherFieldsAndLongTextsBreakOnIt()
    {
        using var first = OpenCharacter(rawFile: "");
        var gm = first.Gm;
        // In the file a tilde stands for a line break. An ability field is read back as it stands,
        // so this break returns as "Half~Elf".
        gm.Field("race").Text = "Half\nElf";
        // Misc fields turn each tilde into a line break on loading, so a tilde the player typed
        // comes back as a break too.
        gm.MiscFields[1].Text = "Honour~Duty";
        // A misc field writes '\r' and '\n' as a tilde each, giving "a~~b" and two breaks on
        // loading. The notes below write the pair as one tilde, and a lone '\r' in a long text is
        // dropped.
        gm.MiscFields[2].Text = "a\r\nb";
        gm.NotesText.Text = "a\r\nb";
        gm.TraitsText.Text = "lone\rcarriage";
        gm.Guardar();
        var lines = FileLines(first);
        Assert.Contains("a~~b", lines);
        Assert.Contains("a~b", lines);
        Assert.Contains("lonecarriage", lines);

        first.Gm.AbrirPersonaje("Aria");
        first.Click("abrirArchivo");
        Assert.Equal("Half~Elf", gm.Field("race").Text);
        Assert.Equal("Honour\nDuty", gm.MiscFields[1].Text);
        Assert.Equal("a\n\nb", gm.MiscFields[2].Text);
        Assert.Equal("a\nb", gm.NotesText.Text);
        Assert.Equal("lonecarriage", gm.TraitsText.Text);
    }

    [Fact]
    public void ValuesKeptAsTheyAre_NeverCarryALineBreakIntoTheFile()
    {
        using var app = OpenCharacter(rawFile: "");
        var gm = app.Gm;
        GameManager.SetEntry(gm.AttackEntries[0], "Two\nLines", "5", "1D6", "+0");
        // Entries and spell page fields have no tilde escape: "\r\n" or a lone "\r" becomes one
        // space, giving "a b c".
        gm.SpellPageFields[0].Text = "a\r\nb\rc";
        gm.Guardar();
        var lines = FileLines(app);
        // The usual 786 lines plus the empty element after the final break. One break let through
        // would shift all lines after it, and the load goes by position.
        Assert.Equal(787, lines.Length);
        Assert.Contains("Two Lines", lines);
        Assert.Contains("a b c", lines);
    }

    [Fact]
    public void Save_KeepsTheShownSpellPage_LoadShowsPage0()
    {
        using var app = OpenCharacter(rawFile: "");
        app.Click("abrirCantrips");
        // Puts page 3 in place of page 0 by hand. Saving must leave the shown page alone, while
        // loading goes back to page 0; the counts make sure no second page stays visible.
        app.Gm.CanvasLevel[0].SetActive(false);
        app.Gm.CanvasLevel[3].SetActive(true);
        app.Gm.Guardar();
        Assert.True(app.Gm.CanvasLevel[3].ActiveSelf);
        Assert.Equal(1, app.Gm.CanvasLevel.Count(p => p.ActiveSelf));
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        Assert.True(app.Gm.CanvasLevel[0].ActiveSelf);
        Assert.Equal(1, app.Gm.CanvasLevel.Count(p => p.ActiveSelf));
    }

    [Fact]
    public void Load_ShowsTheAbilityScreenAlone_AndStartsAutosave()
    {
        using var app = OpenCharacter(rawFile: "");
        var gm = app.Gm;
        Assert.True(gm.CanvasPersonaje.ActiveSelf);
        Assert.True(gm.CanvasHabilidades.ActiveSelf && gm.CanvasGeneral.ActiveSelf);
        Assert.False(gm.CanvasAbrir.ActiveSelf);
        Assert.False(gm.CanvasSkills.ActiveSelf || gm.CanvasChat.ActiveSelf || gm.CanvasDados.ActiveSelf);
        // Shows only that autosave exists after a load, not that it has written anything.
        Assert.NotNull(gm.AutoSave);
    }

    [Fact]
    public void EmptyFile_OpensAsABlankSheet_NotThePreviousCharacter()
    {
        using var app = new TestApp(["Brom", "New"]);
        File.WriteAllText(Path.Combine(app.Dir, "New.txt"), "");
        // Both characters use the same controls, so Brom's name and notes would still be there if
        // an empty file did not blank them.
        app.Gm.AbrirPersonaje("Brom");
        app.Click("abrirArchivo");
        app.Type("characterName", "Brom");
        app.Gm.NotesText.Text = "Brom's notes";
        app.Gm.Guardar();
        app.Gm.AbrirPersonaje("New");
        app.Click("abrirArchivo");
        Assert.Equal("Character name", app.Gm.Field("characterName").Text);
        // The name comes from the blank sheet's field, not from the file name "New".
        Assert.Equal("Character name", app.Gm.NomPersonaje);
        Assert.Equal("", app.Gm.NotesText.Text);
    }

    [Fact]
    public void CurrentLayoutCutShort_FillsWhatIsThere_AndTheRestIsBlank()
    {
        using var source = OpenCharacter(rawFile: "");
        source.Type("characterName", "Cut");
        source.Gm.NotesText.Text = "kept";
        source.Gm.Guardar();
        // Thirty lines hold the version, the 24 ability fields and 5 of the 18 checkboxes. The
        // notes come much later, so neither "kept" from the source nor "before" from the controls
        // may show.
        var lines = FileLines(source)[..30];
        using var app = new TestApp(["Aria"]);
        File.WriteAllLines(Path.Combine(app.Dir, "Aria.txt"), lines);
        app.Gm.NotesText.Text = "before";
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        Assert.Equal("Cut", app.Gm.Field("characterName").Text);
        Assert.Equal("", app.Gm.NotesText.Text);
        Assert.True(app.Gm.CanvasPersonaje.ActiveSelf);
    }

    /// <summary>
    /// One cut file for each of the three layouts, all ending before the spell block.
    /// </summary>
    [Theory]
    [InlineData("2\nShort\n")]
    [InlineData("Oldest, cut\n")]
    [InlineData("1\nEarlier\n3\n")]
    public void AFileCutBeforeItsSpells_StillOpensOnSpellPage0(string content)
    {
        using var app = new TestApp(["Aria"]);
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), content);
        // Leaves page 4 showing, so the load has to switch pages even though the file never gets
        // as far as spells.
        app.Gm.CanvasLevel[0].SetActive(false);
        app.Gm.CanvasLevel[4].SetActive(true);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == 0), app.Gm.CanvasLevel.Select(p => p.ActiveSelf));
        // The name is the first line in the oldest layout and the second, after the version, in
        // the others: "2\nShort\n" must show "Short".
        Assert.Equal(content.Split('\n')[content.StartsWith("Oldest", StringComparison.Ordinal) ? 0 : 1], app.Gm.Field("characterName").Text);
    }

    [Fact]
    public void MissingFile_OpensAsABlankSheet()
    {
        // No file is created for Ghost; a missing file opens like an empty one.
        using var app = new TestApp(["Ghost"]);
        app.Gm.AbrirPersonaje("Ghost");
        app.Click("abrirArchivo");
        Assert.True(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Equal("Character name", app.Gm.Field("characterName").Text);
    }

    [Fact]
    public void SaveThatCannotWrite_SaysSo_AndThePreviousFileSurvives()
    {
        using var app = OpenCharacter(rawFile: "");
        app.Gm.Guardar();
        var before = File.ReadAllText(Path.Combine(app.Dir, "Aria.txt"));
        app.Type("characterName", "Changed");
        // A folder with the temporary file's name makes the save fail when it tries to write
        // there. Since Aria.txt is not touched before that write succeeds, the old content must
        // still be whole.
        Directory.CreateDirectory(Path.Combine(app.Dir, "Aria.txt.tmp"));
        app.Click("atras");
        Assert.StartsWith("Your character was not saved: ", app.Gm.MessageText, StringComparison.Ordinal);
        Assert.Equal("Your sheet could not be saved.", app.Gm.CanvasMensaje.All<Label>()[1].Text);
        Assert.Equal(before, File.ReadAllText(Path.Combine(app.Dir, "Aria.txt")));
    }
}

/// <summary>
/// Covers the two older layouts with sample files. The texts set before each load say "keep" or
/// "kept", yet the assertions want them gone: what an older file does not hold shows the blank
/// sheet.
/// </summary>
public class OlderLayoutTests
{
    [Fact]
    public void EarlierLayout_FillsAllButTheLastFiveFieldsAndSixBoxes_WhichShowTheBlankSheet()
    {
        using var app = CharacterFileTests.WithFixture("layout1.txt", gm =>
        {
            // With 24 ability fields, ^1 is index 23 and ^5 is index 19, the last and first of the
            // five fields this layout lacks.
            gm.AbilityFields[^1].Text = "keep23";
            gm.AbilityFields[^5].Text = "keep19";
            gm.AbilityChecks[^1].SetIsOnWithoutNotify(true);
            gm.NotesText.Text = "notes kept";
            gm.TraitsText.Text = "traits kept";
        });
        var gm = app.Gm;
        Assert.Equal("Elowen", gm.Field("characterName").Text);
        Assert.Equal("Elowen", gm.NomPersonaje);
        Assert.Equal("17", gm.Field("intelligenceScore").Text);
        Assert.Equal("1", gm.Field("generalField18").Text);
        // The blank sheet's own value for this field, in place of "keep19".
        Assert.Equal("10", gm.AbilityFields[^5].Text);
        Assert.Equal("", gm.AbilityFields[^1].Text);
        Assert.True(gm.Check("intelligenceSaveProficient").IsOn);
        Assert.True(gm.Check("deathSaveSuccess1").IsOn);
        Assert.False(gm.AbilityChecks[^1].IsOn);
        Assert.True(gm.Check("arcanaProficient").IsOn);
        Assert.Equal(["Quarterstaff - Bludgeoning", "2", "1D6", "+-1"], GameManager.EntryTexts(gm.AttackEntries[0]));
        gm.WholeSheetPass(() =>
        {
            Assert.Equal("Magic Missile - Force", gm.SpellEntries[13].All<Label>()[0].Text);
            Assert.Equal("Intelligence", gm.SpellPageFields[1].Text);
            Assert.True(gm.SpellMarks[0].IsOn);
        });
        Assert.Equal("42", gm.EquipmentFields[3].Text);
        Assert.Equal("Curious\nBookish", gm.MiscFields[0].Text);
        Assert.Equal("Researcher", gm.MiscFields[^1].Text);
        Assert.Equal("", gm.NotesText.Text);
        Assert.Equal("", gm.TraitsText.Text);
        // Calculated from the loaded score: 17 gives +3, and the ticked save adds a proficiency
        // bonus of 2.
        Assert.Equal("+3", app.Text("intelligenceModifierLabel"));
        Assert.Equal("+5", app.Text("intelligenceSaveLabel"));
    }

    [Fact]
    public void EarlierLayout_CutInItsEquipmentLines_StillOpens()
    {
        using var app = CharacterFileTests.WithFixture("layout1-cut.txt", gm =>
        {
            gm.EquipmentFields[4].Text = "before";
            gm.MiscFields[0].Text = "misc before";
        });
        var gm = app.Gm;
        Assert.True(gm.CanvasPersonaje.ActiveSelf);
        // The file ends between these two equipment fields: the first is still read, and the
        // second and all misc fields turn blank.
        Assert.Equal("42", gm.EquipmentFields[3].Text);
        Assert.Equal("", gm.EquipmentFields[4].Text);
        Assert.Equal("", gm.MiscFields[0].Text);
    }

    [Fact]
    public void OldestLayout_FillsTheSpellBlockByCountedLine()
    {
        using var app = CharacterFileTests.WithFixture("oldest.txt", gm =>
        {
            gm.AttackEntries[5].All<Label>()[0].Text = "sixth kept";
            gm.AbilityFields[^1].Text = "kept";
            gm.EquipmentText.Text = "gear kept";
        });
        var gm = app.Gm;
        // The name comes back with a real line break here, while the current layout leaves a tilde
        // in such a field.
        Assert.Equal("Brom\nthe Bold", gm.Field("characterName").Text);
        Assert.Equal("Brom\nthe Bold", gm.NomPersonaje);
        Assert.Equal("", gm.AbilityFields[^1].Text);
        // Lists the positions of all ticked boxes, so it also proves that every box but 0 and 4 is
        // off.
        Assert.Equal([0, 4], gm.AbilityChecks.Select((c, i) => (c, i)).Where(x => x.c.IsOn).Select(x => x.i));
        Assert.True(gm.Check("athleticsProficient").IsOn);
        Assert.Equal(["Longsword - Slashing", "5", "1D8", "+3"], GameManager.EntryTexts(gm.AttackEntries[0]));
        Assert.Equal("Attack name", gm.AttackEntries[5].All<Label>()[0].Text);
        gm.WholeSheetPass(() =>
        {
            Assert.Equal("field3", gm.SpellPageFields[3].Text);
            Assert.Equal("field20", gm.SpellPageFields[20].Text);
            // The sample's titles carry their own counted line, so a shifted block shows at once.
            // Entry 13, the first of page 1, sits at 97: 82 plus 13 entries plus 2 page fields.
            Assert.Equal("title at 82", gm.SpellEntries[0].All<Label>()[0].Text);
            Assert.Equal("title at 97", gm.SpellEntries[13].All<Label>()[0].Text);
            Assert.Equal("title at 229", gm.SpellEntries[^1].All<Label>()[0].Text);
            Assert.True(gm.SpellMarks[5].IsOn);
        });
        Assert.Equal("Gruff", gm.MiscFields[0].Text);
        Assert.Equal("War", gm.MiscFields[^1].Text.Split('\n')[1]);
        Assert.Equal("", gm.EquipmentText.Text);
    }

    [Theory]
    [InlineData(79, 0)]
    [InlineData(81, 2)]
    [InlineData(82, -1)]
    [InlineData(95, 3)]
    [InlineData(96, 4)]
    [InlineData(97, -1)]
    [InlineData(110, 5)]
    [InlineData(216, 20)]
    [InlineData(217, -1)]
    [InlineData(229, -1)]
    public void OldestSpellBlock_MapsCountedLinesToPageFields(int counted, int field) =>
        Assert.Equal(field, CharacterFileReaders.OldestFieldAt(counted));
}
