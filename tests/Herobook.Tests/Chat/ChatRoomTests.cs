/*
 * Drives whole apps through their own buttons and text fields and checks what chat does with
 * names, rolls, room changes and oversized lines. Table gives its apps one in-memory hub, so a
 * line published by one app can reach the others without a network. Traffic waits until Pump runs,
 * so a test opens a sheet with Player, calls Join, pumps, acts, pumps again and then asserts.
 * Results are read from three places: the hub's Published list, an app's ChatLog and the labels on
 * its chat canvas.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.Tests.Chat;

/// <summary>Players on one in-memory hub, each with a sheet open under a character name.</summary>
public sealed class Table : IDisposable
{
    /// <summary>
    /// Shared by the apps made here, which is what lets them hear one another. Tests also read its
    /// Published and Presence lists, and connect to it directly to send what an app would not.
    /// </summary>
    public InMemoryMessagingHub Hub { get; } = new();
    /// <summary>
    /// Pump and Dispose reach just the apps in this list. One built directly with new TestApp, even
    /// on this Hub, must be pumped and disposed by its own test.
    /// </summary>
    private readonly List<TestApp> apps = [];

    /// <summary>A player on an installation of their own (or the one named), with a blank sheet named name.</summary>
    public TestApp Player(string name, string? sender = null)
    {
        // The sender identifies the installation and is separate from the character name:
        // Player("Mara") sends as "Mara-device". Two players with one name need an explicit sender
        // to count as different people.
        var app = new TestApp(hub: Hub, sender: sender ?? name + "-device");
        apps.Add(app);
        app.Click("annadir");
        // The sheet's file is named differently from the character ("Mara file" against "Mara"),
        // so a test would notice if chat signed lines with the file name.
        app.Gm.CanvasCrear.All<TextField>()[0].Text = name + " file";
        app.Click("crearPersonaje");
        app.Type("characterName", name);
        return app;
    }

    /// <summary>An app at the main menu on the hub, over its own folder or another app's (a restart).</summary>
    public TestApp App(string? dir = null)
    {
        var app = new TestApp(hub: Hub, dir: dir);
        apps.Add(app);
        return app;
    }

    /// <summary>
    /// Goes through the room prompt, so the app must have a sheet open and be in no room yet;
    /// inside a room the same tab shows the room instead. The arrival line goes out once the
    /// subscription is confirmed, which takes a Pump.
    /// </summary>
    public static void Join(TestApp app, string room)
    {
        app.Click("abrirChat");
        app.Gm.CanvasCrearChat.All<TextField>()[0].Text = room;
        app.Click("crearSalaChat");
    }

    /// <summary>
    /// Sets the field and presses the button whichever canvas is showing, so tests can also speak
    /// from the sheet tab or while in no room.
    /// </summary>
    public static void Say(TestApp app, string line)
    {
        app.Gm.CanvasChat.All<TextField>()[0].Text = line;
        app.Click("enviarTexto");
    }

    /// <summary>Delivers everything in flight to everyone, as their frame loops would.</summary>
    public void Pump()
    {
        // One round is not enough, because handling a delivery can publish again: a confirmed
        // subscription sends an arrival, which an app pumped earlier in the same round has yet to
        // receive. Ten rounds let such chains run out.
        for (int round = 0; round < 10; round++)
        {
            foreach (var a in apps)
            {
                a.Pump();
            }
        }
    }

    /// <summary>
    /// The text starts with a line break, so expected values in the tests begin with "\n".
    /// </summary>
    public static string Log(TestApp app) => app.Gm.CanvasChat.All<Label>()[ChatLayout.LogLabel].Text;

    public void Dispose()
    {
        foreach (var a in apps)
        {
            a.Dispose();
        }
    }
}

public class ChatRoomTests
{
    /// <summary>
    /// Mara's join is pumped before Brom joins. She therefore hears both arrivals, while Brom's log
    /// starts with his own.
    /// </summary>
    [Fact]
    public void TwoPlayersInOneRoom_SeeArrivalsAndLines_AndEachLineOnce()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");

        // Opens the prompt by hand first, to check that it is empty and has replaced the sheet;
        // Join then presses the same tab again.
        mara.Click("abrirChat");
        Assert.True(mara.Gm.CanvasCrearChat.ActiveSelf);
        Assert.False(mara.Gm.CanvasHabilidades.ActiveSelf);
        Assert.Equal("", mara.Gm.CanvasCrearChat.All<TextField>()[0].Text);
        Table.Join(mara, "tavern");
        table.Pump();
        Table.Join(brom, "tavern");
        table.Pump();
        Table.Say(mara, "hello");
        table.Pump();

        Assert.Equal("Room tavern", mara.Gm.CanvasChat.All<Label>()[0].Text);
        Assert.Equal("\nConnection successful: Mara\nConnection successful: Brom\nMara: hello", Table.Log(mara));
        Assert.Equal("\nConnection successful: Brom\nMara: hello", Table.Log(brom));
        Assert.Equal("", mara.Gm.CanvasChat.All<TextField>()[0].Text);
        // Own lines are told apart from the others' in the log.
        var log = mara.Gm.ChatLog;
        // Four entries stand behind three visible lines, because the log begins with an entry of
        // its own. After it come Mara's arrival, Brom's arrival and Mara's "hello", hence false,
        // true, false, true. In Brom's log, index 2 is Mara's line.
        Assert.Equal([false, true, false, true], Enumerable.Range(0, log.Count).Select(i => log[i].Own));
        Assert.False(brom.Gm.ChatLog[2].Own);

        // Inside a room the chat tab shows the room as it was left.
        mara.Click("abrirSkills");
        mara.Click("abrirChat");
        Assert.True(mara.Gm.CanvasChat.ActiveSelf);
        Assert.Contains("Mara: hello", Table.Log(mara), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each \r and each \n turns into one blank, so "\r\n" gives two. An empty line is still sent,
    /// as the name and the colon.
    /// </summary>
    [Theory]
    [InlineData("hello", "Mara: hello")]
    [InlineData("a\nb", "Mara: a b")]
    [InlineData("a\rb", "Mara: a b")]
    [InlineData("a\r\nb", "Mara: a  b")]
    [InlineData("", "Mara: ")]
    public void ALine_GoesOutUnderTheChatName_WithLineBreaksAsBlanks(string typed, string published)
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        Table.Say(mara, typed);
        table.Pump();
        // The arrival was pumped out before Say, so the last published entry is the typed line.
        Assert.Equal(("tavern", published), table.Hub.Published[^1]);
        Assert.Equal(published, mara.Gm.ChatLog[^1].Text);
    }

    [Fact]
    public void RollsReachTheRoom_OnlyWhileThePlayerIsInOne()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        // One die is used per click and serves both the bonus and the save. The click outside a
        // room uses the 12, so the room sees the 7, and the blank sheet's strength adds 0.
        mara.Dice.Push(12, 7);
        mara.Click("lanzarHab0");
        Assert.Empty(table.Hub.Published);

        Table.Join(brom, "tavern");
        Table.Join(mara, "tavern");
        table.Pump();
        mara.Click("lanzarHab0");
        table.Pump();
        Assert.Equal("Mara: Strength: Bonus: 7 + 0 = 7 Save: 7 + 0 = 7", brom.Gm.ChatLog[^1].Text);
    }

    /// <summary>
    /// The name is put on a line when it is sent, so "first" keeps the old name in the log while
    /// "second" carries the new one.
    /// </summary>
    [Fact]
    public void Renaming_InARoom_ChangesLaterLinesOnly()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        Table.Say(mara, "first");
        table.Pump();
        mara.Click("abrirHabilidades");
        mara.Type("characterName", "Mara the Bold");
        Table.Say(mara, "second");
        table.Pump();
        Assert.EndsWith("\nMara: first\nMara the Bold: second", Table.Log(mara), StringComparison.Ordinal);
        Assert.Equal("You are Mara the Bold", mara.Gm.CanvasChat.All<Label>()[ChatLayout.YouLabel].Text);
    }

    /// <summary>
    /// Tabs count as blank too, not just spaces and the empty text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \t ")]
    public void ABlankRoomName_StaysOnThePrompt_SayingWhy_AndJoinsAndSendsNothing(string typed)
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, typed);
        table.Pump();
        Assert.True(mara.Gm.CanvasCrearChat.ActiveSelf);
        Assert.False(mara.Gm.CanvasChat.ActiveSelf);
        Assert.Equal("Type a room name to join.", mara.Get<Label>("roomNameProblem").Text);
        Assert.Equal("", mara.Gm.Chat);
        // Speaks through the hidden chat canvas, to show that having no room stops the line and
        // not merely the missing view.
        Table.Say(mara, "anyone?");
        table.Pump();
        Assert.Empty(table.Hub.Published);
        Assert.Empty(table.Hub.Presence);

        // A name typed then joins, and the reason goes.
        mara.Gm.CanvasCrearChat.All<TextField>()[0].Text = "tavern";
        mara.Click("crearSalaChat");
        table.Pump();
        Assert.True(mara.Gm.CanvasChat.ActiveSelf);
        Assert.Equal("", mara.Get<Label>("roomNameProblem").Text);
        // Exactly one message in all: neither the refused join nor the "anyone?" line was kept
        // back and sent later.
        Assert.Equal([("tavern", "Connection successful: Mara")], table.Hub.Published);
    }

    [Fact]
    public void Leaving_SaysOut_AndTheOldRoomIsHeardNoMore()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        Table.Join(brom, "tavern");
        Table.Join(mara, "tavern");
        table.Pump();
        // Leaving takes two presses, the back button and its confirmation; the "Out" line and the
        // emptied Chat follow from the second.
        mara.Click("atras");
        mara.Click("confirmarAtras");
        table.Pump();
        Assert.Equal("Mara: Out", brom.Gm.ChatLog[^1].Text);
        Assert.Equal("", mara.Gm.Chat);

        // Back on a sheet, in another room: the tavern's lines stay out of its log and the new
        // room's subscription sends no arrival to the tavern.
        mara.Gm.AbrirPersonaje("Mara file");
        mara.Click("abrirArchivo");
        // The log may already hold lines when the second room is joined, so the check below looks
        // just at what was added after this point.
        int before = mara.Gm.ChatLog.Count;
        Table.Join(mara, "cellar");
        table.Pump();
        Table.Say(brom, "still here");
        table.Pump();
        Assert.Equal(["Connection successful: Mara"], Enumerable.Range(before, mara.Gm.ChatLog.Count - before).Select(i => mara.Gm.ChatLog[i].Text));
        // The one arrival in the tavern is from the first join. A second would mean that the old
        // room's listener had answered the cellar's subscription.
        Assert.Single(table.Hub.Published, p => p == ("tavern", "Connection successful: Mara"));
    }

    [Fact]
    public void AnOversizedLine_IsLoggedAndNotShown()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        // A bare connection to the hub gets round the app's own sending, so a payload one
        // character over the limit really arrives at Mara's app.
        var probe = table.Hub.Connect(new Herobook.Platform.MainThreadQueue());
        probe.Publish("tavern", new string('x', GameManager.MaxPayloadChars + 1));
        // A normal line after the oversized one shows that dropping a message does not stop the
        // room.
        probe.Publish("tavern", "Brom: fine");
        table.Pump();
        Assert.Equal("Brom: fine", mara.Gm.ChatLog[^1].Text);
        Assert.DoesNotContain(Table.Log(mara), c => c == 'x');
        Assert.Contains(mara.Log.Lines, l => l.Contains("was not shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both log lines are written when the hub's answers come back, so the last Pump must follow
    /// the leaving. The time in the middle of the unsubscribe line varies, which is why its start
    /// and end are checked separately.
    /// </summary>
    [Fact]
    public void PublishAndUnsubscribeCompletions_WriteTheirLogLines()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        Table.Say(mara, "hi");
        mara.Click("atras");
        mara.Click("confirmarAtras");
        table.Pump();
        Assert.Contains(mara.Log.Lines, l => l.StartsWith("Publish Timetoken: ", StringComparison.Ordinal));
        Assert.Contains(mara.Log.Lines, l => l.StartsWith("DateTime ", StringComparison.Ordinal) && l.EndsWith(", In Unsubscribe, result: OK", StringComparison.Ordinal));
    }
}
