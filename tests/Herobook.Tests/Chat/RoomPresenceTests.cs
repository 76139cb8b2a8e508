/*
 * Exercises room presence end to end: several test apps share one in-memory hub, join rooms
 * through the user interface, and are checked by their members label, their chat log and what the
 * hub recorded. A test acts, pumps and then asserts, because a join changes the label only once
 * Table.Pump has run. Those already in a room answer a join with a Here message, which is how a
 * newcomer learns who was there first. The last tests drive RoomMembers directly, for its line of
 * names, its rule of identity and its cutting of long names.
 */
using Herobook.App;
using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.Tests.Chat;

/// <summary>Who is in a room, the Leave button, and the marker between rooms, over the in-memory hub.</summary>
public class RoomPresenceTests
{
    private static string Members(TestApp app) => app.Get<Label>("chatMembers").Text;

    /// <summary>
    /// Builds a new list on each call, so a result kept in a variable is a snapshot that later
    /// messages do not change. Entries with empty text are dropped, so positions here can differ
    /// from positions in ChatLog itself.
    /// </summary>
    private static List<string> Lines(TestApp app) => [.. Enumerable.Range(0, app.Gm.ChatLog.Count).Select(i => app.Gm.ChatLog[i].Text).Where(t => t.Length > 0)];

    [Fact]
    public void Members_AreListedOnJoinAndAnswer_AndGoOnLeave()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        var thalia = table.Player("Thalia");

        Table.Join(mara, "tavern");
        // Until the pump the label is still empty. "Nobody else here yet" belongs to a joined room
        // without other members, and the empty text returns at the end, once Thalia has left.
        Assert.Equal("", Members(mara));
        table.Pump();
        Assert.Equal("Nobody else here yet", Members(mara));

        Table.Join(brom, "tavern");
        table.Pump();
        // Brom's join lists him at Mara's; Mara's answer lists her at Brom's.
        Assert.Equal("With you (1): Brom", Members(mara));
        Assert.Equal("With you (1): Mara", Members(brom));

        Table.Join(thalia, "tavern");
        table.Pump();
        Assert.Equal("With you (2): Brom, Thalia", Members(mara));
        Assert.Equal("With you (2): Mara, Brom", Members(thalia));
        // Mara answers twice, for Brom and for Thalia, and Brom once, for Thalia. Distinct keeps
        // first occurrences in their order, which gives Mara and then Brom; Thalia joined last and
        // had nobody to answer.
        Assert.Equal(["Mara-device", "Brom-device"], table.Hub.Presence.Where(p => p.Kind == PresenceKind.Here && p.Channel == "tavern").Select(p => p.Sender).Distinct());

        // Presence never shows as a line or a roll.
        Assert.Equal(["Connection successful: Thalia"], Lines(thalia));
        // Mara was present for all three joins and has three lines, while Thalia has only her own:
        // earlier lines are not replayed to a newcomer.
        Assert.Equal(["Connection successful: Mara", "Connection successful: Brom", "Connection successful: Thalia"], Lines(mara));

