/*
 * Checks what the roll log records, how it is saved and read back, and how a line from a chat room
 * is told apart from talk. Aria builds a character with known bonuses, Roll pushes dice and clicks
 * a button, and the asserts read the entries of Gm.Rolls or the message shown. Dice are consumed
 * in the order they are pushed, so with advantage both d20 faces come before any damage dice.
 * Tests of the file format work on RollLog directly through Lines and Load, without an
 * application. Tests of room traffic use either a recording messenger or a Table of several
 * players.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Rules;
using Herobook.Tests.Chat;
using Herobook.Ui;

namespace Herobook.Tests.Rules;

public class RollLogTests
{
    /// <summary>A new character, Aria, with a strength of 16, a proficiency of 2 and a longbow.</summary>
    private static TestApp Aria(string? dir = null)
    {
        // Passing a directory lets a test choose where the character's files go. Strength 16 gives
        // +3, and the bow adds 7 to hit and 3 to damage; the expected totals below rest on these
        // numbers.
        var app = new TestApp(dir: dir);
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Aria";
        app.Click("crearPersonaje");
        app.Type("strengthScore", "16");
        app.Type("proficiencyBonus", "2");
        app.Type("initiativeBonus", "2");
        GameManager.SetEntry(app.Gm.AttackEntries[0], "Longbow - Piercing", "7", "1D8", "+3");
        // Entries roll on the attacks screen; the other roll buttons answer from any screen.
        app.Click("abrirAtaques");
        return app;
    }

    /// <summary>
    /// Returns the message on show, or an empty string when the panel is closed. The check that no
    /// dice remain makes a roll that draws too few fail here; the log asserts then show which die
    /// went where.
    /// </summary>
    private static string Roll(TestApp app, string button, params int[] dice)
    {
        app.Dice.Push(dice);
        app.Click(button);
        Assert.Equal(0, app.Dice.Remaining);
        return app.Gm.CanvasError.ActiveSelf ? app.Gm.MessageText : "";
    }

    /// <summary>
    /// Makes one roll of each kind in a fixed order, which the log tests compare entry by entry.
    /// The attack's message is left open at the end, so a caller that goes on clicking closes it
    /// first.
    /// </summary>
    private static void RollEverything(TestApp app)
    {
        Roll(app, "lanzarHab0", 12);
        app.Gm.SalirError();
        Roll(app, "lanzarStr3", 7);
        app.Gm.SalirError();
        Roll(app, "lanzarIniciativa", 1);
        app.Gm.SalirError();
        Roll(app, "lanzamientoMuerte", 15);
        app.Gm.SalirError();
        app.Gm.Field("d6Count").Text = "2";
        Roll(app, "lanzarDados", 3, 5);
        Roll(app, "attackEntry0", 20, 5, 4);
    }

    [Fact]
    public void EveryKindOfRoll_IsLoggedInOrder_WithItsFacesAndTotals()
    {
        using var app = Aria();
        RollEverything(app);

        var rolls = app.Gm.Rolls.Rolls;
        Assert.Equal(["Strength", "Athletics", "Initiative", "Death saving throw", "Dice", "Longbow - Piercing"], rolls.Select(r => r.What));
        // Each face is a pair of die size and value. The natural 20 doubles the bow's damage dice,
        // which is why the attack holds two d8 after its d20.
        Assert.Equal([[(20, 12)], [(20, 7)], [(20, 1)], [(20, 15)], [(6, 3), (6, 5)], [(20, 20), (8, 5), (8, 4)]],
            rolls.Select(r => r.Faces.ToArray()));
        // An ability or skill roll has two totals, check and save; both are 12 + 3 = 15 for
        // Strength and 7 + 3 = 10 for Athletics. The death save has none. The attack has 20 + 7 =
        // 27 to hit and 5 + 4 + 3 = 12 damage.
        Assert.Equal([[15, 15], [10, 10], [3], [], [8], [27, 12]], rolls.Select(r => r.Totals.ToArray()));
        // The d20 entry is null for the 2d6 roll, where no d20 takes part.
        Assert.Equal([12, 7, 1, 15, null, 20], rolls.Select(r => r.D20));
        Assert.Equal([false, false, true, false, false, false], rolls.Select(r => r.Natural1));
        Assert.Equal([false, false, false, false, false, true], rolls.Select(r => r.Critical));
        Assert.Equal("Dice: 2d6 = 8", rolls[4].Text);
        // An empty name marks the player's own rolls; rolls from other members carry the speaker's
        // name.
        Assert.All(rolls, r => Assert.Equal("", r.Who));
    }

    [Fact]
    public void TheLog_OutlivesARestart_InAFileOfItsOwn_AndGoesWithTheCharacter()
    {
        using var first = Aria();
        RollEverything(first);
        first.Gm.SalirError();
        first.Click("atras");
        first.Click("confirmarAtras");
        var characterFile = File.ReadAllText(Path.Combine(first.Dir, "Aria.txt"));
        // The search text joins the attack's title to the start of its result, so it matches a
        // logged roll and not the attack entry of the same name.
        Assert.DoesNotContain("Longbow - Piercing\nD20", characterFile, StringComparison.Ordinal);

        // A second application on the same directory stands for the restart. The first one stays
        // undisposed until the test ends, because its directory and its log are still used for
        // comparison.
        using var second = new TestApp(dir: first.Dir);
        second.Gm.AbrirPersonaje("Aria");
        second.Click("abrirArchivo");
        Assert.Equal(first.Gm.Rolls.Rolls.Select(r => (r.What, r.Text, r.D20, r.Critical, r.Time)),
            second.Gm.Rolls.Rolls.Select(r => (r.What, r.Text, r.D20, r.Critical, r.Time)));
        // Faces are compared on their own because arrays placed inside a tuple would be compared
        // by reference.
        Assert.Equal(first.Gm.Rolls.Rolls.Select(r => r.Faces.ToArray()), second.Gm.Rolls.Rolls.Select(r => r.Faces.ToArray()));

        second.Click("atras");
        second.Click("confirmarAtras");
        second.Gm.AbrirPersonaje("Aria");
        // Removal takes two presses, with SalirError called between them. Both the character file
        // and the log file must be gone afterwards, or a later character of the same name could
        // pick up the old log.
        second.Click("remove");
        second.Gm.SalirError();
        second.Click("remove");
        Assert.False(File.Exists(Path.Combine(first.Dir, "Aria.txt")));
        Assert.False(File.Exists(Path.Combine(first.Dir, "Aria" + RollLog.Extension)));
    }

    /// <summary>
    /// The log belongs to the open character, so creating Brom in the same running application must
    /// not carry over Aria's roll.
    /// </summary>
    [Fact]
    public void AnotherCharacter_StartsWithItsOwnLog()
    {
        using var app = Aria();
        Roll(app, "lanzarHab0", 12);
        app.Gm.SalirError();
        app.Click("atras");
        app.Click("confirmarAtras");
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Brom";
        app.Click("crearPersonaje");
        Assert.Empty(app.Gm.Rolls.Rolls);
    }

    [Fact]
    public void TheLog_KeepsTheNewestRolls_AndSkipsLinesThatDoNotRead()
    {
        var log = new RollLog();
        var t0 = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        for (int i = 0; i < RollLog.Capacity + 5; i++)
        {
            // The name holds a tab and a backslash and the text a line break, characters that
            // could break a format of one tab-separated line per roll.
            log.Add(new RollRecord(t0.AddSeconds(i), i % 2 == 0 ? "" : "Brom\tthe\\bold", "Roll " + i, "Roll " + i + ":\nBonus: 1 + 2 = 3", [(20, 1)], 1, false));
        }
        // Five rolls more than fit push out the oldest five, numbers 0 to 4, so the list starts at
        // Roll 5.
        Assert.Equal(RollLog.Capacity, log.Rolls.Count);
        Assert.Equal("Roll 5", log.Rolls[0].What);

        var back = new RollLog();
        // The three extra lines are blank, without tabs, and with seven columns that do not parse.
        // They must be skipped without an error and without taking the place of a good roll.
        back.Load([.. log.Lines(), "", "not a roll", "x\ty\tz\tw\tv\tu\tt"]);
        Assert.Equal(log.Rolls.Select(r => (r.Time, r.What, r.Text)), back.Rolls.Select(r => (r.Time, r.What, r.Text)));
        // Roll 5 has an odd number, so it carries the awkward name. Its tab comes back as a space,
        // while the backslash survives.
        Assert.Equal("Brom the\\bold", back.Rolls[0].Who);
    }

    [Theory]
    [InlineData(1, 8, 15, 15, "advantage: 8 and 15, kept 15")]
    [InlineData(1, 15, 8, 15, "advantage: 15 and 8, kept 15")]
    [InlineData(2, 8, 15, 8, "disadvantage: 8 and 15, kept 8")]
    public void AdvantageAndDisadvantage_KeepTheRightFace_AfterTheUsualText(int presses, int first, int second, int kept, string note)
    {
        using var app = Aria();
        // The button steps from normal to advantage to disadvantage, so the number of presses is
        // also the index of the caption.
        for (int i = 0; i < presses; i++)
        {
            app.Click("cambiarVentaja");
        }
        Assert.Equal(GameManager.AdvantageCaptions[presses], app.Get<Button>("cambiarVentaja").FirstLabel!.Text);

        string text = Roll(app, "lanzarHab0", first, second);
        Assert.Equal($"Strength:\nBonus: {kept} + 3 = {kept + 3}\nSave: {kept} + 3 = {kept + 3}\n({note})", text);
        Assert.Equal(kept, app.Gm.Rolls.Rolls[^1].D20);
        // Both faces are logged in the order drawn, although D20 holds just the one that was kept.
        Assert.Equal([(20, first), (20, second)], app.Gm.Rolls.Rolls[^1].Faces);
        // Back to normal: the next roll draws one die and says nothing more.
        Assert.Equal(Advantage.Normal, app.Gm.AdvantageMode);
        Assert.Equal("Normal roll", app.Get<Button>("cambiarVentaja").FirstLabel!.Text);
        app.Gm.SalirError();
        Assert.Equal("Strength:\nBonus: 11 + 3 = 14\nSave: 11 + 3 = 14", Roll(app, "lanzarHab0", 11));
    }

    [Fact]
    public void Advantage_TakesOnlyTheAttackDie_NotTheDamage_AndAPinnedSwitchStays()
    {
        using var app = Aria();
        app.Click("cambiarVentaja");
        app.Click("fijarVentaja");
        // The first two dice are the d20 pair and the other two are damage. Keeping the 20 makes
        // the hit critical, so 2D8 is rolled: 5 + 4 + 3 = 12. The damage dice are not doubled up
        // for advantage.
        Assert.Equal("Longbow - Piercing\nD20 = 27 | 2D8 + 3 = 12\n(advantage: 3 and 20, kept 20)", Roll(app, "attackEntry0", 3, 20, 5, 4));
        Assert.True(app.Gm.Rolls.Rolls[^1].Critical);
        app.Gm.SalirError();
        Assert.Equal(Advantage.Advantage, app.Gm.AdvantageMode);
        Assert.Equal("Initiative:\n9 + 2 = 11\n(advantage: 9 and 4, kept 9)", Roll(app, "lanzarIniciativa", 9, 4));

        // The dice screen is no d20 roll: one die per die asked, and the switch is left as it is.
        app.Gm.Field("d20Count").Text = "1";
        Roll(app, "lanzarDados", 6);
        Assert.Equal("6", app.Text("diceGrandTotal"));
        Assert.Equal(Advantage.Advantage, app.Gm.AdvantageMode);

        // Unpinning does not reset the switch by itself: the death save still draws two dice and
        // keeps 18, a success, and then the mode returns to normal.
        app.Click("fijarVentaja");
        app.Gm.SalirError();
        Roll(app, "lanzamientoMuerte", 2, 18);
        Assert.Equal(Advantage.Normal, app.Gm.AdvantageMode);
        Assert.True(app.Check("deathSaveSuccess1").IsOn);
    }

    [Fact]
    public void AdvantageText_GoesToTheRoom_AfterTheUsualText()
    {
        var room = new RecordingMessaging();
        using var app = new TestApp(messaging: room);
        app.Gm.LimpiarPersonaje();
        app.Gm.NomPersonaje = "Aria";
        app.Gm.Chat = "tavern";
        app.Click("cambiarVentaja");
        app.Click("cambiarVentaja");
        Roll(app, "lanzarHab0", 4, 17);
        // The room gets the roll on a single line, with the message's line breaks turned into
        // spaces. The cleared character has no Strength bonus, hence 4 + 0.
        Assert.Equal("Aria: Strength: Bonus: 4 + 0 = 4 Save: 4 + 0 = 4 (disadvantage: 4 and 17, kept 4)", room.Published[^1].Text);
    }

    [Fact]
    public void RollsOfOtherMembers_AreLoggedWithWhoRolled_ChatIsNot()
    {
        using var table = new Table();
        var aria = table.Player("Aria");
        var brom = table.Player("Brom");
        Table.Join(aria, "tavern");
        Table.Join(brom, "tavern");
        table.Pump();
        Table.Say(brom, "hello all");
        brom.Dice.Push(19);
        brom.Click("lanzarHab0");
        table.Pump();

        // Exactly one entry proves two things: Brom's greeting was not taken for a roll, and his
        // roll arrived once. His own log likewise holds one entry, under the empty name.
        var theirs = Assert.Single(aria.Gm.Rolls.Rolls);
        Assert.Equal("Brom", theirs.Who);
        Assert.Equal("Strength", theirs.What);
        Assert.Equal([19, 19], theirs.Totals);
        Assert.Equal("", Assert.Single(brom.Gm.Rolls.Rolls).Who);
    }

    /// <summary>
    /// FromRoom gives null for a line that is not a roll, so both expected values are null there.
    /// Having "DC 13 DEX" or an equals sign is not enough: the two chat lines with one have a word
    /// after it where a roll has a number.
    /// </summary>
    [Theory]
    [InlineData("Brom: Strength: Bonus: 12 + 3 = 15 Save: 12 + 5 = 17", "Brom", "Strength")]
    [InlineData("Cara: Longbow - Piercing D20 = 27 | 2D8 + 3 = 12", "Cara", "Longbow - Piercing")]
    [InlineData("Dax: Breath Weapon - Acid DC 13 DEX | 2D6+0 = 7", "Dax", "Breath Weapon - Acid")]
    [InlineData("Brom: meet at DC 13 DEX later = fine", null, null)]
    [InlineData("Brom: see you at 8 = late", null, null)]
    [InlineData("no speaker at all", null, null)]
    public void RoomLines_AreRollsOnlyWhenTheyReadAsOne(string payload, string? who, string? what)
    {
        var r = RollLog.FromRoom(payload);
        Assert.Equal(who, r?.Who);
        Assert.Equal(what, r?.What);
    }

    /// <summary>
    /// A number too long to parse is left out of the totals, so the one readable result, 3,
    /// remains. The log screen is then opened to make sure such an entry can still be displayed.
    /// </summary>
    [Fact]
    public void AMembersRoll_WithNumbersTooBigToRead_StillShowsInTheLog()
    {
        using var app = Aria();
        var r = RollLog.FromRoom("Brom: Strength: Bonus: 1 + 99999999999999999999 = 99999999999999999999 Save: 1 + 2 = 3")!.Value;
        app.Gm.Rolls.Add(new RollRecord(DateTimeOffset.UnixEpoch, r.Who, r.What, r.Text, [], null, false));
        Assert.Equal([3], app.Gm.Rolls.Rolls[^1].Totals);
        app.Click("abrirRegistro");
        Assert.True(app.Get<Panel>("canvasRegistro").ActiveSelf);
    }
}

/// <summary>
/// Checks how an entry's kind and totals are settled: taken from the record when it holds them,
/// otherwise worked out from the roll's text.
/// </summary>
public class RollKindTests
{
    [Fact]
    public void AnOwnRoll_KeepsItsKindAndTotalsThroughTheFile_AndAnOlderLineIsReadFromItsText()
    {
        var log = new RollLog();
        var when = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // A title that reads like another kind of roll must not change what the roll was.
        log.Add(new RollRecord(when, "", "Bonus: = 99", "Bonus: = 99\nD20 = 14 | 1D8+3 = 7", [(20, 11), (8, 4)], 11, false, RollKind.Attack, [14, 7]));
        var again = new RollLog();
        // The older line ends after seven columns and names no kind. It is therefore loaded as a
        // room roll, with 11 and 13 read from its text and captioned as check and save.
        again.Load([.. log.Lines(), "2026-01-01T00:00:00.0000000+00:00\tBrom\tStrength\tStrength: Bonus: 9 + 2 = 11 Save: 9 + 4 = 13\t\t\t0"]);

        var own = again.Rolls[0];
        Assert.Equal(RollKind.Attack, own.Kind);
        Assert.Equal([14, 7], own.Totals);
        Assert.Equal(["to hit", "damage"], own.TotalCaptions);
        var older = again.Rolls[1];
        Assert.Equal(RollKind.Room, older.Kind);
        Assert.Equal([11, 13], older.Totals);
        Assert.Equal(["check", "save"], older.TotalCaptions);
    }
    /// <summary>
    /// In a save roll the 13 after DC is the target to beat, not a result, so 7 is the one total.
    /// An attack line gives two, to hit and damage.
    /// </summary>
    [Fact]
    public void AMembersSaveRoll_IsOneDamageTotal_AndTheLogSaysSo()
    {
        var r = RollLog.FromRoom("Dax: Breath Weapon - Acid DC 13 DEX | 2D6+0 = 7")!.Value;
        var record = new RollRecord(DateTimeOffset.UnixEpoch, r.Who, r.What, r.Text, [], null, false);
        Assert.Equal([7], record.Totals);
        Assert.Equal(["damage"], record.TotalCaptions);
        var attack = RollLog.FromRoom("Cara: Longbow - Piercing D20 = 27 | 2D8 + 3 = 12")!.Value;
        Assert.Equal(["to hit", "damage"], new RollRecord(DateTimeOffset.UnixEpoch, attack.Who, attack.What, attack.Text, [], null, false).TotalCaptions);
    }

    /// <summary>
    /// No d20 is rolled for this kind, so D20 has to come back from the file as null and not as 0.
    /// The stored total is 3 + 4 + 0 = 7.
    /// </summary>
    [Fact]
    public void AnOwnSaveRoll_KeepsItsKindThroughTheFile()
    {
        var log = new RollLog();
        log.Add(new RollRecord(DateTimeOffset.UnixEpoch, "", "Breath Weapon - Acid", "Breath Weapon - Acid\nDC 13 DEX | 2D6+0 = 7", [(6, 3), (6, 4)], null, false,
            RollKind.SaveDamage, [7]));
        var again = new RollLog();
        again.Load(log.Lines());
        var r = Assert.Single(again.Rolls);
        Assert.Equal((RollKind.SaveDamage, (int?)null), (r.Kind, r.D20));
        Assert.Equal([7], r.Totals);
        Assert.Equal(["damage"], r.TotalCaptions);
    }
}
