using System.Diagnostics;
using System.Runtime;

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
            // Beside each step, what the JIT has done so far: on the thread that reached it, and in all.
            Console.Error.WriteLine($"startup {ms,7:0.0} ms  {step,-24} jit here {JitInfo.GetCompiledMethodCount(true),4} methods {JitInfo.GetCompilationTime(true).TotalMilliseconds,3:0} ms, in all {JitInfo.GetCompiledMethodCount(),4} / {JitInfo.GetCompilationTime().TotalMilliseconds,3:0} ms");
        }
    }
}
