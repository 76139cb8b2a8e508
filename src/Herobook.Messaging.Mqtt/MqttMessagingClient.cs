using System.Buffers;
using System.Threading.Channels;
using Herobook.Chat;
using Herobook.Platform;
using Microsoft.Extensions.Logging;
using MQTTnet;
using MQTTnet.Exceptions;
using MQTTnet.Formatter;
using MQTTnet.Packets;
using MQTTnet.Protocol;

namespace Herobook.Messaging.Mqtt;

/// <summary>The messaging contract over MQTT 5. One worker task owns the connection: it connects (hosting the
/// embedded broker when asked and nobody else does), subscribes, and every few seconds pings, reconnecting with
/// back-off when the broker went away; lines are sent as they come, several unacknowledged at once. The UI thread
/// only queues work; every event and completion comes back through the main-thread queue. QoS 1 may deliver a
/// line twice, so each publish carries an id in a user property and a repeat is dropped; the sending
/// installation's id rides in another one. The payload itself stays the plain text peers read. A retained
/// message is never shown: it would greet every joiner as if it were new.</summary>
public sealed partial class MqttMessagingClient : IMessagingClient, IAsyncDisposable, IDisposable
{
    public const string IdProperty = "hb-id";
    /// <summary>The user property that carries the sending installation's id.</summary>
    public const string SenderProperty = "herobook-sender";
    public const int MaxPayloadBytes = 64 * 1024;
    public const int MaxOutbox = 10_000;
    private const int SeenIds = 20_000;

    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan MinBackoff = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(5);

    private readonly MessagingSettings settings;
    private readonly MainThreadQueue queue;
    private readonly ILogger log;
    private readonly TimeProvider time;
    private readonly ListenerSet listeners = new();
    private readonly Channel<Op> ops = Channel.CreateUnbounded<Op>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private IMqttClient? client;
    private IMqttClient mqtt => client!;
    private readonly string root;
    private readonly string presenceRoot;
    private readonly string goneTopic;
    private readonly string sender;
    private long retainedIgnored;
    private string instance = "";
    private readonly Endpoint endpoint;
    private Task? worker;

    // Owned by the worker.
    private readonly HashSet<string> wanted = new(StringComparer.Ordinal);
    private readonly HashSet<string> acked = new(StringComparer.Ordinal);
    private readonly HashSet<string> everAcked = new(StringComparer.Ordinal);
    // Topic filters left while offline, dropped on the broker at the next connect.
    private readonly HashSet<string> staleOnBroker = new(StringComparer.Ordinal);
    // Wanted channels whose presence is wanted too.
    private readonly HashSet<string> present = new(StringComparer.Ordinal);
    private EmbeddedBroker? broker;
    private string clientId = "";
    private bool wasConnected;
    private long sequence;
    private int unsent;

    // Touched by MQTTnet's threads.
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Queue<string> seenOrder = new();

    public MqttMessagingClient(MessagingSettings settings, MainThreadQueue queue, ILogger log, TimeProvider? time = null)
    {
        this.settings = settings;
        this.queue = queue;
        this.log = log;
        this.time = time ?? TimeProvider.System;
        root = Topics.Root(settings.SubscribeKey);
        presenceRoot = Topics.PresenceRoot(settings.SubscribeKey);
        goneTopic = Topics.Gone(settings.SubscribeKey);
        sender = SenderIds.Clean(settings.InstallationId);
        if (sender.Length == 0 && settings.InstallationId.Length > 0)
        {
            log.LogWarning("Messaging:InstallationId is not 1 to {Max} printable characters; messages go without it", SenderIds.MaxLength);
        }
        endpoint = Endpoint.Parse(settings.Broker, settings.EmbeddedPort);
        if (endpoint.Problem is { } problem)
        {
            log.LogError("Messaging:Broker {Broker}: {Problem}; rooms stay offline", BrokerAddress.WithoutUserInfo(settings.Broker), problem);
        }
        else if (!endpoint.Tls && settings.PublishKey.Length > 0 && !endpoint.Embedded && !endpoint.IsLoopback)
        {
            log.LogWarning("The broker password goes unencrypted to {Host}; use an mqtts:// broker address", endpoint.Host);
        }
    }

