using System.Collections.Concurrent;

namespace Herobook.Platform;

/// <summary>Work posted from other threads, run by the frame loop on the UI thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> work = new();
    // No spinning before it blocks: an idle window waiting on it must cost nothing.
    private readonly ManualResetEventSlim signal = new(false, spinCount: 0);

    /// <summary>Raised on the posting thread after each post, so a loop asleep elsewhere can be woken.</summary>
    public event Action? Posted;

    public void Post(Action action)
    {
        work.Enqueue(action);
        signal.Set();
        Posted?.Invoke();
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
        signal.Reset();
        // Something posted between the check and the reset has set the signal again or is in the queue.
        if (!work.IsEmpty)
        {
            return true;
        }
        return signal.Wait(timeout) || !work.IsEmpty;
    }
}
