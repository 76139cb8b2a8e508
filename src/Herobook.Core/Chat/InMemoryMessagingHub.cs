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

    private void Publish(HubClient from, string channel, string text, IReadOnlyDictionary<string, string>? properties, Action<PublishResult>? completion)
    {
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

    private sealed class HubClient(InMemoryMessagingHub hub, MainThreadQueue queue, string sender) : IMessagingClient
    {
        private readonly ListenerSet listeners = new();

        public string Sender => sender;

        public MainThreadQueue Queue => queue;
        public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);

        public void Post(MessagingEvent e) => queue.Post(() => listeners.Deliver(e));

        public void AddListener(Action<MessagingEvent> listener) => listeners.Add(listener);

        public void RemoveListener(Action<MessagingEvent> listener) => listeners.Remove(listener);

        public void Subscribe(IReadOnlyList<string> channels)
        {
            var fresh = channels.Where(Channels.Add).ToList();
            if (fresh.Count > 0)
            {
                Post(new MessagingEvent(Status: new MessagingStatus(StatusCategory.Connected, fresh)));
            }
        }

        public void Publish(string channel, string text, Action<PublishResult>? completion = null) => hub.Publish(this, channel, text, null, completion);

        public void Publish(string channel, string text, IReadOnlyDictionary<string, string> properties, Action<PublishResult>? completion) =>
            hub.Publish(this, channel, text, new Dictionary<string, string>(properties, StringComparer.Ordinal), completion);

        public void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null)
        {
            foreach (var c in channels)
            {
                Channels.Remove(c);
            }
            if (completion is not null)
            {
                queue.Post(() => completion(new UnsubscribeResult(false, 200, "", "", "OK")));
            }
        }
    }
}
