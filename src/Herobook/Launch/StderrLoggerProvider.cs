using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>One line per entry on standard error (standard output belongs to scripts). Kept small on purpose:
/// the stock console logger brings a service container whose start-up shows in the first frame.</summary>
[ProviderAlias("Console")]
internal sealed class StderrLoggerProvider(TextWriter error) : ILoggerProvider
{
    private readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private void Write(string line)
    {
        lock (gate)
        {
            try
            {
                error.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Standard error sent to a full disk or closed: the line is lost, the app goes on.
            }
        }
    }

    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private sealed class Logger(StderrLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = $"{Short(logLevel)}: {category}: {formatter(state, exception)}";
            owner.Write(exception is null ? line : line + " " + exception);
        }
    }

    /// <summary>Levels from Logging:LogLevel:Default and Logging:Console:LogLevel:Default.</summary>
    public static LoggerFilterOptions Filters(IConfiguration config)
    {
        var options = new LoggerFilterOptions { MinLevel = Level(config["Logging:LogLevel:Default"], LogLevel.Information) };
        options.Rules.Add(new LoggerFilterRule("Console", null, Level(config["Logging:Console:LogLevel:Default"], LogLevel.Warning), null));
        return options;
    }

    private static LogLevel Level(string? text, LogLevel fallback) =>
        Enum.TryParse<LogLevel>(text, ignoreCase: true, out var l) ? l : fallback;
}
