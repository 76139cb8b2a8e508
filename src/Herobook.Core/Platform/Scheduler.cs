namespace Herobook.Platform;

/// <summary>Timers that fire on the UI thread: the frame loop calls RunDue between user events.</summary>
public sealed class Scheduler
{
    private readonly TimeProvider time;
    private readonly List<ScheduledTimer> timers = [];

    public Scheduler(TimeProvider time)
    {
        this.time = time;
    }

    public TimeProvider Time => time;

    public ScheduledTimer Once(TimeSpan delay, Action callback) => Add(delay, null, callback);

    public ScheduledTimer Repeat(TimeSpan period, Action callback) => Add(period, period, callback);

    private ScheduledTimer Add(TimeSpan delay, TimeSpan? period, Action callback)
    {
        var t = new ScheduledTimer(this, time.GetUtcNow() + delay, period, callback);
        timers.Add(t);
        return t;
    }

    internal void Cancel(ScheduledTimer t) => timers.Remove(t);

    public int Count => timers.Count;

    /// <summary>When the next timer is due, or null with none pending.</summary>
    public DateTimeOffset? NextDue => timers.Count == 0 ? null : timers.Min(t => t.Due);

    /// <summary>Runs every timer whose time has come, in due order. A repeating timer that missed several
    /// periods (the clock jumped, the machine slept) fires once and keeps its period from now, so a wake-up
    /// never brings a storm of catch-up calls.</summary>
    public int RunDue()
    {
        int ran = 0;
        while (true)
        {
            var now = time.GetUtcNow();
            ScheduledTimer? next = null;
            foreach (var t in timers)
            {
                if (t.Due <= now && (next is null || t.Due < next.Due))
                {
                    next = t;
                }
            }
            if (next is null)
            {
                return ran;
            }
            if (next.Period is { } p)
            {
                next.Due += p;
                if (next.Due <= now)
                {
                    next.Due = now + p;
                }
            }
            else
            {
                timers.Remove(next);
            }
            ran++;
            next.Callback();
        }
    }
}

public sealed class ScheduledTimer
{
    private readonly Scheduler owner;

    internal ScheduledTimer(Scheduler owner, DateTimeOffset due, TimeSpan? period, Action callback)
    {
        this.owner = owner;
        Due = due;
        Period = period;
        Callback = callback;
    }

    public DateTimeOffset Due { get; internal set; }
    public TimeSpan? Period { get; }
    internal Action Callback { get; }

    public void Cancel() => owner.Cancel(this);
}
