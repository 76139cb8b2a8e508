using Herobook.Platform;

namespace Herobook.Chat;

/// <summary>A small broker inside the process with the same contract as a real one: every event and
/// completion reaches a client through that client's main-thread queue, never during the call that caused it.</summary>
public sealed class InMemoryMessagingHub
{
    private readonly List<HubClient> clients = [];
    private long clock;

    /// <summary>A new client whose events are posted to the queue; its publishes carry the sender id.</summary>
    public IMessagingClient Connect(MainThreadQueue queue, string sender = "")
    {
        var c = new HubClient(this, queue, sender);
        clients.Add(c);
        return c;
    }

    /// <summary>Every text published to a channel so far, in order.</summary>
    public List<(string Channel, string Text)> Published { get; } = [];

    /// <summary>Every presence announced so far, in order, with the sender's id.</summary>
    public List<(string Channel, string Kind, string Sender, string Name)> Presence { get; } = [];

    /// <summary>The client's connection breaks without a word, as when its window is killed: it hears and sends
    /// nothing more, and its last will (a leave naming its sender, in no room) reaches everyone who follows presence.</summary>
    public void Crash(IMessagingClient client)
    {
        var c = (HubClient)client;
        if (!clients.Remove(c) || c.Sender.Length == 0)
        {
            return;
        }
        foreach (var other in clients.Where(o => o.PresenceChannels.Count > 0))
        {
            other.Post(new MessagingEvent(Presence: new PresenceEvent("", PresenceKind.Leave, c.Sender, 0)));
        }
    }

    /// <summary>An announcement from anyone on the hub, as a stranger on a broker could send it.</summary>
    public void Announce(string channel, string kind, string sender, string name) => PublishPresence(null, channel, kind, sender, name);

    private void Publish(HubClient from, string channel, string text, IReadOnlyDictionary<string, string>? properties, Action<PublishResult>? completion)
    {
        if (!clients.Contains(from))
        {
            return;
        }
        Published.Add((channel, text));
        foreach (var c in clients)
        {
            if (c.Channels.Contains(channel))
            {
                c.Post(new MessagingEvent(Message: new ChannelMessage(channel, text, Own: ReferenceEquals(c, from), Sender: from.Sender, Properties: properties)));
            }
        }
        long token = ++clock;
        if (completion is not null)
        {
            from.Queue.Post(() => completion(new PublishResult(false, "", token)));
        }
    }

    private void PublishPresence(HubClient? from, string channel, string kind, string sender, string name)
    {
        if (from is not null && !clients.Contains(from))
        {
            return;
        }
        Presence.Add((channel, kind, sender, name));
        foreach (var c in clients)
        {
            if (c.PresenceChannels.Contains(channel))
            {
                c.Post(new MessagingEvent(Presence: new PresenceEvent(channel, kind, sender, 0, name, ReferenceEquals(c, from))));
            }
        }
    }

    private sealed class HubClient(InMemoryMessagingHub hub, MainThreadQueue queue, string sender) : IMessagingClient
    {
        private readonly ListenerSet listeners = new();

        public string Sender => sender;

        public MainThreadQueue Queue => queue;
        public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
        public HashSet<string> PresenceChannels { get; } = new(StringComparer.Ordinal);

        public void Post(MessagingEvent e) => queue.Post(() => listeners.Deliver(e));

        public void AddListener(Action<MessagingEvent> listener) => listeners.Add(listener);

        public void RemoveListener(Action<MessagingEvent> listener) => listeners.Remove(listener);

        public void Subscribe(IReadOnlyList<string> channels) => Subscribe(channels, false);

        public void Subscribe(IReadOnlyList<string> channels, bool presence)
        {
            if (presence)
            {
                PresenceChannels.UnionWith(channels);
            }
            var fresh = channels.Where(Channels.Add).ToList();
            if (fresh.Count > 0)
            {
                Post(new MessagingEvent(Status: new MessagingStatus(StatusCategory.Connected, fresh)));
            }
        }

        public void Publish(string channel, string text, Action<PublishResult>? completion = null) => hub.Publish(this, channel, text, null, completion);

        public void Publish(string channel, string text, IReadOnlyDictionary<string, string> properties, Action<PublishResult>? completion) =>
            hub.Publish(this, channel, text, new Dictionary<string, string>(properties, StringComparer.Ordinal), completion);

        public void PublishPresence(string channel, string kind, string name) => hub.PublishPresence(this, channel, kind, sender, name);

        public void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null)
        {
            foreach (var c in channels)
            {
                Channels.Remove(c);
                PresenceChannels.Remove(c);
            }
            if (completion is not null)
            {
                queue.Post(() => completion(new UnsubscribeResult(false, 200, "", "", "OK")));
            }
        }
    }
}