    /// <summary>The MQTT client and the ids are made when messaging is first used, so an app that never joins a
    /// room never loads the MQTT library or the system's cryptography.</summary>
    private void EnsureCreated()
    {
        if (client is not null)
        {
            return;
        }
        lock (ops)
        {
            if (client is not null)
            {
                return;
            }
            instance = ClientIds.Make("");
            clientId = ClientIds.Make(settings.ClientId);
            var c = new MqttClientFactory().CreateMqttClient();
            c.ApplicationMessageReceivedAsync += OnReceived;
            // Never reconnect from inside this handler (it can deadlock the client): wake the worker instead.
            c.DisconnectedAsync += e =>
            {
                if (e.Reason == MqttClientDisconnectReason.SessionTakenOver)
                {
                    ops.Writer.TryWrite(new TakenOver());
                }
                ops.Writer.TryWrite(new Wake());
                return Task.CompletedTask;
            };
            client = c;
        }
    }

    /// <summary>Nothing touches the network until a room or a hand-off needs it, so start-up stays quick.</summary>
    private void Need(Op? op)
    {
        EnsureCreated();
        if (op is not null)
        {
            ops.Writer.TryWrite(op);
        }
        if (worker is null && endpoint.Problem is null && !stop.IsCancellationRequested)
        {
            lock (ops)
            {
                worker ??= Task.Run(() => RunAsync(stop.Token));
            }
        }
    }

    /// <summary>The embedded broker that this client hosts now, if it hosts one.</summary>
    internal EmbeddedBroker? HostedBroker => broker;

    public bool IsConnected => client?.IsConnected ?? false;

    /// <summary>Lines handed over whose completion has not been reported yet.</summary>
    /// <summary>Lines published and not yet acknowledged by the broker (or dropped).</summary>
    public int Unsent => Volatile.Read(ref unsent);

    // ---- The contract, called on the UI thread ----------------------------------------------------------

    public void AddListener(Action<MessagingEvent> listener) => listeners.Add(listener);

    public void RemoveListener(Action<MessagingEvent> listener) => listeners.Remove(listener);

    public void Subscribe(IReadOnlyList<string> channels)
    {
        Interlocked.Increment(ref pendingSubs);
        Need(new Sub([.. channels], false));
    }

    public void Subscribe(IReadOnlyList<string> channels, bool presence)
    {
        Interlocked.Increment(ref pendingSubs);
        Need(new Sub([.. channels], presence));
    }

    // A line is sent only once the rooms asked for are subscribed on this connection: sent sooner, its own copy would
    // not come back, and the sender's log would lack it.
    private int pendingSubs;
    private volatile bool synced;

    private bool MaySend => synced && Volatile.Read(ref pendingSubs) == 0;

    /// <summary>Queues the line and, when the connection is up and nothing is being sent, starts sending on this
    /// thread: the write to the socket costs microseconds and saves a hop to another thread on every line.</summary>
    public void Publish(string channel, string text, Action<PublishResult>? completion = null) => Send(channel, text, null, completion);

    /// <summary>As Publish, with values beside the text; only names of ours travel (never the id or sender, which
    /// this client sets itself), a few and short.</summary>
    public void Publish(string channel, string text, IReadOnlyDictionary<string, string> properties, Action<PublishResult>? completion) =>
        Send(channel, text, ExtraProperties.Clean(properties), completion);

    private void Send(string channel, string text, IReadOnlyDictionary<string, string>? properties, Action<PublishResult>? completion, string? topic = null)
    {
        EnsureCreated();
        Interlocked.Increment(ref unsent);
        var m = new Outgoing(channel, text, instance + ":" + Interlocked.Increment(ref sequence).ToString(System.Globalization.CultureInfo.InvariantCulture), completion, properties, topic);
        if (Enqueue(m) is { } dropped)
        {
            log.LogWarning("More than {Max} lines waited for the broker; the oldest was dropped", MaxOutbox);
            Complete(dropped, new PublishResult(true, "dropped while the broker was away", 0));
        }
        // A running worker needs no word: it sends what waits whenever the connection comes back.
        Need(null);
        Pump();
    }

