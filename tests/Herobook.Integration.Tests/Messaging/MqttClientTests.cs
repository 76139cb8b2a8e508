/*
 * Tests the MQTT client's promises on the embedded broker and on Mosquitto: who a line came from,
 * what retained messages may do, in which order lines arrive, and how many may be under way at
 * once. Players act through MqttPlayer, while RawAsync gives a bare MQTT client that can read or
 * send what a player would not. Each test starts from a free port, and most wait for joining lines
 * before sending, so that subscriptions stand and line counts are known. Where something must not
 * happen, MqttPlayer.For lets time pass before the check.
 */
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Packets;
using MQTTnet.Protocol;

namespace Herobook.Integration.Tests.Messaging;

public class MqttClientTests
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    /// <summary>
    /// The topic behind the room "tavern", for the bare clients. It is built with Topics so that
    /// they meet the players on the same one.
    /// </summary>
    private static readonly string Tavern = Topics.For(Topics.Root("test"), "tavern");

    private static MessagingSettings As(MessagingSettings s, string installation) => s with { InstallationId = installation };

    /// <summary>Every message that reaches the client's listeners, as the chat room gets it.</summary>
    private static List<ChannelMessage> Heard(MqttPlayer p)
    {
        // The list is returned empty and grows as events arrive, so call this before joining.
        // Events without a message, such as a change of status, are passed over.
        var heard = new List<ChannelMessage>();
        p.Client.AddListener(e =>
        {
            if (e.Message is { } m)
            {
                heard.Add(m);
            }
        });
        return heard;
    }

    /// <summary>
    /// A connected client with none of the chat client's own rules. It asks for MQTT 5 because user
    /// properties, which carry the sender, do not exist in earlier versions. The caller disposes
    /// it.
    /// </summary>
    private static async Task<IMqttClient> RawAsync(int port)
    {
        var raw = new MqttClientFactory().CreateMqttClient();
        await raw.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        return raw;
    }

    [Fact]
    public async Task TheSendersInstallationId_TravelsBesideTheLine_NeverInIt()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", As(MqttPlayer.Embedded(port), "mara-install-1"));
        await using var brom = new MqttPlayer("Brom", As(MqttPlayer.Embedded(port), "brom-install-2"));
        var heard = Heard(brom);
        brom.Join("tavern");
        MqttPlayer.Until(() => brom.Lines.Count == 1, Soon, brom);
        var raw = new List<MqttApplicationMessage>();
        using var spy = await RawAsync(port);
        spy.ApplicationMessageReceivedAsync += e =>
        {
            // MQTTnet raises this event on a thread of its own, so the list is locked here and
            // again where it is read.
            lock (raw)
            {
                raw.Add(e.ApplicationMessage);
            }
            return Task.CompletedTask;
        };
        // Awaited before Mara joins, so the spy sees her joining line as well as what she says.
        await spy.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(Tavern, MqttQualityOfServiceLevel.AtLeastOnce).Build());
        mara.Join("tavern");
        // Brom's second line is the news of Mara's joining.
        MqttPlayer.Until(() => brom.Lines.Count == 2, Soon, mara, brom);
        mara.Say("hello");
        MqttPlayer.Until(() => brom.Lines.Contains("Mara: hello"), Soon, mara, brom);

        var line = heard.Single(m => m.Payload == "Mara: hello");
        Assert.Equal("mara-install-1", line.Sender);
        // A member's own line, back from the broker, carries its own id too.
        Assert.Equal("brom-install-2", heard.Single(m => m.Payload == "Connection successful: Brom").Sender);
        lock (raw)
        {
            var wire = raw.Single(m => m.ConvertPayloadToString() == "Mara: hello");
            Assert.Equal("mara-install-1", wire.UserProperties.Single(p => p.Name == MqttMessagingClient.SenderProperty).ReadValueAsString());
            // Both ids contain "install", so this one word checks each payload for either of them.
            Assert.All(raw, m => Assert.DoesNotContain("install", m.ConvertPayloadToString(), StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// null sends no property at all. The accepted values run from ! to ~, so a space, a tab, a
    /// line break and an accented letter each make the whole id count as empty; it is not trimmed
    /// or repaired.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("a1f21ceeaab95adb242958711c60b9f0", "a1f21ceeaab95adb242958711c60b9f0")]
    [InlineData("~!-_.0Zz", "~!-_.0Zz")]
    [InlineData("", "")]
    [InlineData("with space", "")]
    [InlineData("tab\there", "")]
    [InlineData("Café", "")]
    [InlineData("line\nbreak", "")]
    public async Task ASenderFromThePeer_IsTakenOnlyWhenShortPrintableAscii(string? sent, string taken)
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        var heard = Heard(mara);
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        using var raw = await RawAsync(port);
        // Besides the case's own id, each run sends one that is a character too long and one of
        // exactly the greatest length, to pin both sides of the limit.
        foreach (var (text, id) in new[] { ("Brom: first", sent), ("Brom: long", new string('x', SenderIds.MaxLength + 1)), ("Brom: max", new string('y', SenderIds.MaxLength)) })
        {
            var b = new MqttApplicationMessageBuilder().WithTopic(Tavern).WithPayload(text).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce);
            if (id is not null)
            {
                b = b.WithUserProperty(MqttMessagingClient.SenderProperty, System.Text.Encoding.UTF8.GetBytes(id).AsMemory());
            }
            await raw.PublishAsync(b.Build());
        }
        // "Brom: max" is sent last by the same client on the same topic, so once it shows, the two
        // before it have arrived.
        MqttPlayer.Until(() => mara.Lines.Contains("Brom: max"), Soon, mara);
        Assert.Equal(taken, heard.Single(m => m.Payload == "Brom: first").Sender);
        // Single finds the line, so a refused id costs the message its sender and not its
        // delivery.
        Assert.Equal("", heard.Single(m => m.Payload == "Brom: long").Sender);
        Assert.Equal(new string('y', SenderIds.MaxLength), heard.Single(m => m.Payload == "Brom: max").Sender);
    }

    [Fact]
    public void MadeInstallationIds_Are32HexDigits_AndDiffer()
    {
        var a = SenderIds.Make();
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.NotEqual(a, SenderIds.Make());
        // A made id must pass the filter unchanged, or other members would see its owner's lines
        // without a sender.
        Assert.Equal(a, SenderIds.Clean(a));
    }

    /// <summary>A fake roll in a room and a fake summary on a master code, left retained by someone: through
    /// either broker, a joiner and an opened party table see neither, and still see what is sent now.</summary>
    [Theory]
    [InlineData("embedded")]
    [InlineData("mosquitto")]
    public async Task ARetainedFakeRollOrSummary_GreetsNoJoiner(string brokerKind)
    {
        using var folder = new TempFolder();
        int port = MqttPlayer.FreePort();
        // One of the two is set, by the kind asked for; the finally block disposes whichever it
        // is.
        Mosquitto? mosquitto = null;
        EmbeddedBroker? embedded = null;
        if (brokerKind == "mosquitto")
        {
            if (!Mosquitto.Available())
            {
                return;
            }
            mosquitto = Mosquitto.Start(folder, port, $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n");
        }
        else
        {
            embedded = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog());
        }
        try
        {
            // Shared by both openings of the table. The second finds the first one's code through
            // it, and the fake summary waits on that very code.
            using var table = new TempFolder();
            string code;
            // This table is closed before the fakes are sent, so the summary can reach the
            // reopened one only as a retained message.
            await using (var first = new MqttPlayer("Table", MqttPlayer.At(port), table))
            {
                first.Leave();
                first.Gm.AbrirMaster();
                code = first.Gm.Party.Code;
            }
            using (var faker = await RawAsync(port))
            {
                foreach (var (channel, text) in new[] { ("tavern", "Brom rolled Attack: 20 (d20: 20) CRITICAL"), (code, "AA|Ghost|18|40|40|30|+2|+2|12") })
                {
                    // The retain flag makes the broker store the message and hand it to later
                    // subscribers. At this quality of service the await ends with the broker's
                    // acknowledgement, so both fakes are in its hands before anyone joins.
                    await faker.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(Topics.For(Topics.Root("test"), channel)).WithPayload(text)
                        .WithRetainFlag().WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
                }
            }
            // The same table opened again: the same code, listened to afresh.
            await using var dm = new MqttPlayer("Table2", MqttPlayer.At(port), table);
            dm.Leave();
            dm.Gm.AbrirMaster();
            Assert.Equal(code, dm.Gm.Party.Code);
            await using var mara = new MqttPlayer("Mara", MqttPlayer.At(port));
            mara.Join("tavern");
            var status = dm.Gm.Root.Get<Herobook.Ui.Label>("masterStatus");
            // Both subscriptions now stand, and this is when a retained message would be
            // delivered.
            MqttPlayer.Until(() => mara.Lines.Count == 1 && status.Text.StartsWith("Listening", StringComparison.Ordinal), Soon, mara, dm);
            await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
            brom.Join("tavern");
            MqttPlayer.Until(() => brom.Lines.Count == 1, Soon, mara, brom, dm);
            brom.Say("a real line");
            MqttPlayer.Until(() => mara.Lines.Contains("Brom: a real line"), Soon, mara, brom, dm);
            // Gives a late fake time to show before the checks that there is none.
            MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom, dm);

            // The whole log is compared, so an additional line anywhere would fail it.
            Assert.Equal(["Connection successful: Mara", "Connection successful: Brom", "Brom: a real line"], mara.Lines);
            Assert.Empty(dm.Gm.Party.Rows);
            Assert.DoesNotContain(mara.Log.Lines, l => l.Contains("CRITICAL", StringComparison.Ordinal));
        }
        finally
        {
            mosquitto?.Dispose();
            if (embedded is not null)
            {
                await embedded.DisposeAsync();
            }
        }
    }

    /// <summary>A broker of the kind named on the port, stopped when disposed; null when mosquitto is asked for and
    /// is not installed (outside CI).</summary>
    private static async Task<RunningBroker?> BrokerAsync(string kind, TempFolder folder, int port)
    {
        // A kind other than "mosquitto" gets the embedded broker.
        if (kind == "mosquitto")
        {
            return Mosquitto.Available()
                ? new RunningBroker(Mosquitto.Start(folder, port, $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n"), null)
                : null;
        }
        return new RunningBroker(null, await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog()));
    }

    /// <summary>
    /// Lets a test hold either kind of broker in one await using. BrokerAsync passes null for the
    /// kind it did not start.
    /// </summary>
    private sealed class RunningBroker(Mosquitto? mosquitto, EmbeddedBroker? embedded) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            mosquitto?.Dispose();
            if (embedded is not null)
            {
                await embedded.DisposeAsync();
            }
        }
    }

    /// <summary>Mosquitto hands every member the lines in one order. A member's own lines come back to it through the
    /// broker, so they stand in that order too, among lines that cross them on the way.</summary>
    [Fact]
    public async Task ThroughMosquitto_LinesSentAtOnceByTwoMembers_StandInTheSameOrderInBothLogs()
    {
        // Declared before the broker, so it is disposed after it, when the process no longer needs
        // its files.
        using var folder = new TempFolder();
        int port = MqttPlayer.FreePort();
        await using var broker = await BrokerAsync("mosquitto", folder, port);
        if (broker is null)
        {
            return;
        }
        await using var mara = new MqttPlayer("Mara", MqttPlayer.At(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        brom.Join("tavern");
        // Mara joined first and so has two joining lines, her own and Brom's; Brom has only his.
        MqttPlayer.Until(() => mara.Lines.Count == 2 && brom.Lines.Count == 1, Soon, mara, brom);
        const int Each = 200;
        for (int i = 0; i < Each; i++)
        {
            mara.Say("m" + i);
            brom.Say("b" + i);
            // True for i = 0, 10, … 190, twenty times in the run; between those the lines pile up
            // unread.
            if (i % 10 == 0)
            {
                // Now and then both read what came, so lines keep crossing on the way.
                mara.Queue.Drain();
                brom.Queue.Drain();
            }
        }
        // Leaves out the joining lines, which differ between the two logs because Mara was there
        // first.
        static List<string> Said(MqttPlayer p) => [.. p.Lines.Where(l => l.StartsWith("Mara: ", StringComparison.Ordinal) || l.StartsWith("Brom: ", StringComparison.Ordinal))];
        MqttPlayer.Until(() => Said(mara).Count == 2 * Each && Said(brom).Count == 2 * Each, Soon, mara, brom);

        // How the two members' lines interleave is up to the broker, so the logs are compared with
        // each other. The next two checks then fix each member's own lines in the order they were
        // sent.
        Assert.Equal(Said(brom), Said(mara));
        Assert.Equal(Enumerable.Range(0, Each).Select(i => "Mara: m" + i), Said(mara).Where(l => l.StartsWith("Mara: ", StringComparison.Ordinal)));
        Assert.Equal(Enumerable.Range(0, Each).Select(i => "Brom: b" + i), Said(mara).Where(l => l.StartsWith("Brom: ", StringComparison.Ordinal)));
    }

    /// <summary>A line comes back to its sender only on a channel it listens to: one sent to a channel never joined,
    /// or joined and left, reaches those who listen there and is not shown to the sender.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ALineOnAChannelItDoesNotListenTo_IsNotShownToItsSender(bool joinedAndLeft)
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", MqttPlayer.Embedded(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.Embedded(port));
        var heard = Heard(mara);
        // Subscribe is called without a callback here, so a Connected status naming the channel is
        // the sign that the subscription is in place.
        var joined = new List<string>();
        mara.Client.AddListener(e =>
        {
            if (e.Status is { Category: StatusCategory.Connected } s)
            {
                joined.AddRange(s.Channels);
            }
        });
        mara.Join("tavern");
        brom.Join("cellar");
        MqttPlayer.Until(() => mara.Lines.Count == 1 && brom.Lines.Count == 1, Soon, mara, brom);
        if (joinedAndLeft)
        {
            UnsubscribeResult? left = null;
            mara.Client.Subscribe(["cellar"]);
            MqttPlayer.Until(() => joined.Contains("cellar"), Soon, mara, brom);
            mara.Client.Unsubscribe([], ["cellar"], r => left = r);
            // The line is sent only after the broker has confirmed the leaving; before that, a
            // copy could still rightly come back.
            MqttPlayer.Until(() => left is not null, Soon, mara, brom);
            Assert.False(left!.Error);
        }
        var done = new List<PublishResult>();
        mara.Client.Publish("cellar", "Mara: down here", done.Add);
        mara.Client.Publish("tavern", "Mara: up here", done.Add);
        // Brom's copy proves that the line did go out on the cellar, so its absence at Mara is not
        // just a lost message.
        MqttPlayer.Until(() => done.Count == 2 && brom.Lines.Contains("Mara: down here") && mara.Lines.Contains("Mara: up here"), Soon, mara, brom);
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom);

        Assert.All(done, r => Assert.False(r.Error));
        // Looks at what reached the listeners, not at the room's log, so a copy dropped only on
        // screen would still fail.
        Assert.DoesNotContain(heard, m => m.Channel == "cellar");
        Assert.True(heard.Single(m => m.Payload == "Mara: up here").Own);
    }

    [Fact]
    public async Task ANewLine_GoesOutAtOnceWhileTheWindowHasRoom_NoMoreThanTheWindowWait_AndCompletionsKeepOrder()
    {
        int port = MqttPlayer.FreePort();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog());
        // Only Mara goes through the proxy. Brom connects straight to the broker, so holding the
        // proxy delays none of his traffic.
        await using var proxy = HoldingProxy.Start(port);
        await using var mara = new MqttPlayer("Mara", MqttPlayer.At(proxy.Port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        brom.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 2 && brom.Lines.Count == 1, Soon, mara, brom);
        // The embedded broker leaves the client its full window, which the counts below rely on.
        Assert.Equal(MqttMessagingClient.MaxInFlight, mara.Client.Window);

        // The broker's acknowledgements are held back: what goes up now goes without waiting for them.
        proxy.Hold();
        // Mara's joining line has already passed the proxy, so publishes are counted from here.
        int before = proxy.Publishes;
        // Completions must come back on the thread that runs the test, as a screen would need.
        int uiThread = Environment.CurrentManagedThreadId;
        var completed = new List<int>();
        void Send(int i) => mara.Client.Publish("tavern", "Mara: " + i, r =>
        {
            Assert.False(r.Error);
            Assert.Equal(uiThread, Environment.CurrentManagedThreadId);
            completed.Add(i);
        });
        Send(0);
        MqttPlayer.Until(() => proxy.Publishes == before + 1, Soon, mara);
        Send(1);
        MqttPlayer.Until(() => proxy.Publishes == before + 2, Soon, mara);
        // With the two above this makes 60 sent, which has to exceed MaxInFlight for any to be
        // left waiting.
        for (int i = 2; i < 60; i++)
        {
            Send(i);
        }
        MqttPlayer.Until(() => proxy.Publishes == before + MqttMessagingClient.MaxInFlight, Soon, mara);
        // Reaching the window is not enough; this pause would reveal a publish going beyond it.
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara);
        Assert.Equal(before + MqttMessagingClient.MaxInFlight, proxy.Publishes);
        Assert.Empty(completed);

        proxy.Release();
        // Brom's 61 are the 60 lines and his own joining line, which Skip(1) leaves out below.
        MqttPlayer.Until(() => completed.Count == 60 && brom.Lines.Count == 61, Soon, mara, brom);
        Assert.Equal(Enumerable.Range(0, 60), completed);
        Assert.Equal(Enumerable.Range(0, 60).Select(i => "Mara: " + i), brom.Lines.Skip(1));
        // Every line crossed the proxy once, so none was sent again after the release.
        Assert.Equal(before + 60, proxy.Publishes);
    }

    /// <summary>
    /// The window is the smaller of what the broker announces and MaxInFlight: 7 stays 7, while 100
    /// is cut to the client's own limit. With nothing configured, Mosquitto gives 20.
    /// </summary>
    [Theory]
    [InlineData("", 20)]
    [InlineData("max_inflight_messages 7\n", 7)]
    [InlineData("max_inflight_messages 100\n", MqttMessagingClient.MaxInFlight)]
    public async Task ThroughMosquitto_TheWindowIsItsReceiveMaximumAtMost_AndABurstArrivesWholeInOrder(string extra, int window)
    {
        if (!Mosquitto.Available())
        {
            return;
        }
        using var folder = new TempFolder();
        int port = MqttPlayer.FreePort();
        using var broker = Mosquitto.Start(folder, port, $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n" + extra);
        await using var mara = new MqttPlayer("Mara", MqttPlayer.At(port));
        await using var brom = new MqttPlayer("Brom", MqttPlayer.At(port));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        brom.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 2 && brom.Lines.Count == 1, Soon, mara, brom);
        Assert.Equal(window, mara.Client.Window);
        // Many times the window, and within what the room log keeps on screen.
        const int Burst = 300;
        var completed = new List<int>();
        for (int i = 0; i < Burst; i++)
        {
            // The callback runs later, and a for loop has one i for all its rounds, so without
            // this copy the callbacks would report whatever i had become by then. A failed publish
            // adds -1, which breaks the comparison with 0 to 299.
            int n = i;
            mara.Client.Publish("tavern", "Mara: " + i, r => completed.Add(r.Error ? -1 : n));
        }
        // Completion tells that the broker took a line, not that Brom has it, so both counts are
        // awaited.
        MqttPlayer.Until(() => completed.Count == Burst && brom.Lines.Count(l => l.StartsWith("Mara: ", StringComparison.Ordinal)) == Burst, Soon, mara, brom);
        Assert.Equal(Enumerable.Range(0, Burst), completed);
        Assert.Equal(Enumerable.Range(0, Burst).Select(i => "Mara: " + i), brom.Lines.Where(l => l.StartsWith("Mara: ", StringComparison.Ordinal)));
    }
}
