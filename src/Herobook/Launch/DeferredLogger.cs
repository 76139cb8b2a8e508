using Microsoft.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>A logger that can be handed out before the log itself is ready: entries wait, in order, until
/// the real logger arrives. It lets the controller be built while the log file is still being opened.</summary>
internal sealed class DeferredLogger : ILogger
{
    private readonly Lock gate = new();
    private List<Action<ILogger>>? waiting = [];
    private ILogger? target;

    public void Attach(ILogger real)
    {
        List<Action<ILogger>> replay;
        lock (gate)
        {
            target = real;
            replay = waiting ?? [];
            waiting = null;
        }
        foreach (var entry in replay)
        {
            entry(real);
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => target?.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => target?.IsEnabled(logLevel) ?? logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        ILogger? now;
        lock (gate)
        {
            now = target;
            if (now is null)
            {
                waiting!.Add(l => l.Log(logLevel, eventId, state, exception, formatter));
                return;
            }
        }
        now.Log(logLevel, eventId, state, exception, formatter);
    }
}
