namespace Herobook.Chat;

/// <summary>Settings of the messaging service; the publish key is a credential and is never logged.</summary>
public sealed record MessagingSettings(string SubscribeKey, string PublishKey, string ClientId, string Broker = "embedded");

public sealed record MessagingStatus(string Category, bool Error = false, int StatusCode = 0, string ErrorData = "");

public sealed record ChannelMessage(string Channel, string Payload);

public sealed record PresenceEvent(string Channel, string Event, string Uuid, int Occupancy);

/// <summary>One event delivered to a listener: any of its parts may be present.</summary>
public sealed record MessagingEvent(MessagingStatus? Status = null, ChannelMessage? Message = null, PresenceEvent? Presence = null);

public sealed record PublishResult(bool Error, string ErrorInfo, long Timetoken);

public sealed record UnsubscribeResult(bool Error, int StatusCode, string ErrorData, string Category, string Message);

/// <summary>The publish/subscribe client that the chat room and the hand-off use.
/// Every call returns at once; completions and events arrive later on the UI thread.</summary>
public interface IMessagingClient
{
    void AddListener(Action<MessagingEvent> listener);
    void RemoveListener(Action<MessagingEvent> listener);
    void Subscribe(IReadOnlyList<string> channels);
    void Publish(string channel, string text, Action<PublishResult>? completion = null);
    void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null);
}

/// <summary>A client that goes nowhere: used where no messaging is configured.</summary>
public sealed class NullMessagingClient : IMessagingClient
{
    public void AddListener(Action<MessagingEvent> listener)
    {
    }

    public void RemoveListener(Action<MessagingEvent> listener)
    {
    }

    public void Subscribe(IReadOnlyList<string> channels)
    {
    }

    public void Publish(string channel, string text, Action<PublishResult>? completion = null)
    {
    }

    public void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null)
    {
    }
}