        // Back leaves the sheet and the list; the Leave button leaves the list too.
        brom.Click("atras");
        brom.Click("confirmarAtras");
        table.Pump();
        Assert.Equal("With you (1): Thalia", Members(mara));
        Assert.Equal("With you (1): Mara", Members(thalia));
        thalia.Click("salirSala");
        table.Pump();
        Assert.Equal("Nobody else here yet", Members(mara));
        Assert.Equal("", Members(thalia));
        Assert.Equal(["Brom: Out", "Thalia: Out"], Lines(mara)[^2..]);
    }

    /// <summary>
    /// Brom clicks nothing before the crash, so his removal at Mara's can only come from the
    /// message the hub sends on his behalf. Cleo sits in another room to show that her list is left
    /// as it was.
    /// </summary>
    [Fact]
    public void AKilledWindow_LeavesTheListByItsLastWill_WhicheverRoomItWasIn()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        var cleo = table.Player("Cleo");
        Table.Join(mara, "tavern");
        Table.Join(brom, "tavern");
        Table.Join(cleo, "cellar");
        table.Pump();
        Assert.Equal("With you (1): Brom", Members(mara));

        table.Hub.Crash(brom.Gm.Messaging);
        table.Pump();
        Assert.Equal("Nobody else here yet", Members(mara));
        // No "Out" was said: the window went without a word.
        Assert.DoesNotContain(table.Hub.Published, p => p.Text == "Brom: Out");
        Assert.Equal("Nobody else here yet", Members(cleo));
    }

    [Fact]
    public void ARename_InARoom_ReachesTheOthersLists()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        Table.Join(mara, "tavern");
        Table.Join(brom, "tavern");
        table.Pump();
        // The name field is on the sheet, so the rename is made there while the room stays joined.
        // Brom's count remains 1: the new name replaces the old entry and does not add a second.
        mara.Click("abrirHabilidades");
        mara.Type("characterName", "Mara the Bold");
        table.Pump();
        Assert.Equal("With you (1): Mara the Bold", Members(brom));
        // Told once: submitting the same name again sends nothing more.
        int told = table.Hub.Presence.Count;
        mara.Type("characterName", "Mara the Bold");
        table.Pump();
        Assert.Equal(told, table.Hub.Presence.Count);
    }

    /// <summary>
    /// The first six rows are ignored: Mara's own device id, an empty sender, another room, an
    /// empty room for both kinds, and an unknown kind. The last four are listed with a cleaned
    /// name. A newline inside becomes a space and the ends are trimmed, an empty name shows as "(no
    /// name)", and the long one keeps 39 characters plus the ellipsis, 40 in total.
    /// </summary>
    [Theory]
    [InlineData("tavern", "join", "Mara-device", "Mallory", "")]
    [InlineData("tavern", "join", "", "Mallory", "")]
    [InlineData("cellar", "join", "stranger", "Mallory", "")]
    [InlineData("", "join", "stranger", "Mallory", "")]
    [InlineData("", "here", "stranger", "Mallory", "")]
    [InlineData("tavern", "wave", "stranger", "Mallory", "")]
    [InlineData("tavern", "join", "stranger", "Mallory", "Mallory")]
    [InlineData("tavern", "here", "stranger", "  Mal\nlory\t ", "Mal lory")]
    [InlineData("tavern", "here", "stranger", "", "(no name)")]
    [InlineData("tavern", "here", "stranger", "A name far longer than any character needs to have", "A name far longer than any character ne…")]
    public void WhatAStrangerAnnounces_IsListedOnlyWhenItIsAnotherInstallationsPresenceInThisRoom(string channel, string kind, string sender, string name, string listed)
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        table.Hub.Announce(channel, kind, sender, name);
        table.Pump();
        Assert.Equal(listed.Length == 0 ? [] : [listed], mara.Gm.Members.Names);
        Assert.Equal(listed.Length == 0 ? "Nobody else here yet" : "With you (1): " + listed, Members(mara));
    }

    [Fact]
    public void AJoin_IsAnswered_AndAFloodOfMadeUpMembers_StopsAtTheCap()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        // This join does double duty: it draws Mara's Here answer, and it takes the first of the
        // places that the loop below fills up.
        table.Hub.Announce("tavern", PresenceKind.Join, "stranger-0", "Mallory");
        table.Pump();
        Assert.Contains(("tavern", PresenceKind.Here, "Mara-device", "Mara"), table.Hub.Presence);

        // With a capacity of 50, i runs from 1 to 69, so together with stranger-0 there are 70
        // announcers for 50 places. The early ones stay and the surplus is turned away.
        for (int i = 1; i < RoomMembers.Capacity + 20; i++)
        {
            table.Hub.Announce("tavern", PresenceKind.Here, "stranger-" + i, "Mallory " + i);
        }
        table.Pump();
        Assert.Equal(RoomMembers.Capacity, mara.Gm.Members.Count);
        Assert.StartsWith("With you (50): Mallory, Mallory 1, ", Members(mara), StringComparison.Ordinal);
        // The number in brackets counts all 50 members, but the names stop where LineBudget would
        // be passed, and the rest are only counted at the end of the line.
        Assert.EndsWith(" more", Members(mara), StringComparison.Ordinal);
        Assert.InRange(Members(mara).Length, 20, RoomMembers.LineBudget);
        // One who goes makes room for one more.
        table.Hub.Announce("tavern", PresenceKind.Leave, "stranger-3", "");
        // The loop ended at stranger-69, so this sender is new and needs a free place. It gets the
        // one given up by stranger-3, whose leave carried an empty name: the sender alone decides
        // who goes.
        table.Hub.Announce("tavern", PresenceKind.Here, "stranger-99", "Late");
        table.Pump();
        Assert.Equal(RoomMembers.Capacity, mara.Gm.Members.Count);
        Assert.Equal("Late", mara.Gm.Members.Names.Last());
        Assert.DoesNotContain("Mallory 3", mara.Gm.Members.Names);
    }

    [Fact]
    public void TheLeaveButton_SaysOut_LeavesTheRoom_AndShowsThePrompt_WithTheSheetOpen()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        Table.Join(mara, "tavern");
        Table.Join(brom, "tavern");
        table.Pump();
        Table.Say(brom, "hello");
        table.Pump();

        mara.Click("salirSala");
        table.Pump();
        Assert.Equal("Mara: Out", brom.Gm.ChatLog[^1].Text);
        Assert.Equal("", mara.Gm.Chat);
        Assert.True(mara.Gm.CanvasPersonaje.ActiveSelf);
        Assert.True(mara.Gm.CanvasCrearChat.ActiveSelf);
        Assert.False(mara.Gm.CanvasChat.ActiveSelf);
        Assert.Equal("", mara.Gm.CanvasCrearChat.All<TextField>()[0].Text);
        Assert.Equal("Nobody else here yet", Members(brom));
        Assert.Contains(("tavern", PresenceKind.Leave, "Mara-device", "Mara"), table.Hub.Presence);
        // The old room's lines stay in the log; the room itself is heard no more, nor are rolls sent to it.
        var kept = Lines(mara);
        // The last line is still Brom's greeting, so Mara's "Out" reached the others without being
        // written into her own log.
        Assert.Equal("Brom: hello", kept[^1]);
        Table.Say(brom, "still here?");
        mara.Dice.Push(12, 7);
        mara.Click("lanzarHab0");
        table.Pump();
        Assert.Equal(kept, Lines(mara));
        Assert.DoesNotContain(table.Hub.Published, p => p.Text.StartsWith("Mara: Strength", StringComparison.Ordinal));
        // The chat tab shows the prompt again, and Back has no room left to say "Out" to.
        mara.Click("abrirSkills");
        mara.Click("abrirChat");
        Assert.True(mara.Gm.CanvasCrearChat.ActiveSelf);
        mara.Click("atras");
        mara.Click("confirmarAtras");
        table.Pump();
        // The Leave button published the one "Mara: Out"; going Back afterwards must not add a
        // second.
        Assert.Single(table.Hub.Published, p => p.Text == "Mara: Out");
    }

    /// <summary>
    /// Both routes must end alike: the Leave button followed by a join, and a join made straight
    /// from the old room. Either way the old room hears "Mara: Out" and drops her from its list.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingRooms_WithTheSheetOpen_StartsTheNewRoomUnderAMarker(bool leaveButton)
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        var brom = table.Player("Brom");
        var cleo = table.Player("Cleo");
        Table.Join(mara, "tavern");
        Table.Join(brom, "tavern");
        Table.Join(cleo, "cellar");
        table.Pump();
        Table.Say(brom, "hello");
        table.Pump();
        if (leaveButton)
        {
            mara.Click("salirSala");
            Table.Join(mara, "cellar");
        }
        else
        {
            // Joined straight from the room: the old one is left as the button leaves it.
            mara.Gm.CanvasCrearChat.All<TextField>()[0].Text = "cellar";
            mara.Gm.CrearSalaChat();
        }
        table.Pump();
        // Said after the switch, so its absence from Mara's lines shows that the old room is no
        // longer heard. It is also why "Mara: Out" is expected second from last in Brom's log.
        Table.Say(brom, "gone?");
        table.Pump();

        Assert.Equal("Room cellar", mara.Gm.CanvasChat.All<Label>()[ChatLayout.TitleLabel].Text);
        Assert.Equal(["Connection successful: Mara", "Connection successful: Brom", "Brom: hello",
            "— Joined cellar —", "Connection successful: Mara"], Lines(mara));
        Assert.False(mara.Gm.ChatLog[^2].Own);
        Assert.Equal("Mara: Out", brom.Gm.ChatLog[^2].Text);
        Assert.Equal("With you (1): Cleo", Members(mara));
        Assert.Equal("With you (1): Mara", Members(cleo));
        Assert.Equal("Nobody else here yet", Members(brom));
        // The marker is this player's own note: the rooms never hear it.
        Assert.DoesNotContain(table.Hub.Published, p => p.Text == GameManager.JoinedMarker("cellar"));
    }

    /// <summary>
    /// The marker divides two rooms within one open sheet. Going Back and opening the sheet again
    /// starts afresh, so the cellar then counts as a first room.
    /// </summary>
    [Fact]
    public void AFirstJoin_AndAJoinAfterTheSheetWasLeft_HaveNoMarker()
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Table.Join(mara, "tavern");
        table.Pump();
        Assert.Equal(["Connection successful: Mara"], Lines(mara));
        mara.Click("atras");
        mara.Click("confirmarAtras");
        mara.Gm.AbrirPersonaje("Mara file");
        mara.Click("abrirArchivo");
        Table.Join(mara, "cellar");
        table.Pump();
        Assert.DoesNotContain(Lines(mara), l => l.StartsWith(GameManager.MarkerPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// The fourth row comes to 60 characters and is shown whole. Naming all four members of the
    /// last row would take 88, so it names two and counts the others, which makes 57.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Nobody else here yet")]
    [InlineData(new[] { "Brom" }, "With you (1): Brom")]
    [InlineData(new[] { "Brom", "Thalia" }, "With you (2): Brom, Thalia")]
    [InlineData(new[] { "Brom", "Thalia Brightwood", "Aria Windrunner", "Kell" }, "With you (4): Brom, Thalia Brightwood, Aria Windrunner, Kell")]
    [InlineData(new[] { "Brom Ironfist", "Thalia Brightwood", "Aria Windrunner", "Kellan of the Long Road" }, "With you (4): Brom Ironfist, Thalia Brightwood and 2 more")]
    public void TheMembersLine_NamesWhatFits_AndCountsTheRest(string[] names, string line)
    {
        var m = new RoomMembers();
        for (int i = 0; i < names.Length; i++)
        {
            Assert.True(m.Put("id" + i, names[i]));
        }
        Assert.Equal(line, m.Line());
        Assert.InRange(m.Line().Length, 0, RoomMembers.LineBudget);
    }

    /// <summary>
    /// Put returns whether the list changed: true for a new id or a new name, false for the same
    /// pair again. The id decides who a member is, so a rename keeps its place in the order, and a
    /// second Remove finds nothing.
    /// </summary>
    [Fact]
    public void AMember_IsKeptOnce_ByInstallation_AndRenamedInPlace()
    {
        var m = new RoomMembers();
        Assert.True(m.Put("a", "Brom"));
        Assert.True(m.Put("b", "Thalia"));
        Assert.False(m.Put("a", "Brom"));
        Assert.True(m.Put("a", "Brom the Red"));
        Assert.Equal(["Brom the Red", "Thalia"], m.Names);
        Assert.True(m.Remove("a"));
        Assert.False(m.Remove("a"));
        Assert.Equal(["Thalia"], m.Names);
    }

    [Fact]
    public void ALongName_IsCutWithoutSplittingACharacter()
    {
        // Thirty-eight letters, then characters of two code units each.
        var name = new string('a', 38) + "😀😀😀";
        // After 38 letters an emoji would bring the text to 40 code units and leave no room for
        // the ellipsis, and half of one would be a broken character, so the cut falls before it.
        // With 37 letters one emoji fits: 37 + 2 + 1 = 40.
        var cut = RoomMembers.Clean(name);
        Assert.Equal(new string('a', 38) + "…", cut);
        Assert.True(cut.Length <= RoomMembers.MaxNameLength);
        var odd = new string('a', 37) + "😀😀😀";
        Assert.Equal(new string('a', 37) + "😀…", RoomMembers.Clean(odd));
    }
}
