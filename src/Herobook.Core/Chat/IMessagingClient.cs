namespace Herobook.Chat;

/// <summary>Settings of the messaging service. The publish key is the broker credential and is never logged
/// or shown. Broker is "embedded" (the app hosts a broker on this machine when none runs) or an
/// mqtt:// or mqtts:// address; Host "lan" opens the embedded broker to the local network. InstallationId is this
/// installation's fixed random id, sent beside every publish (never inside the text) so that a reader can tell two
/// senders apart; UserName and CaFile are for brokers that want a user name or a private certificate authority.</summary>
public sealed record MessagingSettings(string SubscribeKey, string PublishKey, string ClientId, string Broker = "embedded",
    string Host = "local", int EmbeddedPort = 1883, string InstallationId = "", string UserName = "", string CaFile = "")
{
    public const string Embedded = "embedded";
    public const string Lan = "lan";

    /// <summary>Never prints the publish key, so a settings record can be logged safely.</summary>
    public override string ToString() =>
        $"broker {Broker}, host {Host}, port {EmbeddedPort}, subscribe key '{SubscribeKey}', client id '{ClientId}', publish key {(PublishKey.Length > 0 ? "set" : "empty")}";
}

/// <summary>Status categories that a client reports.</summary>
public static class StatusCategory
{
    /// <summary>A subscription was acknowledged for the first time.</summary>
    public const string Connected = "connected";
    /// <summary>A subscription came back after the connection was lost and found again.</summary>
    public const string Reconnected = "reconnected";
    /// <summary>The connection was lost; the client is trying again.</summary>
    public const string Disconnected = "disconnected";
}

/// <summary>A status event; Channels are the channels it concerns.</summary>
public sealed record MessagingStatus(string Category, IReadOnlyList<string> Channels, bool Error = false, int StatusCode = 0, string ErrorData = "");

/// <summary>A message on a channel. Own is true when this client published it; Sender is the publishing
/// installation's id as the transport carried it beside the text ("" when it carried none); Properties are the other
/// values that travelled beside the text (a live sheet's conditions), empty when there were none.</summary>
public sealed record ChannelMessage(string Channel, string Payload, bool Own = false, string Sender = "", IReadOnlyDictionary<string, string>? Properties = null)
{
    public string Property(string name) => Properties?.GetValueOrDefault(name) ?? "";
}

/// <summary>Who came to or went from a room. Uuid is the installation's id; Name the character's name as the sender
/// gave it; Own is true when this client sent it. A leave with an empty Channel comes from a connection that broke
/// without a word (its last will): it concerns whatever room shows that id.</summary>
public sealed record PresenceEvent(string Channel, string Event, string Uuid, int Occupancy, string Name = "", bool Own = false);

/// <summary>The kinds of presence a client announces: it joins (and so asks who is here), answers a join, or leaves.</summary>
public static class PresenceKind
{
    public const string Join = "join";
    public const string Here = "here";
    public const string Leave = "leave";

    public static bool IsKnown(string kind) => kind is Join or Here or Leave;
}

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

    /// <summary>Publishes with values that travel beside the text, never inside it, so a reader that knows only the
    /// text reads it as before. A client that cannot carry them sends the text alone.</summary>
    void Publish(string channel, string text, IReadOnlyDictionary<string, string> properties, Action<PublishResult>? completion) =>
        Publish(channel, text, completion);
    void Unsubscribe(IReadOnlyList<string> channelGroups, IReadOnlyList<string> channels, Action<UnsubscribeResult>? completion = null);

    /// <summary>Subscribes to the channels' lines and, with presence, to who comes and goes in them, apart from the
    /// lines so that presence never shows as one. Unsubscribe ends both. A client without presence subscribes to the
    /// lines alone.</summary>
    void Subscribe(IReadOnlyList<string> channels, bool presence) => Subscribe(channels);

    /// <summary>Tells the others in the channel that this installation joined, is here, or left, under a name.
    /// A client without presence sends nothing.</summary>
    void PublishPresence(string channel, string kind, string name)
    {
    }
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

/// <summary>Listeners registered on a client, called in registration order. A listener added or removed
/// while an event is being delivered takes effect from the next event.</summary>
public sealed class ListenerSet
{
    private Action<MessagingEvent>[] listeners = [];

    public void Add(Action<MessagingEvent> l) => listeners = [.. listeners, l];

    public void Remove(Action<MessagingEvent> l)
    {
        int i = Array.IndexOf(listeners, l);
        if (i >= 0)
        {
            listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
        }
    }

    public int Count => listeners.Length;

    public void Deliver(MessagingEvent e)
    {
        foreach (var l in listeners)
        {
            l(e);
        }
    }
}
