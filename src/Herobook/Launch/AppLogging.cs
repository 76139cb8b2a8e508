using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Serilog.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>The diagnostic log: standard error, and herobook.log in the data folder for the app that holds it.
/// Levels come from Logging:LogLevel:Default and Logging:Console:LogLevel:Default.</summary>
internal static class AppLogging
{
    public const string Category = "Herobook";

    public static ILoggerFactory Create(IConfiguration config, string? logFile, TextWriter error, TimeProvider? time = null)
    {
        var factory = new LoggerFactory([new StderrLoggerProvider(error)], StderrLoggerProvider.Filters(config));
        if (logFile is not null)
        {
            try
            {
                // A pipe in its place would block the first write until something reads it.
                Herobook.Platform.SafeFiles.RequireRegular(logFile);
                // Added rather than passed in: the factory disposes what it was added, which flushes the file.
                factory.AddProvider(new SerilogLoggerProvider(FileLog.Create(logFile, time ?? TimeProvider.System), dispose: true));
            }
            catch (Exception e)
            {
                // The app runs on without its file; standard error still hears why.
                SafeWrite(error, $"herobook: the log file {logFile} could not be opened: {e.Message}");
            }
        }
        return factory;
    }

    /// <summary>The app's one logger; it never throws.</summary>
    public static ILogger For(ILoggerFactory factory) => new SafeLogger(factory.CreateLogger(Category));

    private static void SafeWrite(TextWriter w, string line)
    {
        try
        {
            w.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
