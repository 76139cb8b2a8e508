/*
 * Drives the sheet through a TestApp, which builds the whole widget tree and controller over a
 * temp folder, and checks the layout, the reset, the tabs and the long text editors. The layout
 * tests pin names, counts and positions, because the sheet's lists are read by position. The other
 * tests plant values, press buttons by name or call the controller, then read the widgets back.
 * Spell entries, page fields and marks need WholeSheetPass to be seen across the ten pages, so
 * code that fills or checks them runs inside it. Each test disposes its own app, which removes the
 * folder.
 */
using Herobook.App;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Tests.Sheet;

public class SheetLayoutTests
{
    /// <summary>
    /// The comparison is position by position, so swapping two fields fails even when the set of
    /// names stays the same.
    /// </summary>
    [Fact]
    public void AbilityScreen_FieldsAndChecks_StandInFileOrder()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        string[] fields =
        [
            "characterName", "level", "characterClass", "race", "generalField4", "generalField5", "proficiencyBonus",
            "experiencePoints", "hitPointMaximum", "generalField9", "initiativeBonus", "speed", "strengthScore",
            "dexterityScore", "constitutionScore", "intelligenceScore", "wisdomScore", "charismaScore", "generalField18",
            "currentHitPoints", "hitPointChange", "nextLevelExperience", "generalField22", "generalField23",
        ];
        Assert.Equal(fields, gm.AbilityFields.Select(f => f.Name));
        var checks = gm.AbilityChecks.Select(c => c.Name).ToList();
        Assert.Equal(SheetCounts.AbilityChecks, checks.Count);
        // The twelve boxes checked here come in two runs: positions 0 to 5 are the saving throws
        // in the order of Abilities.Keys, and 6 to 11 are the death saves, successes before
        // failures.
        Assert.Equal(Abilities.Keys.Select(k => k + "SaveProficient"), checks.Take(6));
        Assert.Equal(["deathSaveSuccess1", "deathSaveSuccess2", "deathSaveSuccess3", "deathSaveFailure1", "deathSaveFailure2", "deathSaveFailure3"], checks.Skip(6).Take(6));
        Assert.Equal(Abilities.Names, gm.AbilityChecks.Take(6).Select(c => c.Caption));
        Assert.Equal("inspirationButton", gm.CanvasHabilidades.All<Button>()[0].Name);
    }

    [Fact]
    public void SkillsScreen_HasEighteenBoxesNamedAndCaptionedAlphabetically()
    {
        using var app = new TestApp();
        var boxes = app.Gm.SkillChecks;
        string[] names =
        [
            "Acrobatics", "Animal Handling", "Arcana", "Athletics", "Deception", "History", "Insight", "Intimidation", "Investigation",
            "Medicine", "Nature", "Perception", "Performance", "Persuasion", "Religion", "Sleight of Hand", "Stealth", "Survival",
        ];
        // Entry i belongs to names[i]; the sixteenth, Sleight of Hand, is DEX. Inserting a skill
        // means changing both arrays at the same position.
        string[] abilities = ["DEX", "WIS", "INT", "STR", "CHA", "INT", "WIS", "CHA", "INT", "WIS", "INT", "WIS", "CHA", "CHA", "INT", "DEX", "DEX", "WIS"];
        Assert.Equal(names, boxes.Select(b => b.Caption));
        Assert.Equal(abilities, Skills.All.Select(s => Abilities.Short[s.Ability]));
        // Boxes and Skills.All must run in step, since a box's name is derived from the skill at
        // its own index.
        Assert.Equal(Skills.All.Select(s => s.Key + "Proficient"), boxes.Select(b => b.Name));
    }

    [Fact]
    public void EntryScreens_HaveEntriesWithFourLabels_AndTheEditButtonLast()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        Assert.Equal(SheetCounts.AttackEntries, gm.AttackEntries.Count);
        Assert.Same(gm.ButEngranaje, gm.CanvasAtaques.All<Button>()[^1]);
        // The label order matters as well as the names: SetEntry and EntryTexts are used elsewhere
        // with title, attack bonus, dice and damage bonus in this order.
        Assert.All(gm.AttackEntries, e => Assert.Equal(
            ["entryTitle", "entryAttackBonus", "entryDamageDice", "entryDamageBonus"], e.All<Label>().Select(l => l.Name)));

        // The level buttons come first, so the index of a button equals its page number, and the
        // edit button closes the list.
        var buttons = gm.CanvasCantrips.All<Button>();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "cambioLvel" + i), buttons.Take(10).Select(b => b.Name));
        Assert.Same(gm.ButEngHech, buttons[^1]);
        Assert.Equal(SheetCounts.SpellEntriesPerPage, gm.SpellEntries.Count);
        // The same SpellEntries property gives one page's entries outside the pass and those of
        // the whole sheet inside it, which is why the count is asserted twice with different
        // constants.
        gm.WholeSheetPass(() =>
        {
            Assert.Equal(SheetCounts.SpellEntries, gm.SpellEntries.Count);
            Assert.Equal(SheetCounts.SpellPageFields, gm.SpellPageFields.Count);
            Assert.Equal(SheetCounts.SpellMarks, gm.SpellMarks.Count);
        });
        // Page 0 holds one text field more than the other pages, so a field's offset cannot be
        // worked out as page times a fixed size.
        Assert.Equal(3, gm.CanvasLevel[0].All<TextField>().Count);
        Assert.All(gm.CanvasLevel.Skip(1), p => Assert.Equal(2, p.All<TextField>().Count));
    }

    [Fact]
    public void LongTexts_StandAtTheirLabelPositions()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        Assert.Equal("equipmentText", gm.EquipmentText.Name);
        Assert.Equal("traitsText", gm.TraitsText.Name);
        Assert.Equal("featuresText", gm.FeaturesText.Name);
        Assert.Equal("notesText", gm.NotesText.Name);
        Assert.Equal(SheetCounts.EquipmentFields, gm.EquipmentFields.Count);
        Assert.Equal(SheetCounts.MiscFields, gm.MiscFields.Count);
        Assert.Empty(gm.NotesFields);
    }

    [Fact]
    public void EveryBoundControlAndNamedSheetWidget_HasAUniqueName()
    {
        using var app = new TestApp();
        // The two creation cards are left out by looking at both parent and grandparent, so their
        // names may repeat. A widget with no grandparent passes the filter, because null is not
        // one of the listed names. Grouping by name makes a failure show the repeated names.
        var dupes = app.Root.Descendants()
            .Where(w => w is Button or TextField or CheckBox or Dropdown && w.Name.Length > 0)
            .Where(w => w.Parent?.Parent?.Name is not ("canvasCrearAtaqueCard" or "canvasCrearSpellCard") && w.Parent?.Name is not ("canvasCrearAtaqueCard" or "canvasCrearSpellCard"))
            .GroupBy(w => w.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(dupes);
    }
}