    public void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null) =>
        Need(new Unsub([.. channelGroups], [.. channels], completion));

    // ---- The worker -------------------------------------------------------------------------------------

    private abstract record Op;
    private sealed record Sub(string[] Channels, bool Presence) : Op;
    private sealed record Unsub(string[] Groups, string[] Channels, Action<UnsubscribeResult>? Completion) : Op;
    private sealed record Wake : Op;
    private sealed record TakenOver : Op;

    private async Task RunAsync(CancellationToken ct)
    {
        var backoff = MinBackoff;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                if (!mqtt.IsConnected)
                {
                    synced = false;
                    LostConnection();
                    if (!await TryConnectAsync(ct).ConfigureAwait(false))
                    {
                        await DrainOpsAsync(ct).ConfigureAwait(false);
                        await WaitAsync(backoff, ct).ConfigureAwait(false);
                        backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, MaxBackoff.Ticks));
                        continue;
                    }
                    backoff = MinBackoff;
                    wasConnected = true;
                    await SyncSubscriptionsAsync(ct).ConfigureAwait(false);
                    synced = true;
                    Pump();
                }
                if (!await WaitForWorkAsync(ct).ConfigureAwait(false))
                {
                    await PingAsync(ct).ConfigureAwait(false);
                    continue;
                }
                await DrainOpsAsync(ct).ConfigureAwait(false);
                Pump();
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is MqttCommunicationException or IOException or System.Net.Sockets.SocketException or OperationCanceledException)
            {
                // The connection broke under an operation; the next turn reconnects.
                log.LogDebug("Messaging: {Reason}", e.Message);
            }
            catch (Exception e)
            {
                // Whatever else went wrong, the worker lives on: a dead worker would silence the room for good.
                log.LogWarning("Messaging: {Reason}", e.Message);
                await WaitAsync(MaxBackoff, ct).ConfigureAwait(false);
            }
        }
    }

    private void LostConnection()
    {
        if (!wasConnected)
        {
            return;
        }
        wasConnected = false;
        var channels = acked.ToArray();
        acked.Clear();
        log.LogInformation("Lost the connection to the broker; trying again");
        if (channels.Length > 0)
        {
            PostStatus(StatusCategory.Disconnected, channels);
        }
    }

    /// <summary>After a connect: drop what was left while offline, subscribe to every wanted channel again.</summary>
    private async Task SyncSubscriptionsAsync(CancellationToken ct)
    {
        if (staleOnBroker.Count > 0)
        {
            var b = new MqttClientUnsubscribeOptionsBuilder();
            foreach (var f in staleOnBroker)
            {
                b.WithTopicFilter(f);
            }
            await mqtt.UnsubscribeAsync(b.Build(), ct).ConfigureAwait(false);
            staleOnBroker.Clear();
        }
        if (wanted.Count > 0)
        {
            await SubscribeNowAsync([.. wanted], ct).ConfigureAwait(false);
        }
    }

    private async Task SubscribeNowAsync(string[] channels, CancellationToken ct)
    {
        var b = new MqttClientSubscribeOptionsBuilder();
        var filters = SubscriptionFilters(channels);
        foreach (var (topic, _, _) in filters)
        {
            // Retained messages are never shown, so the broker need not send them.
            b.WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce, retainHandling: MqttRetainHandling.DoNotSendOnSubscribe);
        }
        var result = await mqtt.SubscribeAsync(b.Build(), ct).ConfigureAwait(false);
        var fresh = new List<string>();
        var again = new List<string>();
        foreach (var (item, (_, channel, lines)) in result.Items.Zip(filters))
        {
            if (item.ResultCode > MqttClientSubscribeResultCode.GrantedQoS2)
            {
                log.LogWarning(lines ? "The broker refused the room {Channel}: {Code}" : "The broker refused the presence of {Channel}: {Code}", channel, item.ResultCode);
                continue;
            }
            // Only the lines' subscription says whether a room is up; its presence rides along.
            if (!lines || !wanted.Contains(channel) || !acked.Add(channel))
            {
                continue;
            }
            (everAcked.Add(channel) ? fresh : again).Add(channel);
        }
        if (fresh.Count > 0)
        {
            PostStatus(StatusCategory.Connected, fresh);
        }
        if (again.Count > 0)
        {
            PostStatus(StatusCategory.Reconnected, again);
        }
    }

    private async Task DrainOpsAsync(CancellationToken ct)
    {
        while (ops.Reader.TryRead(out var op))
        {
            switch (op)
            {
                case Sub s:
                    try
                    {
                        // Non-short-circuit: a channel already wanted may still be new to presence.
                        var add = s.Channels.Where(c => wanted.Add(c) | (s.Presence && present.Add(c))).ToArray();
                        foreach (var (topic, _, _) in SubscriptionFilters(add))
                        {
                            staleOnBroker.Remove(topic);
                        }
                        if (add.Length > 0 && mqtt.IsConnected)
                        {
                            await SubscribeNowAsync(add, ct).ConfigureAwait(false);
                        }
                    }
                    finally
                    {
                        Interlocked.Decrement(ref pendingSubs);
                    }
                    break;
                case Unsub u:
                    await UnsubscribeNowAsync(u, ct).ConfigureAwait(false);
                    break;
                case TakenOver:
                    // Someone connected with this id: take a fresh one rather than take the session back, which
                    // would only throw the other one off in turn, forever.
                    clientId = ClientIds.Make(settings.ClientId);
                    log.LogWarning("Another client took over this client's broker session; reconnecting under a new id");
                    break;
            }
        }
    }

    private async Task UnsubscribeNowAsync(Unsub u, CancellationToken ct)
    {
        var filters = new List<string>();
        bool hadPresence = present.Count > 0;
        foreach (var c in u.Channels)
        {
            wanted.Remove(c);
            acked.Remove(c);
            everAcked.Remove(c);
            filters.Add(Topics.For(root, c));
            if (present.Remove(c))
            {
                filters.Add(Topics.For(presenceRoot, c));
            }
        }
        if (hadPresence && present.Count == 0)
        {
            filters.Add(goneTopic);
        }
        if (!mqtt.IsConnected)
        {
            staleOnBroker.UnionWith(filters);
            Post(u.Completion, new UnsubscribeResult(true, 0, "not connected; the room is left when the connection returns", "offline", ""));
            return;
        }
        var b = new MqttClientUnsubscribeOptionsBuilder();
        foreach (var f in filters)
        {
            b.WithTopicFilter(f);
        }
        // Groups are not an MQTT notion; this client never joins one, so there is nothing to leave for them.
        try
        {
            var result = await mqtt.UnsubscribeAsync(b.Build(), ct).ConfigureAwait(false);
            var bad = result.Items.FirstOrDefault(i => i.ResultCode != MqttClientUnsubscribeResultCode.Success && i.ResultCode != MqttClientUnsubscribeResultCode.NoSubscriptionExisted);
            Post(u.Completion, bad is null
                ? new UnsubscribeResult(false, 200, "", "", "OK")
                : new UnsubscribeResult(true, (int)bad.ResultCode, bad.ResultCode.ToString(), "unsubscribe", ""));
        }
        catch (Exception e) when (e is MqttCommunicationException or IOException or OperationCanceledException)
        {
            staleOnBroker.UnionWith(filters);
            Post(u.Completion, new UnsubscribeResult(true, 0, e.Message, "network", ""));
            if (ct.IsCancellationRequested)
            {
                throw;
            }
        }
    }

    /// <summary>The publish time in 100-nanosecond ticks since the Unix epoch.</summary>
    private long Timetoken() => (time.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks;

    private async Task<bool> WaitForWorkAsync(CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(PingEvery);
        try
        {
            return await ops.Reader.WaitToReadAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return false;
        }
    }

    private async Task WaitAsync(TimeSpan span, CancellationToken ct)
    {
        // Work that comes in meanwhile (a publish, a subscription) is kept; only a wake-up ends the wait early.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(span);
        try
        {
            await Task.Delay(Timeout.Infinite, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
        }
    }

    private async Task PingAsync(CancellationToken ct)
    {
        if (!mqtt.IsConnected)
        {
            return;
        }
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(TimeSpan.FromSeconds(3));
            await mqtt.PingAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is MqttCommunicationException or IOException or OperationCanceledException or InvalidOperationException)
        {
            if (ct.IsCancellationRequested)
            {
                throw;
            }
            log.LogDebug("The broker did not answer a ping: {Reason}", e.Message);
            await DisconnectQuietlyAsync().ConfigureAwait(false);
        }
    }

    private async Task DisconnectQuietlyAsync()
    {
        try
        {
            await mqtt.DisconnectAsync(new MqttClientDisconnectOptionsBuilder().Build(), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is MqttCommunicationException or IOException or InvalidOperationException or OperationCanceledException)
        {
        }
    }

    // ---- Incoming ---------------------------------------------------------------------------------------

    private Task OnReceived(MqttApplicationMessageReceivedEventArgs e)
    {
        var m = e.ApplicationMessage;
        if (Topics.ChannelOf(root, m.Topic) is not { } channel)
        {
            OnPresenceReceived(m);
            return Task.CompletedTask;
        }
        if (m.Retain)
        {
            // Kept by the broker from some earlier time: never a line or a summary that someone sends now.
            long n = Interlocked.Increment(ref retainedIgnored);
            if (n == 1 || n % 1000 == 0)
            {
                log.LogInformation("A retained message on {Channel} was ignored ({Count} so far)", channel, n);
            }
            return Task.CompletedTask;
        }
        if (m.Payload.Length > MaxPayloadBytes)
        {
            log.LogWarning("A message of {Bytes} bytes on {Channel} was too long to show", m.Payload.Length, channel);
            return Task.CompletedTask;
        }
        string text;
        try
        {
            text = Topics.Strict.GetString(m.Payload.ToArray());
        }
        catch (System.Text.DecoderFallbackException)
        {
            log.LogWarning("A message on {Channel} was not valid UTF-8 and was not shown", channel);
            return Task.CompletedTask;
        }
        var id = m.UserProperties?.FirstOrDefault(p => p.Name == IdProperty)?.ReadValueAsString();
        if (id is not null && !FirstSight(id))
        {
            return Task.CompletedTask;
        }
        bool own = id is not null && id.StartsWith(instance + ":", StringComparison.Ordinal);
        var from = SenderIds.Clean(m.UserProperties?.FirstOrDefault(p => p.Name == SenderProperty)?.ReadValueAsString());
        var extra = ExtraProperties.Read(m.UserProperties);
        var ev = new MessagingEvent(Message: new ChannelMessage(channel, text, own, from, extra));
        queue.Post(() => listeners.Deliver(ev));
        return Task.CompletedTask;
    }

    /// <summary>True the first time an id is seen; remembers the most recent ones only.</summary>
    private bool FirstSight(string id)
    {
        lock (seen)
        {
            if (!seen.Add(id))
            {
                return false;
            }
            seenOrder.Enqueue(id);
            if (seenOrder.Count > SeenIds)
            {
                seen.Remove(seenOrder.Dequeue());
            }
            return true;
        }
    }

    // ---- Back to the UI thread --------------------------------------------------------------------------

    private void PostStatus(string category, IReadOnlyList<string> channels)
    {
        var ev = new MessagingEvent(Status: new MessagingStatus(category, channels));
        queue.Post(() => listeners.Deliver(ev));
    }

    private void Complete(Outgoing m, PublishResult r)
    {
        Interlocked.Decrement(ref unsent);
        if (m.Completion is { } c)
        {
            queue.Post(() => c(r));
        }
    }

    private void Post(Action<UnsubscribeResult>? completion, UnsubscribeResult r)
    {
        if (completion is not null)
        {
            queue.Post(() => completion(r));
        }
    }

    // ---- Closing ----------------------------------------------------------------------------------------

    public async ValueTask DisposeAsync()
    {
        if (stop.IsCancellationRequested)
        {
            return;
        }
        if (client is null)
        {
            // Never used: nothing to close.
            await stop.CancelAsync().ConfigureAwait(false);
            stop.Dispose();
            return;
        }
        // Lines still waiting get one last chance, briefly, before the connection closes.
        if (mqtt.IsConnected)
        {
            ops.Writer.TryWrite(new Wake());
            var deadline = DateTime.UtcNow + TimeSpan.FromMilliseconds(500);
            while (DateTime.UtcNow < deadline && Volatile.Read(ref unsent) > 0)
            {
                await Task.Delay(5).ConfigureAwait(false);
            }
        }
        await stop.CancelAsync().ConfigureAwait(false);
        try
        {
            if (worker is not null)
            {
                await worker.WaitAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
        }
        await DisconnectQuietlyAsync().ConfigureAwait(false);
        mqtt.Dispose();
        if (broker is not null)
        {
            await broker.DisposeAsync().ConfigureAwait(false);
            broker = null;
        }
        stop.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>Where the broker is: the embedded one on this machine, or an mqtt:// / mqtts:// address.</summary>
    private sealed record Endpoint(string Host, int Port, bool Tls, bool Embedded, string? Problem)
    {
        public bool IsLoopback => Host is "localhost" || (System.Net.IPAddress.TryParse(Host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

        public static Endpoint Parse(string broker, int embeddedPort)
        {
            if (string.IsNullOrWhiteSpace(broker) || broker.Equals(MessagingSettings.Embedded, StringComparison.OrdinalIgnoreCase))
            {
                return new("127.0.0.1", embeddedPort, false, true, null);
            }
            if (!Uri.TryCreate(broker, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
            {
                return new("", 0, false, false, "not embedded or an mqtt:// or mqtts:// address");
            }
            return uri.Scheme switch
            {
                "mqtt" => new(uri.Host, uri.IsDefaultPort || uri.Port < 0 ? 1883 : uri.Port, false, false, null),
                "mqtts" => new(uri.Host, uri.IsDefaultPort || uri.Port < 0 ? 8883 : uri.Port, true, false, null),
                _ => new("", 0, false, false, $"the scheme {uri.Scheme} is not mqtt or mqtts"),
            };
        }
    }
}
