/*
 * Drives the hit point and death save controls of a test application through its fields and
 * buttons, then checks the texts, tick boxes and messages left behind. In HitPointTests, Sheet
 * fills the four inputs, a test clicks hpSuma to heal or hpResta to take damage, and the asserts
 * read the same fields back. DeathSaveTests starts from Down, pushes a chosen die and clicks
 * lanzamientoMuerte; the push has to come first, because the click draws the die. Each test builds
 * its own application and disposes it with using, so no sheet state passes from one case to the
 * next.
 */
using Herobook.App;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Tests.Rules;

public class HitPointTests
{
    /// <summary>
    /// Successes come first, then failures. Ticked lists boxes in this order, so the expected
    /// strings in the test data must name them in the same order.
    /// </summary>
    private static readonly string[] DeathBoxes =
        ["deathSaveSuccess1", "deathSaveSuccess2", "deathSaveSuccess3", "deathSaveFailure1", "deathSaveFailure2", "deathSaveFailure3"];

    /// <summary>
    /// The values go in as raw text, so a case can hold blanks, spaces or words that are no number.
    /// The caller owns the returned application and must dispose it.
    /// </summary>
    private static TestApp Sheet(string max, string current, string amount, string temporary = "")
    {
        var app = new TestApp();
        app.Gm.Field("hitPointMaximum").Text = max;
        app.Gm.Field("currentHitPoints").Text = current;
        app.Gm.Field("hitPointChange").Text = amount;
        app.Gm.Field("generalField18").Text = temporary;
        return app;
    }

    /// <summary>
    /// Takes a comma-separated list of box names. Empty entries are dropped, so an empty string
    /// ticks nothing instead of looking up a box with no name.
    /// </summary>
    private static void Tick(TestApp app, string boxes)
    {
        foreach (var b in boxes.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            app.Gm.Check(b).IsOn = true;
        }
    }

    /// <summary>
    /// Gives an empty string when no box is ticked, which is what the cases with no expected boxes
    /// compare against.
    /// </summary>
    private static string Ticked(TestApp app) => string.Join(",", DeathBoxes.Where(b => app.Gm.Check(b).IsOn));

    /// <summary>
    /// The result is capped at the maximum: 5 + 10 = 15 becomes 12. An empty amount counts as 0,
    /// yet the cap still applies, so 20 of 12 drops to 12. In the last case the plain sum would
    /// pass the int range, and the maximum is still the answer.
    /// </summary>
    [Theory]
    [InlineData("12", "5", "10", "12")]
    [InlineData("12", "5", "", "5")]
    [InlineData("12", "20", "", "12")]
    [InlineData("12", "0", "3", "3")]
    [InlineData("2147483647", "2147483647", "5", "2147483647")]
    public void Heal_RaisesUpToTheMaximum_AndEmptiesTheAmount(string max, string current, string amount, string after)
    {
        using var app = Sheet(max, current, amount);
        app.Click("hpSuma");
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal("", app.Gm.Field("hitPointChange").Text);
    }

    // Instant death takes what is left over once the hit points reach 0, measured against the maximum.
    [Theory]
    [InlineData("12", "5", "8", "0", false)]
    [InlineData("12", "12", "24", "0", true)]
    [InlineData("12", "12", "23", "0", false)]
    [InlineData("12", "12", "18", "0", false)]
    [InlineData("12", "12", "17", "0", false)]
    [InlineData("10", "10", "15", "0", false)]
    [InlineData("10", "2", "12", "0", true)]
    [InlineData("10", "2", "11", "0", false)]
    [InlineData("10", "40", "15", "25", false)]
    [InlineData("10", "40", "50", "0", true)]
    [InlineData("0", "3", "", "3", false)]
    [InlineData("0", "3", "3", "0", true)]
    public void Damage_LowersToZero_AndWarnsOfInstantDeath(string max, string current, string amount, string after, bool death)
    {
        // With maximum and current at 12, damage of 24 leaves 12 over after reaching 0, which
        // equals the maximum and kills; 23 leaves 11 and does not. Damage does not cap a current
        // value above the maximum, so 40 - 15 gives 25. With a maximum of 0, landing exactly on 0
        // is already death, but an empty amount leaves 3 standing and raises no message.
        using var app = Sheet(max, current, amount);
        app.Click("hpResta");
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal("", app.Gm.Field("hitPointChange").Text);
        Assert.Equal(death, app.Gm.CanvasError.ActiveSelf);
        if (death)
        {
            Assert.Equal("Instant Death", app.Gm.MessageText);
        }
    }

