/*
 * Checks how typed ability scores, proficiency, experience and level spread through the character
 * sheet. A test starts from a cleared sheet, types into fields or ticks boxes by name, and reads
 * the labels or the numbers kept on the game manager. Typing through the app triggers the
 * recalculation under test, whereas assigning a field's Text directly is used to plant a starting
 * value. Rejected input must leave earlier results standing, so those tests first set up a known
 * state.
 */
using Herobook.Ui;

namespace Herobook.Tests.Rules;

public class AbilityRulesTests
{
    /// <summary>
    /// The caller owns the returned app and disposes it. Clearing the character first gives the
    /// tests a common blank start.
    /// </summary>
    private static TestApp Sheet()
    {
        var app = new TestApp();
        app.Gm.LimpiarPersonaje();
        return app;
    }

    /// <summary>
    /// The modifier is (score - 10) / 2 rounded down, not toward zero: 9 gives -1 and -3 gives -7.
    /// Scores outside 1 to 30 are still computed, and surrounding spaces or a leading plus are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("10", "+0")]
    [InlineData("9", "-1")]
    [InlineData("1", "-5")]
    [InlineData("30", "+10")]
    [InlineData("0", "-5")]
    [InlineData("31", "+10")]
    [InlineData("-3", "-7")]
    [InlineData("12 ", "+1")]
    [InlineData(" 14", "+2")]
    [InlineData("+16", "+3")]
    [InlineData("-0", "-5")]
    public void Score_WritesItsModifierLabel(string score, string label)
    {
        using var app = Sheet();
        app.Type("wisdomScore", score);
        Assert.Equal(label, app.Text("wisdomModifierLabel"));
    }

    /// <summary>
    /// 2147483648 is one more than an int holds, so it must be refused like plain text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("twelve")]
    [InlineData("12.5")]
    [InlineData("2147483648")]
    public void BadScore_ChangesNothing(string score)
    {
        // The good score 16 gives +3, and the ticked skill adds 2 for +5. After the bad score the
        // labels and the stored modifier, index 4 for wisdom, must all still show that.
        using var app = Sheet();
        app.Check("perceptionProficient").IsOn = true;
        app.Type("proficiencyBonus", "2");
        app.Type("wisdomScore", "16");
        app.Type("wisdomScore", score);
        Assert.Equal("+3", app.Text("wisdomModifierLabel"));
        Assert.Equal("+3", app.Text("wisdomSaveLabel"));
        Assert.Equal("+5", app.Text("perceptionBonusLabel"));
        Assert.Equal(3, app.Gm.HabNum[4]);
    }

    /// <summary>
    /// Dexterity 8 gives -1, so a proficiency of 2 makes +1 when ticked; dexterity 1 gives -5,
    /// hence -3.
    /// </summary>
    [Theory]
    [InlineData("8", true, "+1")]
    [InlineData("8", false, "-1")]
    [InlineData("1", true, "-3")]
    public void SkillLabel_AddsProficiencyWhenTicked(string dex, bool ticked, string acrobatics)
    {
        using var app = Sheet();
        app.Type("proficiencyBonus", "2");
        app.Type("dexterityScore", dex);
        app.Check("acrobaticsProficient").IsOn = ticked;
        Assert.Equal(acrobatics, app.Text("acrobaticsBonusLabel"));
    }

    [Fact]
    public void TickingHistory_ChangesOnlyIntelligenceSkills()
    {
        // Intelligence 3 gives -4. History adds 2 and becomes -2, arcana stays unticked at -4, and
        // athletics follows strength 18 at +4.
        using var app = Sheet();
        app.Type("proficiencyBonus", "2");
        app.Type("strengthScore", "18");
        app.Type("intelligenceScore", "3");
        app.Check("historyProficient").IsOn = true;
        Assert.Equal("-2", app.Text("historyBonusLabel"));
        Assert.Equal("-4", app.Text("arcanaBonusLabel"));
        Assert.Equal("+4", app.Text("athleticsBonusLabel"));
    }

