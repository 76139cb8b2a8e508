using System.Globalization;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;
using Serilog.Parsing;

namespace Herobook.Launch;

/// <summary>Sits in front of the log file so that a flood (a wrong password tried a thousand times a second) cannot
/// fill it: the first line of a kind (same message template, same source) within a window is written, the rest are
/// counted, and one line "… repeated N times" follows once the window has passed and the log moves on, or at the
/// end. Only the clock it is given moves the window, so it behaves the same in tests.</summary>
internal sealed class RepeatFilter(ILogEventSink inner, TimeProvider time, TimeSpan window) : ILogEventSink, IDisposable
{
    /// <summary>Kinds of line followed at once; messages built without a template can each be a kind of their own.</summary>
    public const int MaxKinds = 64;

    private static readonly MessageTemplateTextFormatter Message = new("{Message:lj}", CultureInfo.InvariantCulture);
    private static readonly MessageTemplate Once = new MessageTemplateParser().Parse("{Repeated:l} … repeated once");
    private static readonly MessageTemplate Many = new MessageTemplateParser().Parse("{Repeated:l} … repeated {Times} times");

    private readonly Lock gate = new();
    // Oldest first, so the summaries come out in a fixed order.
    private readonly List<Run> runs = [];
    private bool disposed;

    private sealed class Run(string template, string? source, DateTimeOffset since)
    {
        public string Template { get; } = template;
        public string? Source { get; } = source;
        public DateTimeOffset Since { get; } = since;
        public int Repeats { get; set; }
        public LogEvent? Last { get; set; }
    }

    public void Emit(LogEvent logEvent)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            var now = time.GetUtcNow();
            CloseWhere(r => now - r.Since >= window);
            var template = logEvent.MessageTemplate.Text;
            var source = Source(logEvent);
            var run = runs.Find(r => r.Template == template && r.Source == source);
            if (run is not null)
            {
                run.Repeats++;
                run.Last = logEvent;
                return;
            }
            if (runs.Count >= MaxKinds)
            {
                Close(runs[0]);
            }
            runs.Add(new Run(template, source, now));
            inner.Emit(logEvent);
        }
    }

    /// <summary>Writes what is still counted, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            CloseWhere(_ => true);
            disposed = true;
        }
        (inner as IDisposable)?.Dispose();
    }

    private void CloseWhere(Predicate<Run> done)
    {
        foreach (var run in runs.FindAll(done))
        {
            Close(run);
        }
    }

    private void Close(Run run)
    {
        runs.Remove(run);
        if (run.Repeats > 0 && run.Last is { } last)
        {
            inner.Emit(SummaryOf(last, run.Repeats));
        }
    }

    private static LogEvent SummaryOf(LogEvent last, int times)
    {
        var properties = new List<LogEventProperty>
        {
            new("Repeated", new ScalarValue(Literal(last))),
            new("Times", new ScalarValue(times)),
        };
        if (last.Properties.TryGetValue(Constants.SourceContextPropertyName, out var source))
        {
            properties.Add(new LogEventProperty(Constants.SourceContextPropertyName, source));
        }
        // Stamped like the last of them, so the line says when the flood was still going.
        return new LogEvent(last.Timestamp, last.Level, null, times == 1 ? Once : Many, properties);
    }

    /// <summary>The message as its own line shows it: strings without quotes.</summary>
    private static string Literal(LogEvent e)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        Message.Format(e, text);
        return text.ToString();
    }

    private static string? Source(LogEvent e) =>
        e.Properties.TryGetValue(Constants.SourceContextPropertyName, out var v) && v is ScalarValue { Value: string s } ? s : null;
}
