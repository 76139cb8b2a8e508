using System.Buffers;
using Herobook.Chat;
using Microsoft.Extensions.Logging;
using MQTTnet;
using MQTTnet.Packets;
using MQTTnet.Protocol;

namespace Herobook.Messaging.Mqtt;

/// <summary>Who is in a room, on topics beside the rooms (herobook/{key}/presence/{room}): an announcement's text is
/// the character's name, its kind (join, here, leave) rides in the herobook-presence user property and the
/// installation's id in herobook-sender, as beside a line. Every connection leaves a last will on
/// herobook/{key}/presence: a leave naming the installation alone, which the broker sends when the connection breaks
/// without a goodbye, so a killed window leaves the lists too. Nothing here is ever retained.</summary>
public sealed partial class MqttMessagingClient
{
    /// <summary>The user property that says what an announcement is.</summary>
    public const string PresenceProperty = "herobook-presence";
    /// <summary>The most bytes an announcement's name may take; a name is a few words.</summary>
    public const int MaxPresenceBytes = 1024;
    private const int MaxPresenceChars = 256;

    public void PublishPresence(string channel, string kind, string name)
    {
        if (!PresenceKind.IsKnown(kind))
        {
            return;
        }
        var props = new Dictionary<string, string>(StringComparer.Ordinal) { [PresenceProperty] = kind };
        Send(channel, name.Length > MaxPresenceChars ? name[..MaxPresenceChars] : name, props, null, Topics.For(presenceRoot, channel));
    }

    /// <summary>What a subscription to the channels takes: each room's lines, its presence when that is wanted, and
    /// the last wills while any presence is.</summary>
    private List<(string Topic, string Channel, bool Lines)> SubscriptionFilters(IEnumerable<string> channels)
    {
        var filters = new List<(string, string, bool)>();
        foreach (var c in channels)
        {
            filters.Add((Topics.For(root, c), c, true));
            if (present.Contains(c))
            {
                filters.Add((Topics.For(presenceRoot, c), c, false));
            }
        }
        if (present.Count > 0 && filters.Count > 0)
        {
            filters.Add((goneTopic, "", false));
        }
        return filters;
    }

    /// <summary>The last will of this connection, when this installation has an id to name.</summary>
    private MqttClientOptionsBuilder WithWill(MqttClientOptionsBuilder builder) => sender.Length == 0 ? builder : builder
        .WithWillTopic(goneTopic)
        .WithWillPayload(Array.Empty<byte>())
        .WithWillQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
        .WithWillRetain(false)
        .WithWillDelayInterval(0)
        .WithWillUserProperty(PresenceProperty, System.Text.Encoding.ASCII.GetBytes(PresenceKind.Leave).AsMemory())
        .WithWillUserProperty(SenderProperty, System.Text.Encoding.ASCII.GetBytes(sender).AsMemory());

    /// <summary>An announcement or a will, checked as a stranger's text: never retained, short, well-formed, of a
    /// known kind and naming an installation; a will only ever says leave.</summary>
    private void OnPresenceReceived(MqttApplicationMessage m)
    {
        string? channel = m.Topic == goneTopic ? "" : Topics.ChannelOf(presenceRoot, m.Topic);
        if (channel is null)
        {
            return;
        }
        if (m.Retain)
        {
            long n = Interlocked.Increment(ref retainedIgnored);
            if (n == 1 || n % 1000 == 0)
            {
                log.LogInformation("A retained presence message was ignored ({Count} retained so far)", n);
            }
            return;
        }
        if (m.Payload.Length > MaxPresenceBytes)
        {
            log.LogDebug("A presence message of {Bytes} bytes was ignored", m.Payload.Length);
            return;
        }
        var kind = m.UserProperties?.FirstOrDefault(p => p.Name == PresenceProperty)?.ReadValueAsString() ?? "";
        var from = SenderIds.Clean(m.UserProperties?.FirstOrDefault(p => p.Name == SenderProperty)?.ReadValueAsString());
        if (!PresenceKind.IsKnown(kind) || from.Length == 0 || (channel.Length == 0 && kind != PresenceKind.Leave))
        {
            return;
        }
        string name;
        try
        {
            name = Topics.Strict.GetString(m.Payload.ToArray());
        }
        catch (System.Text.DecoderFallbackException)
        {
            return;
        }
        var id = m.UserProperties?.FirstOrDefault(p => p.Name == IdProperty)?.ReadValueAsString();
        if (id is not null && !FirstSight(id))
        {
            return;
        }
        bool own = id is not null && id.StartsWith(instance + ":", StringComparison.Ordinal);
        var ev = new MessagingEvent(Presence: new PresenceEvent(channel, kind, from, 0, name, own));
        queue.Post(() => listeners.Deliver(ev));
    }
}