public class SheetResetTests
{
    [Fact]
    public void Reset_WhilePage4Shown_ShowsPage0_AndBlanksEveryPage()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        // Fills the pages that are not shown too; otherwise a reset that blanked just the visible
        // page would pass.
        gm.WholeSheetPass(() =>
        {
            foreach (var e in gm.SpellEntries)
            {
                GameManager.SetEntry(e, "Fire Bolt - Fire", "5", "1D10", "+0");
            }
            gm.SpellPageFields.ForEach(f => f.Text = "x");
            gm.SpellMarks.ForEach(c => c.IsOn = true);
        });
        // Page 0 is hidden by hand before page 4 is shown, because SetActive acts on one panel and
        // does not switch pages.
        gm.CanvasLevel[0].SetActive(false);
        gm.CanvasLevel[4].SetActive(true);
        gm.AbilityFields.ForEach(f => f.Text = "typed");
        gm.AbilityChecks.ForEach(c => c.IsOn = true);
        // A leftover bonus that does not fit the blank score of 10, so the "+0" asserted below
        // must come from the reset.
        gm.LabelOf("strengthModifierLabel").Text = "+4";

        gm.LimpiarPersonaje();

        Assert.Equal(Enumerable.Range(0, 10).Select(i => i == 0), gm.CanvasLevel.Select(p => p.ActiveSelf));
        // The assertions need the pass again, since outside it the lists cover one page.
        gm.WholeSheetPass(() =>
        {
            Assert.All(gm.SpellEntries, e => Assert.Equal(["Spell name", "0", "1D0", "+0"], GameManager.EntryTexts(e)));
            Assert.All(gm.SpellPageFields, f => Assert.Equal("", f.Text));
            Assert.All(gm.SpellMarks, c => Assert.False(c.IsOn));
        });
        // A blank field holds its placeholder as real text, so strengthScore becomes "10" rather
        // than empty, and its modifier works out as 10 / 2 - 5 = 0.
        Assert.All(gm.AbilityFields, f => Assert.Equal(f.Placeholder, f.Text));
        Assert.Equal("Character name", gm.Field("characterName").Text);
        Assert.Equal("10", gm.Field("strengthScore").Text);
        foreach (var k in Abilities.Keys)
        {
            Assert.Equal("+0", gm.LabelOf(k + "ModifierLabel").Text);
            Assert.Equal("+0", gm.LabelOf(k + "SaveLabel").Text);
        }
        Assert.All(gm.AbilityChecks, c => Assert.False(c.IsOn));
        Assert.All(gm.AttackEntries, e => Assert.Equal(["Attack name", "0", "1D0", "+0"], GameManager.EntryTexts(e)));
    }

    [Fact]
    public void Reset_ClearsTheLongTexts_RecomputesTheBonuses_AndLeavesChatNameAndDiceAlone()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        gm.EquipmentText.Text = "rope";
        gm.TraitsText.Text = "darkvision";
        gm.FeaturesText.Text = "rage";
        gm.NotesText.Text = "owes gold";
        gm.MiscFields[0].Text = "brave";
        gm.EquipmentFields[0].Text = "12";
        // The dice count and the chat name are set to non-default values to show that the reset
        // leaves them in place.
        gm.Field("d6Count").Text = "3";
        gm.NomPersonaje = "Aria";
        gm.LabelOf("acrobaticsBonusLabel").Text = "+5";

        gm.LimpiarPersonaje();

        Assert.Equal(["", "", "", "", "", ""], new[] { gm.EquipmentText.Text, gm.TraitsText.Text, gm.FeaturesText.Text, gm.NotesText.Text, gm.MiscFields[0].Text, gm.EquipmentFields[0].Text });
        Assert.Equal("3", gm.Field("d6Count").Text);
        Assert.Equal("Aria", gm.NomPersonaje);
        // The skill labels follow the blank sheet's scores rather than keeping the previous character's bonuses.
        Assert.Equal("+0", gm.LabelOf("acrobaticsBonusLabel").Text);
    }
}

