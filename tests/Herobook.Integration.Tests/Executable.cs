/*
 * Runs the built app in a process of its own through the dotnet host, waits for it to end and
 * returns its exit code with everything it wrote to both output streams.
 */
using System.Diagnostics;

namespace Herobook.Integration.Tests;

/// <summary>The real executable, started as its own process (as a player or CI would).</summary>
public static class Executable
{
    public sealed record Result(int Code, string Out, string Err);

    /// <summary>herobook.dll sits beside the tests: the project reference copies it with its runtime files.</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "herobook.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Entries are laid over the environment inherited from the test process, so a variable not
        // named here keeps its value.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. Reading one to its end first could leave
        // the app blocked on the other once that pipe's buffer is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Ending the whole tree also closes the pipes, which lets stderr.Result in the message
            // below complete.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"herobook did not finish within {timeoutSeconds} s: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
