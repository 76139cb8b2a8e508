/*
 * Checks the rolls made from the character sheet and from the dice screen by scripting the die
 * results and comparing exact texts. A test fills in scores and ticks, queues results with
 * Dice.Push, clicks a roll button and reads the message window, the labels or the room's messages.
 * Dice.Draws shows whether a roll happened at all, which is how refused input is told apart from a
 * roll of zero. Its pairs hold the lowest value and an exclusive upper bound, so a d6 is (1, 7).
 */
using Herobook.Sheet;

namespace Herobook.Tests.Rules;

public class DiceRollTests
{
    /// <summary>
    /// Starts from a cleared sheet, where an untouched score gives a modifier of 0, and sets the
    /// proficiency bonus to 2. A ticked save or skill is therefore 2 higher than its plain check.
    /// </summary>
    private static TestApp Sheet(RecordingMessaging? room = null)
    {
        var app = new TestApp(messaging: room);
        app.Gm.LimpiarPersonaje();
        app.Type("proficiencyBonus", "2");
        return app;
    }

    /// <summary>
    /// Strength 16 gives +3. One die of 12 serves both lines: the check is 15, and the save is 17
    /// only when proficiency adds its 2.
    /// </summary>
    [Theory]
    [InlineData(true, "Strength:\nBonus: 12 + 3 = 15\nSave: 12 + 5 = 17")]
    [InlineData(false, "Strength:\nBonus: 12 + 3 = 15\nSave: 12 + 3 = 15")]
    public void AbilityRoll_ShowsCheckAndSaveWithOneDie(bool saveTicked, string text)
    {
        using var app = Sheet();
        app.Type("strengthScore", "16");
        app.Check("strengthSaveProficient").IsOn = saveTicked;
        app.Dice.Push(12);
        app.Click("lanzarHab0");
        Assert.Equal(text, app.Gm.MessageText);
        Assert.True(app.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// A score of 8 gives -1, and the text keeps the plus sign in front of it instead of turning it
    /// into a subtraction.
    /// </summary>
    [Fact]
    public void NegativeModifier_PrintsWithItsSign()
    {
        using var app = Sheet();
        app.Type("charismaScore", "8");
        app.Dice.Push(12);
        app.Click("lanzarHab5");
        Assert.Equal("Charisma:\nBonus: 12 + -1 = 11\nSave: 12 + -1 = 11", app.Gm.MessageText);
    }

    /// <summary>
    /// Skills print the modifier before the die, the reverse of ability rolls. The tick changes
    /// only the second line, from 3 to 5; the first stays at the bare modifier.
    /// </summary>
    [Theory]
    [InlineData(true, "Athletics:\nBonus: 3 + 12 = 15\nSave: 5 + 12 = 17")]
    [InlineData(false, "Athletics:\nBonus: 3 + 12 = 15\nSave: 3 + 12 = 15")]
    public void SkillRoll_PutsTheModifierFirst(bool ticked, string text)
    {
        using var app = Sheet();
        app.Type("strengthScore", "16");
        app.Check("athleticsProficient").IsOn = ticked;
        app.Dice.Push(12);
        app.Click("lanzarStr3");
        Assert.Equal(text, app.Gm.MessageText);
    }

    /// <summary>
    /// Proficiency is set to the largest 32-bit integer and Strength 30 adds 10, so the save bonus
    /// and its total both go past that range. In 32-bit sums they would wrap round to negative
    /// numbers.
    /// </summary>
    [Fact]
    public void HugeProficiency_NeverOverflowsARoll()
    {
        using var app = Sheet();
        app.Type("proficiencyBonus", "2147483647");
        app.Type("strengthScore", "30");
        app.Check("strengthSaveProficient").IsOn = true;
        app.Dice.Push(20);
        app.Click("lanzarHab0");
        Assert.Equal("Strength:\nBonus: 20 + 10 = 30\nSave: 20 + 2147483657 = 2147483677", app.Gm.MessageText);
        Assert.Equal("+2147483657", app.Text("strengthSaveLabel"));
    }

    /// <summary>
    /// The quick roll needs exactly one ability chosen. With none or two it must stop before
    /// drawing, and it opens no message window.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1, 3 })]
    public void QuickD20_WithoutExactlyOneSelector_DoesNothing(int[] selectors)
    {
        using var app = Sheet();
        foreach (var s in selectors)
        {
            app.Check("d20Selector" + s).IsOn = true;
        }
        app.Click("lanzarDado20");
        Assert.Empty(app.Dice.Draws);
        Assert.Equal("", app.Text("d20CheckResultLabel"));
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// Without the save tick both labels use the same -1 for Wisdom 8, and both share the one die:
    /// -1 + 15 = 14.
    /// </summary>
    [Fact]
    public void QuickD20_WithTheSaveUnticked_ShowsTheCheckTwice()
    {
        using var app = Sheet();
        app.Type("wisdomScore", "8");
        app.Check("d20Selector4").IsOn = true;
        app.Dice.Push(15);
        app.Click("lanzarDado20");
        Assert.Equal("-1 + 15 = 14", app.Text("d20CheckResultLabel"));
        Assert.Equal("-1 + 15 = 14", app.Text("d20SaveResultLabel"));
    }

    /// <summary>
    /// Dexterity 14 gives +2, and the ticked save adds 2 more. The result goes to the two labels
    /// and the room, and the message window must stay closed.
    /// </summary>
    [Fact]
    public void QuickD20_WritesItsLabels_AndGoesOnlyToTheRoom()
    {
        var room = new RecordingMessaging();
        using var app = Sheet(room);
        app.Gm.Chat = "tavern";
        app.Gm.NomPersonaje = "Aria";
        app.Type("dexterityScore", "14");
        app.Check("dexteritySaveProficient").IsOn = true;
        app.Check("d20Selector1").IsOn = true;
        app.Dice.Push(9);
        app.Click("lanzarDado20");
        Assert.Equal("2 + 9 = 11", app.Text("d20CheckResultLabel"));
        Assert.Equal("4 + 9 = 13", app.Text("d20SaveResultLabel"));
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        // The room gets a single line, with the character's name in front and the two results
        // parted by a bar.
        Assert.Equal([("tavern", "Aria: Dexterity: Bonus: 2 + 9 = 11 | Save: 4 + 9 = 13")], room.Published);
    }

    /// <summary>
    /// An empty bonus counts as 0 and spaces around a number are ignored. The total has no lower
    /// limit, so a 1 with a bonus of -1 shows 0.
    /// </summary>
    [Theory]
    [InlineData("", 7, "Initiative:\n7 + 0 = 7")]
    [InlineData(" 2 ", 7, "Initiative:\n7 + 2 = 9")]
    [InlineData("3", 7, "Initiative:\n7 + 3 = 10")]
    [InlineData("-1", 1, "Initiative:\n1 + -1 = 0")]
    public void Initiative_ShowsTwoLines(string bonus, int die, string text)
    {
        using var app = Sheet();
        app.Gm.Field("initiativeBonus").Text = bonus;
        app.Dice.Push(die);
        app.Click("lanzarIniciativa");
        Assert.Equal(text, app.Gm.MessageText);
    }

    /// <summary>
    /// The bonus is read before the die is drawn, so a text that is no number leaves the dice
    /// untouched and shows no message.
    /// </summary>
    [Fact]
    public void Initiative_WithABadBonus_DrawsNothing()
    {
        using var app = Sheet();
        app.Gm.Field("initiativeBonus").Text = "quick";
        app.Click("lanzarIniciativa");
        Assert.Empty(app.Dice.Draws);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    /// <summary>
    /// Separates the rolls that are shared from those that stay local, and checks that nothing is
    /// sent while no room is set.
    /// </summary>
    [Fact]
    public void Room_GetsAbilitySkillAndQuickRolls_ButNotInitiativeOrTheDiceScreen()
    {
        var room = new RecordingMessaging();
        using var app = Sheet(room);
        app.Gm.NomPersonaje = "Aria";
        app.Dice.Push(10);
        app.Click("lanzarHab0");
        Assert.Empty(room.Published);

        app.Gm.Chat = "tavern";
        app.Check("d20Selector0").IsOn = true;
        app.Gm.Field("d6Count").Text = "1";
        // One result for each of the five clicks below, in the same order. The 13 for initiative
        // and the 4 for the dice screen must not turn up in the room.
        app.Dice.Push(10, 11, 12, 13, 4);
        app.Click("lanzarHab0");
        app.Click("lanzarStr3");
        app.Click("lanzarDado20");
        app.Click("lanzarIniciativa");
        app.Click("lanzarDados");
        // Ability and skill rolls join their two results with a space, the quick roll with a bar.
        Assert.Equal(
            ["Aria: Strength: Bonus: 10 + 0 = 10 Save: 10 + 0 = 10", "Aria: Athletics: Bonus: 0 + 11 = 11 Save: 0 + 11 = 11", "Aria: Strength: Bonus: 0 + 12 = 12 | Save: 0 + 12 = 12"],
            room.Published.Select(p => p.Text));
        Assert.All(room.Published, p => Assert.Equal("tavern", p.Channel));
    }
}

/// <summary>
/// The dice screen works from its own fields, so these tests need no character. A button press
/// reads all the fields first, then rolls and writes each total.
/// </summary>
public class DiceScreenTests
{
    /// <summary>
    /// The labels a roll writes: one for each standard die, one for the custom die and the grand
    /// total. Taking the names from DiceScreenLayout.Kinds lets a new kind of die join these checks
    /// by itself.
    /// </summary>
    private static readonly string[] Totals = [.. DiceScreenLayout.Kinds.Select(k => "d" + k + "Total"), "customDieTotal", "diceGrandTotal"];

    [Fact]
    public void EveryFieldEmpty_ShowsZeroEverywhere()
    {
        using var app = new TestApp();
        foreach (var t in Totals)
        {
            // Old text is put in first, so a label that the roll skipped would show up.
            app.Gm.LabelOf(t).Text = "stale";
        }
        app.Click("lanzarDados");
        Assert.All(Totals, t => Assert.Equal("0", app.Text(t)));
        Assert.Empty(app.Dice.Draws);
    }

    /// <summary>
    /// The dice give 1 + 6 + 4 = 11 in the d6 total. The bonus of 2 goes only into the grand total,
    /// once and not per die.
    /// </summary>
    [Fact]
    public void ThreeD6PlusTwo_SumsTheDiceAndAddsTheBonusOnce()
    {
        using var app = new TestApp();
        app.Gm.Field("d6Count").Text = "3";
        app.Gm.Field("diceBonus").Text = "2";
        app.Dice.Push(1, 6, 4);
        app.Click("lanzarDados");
        Assert.Equal("11", app.Text("d6Total"));
        Assert.Equal("13", app.Text("diceGrandTotal"));
        Assert.Equal([(1, 7), (1, 7), (1, 7)], app.Dice.Draws);
        Assert.All(Totals.Where(t => t is not ("d6Total" or "diceGrandTotal")), t => Assert.Equal("0", app.Text(t)));
    }

    /// <summary>
    /// With no faces given each custom die counts as 1, so four make 4. A count of -3 gives 0, and
    /// the bonus of -10 takes the grand total to 4 - 10 = -6, which isn't raised to zero.
    /// </summary>
    [Fact]
    public void CustomDie_WithEmptyFaces_ShowsOnePerDie_AndNegativeCountsRollNothing()
    {
        using var app = new TestApp();
        app.Gm.Field("customDieCount").Text = "4";
        app.Gm.Field("d20Count").Text = "-3";
        app.Gm.Field("diceBonus").Text = "-10";
        app.Click("lanzarDados");
        Assert.Equal("4", app.Text("customDieTotal"));
        Assert.Equal("0", app.Text("d20Total"));
        Assert.Equal("-6", app.Text("diceGrandTotal"));
    }

    [Fact]
    public void CustomDie_RollsItsFaces()
    {
        using var app = new TestApp();
        app.Gm.Field("customDieCount").Text = "2";
        app.Gm.Field("customDieFaces").Text = "7";
        app.Dice.Push(7, 3);
        app.Click("lanzarDados");
        Assert.Equal("10", app.Text("customDieTotal"));
        Assert.Equal([(1, 8), (1, 8)], app.Dice.Draws);
    }

    /// <summary>
    /// One unreadable or out-of-range field cancels the whole roll, not just its own die. Negative
    /// faces are refused, unlike a negative count, which simply rolls nothing.
    /// </summary>
    [Theory]
    [InlineData("d8Count", "many")]
    [InlineData("diceBonus", "1.5")]
    [InlineData("customDieFaces", "-6")]
    [InlineData("customDieFaces", "1000000")]
    [InlineData("d100Count", "1000")]
    public void ABadField_AbandonsTheRollBeforeAnyDraw(string field, string text)
    {
        using var app = new TestApp();
        // Valid d4 and custom dice are set up so that there would be something to draw if the bad
        // field were merely skipped.
        app.Gm.Field("d4Count").Text = "2";
        app.Gm.Field("customDieCount").Text = "1";
        app.Gm.Field(field).Text = text;
        app.Gm.LabelOf("diceGrandTotal").Text = "before";
        app.Click("lanzarDados");
        Assert.Empty(app.Dice.Draws);
        Assert.Equal("before", app.Text("diceGrandTotal"));
    }

    /// <summary>
    /// Text that is too long is refused whole, not cut to 999: the field stays empty after 9999.
    /// </summary>
    [Fact]
    public void CountFields_AreBoundedToThreeCharacters()
    {
        using var app = new TestApp();
        var f = app.Gm.Field("d6Count");
        f.SetTextByUser("9999");
        Assert.Equal("", f.Text);
        f.SetTextByUser("999");
        Assert.Equal("999", f.Text);
    }
}
