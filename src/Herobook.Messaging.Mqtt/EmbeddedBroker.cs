using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Herobook.Messaging.Mqtt;

/// <summary>An MQTT broker inside the app, so players on one machine (or, with Host=lan, one network) need
/// nothing else. Only one process can listen on the port: the others connect to it, and one of them takes over
/// when it goes. What it accepts is bounded (see <see cref="BrokerLimits"/>), and it never keeps a retained
/// message: one would greet every later joiner as if it were new.</summary>
public sealed class EmbeddedBroker : IAsyncDisposable
{
    private readonly MqttServer server;
    private readonly BoundedTcpAdapter tcp;
    private readonly BrokerLimits limits;
    private readonly QueueBudget budget;
    private readonly ILogger log;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim sweeping = new(1, 1);
    private Task? sweeper;
    private long dropped;
    private long retainCleared;

    private EmbeddedBroker(MqttServer server, BoundedTcpAdapter tcp, BrokerLimits limits, ILogger log, int port)
    {
        this.server = server;
        this.tcp = tcp;
        this.limits = limits;
        this.log = log;
        budget = new QueueBudget(limits);
        Port = port;
    }

    public int Port { get; }

    public BrokerLimits Limits => limits;

    /// <summary>Starts a broker on the port, or returns null when something already listens there.
    /// On the local network every client from another machine must give the password.</summary>
    public static async Task<EmbeddedBroker?> TryStartAsync(int port, bool lan, string password, ILogger log, BrokerLimits? limits = null)
    {
        limits ??= BrokerLimits.Default;
        if (lan && password.Length == 0)
        {
            log.LogWarning("Messaging:Host=lan needs Messaging:PublishKey as the broker's password; the broker stays on this machine");
            lan = false;
        }
        var options = new MqttServerOptionsBuilder()
            .WithPersistentSessions(true)
            // Bounds the wait for a CONNECT (and a goodbye) on one connection.
            .WithDefaultCommunicationTimeout(limits.ConnectTimeout)
            // The budget refuses first; this only backs it, and a drop here never leaves the message half held.
            .WithMaxPendingMessagesPerClient(limits.SessionMessages + 1)
            .WithPendingMessagesOverflowStrategy(MqttPendingMessagesOverflowStrategy.DropNewMessage)
            .Build();
        var tcp = new BoundedTcpAdapter(lan ? IPAddress.Any : IPAddress.Loopback, port, limits, log);
        var server = new MqttServerFactory().CreateMqttServer(options, [tcp]);
        var broker = new EmbeddedBroker(server, tcp, limits, log, port);
        broker.Wire(lan, password);
        try
        {
            await server.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or InvalidOperationException)
        {
            server.Dispose();
            return null;
        }
        broker.sweeper = Task.Run(broker.SweepLoopAsync);
        log.LogInformation("Hosting the embedded broker on {Address}:{Port}", lan ? "every interface" : "127.0.0.1", port);
        return broker;
    }

    private void Wire(bool lan, string password)
    {
        server.ValidatingConnectionAsync += e => ValidateAsync(e, lan, password);
        server.InterceptingPublishAsync += e =>
        {
            var m = e.ApplicationMessage;
            if (m.Retain)
            {
                // Delivered to who listens now, like any line, and never kept for who comes later.
                m.Retain = false;
                long n = Interlocked.Increment(ref retainCleared);
                if (n == 1 || n % 1000 == 0)
                {
                    log.LogWarning("The broker does not keep retained messages; {Count} delivered as plain ones (the latest from {Client})", n, e.ClientId);
                }
            }
            // Everything goes out at QoS 1, so everything held for a session is let go by its acknowledgement.
            if (m.QualityOfServiceLevel == MqttQualityOfServiceLevel.AtMostOnce)
            {
                m.QualityOfServiceLevel = MqttQualityOfServiceLevel.AtLeastOnce;
            }
            return Task.CompletedTask;
        };
        server.InterceptingSubscriptionAsync += e =>
        {
            // MQTTnet grants what the reason code says.
            if (e.Response.ReasonCode <= MqttSubscribeReasonCode.GrantedQoS2)
            {
                e.TopicFilter.QualityOfServiceLevel = MqttQualityOfServiceLevel.AtLeastOnce;
                e.Response.ReasonCode = MqttSubscribeReasonCode.GrantedQoS1;
            }
            return Task.CompletedTask;
        };
        server.InterceptingClientEnqueueAsync += e =>
        {
            var m = e.ApplicationMessage;
            if (!budget.TryTake(e.ReceiverClientId, QueueBudget.SizeOf(m.Topic, m.Payload.Length, m.UserProperties)))
            {
                e.AcceptEnqueue = false;
                Dropped(e.ReceiverClientId);
            }
            return Task.CompletedTask;
        };
        server.ApplicationMessageEnqueuedOrDroppedAsync += e =>
        {
            if (e.IsDropped)
            {
                var m = e.ApplicationMessage;
                budget.Release(e.ReceiverClientId, QueueBudget.SizeOf(m.Topic, m.Payload.Length, m.UserProperties));
                Dropped(e.ReceiverClientId);
            }
            return Task.CompletedTask;
        };
        server.ClientAcknowledgedPublishPacketAsync += e =>
        {
            var p = e.PublishPacket;
            budget.Release(e.ClientId, QueueBudget.SizeOf(p.Topic, p.Payload.Length, p.UserProperties));
            return Task.CompletedTask;
        };
        server.SessionDeletedAsync += e =>
        {
            budget.Forget(e.Id);
            return Task.CompletedTask;
        };
    }

