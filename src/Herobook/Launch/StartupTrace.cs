using System.Diagnostics;

namespace Herobook.Launch;

/// <summary>Marks how long each start-up step took, for the first-frame budget (HEROBOOK_STARTUP_TRACE=1).</summary>
internal static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("HEROBOOK_STARTUP_TRACE") == "1";

    public static void Mark(string step)
    {
        if (On)
        {
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.Error.WriteLine($"startup {ms,7:0.0} ms  {step}");
        }
    }
}
