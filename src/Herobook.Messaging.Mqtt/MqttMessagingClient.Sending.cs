using Herobook.Chat;
using Microsoft.Extensions.Logging;
using MQTTnet;
using MQTTnet.Packets;
using MQTTnet.Protocol;

namespace Herobook.Messaging.Mqtt;

/// <summary>The outbox: lines go to the broker as soon as they come while fewer than the window are
/// unacknowledged, each in its turn; completions come back in the same order.</summary>
public sealed partial class MqttMessagingClient
{
    /// <summary>Most lines sent and not yet acknowledged; the broker's receive maximum lowers it.</summary>
    public const int MaxInFlight = 32;

    private sealed class Outgoing(string channel, string text, string id, Action<PublishResult>? completion,
        IReadOnlyDictionary<string, string>? properties = null, string? topic = null)
    {
        public string Channel => channel;
        /// <summary>Where it goes when not to the channel's room (a presence announcement).</summary>
        public string? Topic => topic;
        /// <summary>Values that travel beside the text as user properties.</summary>
        public IReadOnlyDictionary<string, string>? Properties => properties;
        public string Text => text;
        public string Id => id;
        public Action<PublishResult>? Completion => completion;
        /// <summary>Written to the connection and not yet acknowledged; such a line is never dropped.</summary>
        public bool Sent;
    }

    // All guarded by the outbox's lock. The sent lines are always the first ones of the outbox, in order.
    private readonly LinkedList<Outgoing> outbox = new();
    private readonly Queue<(LinkedListNode<Outgoing> Node, Task<MqttClientPublishResult> Ack)> inFlight = new();
    private int window = MaxInFlight;
    private bool completing;
    private bool broken;

    /// <summary>The window for this connection: at most what the broker said it takes at once.</summary>
    internal int Window
    {
        get
        {
            lock (outbox)
            {
                return window;
            }
        }
    }

    private void UseWindow(ushort? receiveMaximum)
    {
        lock (outbox)
        {
            window = receiveMaximum is > 0 and < MaxInFlight ? receiveMaximum.Value : MaxInFlight;
        }
    }

    /// <summary>Adds the line; when too many wait, returns the oldest one that is not on its way.</summary>
    private Outgoing? Enqueue(Outgoing m)
    {
        lock (outbox)
        {
            Outgoing? dropped = null;
            if (outbox.Count >= MaxOutbox)
            {
                var node = outbox.First;
                while (node is not null && node.Value.Sent)
                {
                    node = node.Next;
                }
                if (node is not null)
                {
                    dropped = node.Value;
                    outbox.Remove(node);
                }
            }
            outbox.AddLast(m);
            return dropped;
        }
    }

    /// <summary>Sends what waits while the window has room, on the calling thread; one call at a time writes, so
    /// the broker gets the lines in their order. Starts the one loop that waits for the acknowledgements.</summary>
    private void Pump()
    {
        bool start = false;
        lock (outbox)
        {
            if (broken || client is null || stop.IsCancellationRequested)
            {
                return;
            }
            while (inFlight.Count < window && mqtt.IsConnected && MaySend)
            {
                var node = inFlight.Count == 0 ? outbox.First : LastSent()?.Next;
                if (node is null)
                {
                    break;
                }
                node.Value.Sent = true;
                inFlight.Enqueue((node, Send(node.Value)));
            }
            if (inFlight.Count > 0 && !completing)
            {
                completing = true;
                start = true;
            }
        }
        if (start)
        {
            // Started on this thread, where it only goes as far as waiting for the first acknowledgement; handing
            // that to the thread pool woke a pool thread for every line sent.
            _ = CompleteInOrderAsync();
        }
    }

    private LinkedListNode<Outgoing>? LastSent()
    {
        LinkedListNode<Outgoing>? last = null;
        foreach (var (node, _) in inFlight)
        {
            last = node;
        }
        return last;
    }

    private Task<MqttClientPublishResult> Send(Outgoing m)
    {
        try
        {
            return mqtt.PublishAsync(Build(m), stop.Token);
        }
        catch (Exception e)
        {
            return Task.FromException<MqttClientPublishResult>(e);
        }
    }

