using System.Diagnostics;
using Herobook.Launch;
using Herobook.Platform;

namespace Herobook.Script;

/// <summary>Runs a script on the bare widget tree: timers follow a fake clock that only waits move.</summary>
internal sealed class HeadlessHost(MainThreadQueue queue, Scheduler scheduler, ManualClock clock, Func<bool> ended, Ui.Navigator nav, Func<bool>? busy = null) : IScriptHost
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(200);

    public bool Ended => ended();

    public void Pump()
    {
        queue.Drain();
        scheduler.RunDue();
    }

    public void Wait(TimeSpan span)
    {
        var end = clock.GetUtcNow() + span;
        // Step from one due timer to the next, so a repeating timer fires once per period.
        while (scheduler.NextDue is { } due && due <= end && !Ended)
        {
            clock.Set(due);
            queue.Drain();
            scheduler.RunDue();
        }
        clock.Set(end);
        Pump();
    }

    public void Settle(TimeSpan max) => SettleQueue(queue, max, Pump, busy: busy);

    public string? Screenshot(string path) => "headless, there is no window";

    /// <summary>The navigator is the same one the window's keys go to; Enter in a multi-line field is a line break.</summary>
    public void Key(Ui.NavKey key, bool shift)
    {
        if (!nav.Key(key, shift) && key == Ui.NavKey.Enter && nav.Focused is { Multiline: true } f)
        {
            f.SetTextByUser(f.Text + "\n");
        }
    }

    public void Focus(Ui.TextField field) => nav.Focus(field);

    /// <summary>Real-time pumping shared by both hosts: done when the queue has been quiet for 200 ms.</summary>
    public static void SettleQueue(MainThreadQueue queue, TimeSpan max, Action pump, Func<TimeSpan, bool>? waitFor = null, Func<bool>? busy = null)
    {
        var sw = Stopwatch.StartNew();
        var lastArrival = TimeSpan.Zero;
        while (sw.Elapsed < max)
        {
            if (!queue.IsEmpty)
            {
                pump();
                lastArrival = sw.Elapsed;
                continue;
            }
            // A line still on its way to the broker is not quiet yet: its echo and completion are to come.
            if (busy?.Invoke() == true)
            {
                lastArrival = sw.Elapsed;
            }
            var quietFor = sw.Elapsed - lastArrival;
            if (quietFor >= Quiet)
            {
                return;
            }
            var slice = Min(Quiet - quietFor, max - sw.Elapsed);
            if (waitFor is null)
            {
                queue.Wait(slice);
            }
            else
            {
                waitFor(slice);
            }
        }
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;
}
