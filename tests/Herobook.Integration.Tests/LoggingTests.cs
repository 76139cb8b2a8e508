/*
 * Checks what logging leaves in herobook.log and on standard error, from the configured levels to
 * a full disk. The tests in this process write through a logger on a temporary folder and dispose
 * it before they read the file, because closing it writes out the repeat counts still open. A fake
 * clock decides when the repeat window passes. The remaining tests run the real executable, on a
 * tiny disk that fills up and in folders where a named pipe takes the place of the log or the lock
 * file.
 */
using System.Text.RegularExpressions;
using Herobook.Launch;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Herobook.Integration.Tests;

/// <summary>herobook.log as the app writes it: its lines, its levels, its cap, and a disk that has no room left.</summary>
public class LoggingTests
{
    /// <summary>
    /// Without pairs the configuration is empty, so the logger falls back on its own defaults.
    /// </summary>
    private static IConfiguration Config(params (string Key, string Value)[] pairs) =>
        new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(p => new KeyValuePair<string, string?>(p.Key, p.Value))).Build();

    private static string[] LogLines(TempFolder folder) =>
        File.ReadAllLines(folder.File(FileLog.FileName));

    /// <summary>
    /// The null row leaves the level unset and so pins the default, which is Information and above.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "Information", "Warning" })]
    [InlineData("Debug", new[] { "Debug", "Information", "Warning" })]
    [InlineData("Warning", new[] { "Warning" })]
    public void TheFile_HasOneLineAnEntry_AtTheLevelsTheSettingsName(string? level, string[] written)
    {
        using var folder = new TempFolder();
        var config = level is null ? Config() : Config(("Logging:LogLevel:Default", level));
        using (var logging = AppLogging.Create(config, folder.File(FileLog.FileName), new StringWriter()))
        {
            var log = AppLogging.For(logging);
            log.LogDebug("Pinged {Host}", "table.local");
            log.LogInformation("Saved {Name}", "Aria");
            log.LogWarning("Saving {Name} failed: {Reason}", "Brienne", "no room");
        }
        var lines = LogLines(folder);
        // The time stamp holds no space, so the second word of a line is its level.
        Assert.Equal(written, lines.Select(l => l.Split(' ')[1]));
        // Time, level, category, message; strings as they are, without quotes.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d Warning Herobook: Saving Brienne failed: no room$"), lines[^1]);
    }

    [Fact]
    public void AnException_IsWrittenWithItsLine_AndStandardErrorGetsWarningsOnly()
    {
        using var folder = new TempFolder();
        var stderr = new StringWriter();
        using (var logging = AppLogging.Create(Config(), folder.File(FileLog.FileName), stderr))
        {
            var log = AppLogging.For(logging);
            log.LogInformation("Hosting the embedded broker");
            log.LogError(new InvalidOperationException("the port is taken"), "The broker stopped");
        }
        var text = File.ReadAllText(folder.File(FileLog.FileName));
        Assert.Contains("Error Herobook: The broker stopped\nSystem.InvalidOperationException: the port is taken", text, StringComparison.Ordinal);
        // Standard error gets the exception on the same line as the message, while the file puts
        // it on the next. The Information line must be missing here.
        Assert.Equal("fail: Herobook: The broker stopped System.InvalidOperationException: the port is taken\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ARepeatedLine_IsWrittenOnce_AndItsCountWhenTheLogCloses()
    {
        using var folder = new TempFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        using (var logging = AppLogging.Create(Config(), folder.File(FileLog.FileName), new StringWriter(), clock))
        {
            var log = AppLogging.For(logging);
            // The clock never moves, so all 5000 lines fall into one window: the first is written
            // and the other 4999 are counted. The summary shows the last one, i = 4999, whose
            // address ends in 4999 % 250 = 249 and whose port is 44999.
            for (int i = 0; i < 5000; i++)
            {
                log.LogWarning("Refused a broker connection from {Endpoint}: wrong password", $"192.0.2.{i % 250}:{40000 + i}");
            }
            // A line of another kind does not close the open run, so it comes before the count.
            log.LogInformation("Saved {Name}", "Aria");
        }
        // Cuts each line after its first space, which drops the time stamp.
        var lines = LogLines(folder).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray();
        Assert.Equal([
            "Warning Herobook: Refused a broker connection from 192.0.2.0:40000: wrong password",
            "Information Herobook: Saved Aria",
            "Warning Herobook: Refused a broker connection from 192.0.2.249:44999: wrong password … repeated 4999 times",
        ], lines);
    }

    [Fact]
    public void TheFile_IsCapped_AndRolledIntoTwoFilesAtMost()
    {
        using var folder = new TempFolder();
        // The 2000 messages alone come to over 150,000 bytes, far more than two files of 16,384
        // can hold, so rolling has to discard old lines.
        const long cap = 16 * 1024;
        var clock = new FakeTimeProvider();
        var path = folder.File(FileLog.FileName);
        using (var log = FileLog.Create(path, clock, cap))
        {
            // Each line is news: the clock moves past the repeat window between them.
            for (int i = 0; i < 2000; i++)
            {
                log.Information("Line {N} of a long session, with some words to give it the length of a real one", i);
                clock.Advance(FileLog.RepeatWindow);
            }
        }
        var files = Directory.GetFiles(folder.Path, "herobook*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FileLog.Files, files.Length);
        const int longestLine = 200;
        // A file may pass the cap by the line that crosses it, so up to 16,384 + 200 = 16,584
        // bytes are allowed. None may be empty.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, cap + longestLine));
        Assert.EndsWith("Line 1999 of a long session, with some words to give it the length of a real one", File.ReadAllLines(files[^1])[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Stands in for a broken standard error. The text writes it does not override come down to
    /// Write(char) in the base class, so they fail as well.
    /// </summary>
    private sealed class FailingWriter(Exception failure) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw failure;

        public override void WriteLine(string? value) => throw failure;
    }

    [Theory]
    [InlineData("io")]
    [InlineData("closed")]
    [InlineData("other")]
    public void StandardErrorThatFails_NeverReachesTheApp_AndTheFileStillGetsTheLine(string how)
    {
        using var folder = new TempFolder();
        // The last kind is no stream failure at all, so a logger that caught only the expected I/O
        // exceptions would fail that row.
        Exception failure = how switch
        {
            "io" => new IOException("No space left on device"),
            "closed" => new ObjectDisposedException("stderr"),
            _ => new InvalidOperationException("a writer that breaks"),
        };
        using (var logging = AppLogging.Create(Config(), folder.File(FileLog.FileName), new FailingWriter(failure)))
        {
            var log = AppLogging.For(logging);
            log.LogWarning("Saving {Name} failed", "Aria");
            // A format that does not fit its arguments is the caller's slip; it must not end the app either.
#pragma warning disable CA2017 // the mismatch is the point
            log.LogWarning("Two holes {A} {B}", "one");
#pragma warning restore CA2017
        }
        // Only the first warning is looked for; the mismatched one merely has to return without
        // throwing.
        Assert.Contains(LogLines(folder), l => l.EndsWith("Warning Herobook: Saving Aria failed", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void OnADiskThatFillsUp_TheAppLogsPastIt_AndLivesToTheEndOfItsScript()
    {
        using var disk = Mounts.Tmpfs("size=64k");
        // The script lies outside the small disk, so it takes none of the 64 KB and can still be
        // read when that is full.
        var script = Path.Combine(Path.GetTempPath(), "herobook-full-" + Guid.NewGuid().ToString("N") + ".txt");
        // Thirty hours of autosaves, each logged; the log itself fills the disk long before the end.
        const int autosaves = 30 * 60;
        // Three waits of 36,000 s make 108,000 s, or 30 hours; at one autosave a minute that is
        // 1800.
        File.WriteAllText(script, "click annadir\ntype nombreNuevo Aria\nclick crearPersonaje\n" +
            string.Concat(Enumerable.Repeat("wait 36000\n", 3)) + "message\nquit\n");
        try
        {
            // Run gives up after 120 s by default, so this passes only if headless waits take far
            // less than real time.
            var r = Executable.Run(["--headless", "--script", script, "--Data:Folder=" + disk.Path]);
            // It lived to the end; its last save at quit failed too, which the exit status says.
            Assert.True(r.Code == 1, r.Err);
            Assert.Contains("herobook: Your character was not saved: No space left on device", r.Err, StringComparison.Ordinal);
            Assert.StartsWith("Your character was not saved: No space left on device", r.Out, StringComparison.Ordinal);
            var written = File.ReadAllLines(disk.File(FileLog.FileName)).Count(l => l.EndsWith("Information Herobook: Guardando", StringComparison.Ordinal));
            // At least one line shows that logging worked before the disk filled; at most 1799
            // shows that later lines were lost.
            Assert.InRange(written, 1, autosaves - 1);
            // Standard error heard the failed saves after the file could take no more.
            Assert.Contains("warn: Herobook: Saving Aria failed: No space left on device", r.Err, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(script);
        }
    }
}

/// <summary>
/// Starts the app with a named pipe where it expects a regular file. Opening a pipe can block until
/// its other end is opened, so the runs get 60 s and a hang turns into a failure.
/// </summary>
public class SpecialFileStartTests
{
    private static void Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        // Without this check a failed mkfifo would leave an ordinary start, and the test would
        // fail later for a misleading reason.
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void APipeInPlaceOfTheLog_RunsWithoutTheFile_AndAPipeInPlaceOfTheLock_IsSaidWithoutBlocking()
    {
        // Elsewhere the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var logged = new TempFolder();
        Fifo(logged.File("herobook.log"));
        var r = Executable.Run(["--headless", "--script", logged.Write("s.txt", "message\nquit\n"), "--Data:Folder=" + logged.Path], timeoutSeconds: 60);
        // The log can be done without, so the run succeeds with a message. The lock cannot, so the
        // second run below ends with 1.
        Assert.Equal(0, r.Code);
        Assert.Contains("the log file " + logged.File("herobook.log") + " could not be opened: it is a pipe, not a regular file", r.Err, StringComparison.Ordinal);

        using var locked = new TempFolder();
        Fifo(locked.File("herobook.lock"));
        var l = Executable.Run(["--headless", "--script", locked.Write("s.txt", "quit\n"), "--Data:Folder=" + locked.Path], timeoutSeconds: 60);
        Assert.Equal(1, l.Code);
        Assert.Contains("the lock file herobook.lock could not be written: it is a pipe, not a regular file", l.Err, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text, so the player must get the plain message
        // and no trace.
        Assert.DoesNotContain("   at ", l.Err, StringComparison.Ordinal);
    }
}
