/*
 * Runs whole player apps against live brokers on the loopback address and checks which other
 * players each app lists in its room. A test picks a port, has a broker on it (its own, Mosquitto,
 * or one hosted by an app), builds players, joins rooms and then waits in MqttPlayer.Until or
 * MqttPlayer.For. Those two loops drain the players' queues and run their timers, so a player left
 * out of the call stands still meanwhile. Two tests put a HoldingProxy between one player and the
 * broker, to break that player's connection without the app leaving the room.
 */
using System.Diagnostics;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>Who is in a room, over real brokers: announcements, answers, leaves and last wills.</summary>
public class MqttPresenceTests
{
    /// <summary>
    /// A ceiling, not a delay: Until returns once its condition holds, so the full time is spent
    /// only by a wait that fails.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    /// <summary>
    /// MqttPlayer.Embedded and MqttPlayer.At pass the same identity values for every player, so
    /// each player gets a copy of the settings with its own id. An app does not list an
    /// announcement made under its own id, as the last test here checks.
    /// </summary>
    private static MessagingSettings Named(MessagingSettings s, string id) => s with { InstallationId = id };

    [Theory]
    [InlineData("embedded")]
    [InlineData("mosquitto")]
    public async Task TwoPlayers_ListEachOther_AndAKilledConnection_LeavesTheListByItsLastWill(string brokerKind)
    {
        using var folder = new TempFolder();
        int port = MqttPlayer.FreePort();
        using var mosquitto = brokerKind == "mosquitto" && Mosquitto.Available()
            ? Mosquitto.Start(folder, port, $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n")
            : null;
        // The variable is null in the embedded case too; without this return, a machine lacking
        // Mosquitto would run that case a second time.
        if (brokerKind == "mosquitto" && mosquitto is null)
        {
            return;
        }
        // On the embedded broker Mara's window hosts it, as the first window on a machine does.
        await using var mara = new MqttPlayer("Mara", Named(mosquitto is null ? MqttPlayer.Embedded(port) : MqttPlayer.At(port), "mara-install"));
        mara.Join("tavern");
        MqttPlayer.Until(() => mara.Lines.Count == 1 && mara.MembersLine == "Nobody else here yet", Soon, mara);
        if (mosquitto is null)
        {
            Assert.NotNull(mara.Client.HostedBroker);
        }

        // Brom alone goes through the proxy, so cutting it ends his connection and leaves Mara's
        // whole. In the embedded case the broker is up only once Mara has joined, hence the wait
        // above.
        await using var proxy = HoldingProxy.Start(port);
        await using var brom = new MqttPlayer("Brom", Named(MqttPlayer.At(proxy.Port), "brom-install"));
        brom.Join("tavern");
        MqttPlayer.Until(() => mara.Members.SequenceEqual(["Brom"]) && brom.Members.SequenceEqual(["Mara"]), Soon, mara, brom);
        Assert.Equal("With you (1): Brom", mara.MembersLine);
        Assert.Equal("With you (1): Mara", brom.MembersLine);
        MqttPlayer.For(TimeSpan.FromMilliseconds(200), mara, brom);
        // Presence travels beside the room, never in it.
        Assert.Equal(["Connection successful: Mara", "Connection successful: Brom"], mara.Lines);
        Assert.Equal(["Connection successful: Brom"], brom.Lines);

        var sw = Stopwatch.StartNew();
        proxy.Cut();
        // Only Mara is pumped, so nothing waiting in Brom's queue can be what takes him off her
        // list.
        MqttPlayer.Until(() => mara.Members.Count == 0, TimeSpan.FromSeconds(5), mara);
        Assert.InRange(sw.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal("Nobody else here yet", mara.MembersLine);
        Assert.DoesNotContain("Brom: Out", mara.Lines);
        Assert.Empty(mara.Log.Errors);
    }

    [Fact]
    public async Task Leaving_TakesThePlayerOffTheList_AndAJoinerAfterThemSeesOnlyWhoStayed()
    {
        int port = MqttPlayer.FreePort();
        await using var mara = new MqttPlayer("Mara", Named(MqttPlayer.Embedded(port), "mara-install"));
        await using var brom = new MqttPlayer("Brom", Named(MqttPlayer.Embedded(port), "brom-install"));
        await using var cleo = new MqttPlayer("Cleo", Named(MqttPlayer.Embedded(port), "cleo-install"));
        mara.Join("tavern");
        // Mara's own line shows that she is connected, so her app hosts the broker before Brom
        // tries the port.
        MqttPlayer.Until(() => mara.Lines.Count == 1, Soon, mara);
        brom.Join("tavern");
        MqttPlayer.Until(() => mara.Members.Count == 1 && brom.Members.Count == 1, Soon, mara, brom);

        // The Leave button: "Out" to the room, off the lists, and the prompt again.
        brom.Gm.LeaveRoom();
        // The list and the line travel on different topics and may land in either order, so both
        // are awaited.
        MqttPlayer.Until(() => mara.Members.Count == 0 && mara.Lines[^1] == "Brom: Out", Soon, mara, brom);
        Assert.True(brom.Gm.CanvasCrearChat.ActiveSelf);

        cleo.Join("tavern");
        MqttPlayer.Until(() => cleo.Members.SequenceEqual(["Mara"]) && mara.Members.SequenceEqual(["Cleo"]), Soon, mara, brom, cleo);
        // Brom is still pumped: if his app answered Cleo after leaving, his name would reach her
        // list now.
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom, cleo);
        Assert.Equal(["Mara"], cleo.Members);
        Assert.Empty(brom.Members);
        Assert.Empty(mara.Log.Errors.Concat(brom.Log.Errors).Concat(cleo.Log.Errors));
    }

    [Fact]
    public async Task ABrokerRestart_RebuildsTheLists_FromWhoIsStillThere()
    {
        int port = MqttPlayer.FreePort();
        var log = new MemoryLog();
        var broker = await EmbeddedBroker.TryStartAsync(port, false, "", log);
        Assert.NotNull(broker);
        await using var mara = new MqttPlayer("Mara", Named(MqttPlayer.At(port), "mara-install"));
        await using var brom = new MqttPlayer("Brom", Named(MqttPlayer.At(port), "brom-install"));
        var proxy = HoldingProxy.Start(port);
        await using var cleo = new MqttPlayer("Cleo", Named(MqttPlayer.At(proxy.Port), "cleo-install"));
        mara.Join("tavern");
        brom.Join("tavern");
        cleo.Join("tavern");
        MqttPlayer.Until(() => mara.Members.Count == 2 && brom.Members.Count == 2 && cleo.Members.Count == 2, Soon, mara, brom, cleo);

        // The broker goes, and Cleo's window with it: no will is left to tell of her.
        await broker!.DisposeAsync();
        // The order matters: with the broker still running, losing the proxy would make it send
        // Cleo's last will, and the lists would shrink for that reason instead.
        await proxy.DisposeAsync();
        // Both apps must notice the loss before a new broker takes the port, so that what follows
        // is a real reconnection.
        MqttPlayer.Until(() => !mara.Client.IsConnected && !brom.Client.IsConnected, Soon, mara, brom);
        broker = await EmbeddedBroker.TryStartAsync(port, false, "", log);
        Assert.NotNull(broker);
        await using (broker)
        {
            // Each list held two names before the restart, so it matches only after Cleo has gone
            // from it.
            MqttPlayer.Until(() => mara.Members.SequenceEqual(["Brom"]) && brom.Members.SequenceEqual(["Mara"]), Soon, mara, brom);
        }
    }

    [Fact]
    public async Task RetainedOrForeignPresence_ListsNobody_AndARoomNamedLikeThePresenceTopicIsJustARoom()
    {
        if (!Mosquitto.Available())
        {
            return;
        }
        using var folder = new TempFolder();
        int port = MqttPlayer.FreePort();
        using var mosquitto = Mosquitto.Start(folder, port, $"listener {port} 127.0.0.1\nallow_anonymous true\npersistence false\n");
        using var raw = new MqttClientFactory().CreateMqttClient();
        // User properties, which carry the kind and the sender, exist only from MQTT 5 on.
        await raw.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build());
        async Task Announce(string topic, string kind, string sender, string name, bool retain)
        {
            var b = new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(name).WithRetainFlag(retain)
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
                .WithUserProperty(MqttMessagingClient.PresenceProperty, System.Text.Encoding.UTF8.GetBytes(kind).AsMemory());
            if (sender.Length > 0)
            {
                b = b.WithUserProperty(MqttMessagingClient.SenderProperty, System.Text.Encoding.UTF8.GetBytes(sender).AsMemory());
            }
            await raw.PublishAsync(b.Build());
        }
        string presence = Topics.For(Topics.PresenceRoot("test"), "tavern");
        // Kept by the broker from before anyone came: never a member now.
        await Announce(presence, PresenceKind.Here, "ghost", "Ghost", retain: true);

        await using var mara = new MqttPlayer("Mara", Named(MqttPlayer.At(port), "mara-install"));
        await using var brom = new MqttPlayer("Brom", Named(MqttPlayer.At(port), "brom-install"));
        mara.Join("tavern");
        // A room whose name spells the presence topic's levels is a room of its own.
        brom.Join("../presence/tavern");
        MqttPlayer.Until(() => mara.MembersLine == "Nobody else here yet" && brom.MembersLine == "Nobody else here yet", Soon, mara, brom);
        // The first three must list nobody: one has no sender, one is an arrival sent to the Gone
        // topic, and one bears Mara's own id. Mallory's goes last, so that name on the list shows
        // the earlier ones on the presence topic have been handled.
        await Announce(presence, PresenceKind.Here, "", "No id", retain: false);
        await Announce(Topics.Gone("test"), PresenceKind.Here, "stranger", "Not a leave", retain: false);
        await Announce(presence, PresenceKind.Here, "mara-install", "Mara's twin", retain: false);
        await Announce(presence, PresenceKind.Here, "stranger", "Mallory", retain: false);
        MqttPlayer.Until(() => mara.Members.Count > 0, Soon, mara, brom);
        // The message on the Gone topic has no fixed order against Mallory's, so it gets time of
        // its own to do harm.
        MqttPlayer.For(TimeSpan.FromMilliseconds(300), mara, brom);
        Assert.Equal(["Mallory"], mara.Members);
        Assert.Empty(brom.Members);
        Assert.Equal(["Connection successful: Mara"], mara.Lines);
    }
}
