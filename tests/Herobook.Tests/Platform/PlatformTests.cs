/*
 * Checks the timer scheduler against a clock moved by hand, then line splitting, file writing and
 * the zero-faced die. The scheduler tests advance the fake clock and then call RunDue, so no real
 * time passes. The file test works in a temporary folder of its own and deletes it even when an
 * assertion fails.
 */
using Herobook.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Herobook.Tests.Platform;

public class SchedulerTests
{
    [Fact]
    public void RepeatingTimer_FiresOncePerPeriod_UntilCancelled()
    {
        var clock = new FakeTimeProvider();
        var s = new Scheduler(clock);
        int fired = 0, once = 0;
        var t = s.Repeat(TimeSpan.FromSeconds(60), () => fired++);
        s.Once(TimeSpan.FromSeconds(1), () => once++);
        clock.Advance(TimeSpan.FromSeconds(59));
        s.RunDue();
        Assert.Equal((0, 1), (fired, once));
        // The clock reads 60 seconds here and 120 after the next step, which makes the two firings
        // asserted below.
        clock.Advance(TimeSpan.FromSeconds(1));
        s.RunDue();
        clock.Advance(TimeSpan.FromSeconds(60));
        s.RunDue();
        Assert.Equal(2, fired);
        t.Cancel();
        clock.Advance(TimeSpan.FromSeconds(600));
        // Ten more periods pass, yet nothing is due: the repeat is cancelled and the one-shot
        // timer is spent, so NextDue is null as well.
        Assert.Equal(0, s.RunDue());
        Assert.Null(s.NextDue);
        Assert.Equal(1, once);
    }

    [Fact]
    public void ATimerCancelledByAnotherCallback_DoesNotFire()
    {
        var clock = new FakeTimeProvider();
        var s = new Scheduler(clock);
        ScheduledTimer? second = null;
        bool ran = false;
        // The lambda reads second when it runs, so the assignment on the next line comes in time.
        // Both timers are due at 5 seconds, and one RunDue must still honour the cancelling.
        s.Once(TimeSpan.FromSeconds(1), () => second!.Cancel());
        second = s.Once(TimeSpan.FromSeconds(2), () => ran = true);
        clock.Advance(TimeSpan.FromSeconds(5));
        s.RunDue();
        Assert.False(ran);
    }
}

public class DataFolderTests
{
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\nb\rc", new[] { "a", "b", "c" })]
    [InlineData("\n\n", new[] { "", "" })]
    [InlineData("", new string[0])]
    public void Split_TakesLfCrAndCrLf(string text, string[] lines) => Assert.Equal(lines, TextLines.Split(text));

    [Fact]
    public void WriteLines_EndsEveryLine_WithoutBom_AndLeavesNoTempFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hb-df-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = new DataFolder(dir);
            f.WriteLines("x.txt", ["é", "b"]);
            // A shorter second write shows that the file is replaced, not appended to.
            f.WriteLines("x.txt", ["c"]);
            Assert.Equal("c\n"u8.ToArray(), File.ReadAllBytes(Path.Combine(dir, "x.txt")));
            Assert.Equal(["x.txt"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ZeroFacedDie_GivesOne_WithoutDrawing()
    {
        var dice = new ScriptedDice();
        Assert.Equal(1, dice.Roll(0));
        Assert.Empty(dice.Draws);
        Assert.Equal(1, new SystemRandomSource().Draw(1, 1));
    }
}