    /// <summary>
    /// Temporary points absorb damage before the current ones: 8 against 5 temporary leaves 3, so
    /// 14 becomes 11 and the temporary field reads 0. An empty, zero or negative temporary value
    /// absorbs nothing and keeps its text, while " 4 " is read as 4. Instant death counts what gets
    /// past both pools: 17 - 5 - 2 = 10 reaches the maximum of 10, and 16 leaves 9, which does not.
    /// </summary>
    [Theory]
    [InlineData("14", "14", "5", "8", "11", "0", false)]
    [InlineData("14", "14", "5", "3", "14", "2", false)]
    [InlineData("14", "14", "5", "5", "14", "0", false)]
    [InlineData("14", "14", "", "8", "6", "", false)]
    [InlineData("14", "14", "0", "8", "6", "0", false)]
    [InlineData("14", "14", "-2", "8", "6", "-2", false)]
    [InlineData("14", "14", " 4 ", "6", "12", "0", false)]
    [InlineData("10", "2", "5", "17", "0", "0", true)]
    [InlineData("10", "2", "5", "16", "0", "0", false)]
    [InlineData("10", "2", "30", "25", "2", "5", false)]
    public void Damage_TakesTheTemporaryHitPointsFirst(string max, string current, string temporary, string amount,
        string after, string temporaryAfter, bool death)
    {
        using var app = Sheet(max, current, amount, temporary);
        app.Click("hpResta");
        Assert.Equal((after, temporaryAfter, ""), (app.Gm.Field("currentHitPoints").Text, app.Gm.Field("generalField18").Text, app.Gm.Field("hitPointChange").Text));
        Assert.Equal(death, app.Gm.CanvasError.ActiveSelf);
        if (death)
        {
            Assert.Equal("Instant Death", app.Gm.MessageText);
        }
    }

    /// <summary>
    /// Healing goes to the current points alone: 5 + 3 = 8, with the 4 temporary points untouched.
    /// </summary>
    [Fact]
    public void Heal_LeavesTheTemporaryHitPoints()
    {
        using var app = Sheet("12", "5", "3", "4");
        app.Click("hpSuma");
        Assert.Equal(("8", "4"), (app.Gm.Field("currentHitPoints").Text, app.Gm.Field("generalField18").Text));
    }

    /// <summary>
    /// A refusal must change none of the three fields, so the player can correct the amount in
    /// place. The lowest int is among the cases because its sign cannot be flipped within 32 bits.
    /// </summary>
    [Theory]
    [InlineData("hpSuma", "-9", GameManager.NegativeHealing)]
    [InlineData("hpSuma", "-1", GameManager.NegativeHealing)]
    [InlineData("hpResta", "-4", GameManager.NegativeDamage)]
    [InlineData("hpResta", "-2147483648", GameManager.NegativeDamage)]
    public void ANegativeAmount_IsRefusedWithAMessage_AndKept(string button, string amount, string message)
    {
        using var app = Sheet("12", "5", amount, "3");
        app.Click(button);
        Assert.Equal(("5", "3", amount), (app.Gm.Field("currentHitPoints").Text, app.Gm.Field("generalField18").Text, app.Gm.Field("hitPointChange").Text));
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        Assert.Equal(message, app.Gm.MessageText);
    }

    /// <summary>
    /// An unreadable temporary value stops the damage before anything is written, since the share
    /// it should absorb cannot be worked out. Unlike the inputs in
    /// BadNumbers_AbandonWithTheAmountKept, this one is reported with a message.
    /// </summary>
    [Fact]
    public void TemporaryHitPointsThatAreNoNumber_StopTheDamageWithAMessage()
    {
        using var app = Sheet("12", "5", "3", "lots");
        app.Click("hpResta");
        Assert.Equal(("5", "lots", "3"), (app.Gm.Field("currentHitPoints").Text, app.Gm.Field("generalField18").Text, app.Gm.Field("hitPointChange").Text));
        Assert.Equal(GameManager.TemporaryNotANumber, app.Gm.MessageText);
    }

