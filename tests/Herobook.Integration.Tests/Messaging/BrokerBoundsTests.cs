/*
 * Exercises the embedded MQTT broker's limits over real loopback connections: packet size,
 * connection count, keep-alive, per-session queues, session count, session expiry and retained
 * messages. Each test starts its own broker on a free port, usually with one limit tightened
 * through BrokerLimits, drives it with raw sockets or MQTTnet clients, then checks the broker's
 * counters and what the clients saw. Broker state changes on other threads, so most counters are
 * polled through WaitUntilAsync before anything that depends on them.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Herobook.Messaging.Mqtt;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>Memory is measured here, so nothing else runs beside these tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryCollection
{
    public const string Name = "memory";
}

/// <summary>
/// Joining the collection is what turns parallel running off for this class; without it,
/// allocations by other tests would land in the heap and working-set figures.
/// </summary>
[Collection(MemoryCollection.Name)]
public class BrokerBoundsTests
{
    /// <summary>
    /// The deadline for WaitUntilAsync. Tests that wait for a broker timer need that timer well
    /// below it, such as the two-second session expiry.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    /// <summary>A raw connection that says it sends a CONNECT of 256 MB and then sends zeros: MQTTnet alone
    /// allocates the whole 256 MB for each at once, before any login.</summary>
    private static async Task<Socket> OversizedConnectAsync(int port)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await s.ConnectAsync("127.0.0.1", port);
        // 0x10 is the CONNECT packet type. The next four bytes are the length, seven bits each
        // with the lowest group first: FF FF FF 7F gives 28 one bits, or 268,435,455 bytes, the
        // largest length MQTT can express.
        await s.SendAsync(new byte[] { 0x10, 0xFF, 0xFF, 0xFF, 0x7F });
        // The broker may close as soon as it has read the length, so this send can hit a dead
        // connection. That is an expected outcome, and the caller finds out about the close by
        // reading.
        try
        {
            await s.SendAsync(new byte[64 * 1024]);
        }
        catch (SocketException)
        {
            // Closed by the broker already.
        }
        return s;
    }

    /// <summary>True when the broker closed the connection: a read ends or fails instead of waiting.</summary>
    private static async Task<bool> ClosedByBrokerAsync(Socket s, TimeSpan within)
    {
        // One timer covers the whole loop, so a broker that keeps sending data without closing
        // still runs out of time.
        using var timeout = new CancellationTokenSource(within);
        var buffer = new byte[4096];
        try
        {
            // Data that arrives is thrown away. A read of zero bytes is an orderly close, a
            // SocketException is a reset, and both count as closed.
            while (await s.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
            }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Connects an MQTT 5 client that the caller must dispose. An empty id leaves the client id to
    /// the options builder. With persistent set, the client resumes any session under its id and
    /// asks for it to be kept 600 seconds after a disconnect, which the offline-queue tests rely
    /// on.
    /// </summary>
    private static async Task<IMqttClient> ConnectRawAsync(int port, string id = "", bool persistent = false, ushort keepAlive = 15)
    {
        var c = new MqttClientFactory().CreateMqttClient();
        var b = new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(keepAlive)).WithTimeout(TimeSpan.FromSeconds(5));
        if (id.Length > 0)
        {
            b = b.WithClientId(id);
        }
        if (persistent)
        {
            b = b.WithCleanStart(false).WithSessionExpiryInterval(600);
        }
        await c.ConnectAsync(b.Build());
        return c;
    }

    /// <summary>
    /// Polls every 20 ms. The condition is tested before the clock, so it runs at least once, but a
    /// condition that itself hangs is not cut short. The text in what becomes the start of the
    /// timeout message.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!await condition())
        {
            if (sw.Elapsed > Soon)
            {
                throw new TimeoutException(what + " did not happen in " + Soon);
            }
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task TwelveConnectsClaiming256MB_AreClosedBeforeTheirBodies_AndMemoryStaysFlat()
    {
        int port = MqttPlayer.FreePort();
        var log = new MemoryLog();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", log);
        Assert.NotNull(broker);
        // Garbage left from starting the broker is collected first; otherwise its later release
        // would lower the growth figure and hide real allocations.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long heapBefore = GC.GetTotalMemory(true);
        long setBefore = Process.GetCurrentProcess().WorkingSet64;

        var sockets = new List<Socket>();
        for (int i = 0; i < 12; i++)
        {
            sockets.Add(await OversizedConnectAsync(port));
        }
        // Unbounded, each would wait 10 s for the rest of its 256 MB with the buffer already allocated.
        foreach (var s in sockets)
        {
            Assert.True(await ClosedByBrokerAsync(s, TimeSpan.FromSeconds(5)), "the broker kept an oversized CONNECT open");
        }
        // Measured before the sockets are disposed and without forcing a collection, so that
        // buffers tied to the connections still count.
        long heapGrowth = GC.GetTotalMemory(false) - heapBefore;
        long setGrowth = Process.GetCurrentProcess().WorkingSet64 - setBefore;
        foreach (var s in sockets)
        {
            s.Dispose();
        }
        // 64L << 20 is 67,108,864 bytes, so a single 256 MB buffer would break the heap bound. The
        // working set gets twice that room because it also covers memory outside the managed heap.
        Assert.True(heapGrowth < 64L << 20, $"the heap grew by {heapGrowth >> 20} MB");
        Assert.True(setGrowth < 128L << 20, $"the working set grew by {setGrowth >> 20} MB");
        Assert.Contains(log.Lines, l => l.Contains("over the 131072 allowed", StringComparison.Ordinal));

        // A packet just under the limit still goes through, and the broker still serves.
        using var client = await ConnectRawAsync(port);
        // The 100 bytes held back leave room for the packet's header, its 23-character topic and
        // its packet id, which count towards the packet size along with the payload.
        var result = await client.PublishAsync(new MqttApplicationMessageBuilder().WithTopic("herobook/test/rooms/big")
            .WithPayload(new byte[BrokerLimits.Default.MaxPacketBytes - 100]).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        // This reason code is a successful acknowledgement: the broker took in the whole packet
        // and found nobody subscribed to the topic.
        Assert.Equal(MqttClientPublishReasonCode.NoMatchingSubscribers, result.ReasonCode);
        await WaitUntilAsync(() => Task.FromResult(broker!.OpenConnections == 1), "only the one client left open");
    }

    [Fact]
    public async Task ConnectionsBeyondTheCap_AreClosedAtOnce_AndSilentOnesAtTheConnectTimeout()
    {
        int port = MqttPlayer.FreePort();
        // Four places make the cap cheap to reach, and three seconds keeps the wait for silent
        // connections short.
        var limits = new BrokerLimits { MaxConnections = 4, ConnectTimeout = TimeSpan.FromSeconds(3) };
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog(), limits);
        Assert.NotNull(broker);
        var silent = new List<Socket>();
        for (int i = 0; i < 4; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await s.ConnectAsync("127.0.0.1", port);
            silent.Add(s);
        }
        // A TCP connect can complete before the broker has accepted and counted the socket.
        // Waiting for the count of four ensures that the next connection really is the one beyond
        // the cap.
        await WaitUntilAsync(() => Task.FromResult(broker!.OpenConnections == 4), "four connections open");
        using (var fifth = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            await fifth.ConnectAsync("127.0.0.1", port);
            Assert.True(await ClosedByBrokerAsync(fifth, TimeSpan.FromSeconds(5)), "a fifth connection was kept");
        }
        // Nothing sent: each is closed once the connect timeout has passed, and the places are free again.
        foreach (var s in silent)
        {
            Assert.True(await ClosedByBrokerAsync(s, TimeSpan.FromSeconds(10)), "a silent connection was kept");
            s.Dispose();
        }
        await WaitUntilAsync(() => Task.FromResult(broker!.OpenConnections == 0), "the silent connections closed");
        // A full MQTT login, not just a TCP connect, shows that the freed places are usable.
        using var client = await ConnectRawAsync(port);
        Assert.True(client.IsConnected);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(301, false)]
    [InlineData(1, true)]
    [InlineData(300, true)]
    public async Task AKeepAlive_OfNoneOrOverFiveMinutes_IsRefused(ushort seconds, bool accepted)
    {
        // The cases sit on both edges of the accepted range: 1 and 300 seconds pass, 301 is one
        // too many, and 0 is MQTT's way of switching keep-alive off. The refusal is read from the
        // returned result code.
        int port = MqttPlayer.FreePort();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog());
        using var c = new MqttClientFactory().CreateMqttClient();
        var result = await c.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(seconds)).Build());
        Assert.Equal(accepted ? MqttClientConnectResultCode.Success : MqttClientConnectResultCode.ImplementationSpecificError, result.ResultCode);
    }

    /// <summary>
    /// This has to stay a computed property: static fields initialise in textual order, so a field
    /// here would read Size while it is still zero. Each row tightens one bound and leaves the
    /// others at their defaults, which must be loose enough not to act first. For example, 10 *
    /// Size bytes has room for exactly ten messages.
    /// </summary>
    public static TheoryData<string, BrokerLimits, int> QueueBounds => new()
    {
        // 30 messages of 100 bytes for an offline session; which bound stops them, and how many are kept.
        { "messages", new BrokerLimits { SessionMessages = 12 }, 12 },
        { "bytes of one session", new BrokerLimits { SessionBytes = 10 * Size }, 10 },
        { "bytes of all sessions", new BrokerLimits { AllSessionsBytes = 8 * Size }, 8 },
    };

    /// <summary>
    /// The topic is plain ASCII, so its 25 characters are also 25 bytes, and one test message
    /// counts as the overhead plus 125.
    /// </summary>
    private const string QueueTopic = "herobook/test/rooms/queue";

    /// <summary>What one test message counts for: its payload, its topic and the fixed overhead.</summary>
    private static readonly long Size = QueueBudget.Overhead + 100 + QueueTopic.Length;

    [Theory]
    [MemberData(nameof(QueueBounds))]
    public async Task AnOfflineSession_HoldsNoMoreThanItsBounds_GetsWhatWasKeptInOrder_AndLetsGoOnAcknowledgement(string bound, BrokerLimits limits, int kept)
    {
        int port = MqttPlayer.FreePort();
        var log = new MemoryLog();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", log, limits);
        Assert.NotNull(broker);
        const string topic = QueueTopic;
        using (var away = await ConnectRawAsync(port, "away", persistent: true))
        {
            // Asked for QoS 0; the broker still delivers at QoS 1, so what it holds is let go by acknowledgements.
            await away.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(topic).Build());
            // Only the connection ends here. The session and its subscription stay, so messages
            // published from now on queue up for it.
            await away.DisconnectAsync();
        }
        using var sender = await ConnectRawAsync(port);
        for (int i = 0; i < 30; i++)
        {
            var payload = new byte[100];
            // The first byte numbers the message, which later shows both which messages were kept
            // and in what order.
            payload[0] = (byte)i;
            await sender.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(payload)
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        }
        // With the 12-message bound this expects 12 held messages of Size bytes each, and the next
        // check expects the other 18 to have been dropped.
        Assert.True((kept, kept * Size) == broker!.HeldFor("away"), $"the bound on {bound} kept {broker.HeldFor("away")}");
        Assert.Equal(30 - kept, broker.DroppedCount);
        Assert.Contains(log.Lines, l => l.Contains("dropped 1 message", StringComparison.Ordinal));

        var got = new List<int>();
        using var back = new MqttClientFactory().CreateMqttClient();
        // Attached before connecting, because the broker can start delivering the queue as soon as
        // the session resumes. The handler runs on another thread, hence the lock around the list.
        back.ApplicationMessageReceivedAsync += e =>
        {
            lock (got)
            {
                got.Add(e.ApplicationMessage.Payload.FirstSpan[0]);
            }
            return Task.CompletedTask;
        };
        await back.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500)
            .WithClientId("away").WithCleanStart(false).WithSessionExpiryInterval(600).Build());
        // The client acknowledges a message after its handler has run, so once nothing is held the
        // list is complete.
        await WaitUntilAsync(() => Task.FromResult(broker.HeldFor("away").Messages == 0), "the kept messages acknowledged");
        lock (got)
        {
            // The kept numbers run from 0 upwards, so a full queue turns away the newest messages
            // and keeps the oldest.
            Assert.Equal(Enumerable.Range(0, kept), got);
        }
        Assert.Equal(0, broker.HeldBytes);
    }

    [Fact]
    public async Task NewIdsBeyondTheSessionCap_AreRefused_AndAKeptSessionComesBack()
    {
        int port = MqttPlayer.FreePort();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog(), new BrokerLimits { MaxSessions = 3 });
        Assert.NotNull(broker);
        // The three sessions are all offline afterwards, yet they still fill the cap of three.
        foreach (var id in new[] { "one", "two", "three" })
        {
            using var c = await ConnectRawAsync(port, id, persistent: true);
            await c.DisconnectAsync();
        }
        using var fourth = new MqttClientFactory().CreateMqttClient();
        var refused = await fourth.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500)
            .WithClientId("four").Build());
        Assert.Equal(MqttClientConnectResultCode.QuotaExceeded, refused.ResultCode);
        // The id already has a session, so coming back takes no new place even though the cap is
        // reached.
        using var back = await ConnectRawAsync(port, "two", persistent: true);
        Assert.True(back.IsConnected);
    }

    [Fact]
    public async Task OfflineSessions_Expire_AndWhatTheyHeldGoesWithThem()
    {
        int port = MqttPlayer.FreePort();
        // The broker's two seconds win over the 600 that the clients ask for. The sweep runs often
        // so that removal follows soon after expiry.
        var limits = new BrokerLimits { SessionExpiry = TimeSpan.FromSeconds(2), ExpirySweep = TimeSpan.FromMilliseconds(100) };
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog(), limits);
        Assert.NotNull(broker);
        // This client stays connected throughout, which keeps its session from expiring. It has no
        // subscription, so it adds nothing to the held bytes.
        using var stays = await ConnectRawAsync(port, "stays", persistent: true);
        foreach (var id in new[] { "gone1", "gone2" })
        {
            using var c = await ConnectRawAsync(port, id, persistent: true);
            await c.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(QueueTopic, MqttQualityOfServiceLevel.AtLeastOnce).Build());
            await c.DisconnectAsync();
        }
        await stays.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(QueueTopic).WithPayload(new byte[100])
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        // One message is held once for each of the two offline subscribers. This has to be read
        // before their two seconds are up.
        Assert.Equal(2 * Size, broker!.HeldBytes);

        await WaitUntilAsync(async () => (await broker.SessionIdsAsync()).SequenceEqual(["stays"]), "the offline sessions expired");
        Assert.Equal(0, broker.HeldBytes);
        Assert.True(stays.IsConnected);
    }

    [Fact]
    public async Task ARetainedMessage_IsDeliveredToWhoListensNow_AndKeptForNobody()
    {
        int port = MqttPlayer.FreePort();
        await using var broker = await EmbeddedBroker.TryStartAsync(port, false, "", new MemoryLog());
        Assert.NotNull(broker);
        const string topic = "herobook/test/rooms/tavern";
        var now = new List<string>();
        using var listening = await ConnectRawAsync(port);
        listening.ApplicationMessageReceivedAsync += e =>
        {
            lock (now)
            {
                // The prefix records the retain flag as it was delivered, so the final comparison
                // also proves that the flag did not reach the listener.
                now.Add((e.ApplicationMessage.Retain ? "retained " : "") + e.ApplicationMessage.ConvertPayloadToString());
            }
            return Task.CompletedTask;
        };
        await listening.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce).Build());
        using var faker = await ConnectRawAsync(port);
        await faker.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload("Brom: fake").WithRetainFlag()
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        await WaitUntilAsync(() => Task.FromResult(now.Count == 1), "the live delivery");

        // A later joiner that asks for retained messages gets none; a plain message after it shows it listens.
        var later = new List<string>();
        using var joiner = await ConnectRawAsync(port);
        joiner.ApplicationMessageReceivedAsync += e =>
        {
            lock (later)
            {
                later.Add(e.ApplicationMessage.ConvertPayloadToString());
            }
            return Task.CompletedTask;
        };
        // SendAtSubscribe asks for any stored message straight away, so a kept "Brom: fake" would
        // arrive ahead of the live line and fail the exact comparison below.
        await joiner.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce, retainHandling: MqttRetainHandling.SendAtSubscribe).Build());
        await faker.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload("Brom: live").WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        await WaitUntilAsync(() => Task.FromResult(later.Count >= 1), "the plain line");
        lock (later)
        {
            Assert.Equal(["Brom: live"], later);
        }
        lock (now)
        {
            Assert.Equal(["Brom: fake", "Brom: live"], now);
        }
        // Only the first of the two publishes carried the retain flag.
        Assert.Equal(1, broker!.RetainClearedCount);
    }
}
