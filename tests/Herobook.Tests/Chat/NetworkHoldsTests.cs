/*
 * Covers the master's party table and the chat under awkward traffic: two senders with one name, a
 * full table, hand-offs that overlap, floods of messages and a broker that cannot be reached. Some
 * tests send through Table's hub, others pass summaries straight to ReceiveSummary or events to
 * RecordingMessaging. Disk traffic is measured with a FullDisk folder that counts writes, and time
 * moves when a test calls Advance. Rows are keyed by character name and sender together, which
 * most of the table checks here rest on.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Tests.Chat;

/// <summary>
/// Senders and the table: who owns a row, who is refused when there is no room, and how older table
/// files are keyed.
/// </summary>
public class PartySenderTests
{
    /// <summary>
    /// A well-formed summary of 23 fields in which just the name and the current hit points (index
    /// 11) vary. It ends in a bar, so its last field, the entries, is empty.
    /// </summary>
    private static string Valid(string name, string hp = "20") =>
        "AA|" + name + "|10|12|14|8|13|10|15|3|24|" + hp + "|35|2|3|Wood elf|Ranger|3d10|Sam|(P) Perception +3~~|Outlander. Good|Quiet|";

    /// <summary>
    /// The six dice pick the characters of a new table's code, so they must be pushed before the
    /// view opens. A restarted app reads its code from the file and needs none.
    /// </summary>
    private static TestApp Master(Table table)
    {
        var gm = table.App();
        gm.Dice.Push(3, 14, 15, 9, 26, 5);
        gm.Click("abrirMaster");
        return gm;
    }

    /// <summary>
    /// Enters the code as a player's typing would, through SetTextByUser, instead of assigning
    /// Text. The caller pumps.
    /// </summary>
    private static void HandOff(TestApp player, string code)
    {
        player.Click("abrirConexionMaster");
        player.Gm.CanvasConectarMaster.All<TextField>()[0].SetTextByUser(code);
        player.Click("conectarMaster");
    }

    [Fact]
    public void ASameNameFromAnotherSender_IsARowOfItsOwn_Marked_AndCannotReplaceThePlayers()
    {
        using var table = new Table();
        var gm = Master(table);
        var code = gm.Gm.Party.Code;
        var brom = table.Player("Brom");
        var impostor = table.Player("Brom", sender: "stranger");
        HandOff(brom, code);
        table.Pump();
        // Different hit points make the two Broms distinguishable, so an update that landed in the
        // wrong row would show.
        impostor.Type("currentHitPoints", "1");
        HandOff(impostor, code);
        table.Pump();

        Assert.Equal([("Brom", "Brom-device"), ("Brom", "stranger")], gm.Gm.Party.Rows.Select(r => r.Key));
        var rows = Enumerable.Range(0, 2).Select(i => gm.Root.Get<Button>(PartyScreen.RowPrefix + i).Descendants().OfType<Label>().Select(l => l.Text).ToList()).ToList();
        // Both rows carry the mark, the first as well as the newcomer, because the name alone does
        // not tell which is the real player.
        Assert.All(rows, r => Assert.Contains("same name, another sender", r));

        // The player's own next summary updates the player's row only.
        brom.Type("currentHitPoints", "7");
        HandOff(brom, code);
        table.Pump();
        Assert.Equal("7", gm.Gm.Party.Find(("Brom", "Brom-device"))!.Member.CurrentHitPoints);
        Assert.Equal("1", gm.Gm.Party.Find(("Brom", "stranger"))!.Member.CurrentHitPoints);

        // Taking the stranger off the table leaves the player's row, and after a restart both senders are known.
        gm.Root.Get<Button>(PartyScreen.RowPrefix + "1").Press();
        // Acts on the character whose row was just pressed, here the stranger's, so the press must
        // come first.
        gm.Click("quitarDeMesa");
        Assert.Equal([("Brom", "Brom-device")], gm.Gm.Party.Rows.Select(r => r.Key));
        // Closing the window writes out what is pending; the next app on the same folder then
        // reads the row with its sender.
        gm.Gm.CerrarVentana();
        var again = table.App(dir: gm.Dir);
        again.Click("abrirMaster");
        Assert.Equal([("Brom", "Brom-device")], again.Gm.Party.Rows.Select(r => r.Key));
    }

    [Fact]
    public void AFullTable_SaysSoOnThePartyView_AndLogsWhoWasRefused()
    {
        using var table = new Table();
        var gm = Master(table);
        for (int i = 0; i < PartyTable.Capacity; i++)
        {
            // One sender with a hundred names fills the table, as each new name makes a new key.
            // The hub is left out, so no Pump is needed.
            gm.Gm.ReceiveSummary(Valid("Fake " + i), "flooder");
        }
        gm.Gm.ReceiveSummary(Valid("Mara"), "mara-device");

        Assert.Equal(PartyTable.Capacity, gm.Gm.Party.Rows.Count);
        Assert.Equal("The table is full (100 characters), so Mara was not added. Take someone off to make room.", gm.Get<Label>("masterNotice").Text);
        Assert.Contains(gm.Log.Lines, l => l.Contains("Mara from sender 'mara-device' was refused", StringComparison.Ordinal));

        gm.Root.Get<Button>(PartyScreen.RowPrefix + "0").Press();
        gm.Click("quitarDeMesa");
        // Taking a row off makes room and also hides the notice, which would no longer be true.
        // The same summary is then accepted.
        Assert.False(gm.Root.Get<Panel>("masterNoticeStrip").ActiveSelf);
        gm.Gm.ReceiveSummary(Valid("Mara"), "mara-device");
        Assert.NotNull(gm.Gm.Party.Find(("Mara", "mara-device")));
    }

    [Fact]
    public void ATableFromBeforeSendersWereKept_StillReads()
    {
        using var app = new TestApp();
        // In the first file format a row is a time, a tab and the summary, with no sender. Such
        // rows are read with an empty sender, so they keep a usable key.
        File.WriteAllText(Path.Combine(app.Dir, PartyTable.FileName),
            "herobook party 1\n5th-abcdef\n2026-01-01T00:00:00.0000000+00:00\t" + Valid("Old Tom") + "\n");
        // No dice are pushed, since the code comes from the file.
        app.Click("abrirMaster");
        Assert.Equal("5th-abcdef", app.Gm.Party.Code);
        Assert.Equal([("Old Tom", "")], app.Gm.Party.Rows.Select(r => r.Key));
    }
}

/// <summary>
/// Hand-offs and channels: a summary must reach the code it was sent to, must not disturb a joined
/// room, and must keep its fields whatever the player typed.
/// </summary>
public class HandOffTests
{
    private static void HandOff(TestApp player, string code)
    {
        player.Click("abrirConexionMaster");
        player.Gm.CanvasConectarMaster.All<TextField>()[0].SetTextByUser(code);
        player.Click("conectarMaster");
    }

    [Fact]
    public void TwoQuickHandOffs_EachReachOnlyTheirOwnMaster()
    {
        using var table = new Table();
        var brom = table.Player("Brom");
        var mara = table.Player("Mara");
        // Both are sent before either subscription is confirmed.
        HandOff(brom, "5th-aaaaaa");
        HandOff(mara, "5th-bbbbbb");
        // Brom's second hand-off starts while his first still waits for its subscription. Each
        // must remember its own code, or the late confirmation would send a summary to the wrong
        // channel.
        HandOff(brom, "5th-cccccc");
        table.Pump();

        var toFirst = table.Hub.Published.Where(p => p.Channel == "5th-aaaaaa").Select(p => p.Text.Split('|')[1]).ToList();
        var toThird = table.Hub.Published.Where(p => p.Channel == "5th-cccccc").Select(p => p.Text.Split('|')[1]).ToList();
        // Each code hears its summary twice (at the send and when its subscription comes up), and no other's.
        Assert.Equal(["Brom", "Brom"], toFirst);
        Assert.Equal(["Brom", "Brom"], toThird);
        Assert.All(table.Hub.Published.Where(p => p.Channel == "5th-bbbbbb"), p => Assert.Equal("Mara", p.Text.Split('|')[1]));
        // The message names the latest code, even though confirmations for the earlier one arrive
        // afterwards.
        Assert.Equal(GameManager.SentMessage("5th-cccccc"), brom.Gm.MessageText);
    }

    [Fact]
    public void AHandOffToTheRoomsOwnName_KeepsTheRoom()
    {
        using var table = new Table();
        var brom = table.Player("Brom");
        var mara = table.Player("Mara");
        // Ten long and starting with "5th", this name is valid both as a room and as a code, so
        // the two uses share one channel.
        Table.Join(brom, "5th-tavern");
        Table.Join(mara, "5th-tavern");
        table.Pump();
        HandOff(brom, "5th-tavern");
        table.Pump();
        // Mara speaks after the hand-off has run its course. Brom hears her just if ending the
        // hand-off left the room's subscription in place.
        Table.Say(mara, "still here?");
        table.Pump();

        Assert.Equal("In the room", brom.Gm.CanvasChat.All<Label>()[ChatLayout.StatusLabel].Text);
        Assert.Contains("Mara: still here?", Enumerable.Range(0, brom.Gm.ChatLog.Count).Select(i => brom.Gm.ChatLog[i].Text));
    }

    [Fact]
    public void ACodeTypedTooLong_IsRefused_NotCutToAnotherMastersCode()
    {
        using var table = new Table();
        var brom = table.Player("Brom");
        // Eleven characters. Cut to ten it would read "5th-abcdef", a valid code that could belong
        // to another table.
        HandOff(brom, "5th-abcdefg");
        Assert.Equal("5th-abcdefg", brom.Gm.CanvasConectarMaster.All<TextField>()[0].Text);
        Assert.Equal(GameManager.BadCodeMessage, brom.Gm.MessageText);
        // Pumping before the check catches a summary that would have gone out late, on a
        // subscription.
        table.Pump();
        Assert.Empty(table.Hub.Published);
    }

    /// <summary>
    /// Fields are parted by "|", so the three bars typed here would turn 23 fields into 26. Each
    /// goes out as U+2223 instead, which looks alike but does not split.
    /// </summary>
    [Fact]
    public void ABarInTheFreeTexts_GoesOutAsALookAlike_SoTheSummaryKeepsItsFields()
    {
        using var table = new Table();
        var gm = table.App();
        gm.Dice.Push(3, 14, 15, 9, 26, 5);
        gm.Click("abrirMaster");
        var brom = table.Player("Brom | the Bold");
        brom.Type("generalField23", "Sam|Jo");
        GameManager.SetEntry(brom.Gm.AttackEntries[0], "Axe | Hammer - Slashing", "5", "1D8", "+3");
        HandOff(brom, gm.Gm.Party.Code);
        table.Pump();

        var sent = table.Hub.Published.Last(p => p.Channel == gm.Gm.Party.Code).Text;
        Assert.Equal(PartyMember.FieldCount, sent.Split('|').Length);
        // The summary arrives twice, at the send and on subscribing, yet both copies have one name
        // and sender and so share a row.
        var row = Assert.Single(gm.Gm.Party.Rows).Member;
        Assert.Equal("Brom \u2223 the Bold", row.Name);
        Assert.Equal("Sam\u2223Jo", row.Player);
        // The title has a " - " of its own, like the separators of the entry. The last three parts
        // are the numbers and the title keeps the rest.
        Assert.Equal("Axe \u2223 Hammer - Slashing", Assert.Single(row.Entries).Title);
        Assert.Equal(GameManager.SentMessage(gm.Gm.Party.Code), brom.Gm.MessageText);
    }
}

/// <summary>
/// Limits under load: files are written after a delay instead of on each message, and the room log
/// drops its oldest lines.
/// </summary>
public class FloodTests
{
    [Fact]
    public void AFloodOfRoomRolls_WritesTheRollLogAtMostOnceASecond_AndAllOfItOnLeaving()
    {
        using var table = new Table();
        FullDisk? disk = null;
        // The folder is wrapped while the app is being built, so disk is set by the time the
        // constructor returns. With Full off, writes go through and those to the named file are
        // counted.
        var brom = new TestApp(hub: table.Hub, sender: "brom", wrapFolder: f => disk = new FullDisk(f, "Brom" + RollLog.Extension) { Full = false });
        brom.Click("annadir");
        brom.Gm.CanvasCrear.All<TextField>()[0].Text = "Brom";
        brom.Click("crearPersonaje");
        var mara = table.Player("Mara");
        Table.Join(brom, "tavern");
        Table.Join(mara, "tavern");
        table.Pump();
        // Brom's app is not in Table's list, so table.Pump passes it by and it must be pumped
        // separately, here and below.
        brom.Pump();
        for (int i = 0; i < 500; i++)
        {
            mara.Gm.EnviarMensaje("Strength:\nBonus: " + i + " + 1 = " + (i + 1) + "\nSave: 1 + 1 = 2");
        }
        table.Pump();
        brom.Pump();
        // Time has not moved, so 500 rolls have caused no write. Advancing by the delay then saves
        // them all in one.
        Assert.Equal(0, disk!.Writes);
        brom.Advance(GameManager.RollLogSaveDelay);
        Assert.Equal(1, disk.Writes);

        mara.Gm.EnviarMensaje("Dexterity:\nBonus: 3 + 1 = 4\nSave: 1 + 1 = 2");
        table.Pump();
        brom.Pump();
        // Leaving the room does not wait for the delay: the Dexterity roll is written at once, as
        // the second write.
        brom.Click("atras");
        brom.Click("confirmarAtras");
        Assert.Equal(2, disk.Writes);
        var kept = File.ReadAllLines(Path.Combine(brom.Dir, "Brom" + RollLog.Extension));
        // Of 501 rolls the file keeps the newest, up to the capacity. A roll of several lines
        // takes one line in the file, so lines can be counted as rolls.
        Assert.Equal(RollLog.Capacity, kept.Length);
        Assert.Contains("Dexterity", kept[^1], StringComparison.Ordinal);
        brom.Dispose();
    }

    [Fact]
    public void AFloodOfSummaries_WritesThePartyTableAtMostOnceASecond()
    {
        FullDisk? disk = null;
        using var gm = new TestApp(wrapFolder: f => disk = new FullDisk(f, PartyTable.FileName) { Full = false });
        gm.Dice.Push(3, 14, 15, 9, 26, 5);
        gm.Click("abrirMaster");
        // Opening a new table may write the file itself, so later writes are counted from here.
        int atOpen = disk!.Writes;
        for (int i = 0; i < 300; i++)
        {
            // Name and sender stay the same, so 300 summaries update one row, with different hit
            // points each time.
            gm.Gm.ReceiveSummary("AA|Mara|10|12|14|8|13|10|15|3|24|" + i + "|35|2|3|Wood elf|Ranger|3d10|Sam||Outlander. Good|Quiet|", "mara");
        }
        Assert.Equal(atOpen, disk.Writes);
        gm.Advance(GameManager.PartySaveDelay);
        Assert.Equal(atOpen + 1, disk.Writes);
        gm.Gm.ReceiveSummary("AA|Mara|10|12|14|8|13|10|15|3|24|5|35|2|3|Wood elf|Ranger|3d10|Sam||Outlander. Good|Quiet|", "mara");
        // Closing the view saves without waiting for the delay. The file must hold the last value,
        // 5, just before the speed of 35.
        gm.Click("cerrarMaster");
        Assert.Equal(atOpen + 2, disk.Writes);
        Assert.Contains("|5|35|", File.ReadAllText(Path.Combine(gm.Dir, PartyTable.FileName)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Loads the log first by number, 2000 lines of 20 characters, and then by size, 30 lines of
    /// 60,000, which make 1,800,000 characters.
    /// </summary>
    [Theory]
    [InlineData(2000, 20)]
    [InlineData(30, 60_000)]
    public void TheRoomLog_KeepsTheNewestLines_WithinItsBounds(int lines, int length)
    {
        var log = new ChatLog();
        for (int i = 0; i < lines; i++)
        {
            // The line's number stands at its start and dots fill the rest, so a kept line tells
            // which one it was.
            log.Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture).PadRight(length, '.'), own: false);
        }
        Assert.InRange(log.Count, 2, ChatLog.MaxLines);
        Assert.True(Enumerable.Range(0, log.Count).Sum(i => log[i].Text.Length) <= ChatLog.MaxChars);
        Assert.StartsWith((lines - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), log[log.Count - 1].Text, StringComparison.Ordinal);
        // Nothing is lost in the middle: the kept lines are the last ones, in order.
        Assert.Equal(lines + 1, log.Dropped + log.Count);
        Assert.StartsWith((lines - log.Count).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".", log[0].Text, StringComparison.Ordinal);
    }
}

public class BrokerProblemTests
{
    [Fact]
    public void WhyTheBrokerCannotBeReached_IsShownInTheRoomAndOnThePartyView()
    {
        // Takes the hub's place, so the test can hand the app a status event that an in-memory hub
        // has no cause to send.
        var messaging = new RecordingMessaging();
        using var app = new TestApp(["Aria"], messaging: messaging);
        app.Dice.Push(3, 14, 15, 9, 26, 5);
        app.Click("abrirMaster");
        var code = app.Gm.Party.Code;
        // The view is closed before the room is joined, yet its status label is still expected to
        // follow the connection.
        app.Click("cerrarMaster");
        app.Get<Button>("Personajes0").Press();
        app.Click("abrirArchivo");
        Table.Join(app, "tavern");

        const string why = "the broker's certificate is not for dice.example";
        // Names both channels, the room and the table's code, so both views take it up. The reason
        // shown comes from ErrorData.
        messaging.Deliver(new MessagingEvent(Status: new MessagingStatus(StatusCategory.Disconnected, ["tavern", code], Error: true, ErrorData: why)));
        Assert.Equal("Cannot reach the broker: " + why + ". Trying again…", app.Gm.CanvasChat.All<Label>()[ChatLayout.StatusLabel].Text);
        Assert.Equal("Cannot reach the broker: " + why + ". Trying again…", app.Get<Label>("masterStatus").Text);

        // A plain drop, with no reason known, says only that.
        messaging.Deliver(new MessagingEvent(Status: new MessagingStatus(StatusCategory.Disconnected, ["tavern"])));
        Assert.Equal("Connection lost, trying again…", app.Gm.CanvasChat.All<Label>()[ChatLayout.StatusLabel].Text);
    }
}
