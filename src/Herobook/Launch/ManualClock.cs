namespace Herobook.Launch;

/// <summary>The headless script's clock: it stands still until a wait moves it.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    public override DateTimeOffset GetUtcNow() => now;

    public void Set(DateTimeOffset to)
    {
        if (to > now)
        {
            now = to;
        }
    }
}