    [Fact]
    public void ProficiencyFrom2To3_RaisesOnlyTickedSavesAndSkills()
    {
        // A score of 12 gives +1 throughout, so a ticked label reads 1 + 2 = +3 and then 1 + 3 =
        // +4, while an unticked one stays at +1.
        using var app = Sheet();
        for (int k = 0; k < 6; k++)
        {
            app.Type(Herobook.Rules.Abilities.Keys[k] + "Score", "12");
        }
        app.Type("proficiencyBonus", "2");
        app.Check("dexteritySaveProficient").IsOn = true;
        app.Check("stealthProficient").IsOn = true;
        app.Check("religionProficient").IsOn = true;
        Assert.Equal(["+3", "+3", "+3", "+1", "+1"], Labels(app));

        app.Type("proficiencyBonus", "3");

        Assert.Equal(["+4", "+4", "+4", "+1", "+1"], Labels(app));
        Assert.Equal(3, app.Gm.Profi);

        // The first three labels belong to ticked boxes, the last two to unticked ones; the
        // expected arrays rely on this order.
        static string[] Labels(TestApp a) =>
            [a.Text("dexteritySaveLabel"), a.Text("stealthBonusLabel"), a.Text("religionBonusLabel"), a.Text("strengthSaveLabel"), a.Text("arcanaBonusLabel")];
    }

    [Fact]
    public void BadProficiency_KeepsProfiAndLabels()
    {
        using var app = Sheet();
        app.Type("proficiencyBonus", "2");
        app.Check("strengthSaveProficient").IsOn = true;
        app.Type("proficiencyBonus", "three");
        Assert.Equal(2, app.Gm.Profi);
        Assert.Equal("+2", app.Text("strengthSaveLabel"));
    }

    [Fact]
    public void TickingConstitutionSave_ChangesOnlyItsLabel()
    {
        using var app = Sheet();
        app.Type("proficiencyBonus", "2");
        // Takes a snapshot of label texts before the tick, so that a change to any other label is
        // caught without naming it.
        var before = app.Gm.CanvasPersonaje.Descendants().OfType<Label>().Where(l => l.Name.EndsWith("Label", StringComparison.Ordinal))
            .ToDictionary(l => l.Name, l => l.Text);
        app.Check("constitutionSaveProficient").IsOn = true;
        var changed = app.Gm.CanvasPersonaje.Descendants().OfType<Label>().Where(l => before.TryGetValue(l.Name, out var t) && t != l.Text).Select(l => l.Name);
        Assert.Equal(["constitutionSaveLabel"], changed);
    }

    [Fact]
    public void Experience6500_WritesLevelNextAndProficiency_AndUpdatesProficientLabels()
    {
        using var app = Sheet();
        app.Type("proficiencyBonus", "2");
        app.Check("athleticsProficient").IsOn = true;
        // One entry has to cascade: experience sets the level, the level sets the next threshold
        // and proficiency, and proficiency 3 then reaches the ticked skill, whose label moves from
        // +2 to +3.
        app.Type("experiencePoints", "6500");
        Assert.Equal("5", app.Gm.Field("level").Text);
        Assert.Equal("14000", app.Gm.Field("nextLevelExperience").Text);
        Assert.Equal("3", app.Gm.Field("proficiencyBonus").Text);
        Assert.Equal(3, app.Gm.Profi);
        Assert.Equal("+3", app.Text("athleticsBonusLabel"));
    }

    /// <summary>
    /// "07" is refused although it would parse as 7, so a level has to be written as the table has
    /// it.
    /// </summary>
    [Theory]
    [InlineData("07")]
    [InlineData("21")]
    [InlineData("")]
    public void LevelOutsideTheTable_LeavesNextLevelAndProficiency(string level)
    {
        using var app = Sheet();
        // Planted directly rather than typed, so a later overwrite by the level handler would
        // show.
        app.Gm.Field("nextLevelExperience").Text = "keep";
        app.Gm.Field("proficiencyBonus").Text = "4";
        app.Type("level", level);
        Assert.Equal("keep", app.Gm.Field("nextLevelExperience").Text);
        Assert.Equal("4", app.Gm.Field("proficiencyBonus").Text);
    }

    [Fact]
    public void BadExperience_ChangesNothing()
    {
        using var app = Sheet();
        app.Gm.Field("level").Text = "3";
        app.Type("experiencePoints", "lots");
        Assert.Equal("3", app.Gm.Field("level").Text);
    }
}
