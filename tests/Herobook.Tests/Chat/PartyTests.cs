/*
 * Follows the master's party table from hand-off to disk and back: summaries become rows, repeated
 * ones update them, and the table with its code survives a restart. OpenMaster opens the view and
 * returns the code, Fighter builds a sheet with known numbers and HandOff sends it; after a Pump,
 * RowTexts reads the row as the master sees it. Tests of bad input skip the hub and give Valid
 * summaries, or damaged ones, to ReceiveSummary. The last test uses PartyTable alone, without an
 * app.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.Tests.Chat;

public class PartyTests
{
    /// <summary>
    /// Returns the code that players must enter. On a folder that already holds a table the code is
    /// read from the file and the pushed dice are not needed.
    /// </summary>
    private static string OpenMaster(TestApp gm)
    {
        // A table without a code draws six characters for one.
        gm.Dice.Push(3, 14, 15, 9, 26, 5);
        gm.Click("abrirMaster");
        Assert.True(gm.Gm.Root.Get<Panel>("canvasMaster").ActiveSelf);
        return gm.Gm.Party.Code;
    }

    /// <summary>
    /// The app needs an open sheet, and the row appears after the caller pumps.
    /// </summary>
    private static void HandOff(TestApp player, string code)
    {
        player.Click("abrirConexionMaster");
        player.Gm.CanvasConectarMaster.All<TextField>()[0].Text = code;
        player.Click("conectarMaster");
    }

    /// <summary>
    /// Fixed numbers that the row checks count on: wisdom 14 gives +2 and proficiency adds 2, so
    /// passive Perception is 14. Hit points are left to the caller, to make updates visible.
    /// </summary>
    private static TestApp Fighter(Table table, string name, string hp)
    {
        var p = table.Player(name);
        foreach (var (field, value) in new[]
        {
            ("race", "Hill dwarf"), ("characterClass", "Fighter"), ("level", "3"), ("generalField9", "18"), ("hitPointMaximum", "34"),
            ("currentHitPoints", hp), ("speed", "25"), ("initiativeBonus", "1"), ("proficiencyBonus", "2"), ("wisdomScore", "14"),
        })
        {
            p.Type(field, value);
        }
        p.Check("perceptionProficient").IsOn = true;
        GameManager.SetEntry(p.Gm.AttackEntries[0], "Battleaxe - Slashing", "5", "1D8", "+3");
        return p;
    }

    /// <summary>
    /// Texts come in the order of the labels, and tests pick them by index: 0 is the name, 2 is
    /// race and class, 5 the hit points. Empty labels are left out, so one that becomes empty moves
    /// the indexes after it.
    /// </summary>
    private static string[] RowTexts(TestApp gm, int row) =>
        [.. gm.Gm.Root.Get<Button>(PartyScreen.RowPrefix + row).Descendants().OfType<Label>().Select(l => l.Text).Where(t => t.Length > 0)];

    [Fact]
    public void HandedOffCharacters_BecomeRows_AndASecondSummaryUpdatesTheRow()
    {
        using var table = new Table();
        var gm = table.App();
        string code = OpenMaster(gm);
        var brom = Fighter(table, "Brom", "30");
        var mara = Fighter(table, "Mara", "12");
        mara.Type("race", "Wood elf");
        mara.Type("characterClass", "Ranger");
        HandOff(brom, code);
        HandOff(mara, code);
        table.Pump();

        // Rows stand in the order of arrival, Brom first.
        Assert.Equal(["Brom", "Mara"], gm.Gm.Party.Rows.Select(r => r.Member.Name));
        // Name, time, who, then six numbers each with its caption; passive Perception is 10 + 2 + 2.
        var brow = RowTexts(gm, 0);
        Assert.Equal("Brom", brow[0]);
        Assert.Equal("Hill dwarf  ·  Fighter level 3", brow[2]);
        Assert.Equal(["18", "AC", "30/34", "HP", "25", "Speed", "1", "Init", "2", "Prof", "14", "Passive"], brow[3..]);
        Assert.Equal("Wood elf  ·  Ranger level 3", RowTexts(gm, 1)[2]);
        Assert.Equal("2 characters", gm.Gm.Root.Get<Label>("masterCount").Text);

        brom.Type("currentHitPoints", "9");
        HandOff(brom, code);
        table.Pump();
        // Still two rows: the same name from the same sender replaces the old numbers in place.
        Assert.Equal(2, gm.Gm.Party.Rows.Count);
        Assert.Equal("9/34", RowTexts(gm, 0)[5]);

        // Pressing a row opens the detail panel, where the skills and the attack from the summary
        // are spelled out.
        gm.Gm.Root.Get<Button>(PartyScreen.RowPrefix + "0").Press();
        var detail = gm.Gm.Root.Get<Panel>("canvasDetalleMaster");
        Assert.True(detail.ActiveSelf);
        var shown = detail.Descendants().OfType<Label>().Select(l => l.Text).ToList();
        Assert.Contains("• Perception", shown);
        Assert.Contains("Battleaxe - Slashing", shown);
        Assert.Contains("5 to hit   ·   1D8 +3", shown);
    }

    [Fact]
    public void TheTableAndItsCode_OutliveARestart_AndARowCanBeRemoved()
    {
        using var table = new Table();
        var gm = table.App();
        string code = OpenMaster(gm);
        HandOff(Fighter(table, "Brom", "30"), code);
        table.Pump();
        // Summaries that arrive are written within a second, and at the latest when the app closes.
        Assert.False(File.Exists(Path.Combine(gm.Dir, PartyTable.FileName)) && File.ReadAllLines(Path.Combine(gm.Dir, PartyTable.FileName)).Length > 2);
        gm.Gm.CerrarVentana();

        var again = table.App(dir: gm.Dir);
        Assert.Equal(code, OpenMaster(again));
        Assert.Equal(["Brom"], again.Gm.Party.Rows.Select(r => r.Member.Name));
        Assert.Equal("30/34", RowTexts(again, 0)[5]);

        again.Gm.Root.Get<Button>(PartyScreen.RowPrefix + "0").Press();
        again.Click("quitarDeMesa");
        Assert.Empty(again.Gm.Party.Rows);
        // No closing and no delay lies between the removal and this app, so taking a character off
        // must have been written at once.
        var third = table.App(dir: gm.Dir);
        OpenMaster(third);
        Assert.Empty(third.Gm.Party.Rows);
    }

    [Fact]
    public void TheCode_IsFreshAndReadable_ATapCopiesIt_AndANewCodeListensOnlyThere()
    {
        using var table = new Table();
        var gm = table.App();
        var copied = new List<string>();
        // Copying is raised as an event carrying the text, so a list can collect it here without a
        // system clipboard.
        gm.Gm.CopyRequested += copied.Add;
        string code = OpenMaster(gm);
        Assert.True(GameManager.CodigoMasterValido(code));
        // The first four characters are the fixed "5th-"; the six drawn ones must come from the
        // alphabet.
        Assert.All(code[4..], c => Assert.Contains(c, GameManager.CodeAlphabet));

        gm.Click("copiarCodigoMaster");
        Assert.Equal([code], copied);
        Assert.Equal(GameManager.CopiedText, gm.Gm.Root.Get<Label>("masterCopyHint").Text);

        // Different dice from those in OpenMaster, so the new code differs from the first.
        gm.Dice.Push(2, 7, 18, 28, 1, 8);
        gm.Click("nuevoCodigoMaster");
        string fresh = gm.Gm.Party.Code;
        Assert.NotEqual(code, fresh);
        Assert.True(GameManager.CodigoMasterValido(fresh));
        var brom = Fighter(table, "Brom", "30");
        // Goes to the code just given up. The table stays empty, so the old channel is no longer
        // listened to.
        HandOff(brom, code);
        table.Pump();
        Assert.Empty(gm.Gm.Party.Rows);
        HandOff(brom, fresh);
        table.Pump();
        Assert.Single(gm.Gm.Party.Rows);
    }

    [Fact]
    public void ACharacterInTheMastersOwnApp_GoesStraightIntoTheTable()
    {
        using var table = new Table();
        var gm = table.App();
        string code = OpenMaster(gm);
        // The master view is closed to create the sheet, but the table goes on receiving. The one
        // app is then both sender and receiver.
        gm.Click("cerrarMaster");
        gm.Click("annadir");
        gm.Gm.CanvasCrear.All<TextField>()[0].Text = "Npc";
        gm.Click("crearPersonaje");
        gm.Type("characterName", "Old Tom");
        HandOff(gm, code);
        table.Pump();
        Assert.Equal(["Old Tom"], gm.Gm.Party.Rows.Select(r => r.Member.Name));
    }

    /// <summary>
    /// A complete summary of 23 fields. The name can be swapped, and the tests derive damaged
    /// versions from this one.
    /// </summary>
    private static string Valid(string name = "Mara") =>
        "AA|" + name + "|10|12|14|8|13|10|15|3|24|20|35|2|3|Wood elf|Ranger|3d10|Sam|(P) Perception +3~~(-) Stealth +1~~|Outlander. Good|Quiet|Bow - Piercing - 5 - 1D8 - +3~~";

    /// <summary>
    /// Each summary is paired with a piece of the logged reason. Too few fields, 24 fields, a wrong
    /// first field and an empty text are all reported as a field problem. The broken names hold
    /// half of a surrogate pair or the replacement character, and the long one makes the whole
    /// exceed MaxChars.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "AA|Mara|10|12", "fields" },
        { Valid() + "|extra", "fields" },
        { "BB" + Valid()[2..], "fields" },
        { Valid(" "), "names no character" },
        { Valid("Ma\uD800ra"), "broken characters" },
        { Valid("Ma\uFFFDra"), "broken characters" },
        { Valid(new string('x', PartyMember.MaxChars)), "too long" },
        { "", "fields" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedSummaries_AreLoggedAndLeftOut(string summary, string reason)
    {
        using var app = new TestApp();
        OpenMaster(app);
        app.Gm.ReceiveSummary(summary);
        Assert.Empty(app.Gm.Party.Rows);
        Assert.Contains(app.Log.Lines, l => l.StartsWith("A character summary was left out: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // A good summary after the bad one is still taken. Passive Perception is 10 plus the
        // skill's 3, and the entry is split so that " - Piercing" stays in the title.
        app.Gm.ReceiveSummary(Valid());
        var m = Assert.Single(app.Gm.Party.Rows).Member;
        Assert.Equal(13, m.PassivePerception);
        Assert.Equal(new PartyEntry("Bow - Piercing", "5", "1D8", "+3"), Assert.Single(m.Entries));
    }

    [Fact]
    public void APartyFileWithBadLines_KeepsTheGoodOnes_AndAnUnreadableOneIsNeverOverwritten()
    {
        using var first = new TestApp();
        OpenMaster(first);
        first.Gm.ReceiveSummary(Valid("Mara"));
        first.Gm.ReceiveSummary(Valid("Brom"));
        // Summaries are saved after a delay, so time must pass before the file can be read and
        // damaged.
        first.Advance(GameManager.PartySaveDelay);
        var path = Path.Combine(first.Dir, PartyTable.FileName);
        var lines = File.ReadAllLines(path).ToList();
        lines.Insert(3, "not a row");
        // The time reads correctly but the summary has three fields, which is a different fault
        // from the line above.
        lines.Add("2026-01-01T00:00:00.0000000+00:00\tAA|too|few");
        File.WriteAllLines(path, lines);

        var code = first.Gm.Party.Code;
        // Taken after the damage, because the copy kept aside must match the file byte for byte,
        // bad lines included.
        var original = File.ReadAllBytes(path);
        using var second = new TestApp(dir: first.Dir);
        OpenMaster(second);
        Assert.Equal(["Mara", "Brom"], second.Gm.Party.Rows.Select(r => r.Member.Name));
        // The lines that did not read are not lost: the old file is kept aside, and the player is told where.
        Assert.Equal(original, File.ReadAllBytes(path + ".unread-1"));
        Assert.Equal("The old table is kept as party.master.unread-1: 2 of its lines did not read.",
            second.Get<Label>("masterNotice").Text);
        Assert.Equal(code, second.Gm.Party.Code);
        // The table itself is written anew, under the current header and with the same code.
        Assert.Equal(["herobook party 2", code], File.ReadAllLines(path).Take(2));

        var before = File.ReadAllText(path);
        // Here the file cannot be read at all, so the app does not know its rows. Saving the new
        // summary would wipe out Mara and Brom, and the text must therefore stay as it was.
        using var third = new TestApp(dir: first.Dir, wrapFolder: f => new UnreadableFiles(f, PartyTable.FileName));
        OpenMaster(third);
        third.Gm.ReceiveSummary(Valid("Cara"));
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void TheTable_HasRoomForAPartyNotAFlood()
    {
        var t = new PartyTable();
        var when = DateTimeOffset.UnixEpoch;
        for (int i = 0; i < PartyTable.Capacity; i++)
        {
            Assert.True(t.Put(PartyMember.Read(Valid("P" + i), out _)!, when));
        }
        // Put returns false for a new name once the table is full. P7 is already there, so
        // updating it succeeds and adds no row.
        Assert.False(t.Put(PartyMember.Read(Valid("One more"), out _)!, when));
        Assert.True(t.Put(PartyMember.Read(Valid("P7"), out _)!, when));
        Assert.Equal(PartyTable.Capacity, t.Rows.Count);
    }
}