    private async Task ValidateAsync(ValidatingConnectionEventArgs e, bool lan, string password)
    {
        if (lan && !IsLoopback(e.RemoteEndPoint) && e.Password != password)
        {
            e.ReasonCode = MqttConnectReasonCode.BadUserNameOrPassword;
            log.LogWarning("Refused a broker connection from {Endpoint}: wrong password", e.RemoteEndPoint);
            return;
        }
        if (e.KeepAlivePeriod is not { } keepAlive || keepAlive == 0 || keepAlive > limits.MaxKeepAlive.TotalSeconds)
        {
            e.ReasonCode = MqttConnectReasonCode.ImplementationSpecificError;
            e.ReasonString = $"keep-alive must be 1 to {limits.MaxKeepAlive.TotalSeconds:0} seconds";
            log.LogWarning("Refused a broker connection from {Endpoint}: keep-alive {KeepAlive} s", e.RemoteEndPoint, e.KeepAlivePeriod);
            return;
        }
        var sessions = await server.GetSessionsAsync().ConfigureAwait(false);
        if (sessions.Count >= limits.MaxSessions && !sessions.Any(s => s.Id == e.ClientId))
        {
            await SweepAsync().ConfigureAwait(false);
            sessions = await server.GetSessionsAsync().ConfigureAwait(false);
            if (sessions.Count >= limits.MaxSessions)
            {
                e.ReasonCode = MqttConnectReasonCode.QuotaExceeded;
                log.LogWarning("Refused a broker connection from {Endpoint}: {Max} sessions are kept already", e.RemoteEndPoint, limits.MaxSessions);
                return;
            }
        }
        if (e.CleanSession == true)
        {
            // The old session, if any, is replaced; what it held goes with it.
            budget.Forget(e.ClientId);
        }
    }

    private async Task SweepLoopAsync()
    {
        using var timer = new PeriodicTimer(limits.ExpirySweep);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false))
            {
                await SweepAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Drops every offline session older than its expiry. MQTTnet only looks when the same client comes
    /// back, so an abandoned session would otherwise collect messages forever.</summary>
    internal async Task SweepAsync()
    {
        await sweeping.WaitAsync().ConfigureAwait(false);
        try
        {
            var now = DateTime.UtcNow;
            foreach (var s in await server.GetSessionsAsync().ConfigureAwait(false))
            {
                if (s.DisconnectedTimestamp is { } gone && now - gone > ExpiryOf(s.ExpiryInterval))
                {
                    await s.DeleteAsync().ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // A session that went meanwhile, or a broker that is stopping.
        }
        finally
        {
            sweeping.Release();
        }
    }

    private TimeSpan ExpiryOf(uint asked) =>
        asked == 0 || asked == uint.MaxValue || TimeSpan.FromSeconds(asked) > limits.SessionExpiry ? limits.SessionExpiry : TimeSpan.FromSeconds(asked);

    private void Dropped(string client)
    {
        // One line for the first drop and then every thousandth, so a flood cannot flood the log too.
        long n = Interlocked.Increment(ref dropped);
        if (n == 1 || n % 1000 == 0)
        {
            log.LogWarning("The broker dropped {Count} message(s) waiting for a slow client ({Client})", n, client);
        }
    }

    public long DroppedCount => Interlocked.Read(ref dropped);

    public long RetainClearedCount => Interlocked.Read(ref retainCleared);

    internal int OpenConnections => tcp.OpenConnections;

    internal (int Messages, long Bytes) HeldFor(string client) => budget.For(client);

    internal long HeldBytes => budget.AllBytes;

    internal async Task<IReadOnlyList<string>> SessionIdsAsync() => [.. (await server.GetSessionsAsync().ConfigureAwait(false)).Select(s => s.Id)];

    private static bool IsLoopback(EndPoint? endpoint) =>
        endpoint is IPEndPoint ip && IPAddress.IsLoopback(ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        if (sweeper is not null)
        {
            await sweeper.ConfigureAwait(false);
        }
        try
        {
            await server.StopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        server.Dispose();
        stop.Dispose();
        sweeping.Dispose();
    }
}
