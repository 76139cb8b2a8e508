namespace Herobook.Messaging.Mqtt;

/// <summary>What the embedded broker accepts, before and after login. A line or a summary is at most 64 KB, so
/// nothing of ours comes near these; a stranger on the port cannot make the app hold more than they allow.</summary>
public sealed record BrokerLimits
{
    /// <summary>A packet whose declared length is over this is refused as soon as its length is read, before its
    /// body is buffered, and the connection is closed.</summary>
    public int MaxPacketBytes { get; init; } = 128 * 1024;

    /// <summary>A connection that has not sent its whole CONNECT by then is closed.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A client must promise a keep-alive of at most this (and not zero), so a peer that vanished without a
    /// word loses its connection within one and a half of it.</summary>
    public TimeSpan MaxKeepAlive { get; init; } = TimeSpan.FromSeconds(300);

    /// <summary>Connections open at once, logged in or not; one more is closed as soon as it is accepted.</summary>
    public int MaxConnections { get; init; } = 64;

    /// <summary>Sessions kept at once, online and offline; a client with a new id beyond it is refused.</summary>
    public int MaxSessions { get; init; } = 128;

    /// <summary>Messages waiting for one session (queued or sent and not yet acknowledged).</summary>
    public int SessionMessages { get; init; } = 10_000;

    /// <summary>Bytes waiting for one session, counted as payload, topic and properties plus a fixed overhead each.</summary>
    public long SessionBytes { get; init; } = 4L * 1024 * 1024;

    /// <summary>Bytes waiting for all sessions together.</summary>
    public long AllSessionsBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>An offline session is dropped after this, or sooner when its client asked for less; our clients
    /// reconnect within seconds, so this only outlasts a long sleep of the machine.</summary>
    public TimeSpan SessionExpiry { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How often offline sessions are looked at for expiry.</summary>
    public TimeSpan ExpirySweep { get; init; } = TimeSpan.FromSeconds(15);

    public static BrokerLimits Default { get; } = new();
}
