/*
 * Checks chat rooms, the hand-off of a character to the master, and the making of topics and
 * client ids. In the room tests, whole player apps talk through a broker that one of them hosts,
 * that the test starts, or that runs as a Mosquitto process. What players receive is handled while
 * MqttPlayer.Until or MqttPlayer.For drains their queues, so steps that depend on each other have
 * such a wait between them. Plain MQTT clients stand in for peers that are slow, send junk or only
 * listen. The topic tests call the helpers directly, with no broker.
 */
using Herobook.Ui;
using System.Diagnostics;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Herobook.Integration.Tests.Messaging;

public class MqttRoomTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Fact]
    public async Task TwoApps_OnTheEmbeddedBroker_ShareARoom_AndRoomsStayApart()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.Embedded(port));
        await using var cleo = new MqttPlayer("Cleo", MqttPlayer.Embedded(port));
        mara.Join("tavern");
        // Mara's app finds no broker on the port and hosts one. Waiting for her line settles that
        // before the others join, which the HostedBroker checks below rely on.
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        brom.Join("tavern");
        // Rooms whose names would be wildcards or deeper levels as raw topics are rooms of their own.
        cleo.Join("#");
        MqttPlayer.Until(() => brom.Lines.Count == 1 && cleo.Lines.Count == 1, Soon, mara, brom, cleo);
        mara.Say("hello");
        cleo.Say("anyone?");
        // A sender's own line stands in its log too, so Mara counts three: two arrivals and her
        // hello. Brom came after her arrival and counts two.
        MqttPlayer.Until(() => brom.Lines.Count == 2 && mara.Lines.Count == 3 && cleo.Lines.Count == 2, Soon, mara, brom, cleo);
        // Gives a line time to leak into the wrong room before the logs are compared whole.
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom, cleo);

        Assert.Equal(["Connection successful: Mara", "Connection successful: Brom", "Mara: hello"], mara.Lines);
        Assert.Equal(["Connection successful: Brom", "Mara: hello"], brom.Lines);
        Assert.Equal(["Connection successful: Cleo", "Cleo: anyone?"], cleo.Lines);
        Assert.True(mara.Gm.ChatLog[^1].Own);
        Assert.False(brom.Gm.ChatLog[^1].Own);
        Assert.NotNull(mara.Client.HostedBroker);
        Assert.Null(brom.Client.HostedBroker);
        Assert.Contains(mara.Log.Lines, l => l.StartsWith("Publish Timetoken: ", StringComparison.Ordinal));

        // Leaving the room does not dispose the client, so the broker in Mara's app goes on and
        // carries her last line to Brom.
        mara.Leave();
        MqttPlayer.Until(() => brom.Lines.Count == 3, Soon, mara, brom);
        Assert.Equal("Mara: Out", brom.Lines[^1]);
        MqttPlayer.Until(() => mara.Log.Lines.Any(l => l.EndsWith("In Unsubscribe, result: OK", StringComparison.Ordinal)), Soon, mara);
        Assert.Empty(mara.Log.Errors.Concat(brom.Log.Errors).Concat(cleo.Log.Errors));
    }

    [Fact]
    public async Task ABurstOf5000Lines_ArrivesWhole_InOrder()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.Embedded(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count >= 1, Soon, mara);
        brom.Join("tavern");
        MqttPlayer.Until(() => brom.Lines.Count >= 1 && mara.Lines.Count >= 2, Soon, mara, brom);

        // A member that stops reading for a moment makes the broker hold the whole burst for it.
        using var slow = new MqttClientFactory().CreateMqttClient();
        // Raised in the client's receive handler and read by the test, hence Interlocked and
        // Volatile.
        int slowCount = 0;
        slow.ApplicationMessageReceivedAsync += async _ =>
        {
            if (Interlocked.Increment(ref slowCount) == 1)
            {
                await Task.Delay(1500);
            }
        };
        await slow.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        // Subscribed after both arrivals and before the burst, so this client should count the
        // 5000 lines and nothing else.
        await slow.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
            .WithTopicFilter(Topics.For(Topics.Root("test"), "tavern"), MqttQualityOfServiceLevel.AtLeastOnce).Build());

        // No queue is drained during this loop; Brom's lines wait for the Until below. That
        // expects 5001 at Brom, his own arrival and the 5000, whether still kept or counted as
        // dropped.
        for (int i = 0; i < 5000; i++)
        {
            mara.Say("line " + i);
        }
        // The screen keeps the newest lines only; every line still came, in order.
        MqttPlayer.Until(() => brom.Gm.ChatLog.Dropped + brom.Lines.Count >= 5001 && Volatile.Read(ref slowCount) >= 5000, TimeSpan.FromSeconds(60), mara, brom);
        var got = brom.Lines.Where(l => l.StartsWith("Mara: line ", StringComparison.Ordinal)).ToList();
        Assert.InRange(got.Count, ChatLog.MaxLines - 100, ChatLog.MaxLines);
        Assert.Equal(Enumerable.Range(5000 - got.Count, got.Count).Select(i => "Mara: line " + i), got);
        // The wait asked for at least 5000; equality also rules out a line delivered twice.
        Assert.Equal(5000, Volatile.Read(ref slowCount));
        // Reads the count from whichever app hosts. Zero means the slow reader's backlog was held
        // and not cut.
        Assert.Equal(0, (mara.Client.HostedBroker ?? brom.Client.HostedBroker)!.DroppedCount);
    }

    [Fact]
    public async Task ABrokerRestartedWhileInARoom_LinesFlowAgain_NoneTwice()
    {
        int port = MqttPlayer.FreePort();
        var log = new MemoryLog();
        var broker = await EmbeddedBroker.TryStartAsync(port, false, "", log);
        Assert.NotNull(broker);
        // With At the apps are given a broker's address, and the broker belongs to the test, which
        // can stop it and start another on the same port while the apps live on.
        await using var mara = new MqttPlayer("Mara", MqttPlayer.At(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count >= 1, Soon, mara);
        brom.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count >= 2 && brom.Lines.Count >= 1, Soon, mara, brom);
        mara.Say("before");
        MqttPlayer.Until(() => brom.Lines.Contains("Mara: before"), Soon, mara, brom);

        await broker!.DisposeAsync();
        // Without this wait, the check for a connection after the restart could pass on the old
        // one.
        MqttPlayer.Until(() => !mara.Client.IsConnected && !brom.Client.IsConnected, Soon, mara, brom);
        broker = await EmbeddedBroker.TryStartAsync(port, false, "", log);
        Assert.NotNull(broker);
        await using (broker)
        {
            MqttPlayer.Until(() => mara.Client.IsConnected && brom.Client.IsConnected, Soon, mara, brom);
            // A connected client may not have its room subscription back yet, so Brom's status
            // label is awaited before anything is said.
            MqttPlayer.Until(() => brom.Gm.CanvasChat.All<Herobook.Ui.Label>()[ChatLayout.StatusLabel].Text.StartsWith("In the room", StringComparison.Ordinal), Soon, mara, brom);
            mara.Say("after");
            brom.Say("welcome back");
            MqttPlayer.Until(() => brom.Lines.Contains("Mara: after") && mara.Lines.Contains("Brom: welcome back"), Soon, mara, brom);
            // Time for a second copy to show up, since the counts below are exact.
            MqttPlayer.For(TimeSpan.FromMilliseconds(500), mara, brom);
        }
        Assert.Equal(1, brom.Lines.Count(l => l == "Mara: before"));
        Assert.Equal(1, brom.Lines.Count(l => l == "Mara: after"));
        // A reconnection is not an arrival: nobody announces themselves again.
        Assert.Equal(1, brom.Lines.Count(l => l == "Connection successful: Brom"));
    }

    [Fact]
    public async Task WhenTheHostingAppQuits_AnotherTakesOver_AndGoesOn()
    {
        int port = MqttPlayer.FreePort();
        // Disposed by hand in mid-test, because its quitting is what is tested.
        var host = new MqttPlayer("Host", MqttPlayer.Embedded(port));
        await using var guest = new MqttPlayer("Guest", MqttPlayer.Embedded(port));
        host.Join("tavern");
        MqttPlayer.Until(() => host.Lines.Count == 1, Soon, host);
        guest.Join("tavern");
        MqttPlayer.Until(() => guest.Lines.Count == 1, Soon, host, guest);
        Assert.NotNull(host.Client.HostedBroker);

        await host.DisposeAsync();
        // Disposing the host frees the port; Guest's app must then start a broker there and
        // connect to it.
        MqttPlayer.Until(() => guest.Client.HostedBroker is not null && guest.Client.IsConnected, Soon, guest);
        guest.Say("still here");
        MqttPlayer.Until(() => guest.Lines.Contains("Guest: still here"), Soon, guest);

        // A newcomer's arrival reaching Guest shows that the new broker takes other players and
        // that Guest is still subscribed to the room.
        await using var late = new MqttPlayer("Late", MqttPlayer.Embedded(port));
        late.Join("tavern");
        MqttPlayer.Until(() => guest.Lines.Contains("Connection successful: Late"), Soon, guest, late);
        Assert.Empty(guest.Log.Errors);
    }

    [Fact]
    public async Task WhatAPeerSends_CannotCrashOrRepeatIntoTheLog()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);

        using var raw = new MqttClientFactory().CreateMqttClient();
        await raw.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        var topic = Topics.For(Topics.Root("test"), "tavern");
        // Publishes straight to the room's topic, past the checks of a sending app. With a null id
        // the message carries no id property.
        async Task Send(byte[] payload, string? id = null)
        {
            var b = new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(payload).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce);
            if (id is not null)
            {
                b = b.WithUserProperty(MqttMessagingClient.IdProperty, System.Text.Encoding.UTF8.GetBytes(id).AsMemory());
            }
            await raw.PublishAsync(b.Build());
        }
        // One byte over the limit, then bytes that are not UTF-8: 0xC3 opens a two-byte character,
        // 0x28 cannot continue it, and 0xFF never occurs. Each must leave a log line and no chat
        // line.
        await Send(new byte[MqttMessagingClient.MaxPayloadBytes + 1]);
        await Send([0xC3, 0x28, 0xFF]);
        // The same id twice gives one chat line. The last message, under a new id, marks the end:
        // messages from one client on one topic keep their order, so once it shows, the others
        // have been handled.
        await Send("Brom: once"u8.ToArray(), "peer:1");
        await Send("Brom: once"u8.ToArray(), "peer:1");
        await Send("Brom: done"u8.ToArray(), "peer:2");
        MqttPlayer.Until(() => mara.Lines.Contains("Brom: done"), Soon, mara);
        Assert.Equal(["Connection successful: Mara", "Brom: once", "Brom: done"], mara.Lines);
        Assert.Contains(mara.Log.Lines, l => l.Contains("too long", StringComparison.Ordinal));
        Assert.Contains(mara.Log.Lines, l => l.Contains("not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AHandOff_ReachesTheMastersChannel_AndNothingElse()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);

        using var master = new MqttClientFactory().CreateMqttClient();
        var summaries = new List<string>();
        master.ApplicationMessageReceivedAsync += e =>
        {
            // The handler may run on another thread than the test, so the list is locked here and
            // again where it is read.
            lock (summaries)
            {
                summaries.Add(e.ApplicationMessage.ConvertPayloadToString());
            }
            return Task.CompletedTask;
        };
        await master.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        // Subscribed before the hand-off, since a message that is not retained is lost to whoever
        // subscribes later.
        await master.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(Topics.For(Topics.Root("test"), "5th-abc123")).Build());

        mara.Gm.AbrirConexionMaster();
        mara.Gm.CanvasConectarMaster.All<Herobook.Ui.TextField>()[0].Text = "5th-abc123";
        mara.Gm.ConectarMaster();
        // The unsubscribe in the log is taken as the end of the hand-off; the time after it lets a
        // stray room line show.
        MqttPlayer.Until(() => mara.Log.Lines.Any(l => l.Contains("In Unsubscribe", StringComparison.Ordinal)), Soon, mara);
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara);
        lock (summaries)
        {
            Assert.NotEmpty(summaries);
            Assert.All(summaries, s => Assert.StartsWith("AA|Mara|", s, StringComparison.Ordinal));
        }
        Assert.Equal(["Connection successful: Mara"], mara.Lines);
    }

    [Fact]
    public async Task AHandOff_BecomesARowOfTheMastersPartyTable_AndJunkOnTheChannelDoesNot()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        await using var dm = new MqttPlayer("Table", MqttPlayer.Embedded(port));
        dm.Leave();
        dm.Gm.AbrirMaster();
        var status = dm.Gm.Root.Get<Herobook.Ui.Label>("masterStatus");
        // The master's app must be listening before anything is sent to its code, or the junk
        // below could be lost instead of refused.
        MqttPlayer.Until(() => status.Text.StartsWith("Listening", StringComparison.Ordinal), Soon, dm);
        string code = dm.Gm.Party.Code;

        using var raw = new MqttClientFactory().CreateMqttClient();
        await raw.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        var topic = Topics.For(Topics.Root("test"), code);
        // Two kinds of junk: bytes that are not UTF-8, and a text that opens like a summary but is
        // not accepted as one.
        await raw.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(new byte[] { 0xC3, 0x28 }).Build());
        await raw.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload("AA|Nobody|1|2"u8.ToArray()).Build());

        foreach (var (field, value) in new[] { ("generalField9", "16"), ("hitPointMaximum", "22"), ("currentHitPoints", "17"), ("wisdomScore", "16") })
        {
            mara.Gm.Field(field).Text = value;
            mara.Gm.Field(field).SubmitEdit();
        }
        mara.Gm.AbrirConexionMaster();
        mara.Gm.CanvasConectarMaster.All<Herobook.Ui.TextField>()[0].Text = code;
        mara.Gm.ConectarMaster();
        // Both log lines are awaited along with the row, so the single-row check at the end runs
        // after the junk has been dealt with.
        MqttPlayer.Until(() => dm.Gm.Party.Rows.Count == 1 && dm.Log.Lines.Any(l => l.Contains("A character summary was left out", StringComparison.Ordinal))
            && dm.Log.Lines.Any(l => l.Contains("not valid UTF-8", StringComparison.Ordinal)), Soon, mara, dm);

        var row = dm.Gm.Party.Rows[0].Member;
        // The passive perception was never typed in: 13 is 10 plus the modifier of a wisdom of 16,
        // (16 - 10) / 2 = 3.
        Assert.Equal(("Mara", "16", "17", "22", 13), (row.Name, row.ArmorClass, row.CurrentHitPoints, row.HitPointMaximum, row.PassivePerception));
        var shown = dm.Gm.Root.Get<Herobook.Ui.Button>(Herobook.Chat.PartyScreen.RowPrefix + "0").Descendants().OfType<Herobook.Ui.Label>().Select(l => l.Text);
        Assert.Contains("17/22", shown);
        Assert.Single(dm.Gm.Party.Rows);
    }

    [Fact]
    public async Task TwoApps_ShareARoom_ThroughMosquitto()
    {
        var mosquitto = new[] { "/usr/sbin/mosquitto", "/usr/bin/mosquitto", "/usr/local/sbin/mosquitto" }.FirstOrDefault(File.Exists);
        if (mosquitto is null)
        {
            // Without Mosquitto the test returns early on an ordinary machine, but fails where the
            // CI variable is true, so a CI run cannot skip it unnoticed.
            bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
            Assert.False(ci, "CI must run the Mosquitto test, but mosquitto is not installed");
            return;
        }
        int port = MqttPlayer.FreePort();
        using var folder = new TempFolder();
        var conf = folder.Write("mosquitto.conf", $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n");
        using var broker = Process.Start(new ProcessStartInfo(mosquitto, ["-c", conf]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        // The players live inside this block, so they are disposed while the broker still runs;
        // the finally stops it even after a failed assertion.
        try
        {
            await using var mara = new MqttPlayer("Mara", MqttPlayer.At(port));
            await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
            mara.Join("tavern");
            brom.Join("tavern");
            // Either player may arrive first and see the other's arrival too, so the counts are
            // lower bounds. This wait also spans Mosquitto's start-up.
            MqttPlayer.Until(() => mara.Lines.Count >= 1 && brom.Lines.Count >= 1, Soon, mara, brom);
            mara.Say("hello");
            MqttPlayer.Until(() => brom.Lines.Contains("Mara: hello") && mara.Lines.Contains("Mara: hello"), Soon, mara, brom);
            MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom);
            Assert.Equal(1, brom.Lines.Count(l => l == "Mara: hello"));
        }
        finally
        {
            broker.Kill();
            // Lets the process end before the folder holding its configuration is disposed.
            broker.WaitForExit(5000);
        }
    }
}

public class TopicTests
{
    /// <summary>
    /// Characters that are not plain become the percent codes of their UTF-8 bytes: é is C3 A9, so
    /// %C3%A9. The percent sign is coded as well; otherwise a channel named %23 and one named #
    /// would share a topic.
    /// </summary>
    [Theory]
    [InlineData("tavern", "tavern")]
    [InlineData("#", "%23")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("+", "%2B")]
    [InlineData("100%", "100%25")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("Café", "Caf%C3%A9")]
    [InlineData("5th-abc123", "5th-abc123")]
    public void AChannel_IsOneSafeTopicLevel_ThatDecodesBack(string channel, string level)
    {
        Assert.Equal(level, Topics.Encode(channel));
        var topic = Topics.For(Topics.Root("key"), channel);
        Assert.Equal(channel, Topics.ChannelOf(Topics.Root("key"), topic));
        // Only the part after the root is checked: it must be one level, with no separator,
        // wildcard or control character. The root therefore brings its own closing slash.
        Assert.DoesNotContain(topic[Topics.Root("key").Length..], c => c is '/' or '+' or '#' or < ' ');
    }

    [Fact]
    public void ClientIds_AreShortAlphanumericAndDifferPerProcess()
    {
        var a = ClientIds.Make("the-installation's id, long");
        var b = ClientIds.Make("the-installation's id, long");
        // MQTT servers must accept ids of 1 to 23 letters and digits, and this length uses all of
        // that. Punctuation and spaces are dropped from the installation id; its first 11 letters
        // leave 12 places here for the part that differs between calls.
        Assert.Equal(23, a.Length);
        Assert.All(a, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.StartsWith("theinstalla", a, StringComparison.Ordinal);
        Assert.NotEqual(a, b);
        Assert.Equal(23, ClientIds.Make("").Length);
    }

    /// <summary>Every byte of the ids' random source varies over its whole range: a GUID's fixed version and variant
    /// bits would pin some positions to a few values, and the id letters come out evenly.</summary>
    [Fact]
    public void SecureRandom_VariesInEveryByte_AndIdLettersComeOutEvenly()
    {
        var seen = new HashSet<byte>[20];
        for (int i = 0; i < seen.Length; i++)
        {
            seen[i] = [];
        }
        for (int n = 0; n < 4000; n++)
        {
            var bytes = SecureRandom.Bytes(20);
            for (int i = 0; i < bytes.Length; i++)
            {
                seen[i].Add(bytes[i]);
            }
        }
        // In 4000 draws an even byte misses any given value with a chance of about 1 in 6 million,
        // so 240 of 256 is a loose bound. Four fixed bits would leave only 16 values.
        Assert.All(seen, s => Assert.True(s.Count > 240, $"a byte position took only {s.Count} values"));

        var counts = new Dictionary<char, int>();
        for (int n = 0; n < 3000; n++)
        {
            // Skips the x taken from the installation id and counts the other 22 places, 3000 x 22
            // = 66,000 in all.
            foreach (var c in ClientIds.Make("x")[1..])
            {
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        // 66,000 letters over 36: about 1,833 each; a skewed mapping would push the first few far above.
        Assert.Equal(36, counts.Count);
        // Chance alone moves a count by about 42 (one standard deviation), so evenly drawn letters
        // stay well inside these bounds.
        Assert.InRange(counts.Values.Max(), 1500, 2200);
        Assert.InRange(counts.Values.Min(), 1500, 2200);
    }
}
