using System.Runtime.InteropServices;

namespace Herobook.Window;

/// <summary>Lets the frame loop sleep inside the windowing library's own event wait, so a key is seen the moment
/// it is pressed and an idle window does no polling at all, and wakes that wait from other threads: when a chat
/// message is queued, or when a timer or the caret's blink falls due. The windowing library has such a wake-up
/// (an internal pipe it watches beside the X connection) but the raylib build does not export the call, so the
/// pipe is found as the one the library opened while the window was created. Where it cannot be found (another
/// platform, another windowing library), the loop keeps polling.</summary>
internal sealed class EventWaker : IDisposable
{
    private readonly int writeFd;
    private readonly Thread thread;
    private readonly object gate = new();
    private long deadline = long.MaxValue;
    private bool poke;
    private bool stopped;

    private EventWaker(int writeFd)
    {
        this.writeFd = writeFd;
        thread = new Thread(Run) { IsBackground = true, Name = "frame-loop waker" };
        thread.Start();
    }

    /// <summary>The pipes open now, by inode; taken before the window opens.</summary>
    public static Dictionary<string, List<(int Fd, int Flags)>> Pipes()
    {
        var result = new Dictionary<string, List<(int, int)>>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux())
        {
            return result;
        }
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (!int.TryParse(Path.GetFileName(path), out int fd))
                {
                    continue;
                }
                string? target;
                try
                {
                    target = new FileInfo(path).LinkTarget;
                }
                catch (IOException)
                {
                    continue;
                }
                if (target is null || !target.StartsWith("pipe:", StringComparison.Ordinal))
                {
                    continue;
                }
                int flags = 0;
                foreach (var line in File.ReadLines("/proc/self/fdinfo/" + fd))
                {
                    if (line.StartsWith("flags:", StringComparison.Ordinal))
                    {
                        flags = Convert.ToInt32(line[6..].Trim(), 8);
                    }
                }
                (result.TryGetValue(target, out var list) ? list : result[target] = []).Add((fd, flags));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return result;
    }

    /// <summary>The waker for the one non-blocking pipe, both ends ours, that appeared while the window opened;
    /// null when there is not exactly one.</summary>
    public static EventWaker? Find(Dictionary<string, List<(int Fd, int Flags)>> before)
    {
        const int WriteOnly = 1, NonBlocking = 0x800;
        var fresh = Pipes().Where(p => !before.ContainsKey(p.Key) && p.Value.Count == 2
            && p.Value.All(e => (e.Flags & NonBlocking) != 0) && p.Value.Any(e => (e.Flags & 3) == WriteOnly)).ToList();
        if (fresh.Count != 1)
        {
            return null;
        }
        return new EventWaker(fresh[0].Value.First(e => (e.Flags & 3) == WriteOnly).Fd);
    }

    /// <summary>Wake the loop now (a message was queued).</summary>
    public void Now()
    {
        lock (gate)
        {
            poke = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Wake the loop after this long at the latest (the next timer or blink).</summary>
    public void In(TimeSpan span)
    {
        long at = Environment.TickCount64 + Math.Max(0, (long)Math.Ceiling(span.TotalMilliseconds));
        lock (gate)
        {
            deadline = at;
            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (!stopped && !poke && Environment.TickCount64 < deadline)
                {
                    long left = deadline - Environment.TickCount64;
                    Monitor.Wait(gate, deadline == long.MaxValue ? Timeout.Infinite : (int)Math.Clamp(left, 1, int.MaxValue));
                }
                if (stopped)
                {
                    return;
                }
                poke = false;
                deadline = long.MaxValue;
            }
            Write();
        }
    }

    private unsafe void Write()
    {
        byte b = 0;
        _ = write(writeFd, &b, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, byte* buffer, nint count);

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.Pulse(gate);
        }
    }
}
