using System.Collections.Concurrent;

namespace Herobook.Platform;

/// <summary>Work posted from other threads, run by the frame loop on the UI thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();
    private readonly SemaphoreSlim signal = new(0);

    public void Post(Action action)
    {
        work.Enqueue(action);
        signal.Release();
    }

    public bool IsEmpty => work.IsEmpty;

    /// <summary>Runs everything queued so far; returns how many ran.</summary>
    public int Drain()
    {
        int n = 0;
        while (work.TryDequeue(out var a))
        {
            a();
            n++;
        }
        return n;
    }

    /// <summary>Blocks until something is posted or the timeout passes.</summary>
    public bool Wait(TimeSpan timeout)
    {
        if (!work.IsEmpty)
        {
            return true;
        }
        bool got = signal.Wait(timeout);
        // Signals may outnumber items after a drain; soak them up so waits stay honest.
        while (signal.CurrentCount > 0 && work.IsEmpty && signal.Wait(0))
        {
        }
        return got || !work.IsEmpty;
    }
}
