using Microsoft.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>The logger the app is given. Microsoft.Extensions.Logging gathers what its providers throw and throws it on
/// (standard error on a full disk, a format that does not fit its arguments): here such a line is dropped, so a log
/// write can never end the app.</summary>
internal sealed class SafeLogger(ILogger inner) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull
    {
        try
        {
            return inner.BeginScope(state);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public bool IsEnabled(LogLevel logLevel)
    {
        try
        {
            return inner.IsEnabled(logLevel);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        try
        {
            inner.Log(logLevel, eventId, state, exception, formatter);
        }
        catch (Exception)
        {
            // Nowhere left to say it: the log itself is what failed.
        }
    }
}