public class ScreenSwitchingTests
{
    /// <summary>
    /// Each row names a tab button and the one panel that may be active after it is pressed.
    /// </summary>
    [Theory]
    [InlineData("abrirSkills", "canvasSkills")]
    [InlineData("abrirDados", "canvasDados")]
    [InlineData("abrirNote", "canvasNote")]
    [InlineData("abrirHabilidades", "canvasHabilidades")]
    [InlineData("abrirEquipos", "canvasEquipos")]
    [InlineData("abrirMisc", "canvasMisc")]
    public void EachTab_ShowsItsScreenAlone_AndKeepsTheEntryFlags(string tab, string screen)
    {
        using var app = new TestApp();
        var gm = app.Gm;
        // Chat is opened by hand so that finding it closed afterwards proves that switching
        // screens closes it.
        gm.CanvasChat.SetActive(true);
        // Opening the attacks first sets Ata, and the tab pressed next must leave that flag as it
        // was.
        app.Click("abrirAtaques");
        app.Click(tab);
        // Collects the active panels from the layout's own screen list, so two screens left open
        // together would give two names and fail.
        var shown = SheetLayout.Screens.Where(s => app.Get<Panel>(s.Panel).ActiveSelf).Select(s => s.Panel);
        Assert.Equal([screen], shown);
        Assert.False(gm.CanvasChat.ActiveSelf);
        Assert.True(gm.Ata);
        Assert.False(gm.Hech);
    }

    /// <summary>
    /// The two flags exclude each other here: opening the spells must clear Ata as well as set
    /// Hech.
    /// </summary>
    [Fact]
    public void AttacksThenSpells_LeavesAtaFalseAndHechTrue()
    {
        using var app = new TestApp();
        app.Click("abrirAtaques");
        app.Click("abrirCantrips");
        Assert.False(app.Gm.Ata);
        Assert.True(app.Gm.Hech);
    }
}

public class LongTextEditorTests
{
    [Fact]
    public void MiscEditorAt22_ChangesFeaturesOnly()
    {
        using var app = new TestApp();
        var gm = app.Gm;
        // Traits get their own text because a write to the wrong label would otherwise go
        // unnoticed.
        gm.TraitsText.Text = "traits";
        gm.FeaturesText.Text = "old";
        app.Click("abrirEditarTextoMisc22");
        var field = gm.CanvasEditarTextoMisc.All<TextField>()[0];
        Assert.Equal("old", field.Text);
        // The editor keeps its position apart from the creator's hit points.
        Assert.Equal(0, gm.CreadorVida);
        // The line break must survive the trip from editor to label.
        field.Text = "Second Wind\nFighting Style";
        app.Click("cerrarEditarTextoMisc");
        Assert.Equal("Second Wind\nFighting Style", gm.FeaturesText.Text);
        Assert.Equal("traits", gm.TraitsText.Text);
        Assert.False(gm.CanvasEditarTextoMisc.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the opening button, the closing button, the editor panel and the label it
    /// edits. The label is the source on opening and the target on closing.
    /// </summary>
    [Theory]
    [InlineData("abrirEditarTextoEquipo", "cerrarEditarTextoEquipo", "canvasEditarTextoEquipo", "equipmentText")]
    [InlineData("abrirEditarTextoNote", "cerrarEditarTextoNote", "canvasEditarTextoNote", "notesText")]
    public void Editor_CopiesTheTextIn_AndWritesItBackOnClose(string open, string close, string panel, string label)
    {
        using var app = new TestApp();
        app.Gm.LabelOf(label).Text = "before";
        app.Click(open);
        var editor = app.Get<Panel>(panel);
        Assert.True(editor.ActiveSelf);
        Assert.Equal("before", editor.All<TextField>()[0].Text);
        // Setting Text alone leaves the label unchanged in this test's flow; the close button does
        // the copying.
        editor.All<TextField>()[0].Text = "after\nmore";
        app.Click(close);
        Assert.Equal("after\nmore", app.Gm.LabelOf(label).Text);
        Assert.False(editor.ActiveSelf);
    }

    [Fact]
    public void EditingTheNameField_SetsTheChatName()
    {
        using var app = new TestApp();
        // Type sets the text and then submits the edit, the same step a user takes on leaving the
        // field.
        app.Type("characterName", "Thorin");
        Assert.Equal("Thorin", app.Gm.NomPersonaje);
    }
}
