using System.Globalization;
using System.Text;
using Serilog;

namespace Herobook.Launch;

/// <summary>herobook.log in the data folder: Serilog's file sink, capped and rolled, behind the repeat filter.
/// A write that fails (a full disk, a folder gone read-only) is dropped by the sink, never thrown.</summary>
internal static class FileLog
{
    public const string FileName = "herobook.log";

    /// <summary>One file's size; when it is full the sink starts herobook_001.log, then _002, and so on.</summary>
    public const long CapBytes = 1024 * 1024;

    /// <summary>The files kept, the one being written included: at most two megabytes of log in the folder.</summary>
    public const int Files = 2;

    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);

    /// <summary>Time, level, category, message: the shape the log has always had.</summary>
    public const string LineShape = "{Timestamp:o} {Level} {SourceContext}: {Message:lj}{NewLine}{Exception}";

    public static Serilog.Core.Logger Create(string path, TimeProvider time, long capBytes = CapBytes)
    {
        var file = Serilog.Configuration.LoggerSinkConfiguration.CreateSink(to => to.File(
            path,
            outputTemplate: LineShape,
            formatProvider: CultureInfo.InvariantCulture,
            fileSizeLimitBytes: capBytes,
            rollOnFileSizeLimit: true,
            retainedFileCountLimit: Files,
            encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)));
        return new LoggerConfiguration()
            // The Logging:LogLevel settings choose what comes this far.
            .MinimumLevel.Verbose()
            .WriteTo.Sink(new RepeatFilter(file, time, RepeatWindow))
            .CreateLogger();
    }
}
