/*
 * Plays rests, spell slots, conditions and live party sharing through the app's own buttons and
 * fields, then reads back the labels, fields, roll log and published messages. Each test builds
 * its own TestApp, queues die results with Dice.Push and clicks in the order a player would, so
 * the queue must match the order of the draws. Dice.Draws keeps the bounds asked for, with the
 * upper one exclusive. The sharing tests join two apps through one Table, where nothing crosses
 * until Pump runs and the sending delay passes only when Advance is called.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Tests.Chat;
using Herobook.Ui;

namespace Herobook.Tests.Rules;

/// <summary>Rests, hit dice, spell slots and conditions, with scripted dice.</summary>
public class BetweenFightsTests
{
    /// <summary>A third-level character with 3d8 hit dice, Constitution 14 (+2), 20 hit points at most.</summary>
    private static TestApp Hurt(string current = "5", RecordingMessaging? room = null)
    {
        // The character must be named and created before the sheet is typed into. Constitution 14
        // gives the +2 that the hit die results below count on, and the maximum of 20 is the cap
        // they run into.
        var app = new TestApp([], messaging: room);
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Aria";
        app.Click("crearPersonaje");
        app.Type("level", "3");
        app.Type("generalField22", "3d8");
        app.Type("constitutionScore", "14");
        app.Type("hitPointMaximum", "20");
        app.Type("currentHitPoints", current);
        return app;
    }

    /// <summary>
    /// On this page a level's slot total is followed by its spent count: fields 3 and 4 belong to
    /// level 1, fields 5 and 6 to level 2.
    /// </summary>
    private static TextField Page(TestApp app, int i) => app.Get<TextField>("spellPageField" + i);

    private static Label HitDiceLine(TestApp app) => app.Gm.Root.Get<Label>("hitDiceLeft");

    /// <summary>
    /// Follows one rest from 5 hit points: 6 + 2 makes 13, 8 + 2 is cut at 20, and 1 + 2 adds
    /// nothing but still uses up a die.
    /// </summary>
    [Fact]
    public void AShortRest_SpendsHitDiceOneAtATime_EachItsRollAndConstitution_NeverPastTheMaximum()
    {
        var room = new RecordingMessaging();
        using var app = Hurt(room: room);
        // The hit die line can only be found in room.Published if a room is set before the die is
        // spent.
        app.Gm.Chat = "party";
        Assert.Equal("Hit dice: 3 of 3 left (d8)", HitDiceLine(app).Text);
        app.Click("shortRest");
        app.Dice.Push(6);
        app.Click("spendHitDie");
        Assert.Equal("13", app.Gm.Field("currentHitPoints").Text);
        // A d8 is drawn as 1 up to, but not including, 9.
        Assert.Equal((1, 9), app.Dice.Draws[^1]);
        Assert.Equal("Hit dice: 2 of 3 left (d8)", HitDiceLine(app).Text);
        Assert.Contains(room.Published, p => p.Text.EndsWith("Hit die: 1D8 + 2 = 8 (hit points 5 to 13)", StringComparison.Ordinal));

        // Both results are queued now, one for each of the next two clicks, and are taken in the
        // order given.
        app.Dice.Push(8, 1);
        app.Click("spendHitDie");
        // 13 + 10 stops at the maximum of 20.
        Assert.Equal("20", app.Gm.Field("currentHitPoints").Text);
        app.Click("spendHitDie");
        Assert.Equal("Hit dice: 0 of 3 left (d8)", HitDiceLine(app).Text);
        // With no dice left the button goes dead, so the count can't drop below zero.
        Assert.False(app.Get<Button>("spendHitDie").Interactable);
        app.Click("finishShortRest");
        var last = app.Gm.Rolls.Rolls[^1];
        // The summary counts points really gained, 20 - 5 = 15, and not the 21 that the three dice
        // and their bonuses add up to.
        Assert.Equal((RollKind.Rest, "Short rest: 3 hit dice spent, 15 hit points back."), (last.Kind, last.Text));
        Assert.Equal(3, app.Gm.Rolls.Rolls.Count(r => r.Kind == RollKind.HitDie));
    }

    /// <summary>
    /// Checks that the chosen kind decides which die is rolled and which count goes down. One d6
    /// and one d10 are spent, so the long rest has a real choice of which to give back.
    /// </summary>
    [Fact]
    public void SeveralKindsOfHitDice_AShortRestAsksWhichToSpend_AndALongRestGivesTheLargestBackFirst()
    {
        using var app = Hurt();
        app.Type("generalField22", "2d10+1d6");
        Assert.Equal("Hit dice left: d10 2 of 2, d6 1 of 1", HitDiceLine(app).Text);
        app.Click("shortRest");
        var die = app.Get<Dropdown>("shortRestDie");
        Assert.True(die.ActiveInHierarchy);
        // The list follows the order of the hit dice text: entry 0 is the d10 and entry 1 the d6.
        // The queued 4 therefore goes to the d6 and the 9 to the d10.
        die.Value = 1;
        app.Dice.Push(4, 9);
        app.Click("spendHitDie");
        Assert.Equal((1, 7), app.Dice.Draws[^1]);
        // 5 + 4 + 2 = 11.
        Assert.Equal("11", app.Gm.Field("currentHitPoints").Text);
        // The button looks at the chosen kind alone: the only d6 is gone, so it is off although
        // two d10 remain. Choosing entry 0 turns it on again.
        Assert.False(app.Get<Button>("spendHitDie").Interactable);
        die.Value = 0;
        app.Click("spendHitDie");
        Assert.Equal((1, 11), app.Dice.Draws[^1]);
        Assert.Equal("Hit dice left: d10 1 of 2, d6 0 of 1", HitDiceLine(app).Text);
        app.Click("finishShortRest");
        app.Click("longRest");
        app.Click("confirmLongRest");
        // Half of three is one die back, and the d10 comes first.
        Assert.Equal("Hit dice left: d10 2 of 2, d6 0 of 1", HitDiceLine(app).Text);
    }

    /// <summary>
    /// Constitution 6 has a modifier of -2, so a roll of 1 comes to -1, which must count as 0 and
    /// leave the 5 hit points as they were.
    /// </summary>
    [Fact]
    public void AHitDieWithALowConstitution_GivesNoLessThanNothing()
    {
        using var app = Hurt();
        app.Type("constitutionScore", "6");
        app.Click("shortRest");
        app.Dice.Push(1);
        app.Click("spendHitDie");
        // 1 - 2 would take hit points away: it gives 0.
        Assert.Equal("5", app.Gm.Field("currentHitPoints").Text);
    }

    /// <summary>
    /// Splits the long rest into its two steps: opening it only describes the outcome, and
    /// confirming it makes the changes. The setup spoils each value the rest should restore, so
    /// none can pass by already being right.
    /// </summary>
    [Fact]
    public void ALongRest_SaysWhatItWillDo_ThenRestoresItAll()
    {
        using var app = Hurt("0");
        app.Click("shortRest");
        // Three rolls of 1 with +2 each bring the character from 0 to 9 and use up all three dice.
        app.Dice.Push(1, 1, 1);
        for (int i = 0; i < 3; i++)
        {
            app.Click("spendHitDie");
        }
        app.Click("finishShortRest");
        app.Type("generalField18", "5");
        // Four level-1 slots with three spent, and two level-2 slots with both spent.
        Page(app, 3).Text = "4";
        Page(app, 4).Text = "3";
        Page(app, 5).Text = "2";
        Page(app, 6).Text = "2";
        app.Check("deathSaveFailure1").IsOn = true;
        app.Gm.SetExhaustion(2);

        app.Click("longRest");
        var text = app.Gm.Root.Get<Label>("longRestText").Text;
        Assert.Contains("Hit points back to your maximum of 20", text, StringComparison.Ordinal);
        Assert.Contains("1 spent hit die back (half your 3, at least one)", text, StringComparison.Ordinal);
        Assert.Contains("Exhaustion down to 1.", text, StringComparison.Ordinal);
        // Still 9: the text has been shown, but nothing may be restored before the confirmation.
        Assert.Equal("9", app.Gm.Field("currentHitPoints").Text);

        app.Click("confirmLongRest");
        Assert.Equal(("20", "0"), (app.Gm.Field("currentHitPoints").Text, app.Gm.Field("generalField18").Text));
        // Half of 3 rounds down to 1, so the count goes from 0 to 1 and not back to 3.
        Assert.Equal("Hit dice: 1 of 3 left (d8)", HitDiceLine(app).Text);
        Assert.Equal(["0", "0"], new[] { Page(app, 4).Text, Page(app, 6).Text });
        // Goes through the six death save boxes, three successes and three failures, and none may
        // stay ticked.
        Assert.DoesNotContain(new[] { "Success", "Failure" }.SelectMany(k => Enumerable.Range(1, 3).Select(i => app.Check("deathSave" + k + i))), b => b.IsOn);
        Assert.Equal(1, app.Gm.Play.Exhaustion);
        Assert.Equal(RollKind.Rest, app.Gm.Rolls.Rolls[^1].Kind);
        app.Click("cancelLongRest");
    }

    /// <summary>
    /// Follows the spent counts through a cast at a higher level, taps on the slot bar and a cast
    /// with nothing left. Only level 1 (two slots) and level 2 (one slot) exist here.
    /// </summary>
    [Fact]
    public void CastingASpell_SpendsASlotOfItsLevelOrHigher_TheBarShowsIt_AndATapGivesItBack()
    {
        using var app = Hurt();
        var fields = Enumerable.Range(0, 7).Select(i => Page(app, i)).ToList();
        fields[3].Text = "2";
        fields[5].Text = "1";
        app.Click("abrirCantrips");
        app.Click("cambioLvel1");
        // Fills the entry directly with a title, a save, dice and a bonus. The message expected
        // after the cast is built from these four texts.
        GameManager.SetEntry(app.Get<Button>("spellEntry13"), "Burning Hands - Fire", "DC 13 DEX", "3D6", "+0");
        Assert.Equal("2 of 2 slots left", app.Gm.Root.Get<Label>("slotsText").Text);

        app.Click("spellEntry13");
        // Level 1 and level 2 are offered; the others have no slots.
        Assert.Equal([true, true, false], new[] { "castLevel1", "castLevel2", "castLevel3" }.Select(n => app.Get<Button>(n).ActiveSelf));
        // The three d6 add up to 6, and the +0 is printed but changes nothing.
        app.Dice.Push(1, 2, 3);
        app.Click("castLevel2");
        // Casting at level 2 charges level 2 only. The level-1 count stays empty, which reads as
        // none spent.
        Assert.Equal(("", "1"), (fields[4].Text, fields[6].Text));
        Assert.Equal("Burning Hands - Fire\nDC 13 DEX | 3D6+0 = 6", app.Gm.MessageText);
        Assert.Contains(app.Gm.Rolls.Rolls, r => r is { Kind: RollKind.Slot, Text: "A level-2 slot spent on Burning Hands (cast at a higher level)." });

        app.Click("salirError");
        // Each tap on the first pip spends a slot, so two taps take the level-1 count from empty
        // to 2.
        app.Click("slotPip0");
        app.Click("slotPip0");
        Assert.Equal("2", fields[4].Text);
        Assert.Equal("No level-1 slot left.", app.Gm.Root.Get<Label>("slotsText").Text);
        app.Click("spellEntry13");
        // Level 1 stands at 2 of 2 spent and level 2 at 1 of 1. Both buttons are still shown but
        // can't be pressed.
        Assert.False(app.Get<Button>("castLevel1").Interactable);
        Assert.False(app.Get<Button>("castLevel2").Interactable);
        Assert.Equal("No slot of level 1 or higher is left.", app.Gm.Root.Get<Label>("castText").Text);
        app.Click("cancelCast");
        // A tap on a spent pip works the other way and lowers the count from 2 to 1.
        app.Click("slotPip1");
        Assert.Equal("1", fields[4].Text);
        // Cantrips spend nothing: they roll at once.
        app.Click("cambioLvel0");
        Assert.Equal("Cantrips need no slot.", app.Gm.Root.Get<Label>("slotsText").Text);
    }

    /// <summary>
    /// The class text is what makes the difference: with Warlock typed, finishing a short rest sets
    /// the spent count from 1 back to 0, with no hit die spent and no long rest.
    /// </summary>
    [Fact]
    public void AWarlocksShortRest_BringsItsPactSlotsBack()
    {
        using var app = Hurt();
        app.Type("characterClass", "Warlock");
        Page(app, 3).Text = "1";
        Page(app, 4).Text = "1";
        app.Click("shortRest");
        app.Click("finishShortRest");
        Assert.Equal("0", Page(app, 4).Text);
        Assert.EndsWith("pact slots regained.", app.Gm.Rolls.Rolls[^1].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Conditions must last between runs without changing the character file, so the test compares
    /// its bytes before and after and then opens the same folder in a second app.
    /// </summary>
    [Fact]
    public void Conditions_ShowOnTheTopBar_AreKeptAcrossARestart_AndLeaveTheCharacterFileAlone()
    {
        using var app = Hurt();
        // The save before any condition is set gives the bytes to compare with.
        app.Gm.Guardar();
        var file = Path.Combine(app.Dir, "Aria.txt");
        var before = File.ReadAllBytes(file);

        app.Click("openConditions");
        app.Check("conditionPoisoned").IsOn = true;
        app.Check("conditionProne").IsOn = true;
        app.Check("concentrating").IsOn = true;
        app.Click("exhaustionUp");
        app.Click("exhaustionUp");
        app.Click("closeConditions");
        Assert.Equal("Poisoned, Prone · Exhaustion 2 · Concentrating", app.Get<Label>("sheetConditions").Text);
        Assert.True(app.Get<Label>("sheetConditions").ActiveSelf);
        // Saving again matters: it shows that even a full save with conditions set writes the same
        // bytes.
        app.Gm.Guardar();
        Assert.Equal(before, File.ReadAllBytes(file));

        using var again = new TestApp(dir: app.Dir);
        again.Get<Button>("Personajes0").Press();
        again.Click("abrirArchivo");
        // The stored keys are lower case, while the labels show the names with a capital.
        Assert.Equal(["poisoned", "prone"], again.Gm.Play.Conditions);
        Assert.Equal((2, true), (again.Gm.Play.Exhaustion, again.Gm.Play.Concentrating));
        Assert.Equal("Poisoned, Prone · Exhaustion 2 · Concentrating", again.Get<Label>("conditionsSummary").Text);
        again.Click("openConditions");
        Assert.True(again.Check("conditionProne").IsOn);
        Assert.StartsWith("Level 2: Disadvantage on ability checks. Your speed is halved.", again.Get<Label>("exhaustionText").Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The difficulty is the larger of 10 and half the damage, rounded down: 8 gives 4, so 10
    /// applies, and 31 gives 15.
    /// </summary>
    [Theory]
    [InlineData("8", "DC 10")]
    [InlineData("31", "DC 15")]
    public void DamageWhileConcentrating_AsksForTheSave_TenOrHalfTheDamage(string damage, string dc)
    {
        // 40 hit points leave 9 after the larger hit, so the character is still up when the save
        // is asked for.
        using var app = Hurt("40");
        app.Type("hitPointMaximum", "40");
        app.Gm.SetConcentration(true);
        app.Type("hitPointChange", damage);
        app.Click("hpResta");
        Assert.StartsWith("Concentration: make a Constitution saving throw, " + dc + ".", app.Gm.MessageText, StringComparison.Ordinal);
    }
}

/// <summary>A row at the game master's that follows the player's sheet.</summary>
public class LivePartyTests
{
    /// <summary>
    /// Opens a master and a player on the same table and hands the player's sheet over, with live
    /// sharing on or off. It returns once the messages are delivered, so the master's row already
    /// exists.
    /// </summary>
    private static (TestApp Master, TestApp Player) HandedOff(Table table, bool share = true)
    {
        var master = table.App();
        master.Dice.Push(3, 14, 15, 9, 26, 5);
        master.Click("abrirMaster");
        var player = table.Player("Brom");
        player.Type("hitPointMaximum", "20");
        player.Type("currentHitPoints", "20");
        player.Click("abrirConexionMaster");
        // The player needs the master's code, which is why the master's screen is opened first.
        player.Gm.CanvasConectarMaster.All<TextField>()[0].SetTextByUser(master.Gm.Party.Code);
        player.Check("shareLive").IsOn = share;
        player.Click("conectarMaster");
        table.Pump();
        return (master, player);
    }

    /// <summary>
    /// Three quick changes must reach the master as one message after GameManager.ShareDelay. The
    /// published count is taken after the hand-off, so only later messages are measured.
    /// </summary>
    [Fact]
    public void DamageAndConditions_ReachTheMastersRow_WithinASecond_WithoutANewHandOff()
    {
        using var table = new Table();
        var (master, player) = HandedOff(table);
        Assert.Equal("20", Assert.Single(master.Gm.Party.Rows).Member.CurrentHitPoints);
        // Live from the hand-off on: the copy sent again once the channel is joined keeps the live state.
        Assert.Equal(new PartyLive("", false, false), master.Gm.Party.Rows[0].Live);
        int sent = table.Hub.Published.Count;

        player.Type("hitPointChange", "6");
        player.Click("hpResta");
        player.Gm.SetCondition("poisoned", true);
        player.Gm.SetConcentration(true);
        table.Pump();
        // Pumping delivers messages but doesn't move the player's clock, so the changes are still
        // waiting.
        Assert.Equal(sent, table.Hub.Published.Count);
        player.Advance(GameManager.ShareDelay);
        table.Pump();
        // The changes went out once, together.
        Assert.Equal(sent + 1, table.Hub.Published.Count);
        var row = Assert.Single(master.Gm.Party.Rows);
        Assert.Equal("14", row.Member.CurrentHitPoints);
        // The values are the condition text, concentration on, and sharing not stopped.
        Assert.Equal(new PartyLive("Poisoned", true, false), row.Live);
        // The summary the specified reader gets keeps its fields.
        Assert.Equal(PartyMember.FieldCount, table.Hub.Published[^1].Text.Split('|').Length);
        Assert.Equal("Poisoned · Concentrating", master.Get<Label>("masterCondiciones0").Text);
        // Passing the row's own time as the present gives an age of exactly 0 seconds, whatever
        // the real clock says.
        Assert.Equal("updated 0 s ago", PartyScreen.LiveText(row, row.Time));
    }

    /// <summary>
    /// The master is told once that sharing has stopped. After that the row keeps its last known
    /// values, so damage at the player's leaves it at 20.
    /// </summary>
    [Fact]
    public void SwitchingSharingOff_TellsTheMaster_AndNothingMoreIsSent()
    {
        using var table = new Table();
        var (master, player) = HandedOff(table);
        player.Click("abrirConexionMaster");
        // The code typed for the hand-off is still in the field when the screen is opened again.
        Assert.Equal(master.Gm.Party.Code, player.Gm.CanvasConectarMaster.All<TextField>()[0].Text);
        player.Check("shareLive").IsOn = false;
        player.Click("cerrarConexionMaster");
        table.Pump();
        Assert.True(Assert.Single(master.Gm.Party.Rows).Live!.Stopped);
        Assert.Equal("stopped sharing", PartyScreen.LiveText(master.Gm.Party.Rows[0], DateTimeOffset.UtcNow));
        int sent = table.Hub.Published.Count;

        player.Type("hitPointChange", "6");
        player.Click("hpResta");
        // Five seconds are let pass so that a delayed message would have had time to go out.
        player.Advance(TimeSpan.FromSeconds(5));
        table.Pump();
        Assert.Equal(sent, table.Hub.Published.Count);
        Assert.Equal("20", master.Gm.Party.Rows[0].Member.CurrentHitPoints);
        Assert.False(player.Gm.Play.Sharing);
    }

    /// <summary>
    /// A null Live marks a row that was never shared, unlike a shared row with no conditions, which
    /// holds an empty PartyLive.
    /// </summary>
    [Fact]
    public void AHandOffWithoutSharing_IsAPlainRow_AndDamageStaysAtHome()
    {
        using var table = new Table();
        var (master, player) = HandedOff(table, share: false);
        Assert.Null(Assert.Single(master.Gm.Party.Rows).Live);
        int sent = table.Hub.Published.Count;
        player.Type("hitPointChange", "6");
        player.Click("hpResta");
        player.Advance(TimeSpan.FromSeconds(5));
        table.Pump();
        Assert.Equal(sent, table.Hub.Published.Count);
    }
}
