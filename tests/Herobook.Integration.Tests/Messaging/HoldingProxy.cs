using System.Net;
using System.Net.Sockets;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>A loopback TCP relay between one client and a broker that counts the PUBLISH packets going up and can
/// hold back everything coming down (the acknowledgements among it) until released, or cut the connection as a
/// killed process would. It relays one connection only: a client that tries again after a cut reaches nothing.</summary>
public sealed class HoldingProxy : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly int target;
    private volatile TaskCompletionSource gate = Open();
    private int publishes;
    private Task? relay;
    private TcpClient? client, broker;

    private HoldingProxy(int target) => this.target = target;

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int Publishes => Volatile.Read(ref publishes);

    public static HoldingProxy Start(int target)
    {
        var p = new HoldingProxy(target);
        p.listener.Start();
        p.relay = Task.Run(p.RelayAsync);
        return p;
    }

    private static TaskCompletionSource Open()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => gate.TrySetResult();

    /// <summary>Resets both sides at once, with no MQTT goodbye: the broker sees the connection die, as when the
    /// client's process is killed.</summary>
    public void Cut()
    {
        foreach (var c in new[] { broker, client })
        {
            if (c is not null)
            {
                c.Client.LingerState = new LingerOption(true, 0);
                c.Client.Close();
            }
        }
    }

    private async Task RelayAsync()
    {
        try
        {
            using var down = await listener.AcceptTcpClientAsync(stop.Token);
            using var up = new TcpClient();
            (client, broker) = (down, up);
            await up.ConnectAsync(IPAddress.Loopback, target, stop.Token);
            var toBroker = CopyAsync(down.GetStream(), up.GetStream(), count: true);
            var toClient = CopyAsync(up.GetStream(), down.GetStream(), count: false);
            await Task.WhenAny(toBroker, toClient);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task CopyAsync(Stream from, Stream to, bool count)
    {
        var buffer = new byte[16 * 1024];
        var framing = new Framing();
        while (true)
        {
            int n = await from.ReadAsync(buffer, stop.Token);
            if (n == 0)
            {
                return;
            }
            if (count)
            {
                Interlocked.Add(ref publishes, framing.Publishes(buffer.AsSpan(0, n)));
            }
            else
            {
                await gate.Task.WaitAsync(stop.Token);
            }
            await to.WriteAsync(buffer.AsMemory(0, n), stop.Token);
        }
    }

    /// <summary>Follows MQTT's framing across reads: a type byte, a variable-length size, the body.</summary>
    private sealed class Framing
    {
        private int part;
        private int length;
        private int shift;
        private int left;

        public int Publishes(ReadOnlySpan<byte> bytes)
        {
            int found = 0;
            for (int i = 0; i < bytes.Length;)
            {
                if (part == 0)
                {
                    found += bytes[i] >> 4 == 3 ? 1 : 0;
                    (part, length, shift) = (1, 0, 0);
                    i++;
                }
                else if (part == 1)
                {
                    length |= (bytes[i] & 0x7F) << shift;
                    shift += 7;
                    part = (bytes[i] & 0x80) != 0 ? 1 : length == 0 ? 0 : 2;
                    left = length;
                    i++;
                }
                else
                {
                    int take = Math.Min(left, bytes.Length - i);
                    i += take;
                    left -= take;
                    part = left == 0 ? 0 : 2;
                }
            }
            return found;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Release();
        await stop.CancelAsync();
        listener.Stop();
        if (relay is not null)
        {
            await relay;
        }
        stop.Dispose();
    }
}
