/*
 * Stands in for the broker in tests: outgoing calls are appended to public lists in call order for
 * assertions, and no network is used. Incoming traffic runs the other way, when a test calls
 * Deliver and the listener set passes the event on.
 */
using Herobook.Chat;

namespace Herobook.Tests;

/// <summary>A messaging client that keeps what was published and unsubscribed.</summary>
public sealed class RecordingMessaging : IMessagingClient
{
    public List<(string Channel, string Text)> Published { get; } = [];
    public List<(IReadOnlyList<string> Groups, IReadOnlyList<string> Channels)> Unsubscribed { get; } = [];
    public List<IReadOnlyList<string>> Subscribed { get; } = [];

    private readonly ListenerSet listeners = new();

    public void AddListener(Action<MessagingEvent> listener) => listeners.Add(listener);

    public void RemoveListener(Action<MessagingEvent> listener) => listeners.Remove(listener);

    /// <summary>Hands an event to the listeners, as the client would from the broker.</summary>
    public void Deliver(MessagingEvent e) => listeners.Deliver(e);

    public void Subscribe(IReadOnlyList<string> channels) => Subscribed.Add(channels);

    /// <summary>
    /// Records first, then completes synchronously, so a completion callback already finds its
    /// message in Published when it runs.
    /// </summary>
    public void Publish(string channel, string text, Action<PublishResult>? completion = null)
    {
        Published.Add((channel, text));
        completion?.Invoke(new PublishResult(false, "", 1));
    }

    /// <summary>
    /// Only records the pair; the completion is not invoked.
    /// </summary>
    public void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null) =>
        Unsubscribed.Add((channelGroups, channels));
}