    /// <summary>
    /// The maximum is 10 throughout. Damage taken at 0 or below ticks the next free failure, unless
    /// it reaches 10, which is death and ticks nothing. Temporary points are subtracted first: 14 -
    /// 5 = 9 is a failure, 15 - 5 = 10 is death, and 3 against 5 is absorbed with no tick. A
    /// current value of -2 ends as 0. Falling from 4 to 0 in the same hit is not a failed save.
    /// </summary>
    [Theory]
    [InlineData("0", "3", "", "", "deathSaveFailure1", "0", false)]
    [InlineData("0", "3", "", "deathSaveSuccess1,deathSaveFailure1", "deathSaveSuccess1,deathSaveFailure1,deathSaveFailure2", "0", false)]
    [InlineData("0", "9", "", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3", "0", false)]
    [InlineData("0", "10", "", "deathSaveFailure1", "deathSaveFailure1", "0", true)]
    [InlineData("-2", "4", "", "", "deathSaveFailure1", "0", false)]
    [InlineData("0", "14", "5", "", "deathSaveFailure1", "0", false)]
    [InlineData("0", "15", "5", "", "", "0", true)]
    [InlineData("0", "3", "5", "", "", "0", false)]
    [InlineData("0", "", "", "deathSaveSuccess2", "deathSaveSuccess2", "0", false)]
    [InlineData("4", "3", "", "", "", "1", false)]
    [InlineData("4", "6", "", "", "", "0", false)]
    public void DamageAtZero_IsAFailedDeathSave_OrDeathWhenItReachesTheMaximum(string current, string amount, string temporary, string before,
        string after, string currentAfter, bool death)
    {
        using var app = Sheet("10", current, amount, temporary);
        Tick(app, before);
        app.Click("hpResta");
        Assert.Equal(after, Ticked(app));
        Assert.Equal(currentAfter, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(death, app.Gm.CanvasError.ActiveSelf);
        if (death)
        {
            Assert.Equal("Instant Death", app.Gm.MessageText);
        }
    }

    /// <summary>
    /// Boxes are cleared when healing lifts the character from 0 to above it. An empty amount
    /// leaves 0 at 0 and the boxes stay; healing from 3 to 5 did not start at 0, so they stay there
    /// too.
    /// </summary>
    [Theory]
    [InlineData("0", "1", "1", "")]
    [InlineData("0", "20", "10", "")]
    [InlineData("0", "", "0", "deathSaveSuccess1,deathSaveFailure2")]
    [InlineData("3", "2", "5", "deathSaveSuccess1,deathSaveFailure2")]
    public void HealingUpFromZero_ClearsEveryDeathSave(string current, string amount, string after, string left)
    {
        using var app = Sheet("10", current, amount);
        Tick(app, "deathSaveSuccess1,deathSaveFailure2");
        app.Click("hpSuma");
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(left, Ticked(app));
    }

    /// <summary>
    /// The exact results lie outside the int range: -2147483648 - 5 = -2147483653, and 2147483647 +
    /// 2147483648 = 4294967295. The asserts cover the two fields, which must read as they did
    /// before the click; whether a message appears is not checked.
    /// </summary>
    [Theory]
    [InlineData("hpSuma", "10", "-2147483648", "-5")]
    [InlineData("hpResta", "5", "2147483647", "-2147483648")]
    public void AResultPast32Bits_ChangesNothing(string button, string max, string current, string amount)
    {
        using var app = Sheet(max, current, amount);
        app.Click(button);
        Assert.Equal(current, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(amount, app.Gm.Field("hitPointChange").Text);
    }

    /// <summary>
    /// Spaces alone are not the same as an empty amount: the empty string counts as 0 elsewhere in
    /// this class, but three spaces abandon the click. An empty current value or an unreadable
    /// maximum abandons healing as well, and no message is shown.
    /// </summary>
    [Theory]
    [InlineData("hpSuma", "12", "5", "   ")]
    [InlineData("hpSuma", "x", "5", "1")]
    [InlineData("hpSuma", "12", "", "1")]
    [InlineData("hpResta", "12", "5", "one")]
    public void BadNumbers_AbandonWithTheAmountKept(string button, string max, string current, string amount)
    {
        using var app = Sheet(max, current, amount);
        app.Click(button);
        Assert.Equal(current, app.Gm.Field("currentHitPoints").Text);
        Assert.Equal(amount, app.Gm.Field("hitPointChange").Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }
}

public class DeathSaveTests
{
    private static readonly string[] Boxes =
        ["deathSaveSuccess1", "deathSaveSuccess2", "deathSaveSuccess3", "deathSaveFailure1", "deathSaveFailure2", "deathSaveFailure3"];

    /// <summary>
    /// Sets just the current hit points and the boxes already ticked, leaving the other fields as
    /// the new application has them. The caller disposes the result.
    /// </summary>
    private static TestApp Down(string before, string current = "0")
    {
        var app = new TestApp();
        app.Gm.Field("currentHitPoints").Text = current;
        foreach (var b in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            app.Gm.Check(b).IsOn = true;
        }
        return app;
    }

    /// <summary>
    /// From 10 up is a success and below it a failure; 1 and 20 have tests of their own. The lowest
    /// free box is filled even when a later one is ticked, so success 2 alone becomes 1 and 2. With
    /// all three failures ticked, another failure changes nothing.
    /// </summary>
    [Theory]
    [InlineData(10, "", "deathSaveSuccess1")]
    [InlineData(19, "", "deathSaveSuccess1")]
    [InlineData(9, "", "deathSaveFailure1")]
    [InlineData(2, "", "deathSaveFailure1")]
    [InlineData(15, "deathSaveSuccess1,deathSaveSuccess2", "deathSaveSuccess1,deathSaveSuccess2,deathSaveSuccess3")]
    [InlineData(15, "deathSaveSuccess2", "deathSaveSuccess1,deathSaveSuccess2")]
    [InlineData(3, "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3")]
    public void Die_TicksTheFirstFreeBoxOfItsKind(int die, string before, string after)
    {
        using var app = Down(before);
        app.Dice.Push(die);
        app.Click("lanzamientoMuerte");
        Assert.Equal("Death saving throw: " + die, app.Gm.MessageText);
        Assert.Equal(after.Split(','), Boxes.Where(b => app.Gm.Check(b).IsOn));
        Assert.Equal("0", app.Gm.Field("currentHitPoints").Text);
    }

    /// <summary>
    /// Two free failure boxes are filled from the lowest: with failure 2 ticked, boxes 1 and 3
    /// follow. When a single box is free, the second failure has nowhere to go and is dropped.
    /// </summary>
    [Theory]
    [InlineData("", "deathSaveFailure1,deathSaveFailure2")]
    [InlineData("deathSaveSuccess1,deathSaveFailure1", "deathSaveSuccess1,deathSaveFailure1,deathSaveFailure2,deathSaveFailure3")]
    [InlineData("deathSaveFailure2", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3")]
    [InlineData("deathSaveFailure1,deathSaveFailure2", "deathSaveFailure1,deathSaveFailure2,deathSaveFailure3")]
    public void Natural1_TicksTwoFailures(string before, string after)
    {
        using var app = Down(before);
        app.Dice.Push(1);
        app.Click("lanzamientoMuerte");
        Assert.Equal("Death saving throw: 1\nA natural 1 counts as two failures.", app.Gm.MessageText);
        Assert.Equal(after.Split(','), Boxes.Where(b => app.Gm.Check(b).IsOn));
    }

    /// <summary>
    /// Empty, zero and negative hit points all become 1, but a character already at 5 keeps 5, so
    /// the roll never lowers the value here. The boxes are cleared in that case as well.
    /// </summary>
    [Theory]
    [InlineData("0", "deathSaveSuccess1,deathSaveSuccess2,deathSaveFailure1,deathSaveFailure2", "1")]
    [InlineData("", "deathSaveFailure1", "1")]
    [InlineData("-3", "", "1")]
    [InlineData("5", "deathSaveSuccess3", "5")]
    public void Natural20_BringsTheCharacterBackWithOneHitPoint_AndClearsEveryBox(string current, string before, string after)
    {
        using var app = Down(before, current);
        app.Dice.Push(20);
        app.Click("lanzamientoMuerte");
        Assert.Equal("Death saving throw: 20\nA natural 20: you are back on your feet with 1 hit point.", app.Gm.MessageText);
        Assert.Equal(after, app.Gm.Field("currentHitPoints").Text);
        Assert.All(Boxes, b => Assert.False(app.Gm.Check(b).IsOn, b));
        // The log's newest entry is its last one, hence the index from the end.
        var logged = app.Gm.Rolls.Rolls[^1];
        Assert.Equal((RollKind.DeathSave, (int?)20), (logged.Kind, logged.D20));
    }

    /// <summary>
    /// The flag and the button's tint are checked together after each click, as the two must switch
    /// as a pair.
    /// </summary>
    [Fact]
    public void Inspiration_TintsGreen_ThenBackToWhite()
    {
        using var app = new TestApp();
        var button = app.Get<Button>("inspirationButton");
        app.Click("inspirationButton");
        Assert.True(app.Gm.Insp);
        Assert.Equal(new Tint(0, 1, 0, 1), button.Tint);
        app.Click("inspirationButton");
        Assert.False(app.Gm.Insp);
        Assert.Equal(Tint.White, button.Tint);
    }
}
