/*
 * Drives the character creator to its ability-score step through the same controls a player uses,
 * then checks dropdowns, labels, messages and the score fields of the finished sheet. AtTheScores
 * walks to the step with a chosen race and the Fighter class; a test fills in one of the three
 * methods, and the click on siguienteAbilityScore finishes. Controls are looked up by name and
 * each click counts on the screen before it, so the order of calls matters. Every test owns and
 * disposes its app.
 */
using Herobook.Creator;
using Herobook.Ui;

namespace Herobook.Tests.Creator;

/// <summary>The ability-score step allows only what the rules allow, and the finish writes what the step shows.</summary>
public class ScoreStepTests
{
    /// <summary>
    /// The order is that of the rows on each panel: row 0 is Strength and row 5 Charisma. With
    /// "Score" added, these are the sheet's field names.
    /// </summary>
    private static readonly string[] Scores = ["strength", "dexterity", "constitution", "intelligence", "wisdom", "charisma"];

    /// <summary>
    /// The race decides the bonuses in the expected totals, so a test that changes it must change
    /// its numbers too. The caller disposes the app.
    /// </summary>
    private static TestApp AtTheScores(string race = "HalfOrc")
    {
        var app = Walk.Start();
        app.Race(race);
        app.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        return app;
    }

    private static string[] Written(TestApp app) => [.. Scores.Select(a => app.Gm.Field(a + "Score").Text)];

    [Fact]
    public void AStandardArrayValue_TakenByAnotherAbility_IsRefusedWhereItIsPicked()
    {
        using var app = AtTheScores();
        app.Standard(15, 15);
        // The refused row falls back to 0, which is no choice, and its labels show no number;
        // Strength keeps the 15.
        Assert.Equal(0, app.Get<Dropdown>("seleccionarStandarArray1").Value);
        Assert.Equal(["--", "--"], new[] { "Chosen1", "Total1" }.Select(p => app.Get<Label>(CreatorLayout.StandardPanel + p).Text));
        Assert.StartsWith("15 is already Strength's", app.Get<Label>("problemScores").Text, StringComparison.Ordinal);

        // Unfinished: a value left unused is refused at the finish too.
        app.Click("siguienteAbilityScore");
        // The step is still on screen, so the finish was stopped. The message names the first
        // ability without a value.
        Assert.True(app.Gm.CanvasCreadorAbillity.ActiveSelf);
        Assert.Equal("Choose a value for Dexterity: every ability takes one of the six values.", app.Gm.MessageText);
    }

    [Fact]
    public void ARolledValue_IsUsedOnce_EvenWhenTwoRollsAreEqual()
    {
        using var app = AtTheScores();
        app.Pick("seleccionarAbilityScore", 2);
        // Six rolls of four dice: 16, 16, 12, 10, 9, 8 (the lowest die dropped).
        app.Dice.Push(6, 5, 5, 1, 6, 5, 5, 1, 4, 4, 4, 1, 4, 3, 3, 1, 3, 3, 3, 1, 3, 3, 2, 1);
        app.Click("lanzarAbilitarManual");
        // Option 0 is no choice and option n is the nth roll. Picking option 1 twice asks for the
        // same roll twice, so the second pick is reset; option 2 has the same value but is another
        // roll.
        app.Pick("seleccionarManual0", 1);
        app.Pick("seleccionarManual1", 1);
        Assert.Equal(0, app.Get<Dropdown>("seleccionarManual1").Value);
        // The second 16 is a roll of its own.
        app.Pick("seleccionarManual1", 2);
        for (int k = 2; k < 6; k++)
        {
            // Rows 2 to 5 take options 3 to 6, which are the rolls 12, 10, 9 and 8.
            app.Pick("seleccionarManual" + k, k + 1);
        }
        app.Click("siguienteAbilityScore");
        // The half-orc's +2 Strength and +1 Constitution.
        Assert.Equal(["18", "16", "13", "10", "9", "8"], Written(app));
    }

    [Fact]
    public void SwitchingMethod_WritesOnlyTheNewMethodsValues()
    {
        using var app = AtTheScores("Human");
        app.Pick("seleccionarAbilityScore", 3);
        // Leaves a point-buy value behind in the Strength row. It must not reach the sheet, which
        // gets the standard values plus the human's +1 on each: 15 gives 16 and 8 gives 9.
        app.Pick("seleccionarPagoPuntos0", 1);
        app.Standard(15, 14, 13, 12, 10, 8);
        app.Click("siguienteAbilityScore");
        Assert.Equal(["16", "15", "14", "13", "11", "9"], Written(app));
    }

    [Fact]
    public void BackAndNextAgain_ShowsTheRowsWithTheNewRace_AndFinishesWithThem()
    {
        using var app = AtTheScores("HalfOrc");
        app.Standard(15, 14, 13, 12, 10, 8);
        Assert.Equal("17", app.Get<Label>(CreatorLayout.StandardPanel + "Total0").Text);
        // Steps back one screen at a time, from scores to class to race. Standard is not called
        // again afterwards, so the values seen below are the ones kept from the first visit.
        app.Click("atrasAbilityScore");
        app.Click("atrasClase");
        app.Click("atrasRaza2");
        app.Race("HalflingLightfoot");
        app.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        // The same values, now with the halfling's +2 Dexterity and +1 Charisma.
        Assert.Equal(["15", "16", "13", "12", "10", "9"], Enumerable.Range(0, 6).Select(k => app.Get<Label>(CreatorLayout.StandardPanel + "Total" + k).Text));
        Assert.Equal("+2", app.Get<Label>(CreatorLayout.StandardPanel + "Race1").Text);
        app.Click("siguienteAbilityScore");
        Assert.Equal(["15", "16", "13", "12", "10", "9"], Written(app));
    }

    [Fact]
    public void ASecondCreatorRun_ShowsNothingOfTheFirst()
    {
        using var app = AtTheScores();
        app.Standard(15, 14, 13, 12, 10, 8);
        app.Click("siguienteAbilityScore");
        app.Click("atras");
        app.Click("confirmarAtras");

        // The second character is made in the same app, so the creator's controls still exist from
        // the first run and have to be reset.
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Second";
        app.Click("abrirCreadorPersonaje");
        Assert.All(new[] { CreatorLayout.StandardPanel, CreatorLayout.RollPanel, CreatorLayout.BuyPanel }, p => Assert.False(app.Get<Panel>(p).ActiveSelf));
        // Picks the labels at positions 1, 3, 5, 7 and 9, the five that must be back to the
        // placeholder.
        var classTexts = app.Gm.CanvasCreadorSelecionarClase.All<Label>().Where((_, i) => i % 2 == 1 && i < 10);
        Assert.All(classTexts, l => Assert.Equal(CreatorTables.Placeholder, l.Text));
        app.Race("HalfOrc");
        app.Class("Fighter", pressHitDie: false, "Athletics", "Perception", 1);
        Assert.Equal(0, app.Get<Dropdown>("seleccionarAbilityScore").Value);
        // Opening the standard panel again must show no total; a leftover would read 17, from 15
        // and the half-orc's +2.
        app.Pick("seleccionarAbilityScore", 1);
        Assert.Equal("--", app.Get<Label>(CreatorLayout.StandardPanel + "Total0").Text);
    }
}
