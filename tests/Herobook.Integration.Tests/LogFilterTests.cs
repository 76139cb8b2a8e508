using Herobook.Launch;
using Microsoft.Extensions.Time.Testing;
using Serilog;
using Serilog.Core;
using Serilog.Events;

namespace Herobook.Integration.Tests;

/// <summary>The repeat filter in front of herobook.log, on a fake clock: what a flood of like lines leaves in the file.</summary>
public class LogFilterTests
{
    private static readonly DateTimeOffset Start = new(2030, 5, 1, 20, 0, 0, TimeSpan.Zero);

    private sealed class Collected : ILogEventSink, IDisposable
    {
        public List<LogEvent> Events { get; } = [];
        public bool Disposed { get; private set; }

        public List<string> Lines => [.. Events.Select(e => e.RenderMessage(System.Globalization.CultureInfo.InvariantCulture))];

        public void Emit(LogEvent logEvent) => Events.Add(logEvent);

        public void Dispose() => Disposed = true;
    }

    private static (Logger Log, Collected Sink, FakeTimeProvider Clock) Filtered()
    {
        var sink = new Collected();
        var clock = new FakeTimeProvider(Start);
        var log = new LoggerConfiguration().MinimumLevel.Verbose()
            .WriteTo.Sink(new RepeatFilter(sink, clock, TimeSpan.FromSeconds(10)))
            .CreateLogger();
        return (log, sink, clock);
    }

    /// <summary>Each step is "SECONDS KIND+NUMBER": kind A at 3 s with the number 7 is "3 A7", logged as "A {N}".</summary>
    [Theory]
    // The window passes and the log moves on: the count comes first, then the new line.
    [InlineData("0 A1, 1 A2, 2 A3, 11 B1", "A 1 | A 3 … repeated 2 times | B 1")]
    // Another kind within the window leaves the run open; the end of the log writes its count.
    [InlineData("0 A1, 1 A2, 5 B1", "A 1 | B 1 | A 2 … repeated once")]
    // Two floods interleaved are still two runs, each written once and counted.
    [InlineData("0 A1, 1 B1, 2 A2, 3 B2, 4 A3", "A 1 | B 1 | A 3 … repeated 2 times | B 2 … repeated once")]
    // Once a window, a line is news again.
    [InlineData("0 A1, 10 A2, 20 A3", "A 1 | A 2 | A 3")]
    [InlineData("0 A1, 9 A2, 10 A3, 11 A4", "A 1 | A 2 … repeated once | A 3 | A 4 … repeated once")]
    // Only the template counts: the numbers in it may differ.
    [InlineData("0 A1, 0 A9, 0 A5", "A 1 | A 5 … repeated 2 times")]
    public void LikeLinesWithinTheWindow_AreWrittenOnce_ThenCounted(string steps, string written)
    {
        var (log, sink, clock) = Filtered();
        foreach (var step in steps.Split(", "))
        {
            var parts = step.Split(' ');
            clock.SetUtcNow(Start.AddSeconds(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)));
            log.Information(parts[1][..1] + " {N}", int.Parse(parts[1][1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        log.Dispose();
        Assert.Equal(written.Split(" | "), sink.Lines);
        Assert.True(sink.Disposed);
    }

    [Fact]
    public void AFlood_LeavesTwoLinesAWindow()
    {
        var (log, sink, clock) = Filtered();
        // A wrong password every millisecond for 100 seconds.
        for (int i = 0; i < 100_000; i++)
        {
            log.Warning("Refused a broker connection from {Endpoint}: wrong password", "10.0.0." + (i % 200));
            clock.Advance(TimeSpan.FromMilliseconds(1));
        }
        log.Dispose();
        Assert.Equal(20, sink.Events.Count);
        Assert.All(sink.Lines.Where((_, i) => i % 2 == 1), l => Assert.EndsWith("wrong password … repeated 9999 times", l, StringComparison.Ordinal));
    }

    [Fact]
    public void TheCount_KeepsTheLevelAndSourceOfItsLines_AndSourcesAreKindsOfTheirOwn()
    {
        var (log, sink, clock) = Filtered();
        var broker = log.ForContext(Constants.SourceContextPropertyName, "Broker");
        var app = log.ForContext(Constants.SourceContextPropertyName, "Herobook");
        broker.Warning("Dropped {Count}", 1);
        app.Warning("Dropped {Count}", 2);
        broker.Warning("Dropped {Count}", 3);
        clock.Advance(TimeSpan.FromSeconds(3));
        broker.Error("Dropped {Count}", 4);
        log.Dispose();

        Assert.Equal(["Dropped 1", "Dropped 2", "Dropped 4 … repeated 2 times"], sink.Lines);
        var summary = sink.Events[2];
        Assert.Equal(LogEventLevel.Error, summary.Level);
        Assert.Equal("\"Broker\"", summary.Properties[Constants.SourceContextPropertyName].ToString());
    }

    [Fact]
    public void PastTheKindsItCanFollow_TheOldestRunIsClosedWithItsCount()
    {
        var (log, sink, _) = Filtered();
        log.Information("first {N}", 1);
        log.Information("first {N}", 2);
        for (int k = 1; k <= RepeatFilter.MaxKinds; k++)
        {
            // Messages built without a template: every one is a kind of its own.
            log.Information("kind " + k);
        }
        log.Dispose();
        var lines = sink.Lines;
        Assert.Equal(RepeatFilter.MaxKinds + 2, lines.Count);
        Assert.Equal("first 2 … repeated once", lines[^2]);
        Assert.Equal("kind " + RepeatFilter.MaxKinds, lines[^1]);
    }
}
