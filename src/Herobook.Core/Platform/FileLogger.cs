/*
 * Appends log entries of Information and above to one file, each stamped with UTC time, level and
 * category. The loggers only format; they pass the text to the provider that made them, which owns
 * the single writer and the lock around it. If the file cannot be opened, the provider still works
 * and drops every entry.
 */
using Microsoft.Extensions.Logging;

namespace Herobook.Platform;

/// <summary>Appends log lines to a file in the data folder.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly StreamWriter? writer;
    private readonly Lock gate = new();
    private readonly TimeProvider time;

    public FileLoggerProvider(string path, TimeProvider time)
    {
        this.time = time;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // AutoFlush hands each entry to the system at once, so a crash of the process does not
            // lose it.
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (IOException)
        {
            writer = null;
        }
        catch (UnauthorizedAccessException)
        {
            writer = null;
        }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(string category, LogLevel level, string message)
    {
        if (writer is null)
        {
            return;
        }
        // Loggers of all categories share this writer, and StreamWriter is not thread-safe.
        lock (gate)
        {
            writer.WriteLine($"{time.GetUtcNow():O} {level} {category}: {message}");
        }
    }

    public void Dispose() => writer?.Dispose();

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Trace (0) and Debug (1) fall below Information (2).
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var msg = formatter(state, exception);
            // The formatter's text usually omits the exception; its stack trace can spread an
            // entry over several lines.
            if (exception is not null)
            {
                msg += " " + exception;
            }
            owner.Write(category, logLevel, msg);
        }
    }
}
