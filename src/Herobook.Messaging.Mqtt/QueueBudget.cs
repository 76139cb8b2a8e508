using MQTTnet.Packets;

namespace Herobook.Messaging.Mqtt;

/// <summary>What waits for each session, in messages and bytes: counted when the broker takes a message for a
/// session and let go when that session acknowledges it. The broker delivers everything at QoS 1, so every
/// message it holds is let go by an acknowledgement, a drop, or the session's end.</summary>
internal sealed class QueueBudget(BrokerLimits limits)
{
    /// <summary>A message's topic, properties and the broker's own objects around it, beside the payload.</summary>
    internal const int Overhead = 512;

    private sealed class Held
    {
        public int Messages;
        public long Bytes;
    }

    private readonly Dictionary<string, Held> sessions = new(StringComparer.Ordinal);
    private long all;

    public static long SizeOf(string topic, long payload, List<MqttUserProperty>? properties)
    {
        long size = Overhead + payload + topic.Length;
        if (properties is not null)
        {
            foreach (var p in properties)
            {
                size += p.Name.Length + p.ValueBuffer.Length;
            }
        }
        return size;
    }

    /// <summary>Takes the message for the session when it fits every bound; false when it must be dropped.</summary>
    public bool TryTake(string session, long size)
    {
        lock (sessions)
        {
            if (!sessions.TryGetValue(session, out var held))
            {
                held = new Held();
                sessions[session] = held;
            }
            if (held.Messages + 1 > limits.SessionMessages || held.Bytes + size > limits.SessionBytes || all + size > limits.AllSessionsBytes)
            {
                return false;
            }
            held.Messages++;
            held.Bytes += size;
            all += size;
            return true;
        }
    }

    public void Release(string session, long size)
    {
        lock (sessions)
        {
            if (!sessions.TryGetValue(session, out var held) || held.Messages == 0)
            {
                return;
            }
            long freed = Math.Min(size, held.Bytes);
            held.Messages--;
            held.Bytes -= freed;
            all -= freed;
        }
    }

    /// <summary>The session is gone (expired, deleted, or started clean): all it held goes with it.</summary>
    public void Forget(string session)
    {
        lock (sessions)
        {
            if (sessions.Remove(session, out var held))
            {
                all -= held.Bytes;
            }
        }
    }

    public (int Messages, long Bytes) For(string session)
    {
        lock (sessions)
        {
            return sessions.TryGetValue(session, out var h) ? (h.Messages, h.Bytes) : (0, 0);
        }
    }

    public long AllBytes
    {
        get
        {
            lock (sessions)
            {
                return all;
            }
        }
    }
}
