using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using MQTTnet.Adapter;
using MQTTnet.Diagnostics.Logger;
using MQTTnet.Formatter;
using MQTTnet.Implementations;
using MQTTnet.Server;

namespace Herobook.Messaging.Mqtt;

/// <summary>The broker's TCP listener. MQTTnet's own one reads a packet's declared length and allocates that much
/// at once (up to 256 MB, before any login) and takes every connection; this one caps the connections and
/// closes one whose next packet declares more than the limit, before the body is read.</summary>
internal sealed class BoundedTcpAdapter(IPAddress address, int port, BrokerLimits limits, ILogger log) : IMqttServerAdapter
{
    private readonly CancellationTokenSource stop = new();
    private TcpListener? listener;
    private int open;
    private long refused;
    private long oversized;

    public Func<IMqttChannelAdapter, Task>? ClientHandler { get; set; }

    public int OpenConnections => Volatile.Read(ref open);

    public Task StartAsync(MqttServerOptions options, IMqttNetLogger logger)
    {
        var l = new TcpListener(address, port) { ExclusiveAddressUse = true };
        l.Start(limits.MaxConnections);
        listener = l;
        _ = Task.Run(() => AcceptAsync(l, options, logger));
        return Task.CompletedTask;
    }

    private async Task AcceptAsync(TcpListener l, MqttServerOptions options, IMqttNetLogger logger)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await l.AcceptSocketAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                if (stop.IsCancellationRequested)
                {
                    return;
                }
                continue;
            }
            if (Interlocked.Increment(ref open) > limits.MaxConnections)
            {
                Interlocked.Decrement(ref open);
                long n = Interlocked.Increment(ref refused);
                if (n == 1 || n % 100 == 0)
                {
                    log.LogWarning("The broker has {Max} connections open and closed {Count} more", limits.MaxConnections, n);
                }
                socket.Dispose();
                continue;
            }
            _ = Task.Run(() => ServeAsync(socket, options, logger));
        }
    }

    private async Task ServeAsync(Socket socket, MqttServerOptions options, IMqttNetLogger logger)
    {
        var remote = socket.RemoteEndPoint;
        try
        {
            socket.NoDelay = true;
            var guard = new PacketSizeGuard(new NetworkStream(socket, ownsSocket: true), limits.MaxPacketBytes);
            var channel = new MqttTcpChannel(guard, socket.LocalEndPoint, remote, null);
            var formatter = new MqttPacketFormatterAdapter(new MqttBufferWriter(options.WriterBufferSize, options.WriterBufferSizeMax));
            using var adapter = new MqttChannelAdapter(channel, formatter, logger);
            if (ClientHandler is { } handler)
            {
                await handler(adapter).ConfigureAwait(false);
            }
            if (guard.Refused is { } size)
            {
                long n = Interlocked.Increment(ref oversized);
                if (n == 1 || n % 100 == 0)
                {
                    log.LogWarning("The broker closed a connection from {Endpoint} whose packet said {Bytes} bytes, over the {Max} allowed ({Count} so far)",
                        remote, size, limits.MaxPacketBytes, n);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or MQTTnet.Exceptions.MqttCommunicationException)
        {
        }
        finally
        {
            socket.Dispose();
            Interlocked.Decrement(ref open);
        }
    }

    public Task StopAsync()
    {
        stop.Cancel();
        listener?.Stop();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        if (!stop.IsCancellationRequested)
        {
            stop.Cancel();
        }
        listener?.Dispose();
        stop.Dispose();
    }
}

/// <summary>Follows the MQTT framing of what a connection sends (a type byte, a variable-length size, the body)
/// and fails the read that completes a size over the limit, so the reader above never sees it and never
/// allocates for it. The bytes pass through unchanged.</summary>
internal sealed class PacketSizeGuard(Stream inner, int maxPacketBytes) : Stream
{
    private enum Part { Type, Length, Body }

    private Part part = Part.Type;
    private long length;
    private int lengthBytes;
    private long bodyLeft;

    /// <summary>The declared size of the packet that was refused, if one was.</summary>
    public long? Refused { get; private set; }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Follow(buffer.Span[..n]);
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        Follow(buffer.AsSpan(offset, n));
        return n;
    }

    /// <summary>Walks the bytes through the framing; throws at the first size over the limit.</summary>
    internal void Follow(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            switch (part)
            {
                case Part.Type:
                    i++;
                    part = Part.Length;
                    length = 0;
                    lengthBytes = 0;
                    break;
                case Part.Length:
                    byte b = bytes[i++];
                    length |= (long)(b & 0x7F) << (7 * lengthBytes);
                    lengthBytes++;
                    long total = 1 + lengthBytes + length;
                    if (total > maxPacketBytes || (lengthBytes == 4 && (b & 0x80) != 0))
                    {
                        Refused = total;
                        throw new IOException($"a packet of {total} bytes or more is over the broker's limit of {maxPacketBytes}");
                    }
                    if ((b & 0x80) == 0)
                    {
                        bodyLeft = length;
                        part = length == 0 ? Part.Type : Part.Body;
                    }
                    break;
                default:
                    int take = (int)Math.Min(bodyLeft, bytes.Length - i);
                    i += take;
                    bodyLeft -= take;
                    if (bodyLeft == 0)
                    {
                        part = Part.Type;
                    }
                    break;
            }
        }
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override bool CanRead => true;
    public override bool CanWrite => true;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
