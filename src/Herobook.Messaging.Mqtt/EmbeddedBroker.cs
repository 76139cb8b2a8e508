using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Herobook.Messaging.Mqtt;

/// <summary>An MQTT broker inside the app, so players on one machine (or, with Host=lan, one network) need
/// nothing else. Only one process can listen on the port: the others connect to it, and one of them takes over
/// when it goes.</summary>
public sealed class EmbeddedBroker : IAsyncDisposable
{
    /// <summary>How many messages may wait for one slow client before the broker has to drop any.</summary>
    public const int PendingPerClient = 200_000;

    private readonly MqttServer server;
    private readonly ILogger log;
    private long dropped;

    private EmbeddedBroker(MqttServer server, ILogger log, int port)
    {
        this.server = server;
        this.log = log;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Starts a broker on the port, or returns null when something already listens there.
    /// On the local network every client from another machine must give the password.</summary>
    public static async Task<EmbeddedBroker?> TryStartAsync(int port, bool lan, string password, ILogger log)
    {
        if (lan && password.Length == 0)
        {
            log.LogWarning("Messaging:Host=lan needs Messaging:PublishKey as the broker's password; the broker stays on this machine");
            lan = false;
        }
        var options = new MqttServerOptionsBuilder()
            .WithDefaultEndpoint()
            .WithDefaultEndpointPort(port)
            .WithDefaultEndpointBoundIPAddress(lan ? IPAddress.Any : IPAddress.Loopback)
            .WithDefaultEndpointBoundIPV6Address(IPAddress.None)
            .WithPersistentSessions(true)
            // The library's default drops the oldest of 1,000 waiting messages without a word, even at QoS 1.
            .WithMaxPendingMessagesPerClient(PendingPerClient)
            .Build();
        options.DefaultEndpointOptions.ReuseAddress = false;
        var server = new MqttServerFactory().CreateMqttServer(options);
        var broker = new EmbeddedBroker(server, log, port);
        server.ValidatingConnectionAsync += e =>
        {
            if (lan && !IsLoopback(e.RemoteEndPoint) && e.Password != password)
            {
                e.ReasonCode = MqttConnectReasonCode.BadUserNameOrPassword;
                log.LogWarning("Refused a broker connection from {Endpoint}: wrong password", e.RemoteEndPoint);
            }
            return Task.CompletedTask;
        };
        server.QueuedApplicationMessageOverwrittenAsync += e => broker.Dropped(e.ReceiverClientId);
        server.ApplicationMessageEnqueuedOrDroppedAsync += e => e.IsDropped ? broker.Dropped(e.ReceiverClientId) : Task.CompletedTask;
        try
        {
            await server.StartAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or InvalidOperationException)
        {
            server.Dispose();
            return null;
        }
        log.LogInformation("Hosting the embedded broker on {Address}:{Port}", lan ? "every interface" : "127.0.0.1", port);
        return broker;
    }

    private Task Dropped(string client)
    {
        // One line for the first drop and then every thousandth, so a flood cannot flood the log too.
        long n = Interlocked.Increment(ref dropped);
        if (n == 1 || n % 1000 == 0)
        {
            log.LogWarning("The broker dropped {Count} message(s) waiting for a slow client ({Client})", n, client);
        }
        return Task.CompletedTask;
    }

    public long DroppedCount => Interlocked.Read(ref dropped);

    private static bool IsLoopback(EndPoint? endpoint) =>
        endpoint is IPEndPoint ip && IPAddress.IsLoopback(ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await server.StopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