    /// <summary>Waits for the oldest line's acknowledgement, completes it, lets the next one go, and so on. When a
    /// send broke, the lines still unacknowledged stay first in line for the next connection (sent twice at worst,
    /// which the receivers' ids catch).</summary>
    private async Task CompleteInOrderAsync()
    {
        while (true)
        {
            LinkedListNode<Outgoing> node;
            Task<MqttClientPublishResult> ack;
            lock (outbox)
            {
                if (inFlight.Count == 0)
                {
                    completing = false;
                    return;
                }
                (node, ack) = inFlight.Peek();
            }
            MqttClientPublishResult result;
            try
            {
                result = await ack.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                await StopSendingAsync(e).ConfigureAwait(false);
                return;
            }
            lock (outbox)
            {
                inFlight.Dequeue();
                outbox.Remove(node);
            }
            Complete(node.Value, result.IsSuccess || result.ReasonCode == MqttClientPublishReasonCode.NoMatchingSubscribers
                ? new PublishResult(false, "", Timetoken())
                : new PublishResult(true, result.ReasonCode + " " + result.ReasonString, 0));
            Pump();
        }
    }

    private async Task StopSendingAsync(Exception e)
    {
        (LinkedListNode<Outgoing> Node, Task<MqttClientPublishResult> Ack)[] pending;
        lock (outbox)
        {
            // Nothing new goes out until the lines of this connection have all ended one way or another.
            broken = true;
            pending = [.. inFlight];
        }
        foreach (var (_, ack) in pending)
        {
            try
            {
                await ack.ConfigureAwait(false);
            }
            catch (Exception)
            {
            }
        }
        lock (outbox)
        {
            foreach (var (node, _) in inFlight)
            {
                node.Value.Sent = false;
            }
            inFlight.Clear();
            broken = false;
            completing = false;
        }
        log.LogDebug("Sending stopped: {Reason}", e.Message);
        // The worker finds the broken connection and starts sending again once it is back.
        ops.Writer.TryWrite(new Wake());
    }

    private MqttApplicationMessage Build(Outgoing m)
    {
        var b = new MqttApplicationMessageBuilder()
            .WithTopic(m.Topic ?? Topics.For(root, m.Channel))
            .WithPayload(System.Text.Encoding.UTF8.GetBytes(m.Text))
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
            .WithPayloadFormatIndicator(MqttPayloadFormatIndicator.CharacterData)
            .WithUserProperty(IdProperty, System.Text.Encoding.UTF8.GetBytes(m.Id).AsMemory());
        if (sender.Length > 0)
        {
            b = b.WithUserProperty(SenderProperty, System.Text.Encoding.ASCII.GetBytes(sender).AsMemory());
        }
        foreach (var (name, value) in m.Properties ?? new Dictionary<string, string>())
        {
            b = b.WithUserProperty(name, System.Text.Encoding.UTF8.GetBytes(value).AsMemory());
        }
        return b.Build();
    }
}

/// <summary>Installation ids as they travel beside a message: short printable ASCII, or nothing.</summary>
public static class SenderIds
{
    public const int MaxLength = 64;

    /// <summary>The id when it is 1 to 64 printable ASCII characters without spaces; "" otherwise.</summary>
    public static string Clean(string? id) =>
        id is { Length: > 0 and <= MaxLength } && id.All(c => c is > ' ' and <= '~') ? id : "";

    /// <summary>A fresh random id: 16 bytes as 32 lowercase hex digits.</summary>
    public static string Make() => Convert.ToHexStringLower(SecureRandom.Bytes(16));
}

/// <summary>The values a publish may carry beside its text, as they leave and as they arrive: names of ours only,
/// at most a few, each value short; anything else from the network is left out.</summary>
public static class ExtraProperties
{
    public const string Prefix = "herobook-";
    public const int MaxCount = 8;
    public const int MaxValueLength = 256;

    private static bool Ours(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal) && name.Length <= 40
        && name != MqttMessagingClient.SenderProperty && name != MqttMessagingClient.IdProperty;

    public static IReadOnlyDictionary<string, string>? Clean(IReadOnlyDictionary<string, string> properties)
    {
        var kept = properties.Where(p => Ours(p.Key) && p.Value.Length <= MaxValueLength).Take(MaxCount)
            .ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        return kept.Count > 0 ? kept : null;
    }

    public static IReadOnlyDictionary<string, string>? Read(IReadOnlyList<MqttUserProperty>? properties)
    {
        if (properties is null)
        {
            return null;
        }
        Dictionary<string, string>? kept = null;
        foreach (var p in properties)
        {
            if (kept?.Count >= MaxCount || !Ours(p.Name) || (kept?.ContainsKey(p.Name) ?? false))
            {
                continue;
            }
            var value = p.ReadValueAsString();
            if (value.Length <= MaxValueLength)
            {
                (kept ??= new(StringComparer.Ordinal))[p.Name] = value;
            }
        }
        return kept;
    }
}
