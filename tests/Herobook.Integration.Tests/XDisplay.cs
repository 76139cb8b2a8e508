/*
 * Finds an X display for window tests and stops the server if it started one. Without Xvfb on the
 * PATH it borrows the session's DISPLAY; otherwise it tries display numbers 140 to 199 until a
 * server comes up. The caller gets a display with an empty reason, or null with the reason as
 * text. The returned object owns the Xvfb process, so it has to be disposed when the tests are
 * done.
 */
using System.Diagnostics;

namespace Herobook.Integration.Tests;

/// <summary>An X display for window tests: a private Xvfb when the machine has one, else the session's own
/// display. Null with a reason when neither exists.</summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>
    /// Null when the display is borrowed from the session, so that disposing leaves that server
    /// running.
    /// </summary>
    private readonly Process? xvfb;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        xvfb = server;
    }

    public string Name { get; }

    public static (XDisplay? Display, string Reason) Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, "window tests run on Linux under Xvfb");
        }
        var xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            var session = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(session)
                ? (null, "no display: Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set")
                : (new XDisplay(session, null), "");
        }
        for (int n = 140; n < 200; n++)
        {
            // Either the lock or the socket marks a number as taken. If 140 has a lock whose
            // process is alive, the loop moves on to 141.
            if ((File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) && !ClearedStale(n))
            {
                continue;
            }
            var psi = new ProcessStartInfo(xvfbPath)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x2000x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }
            var p = Process.Start(psi)!;
            // Both streams are redirected, so they have to be drained: a full pipe would block the
            // server. The empty handlers discard what it prints.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            // The socket file shows that the server has come up. The wait ends early if the
            // process exits, and after ten seconds the server is killed and the next number tried.
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return (new XDisplay($":{n}", p), "");
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        return (null, "Xvfb is installed but no display could be started");
    }

    /// <summary>A server killed without its goodbye leaves its lock and socket behind, and sixty of them would use
    /// up every display number: a lock whose process is gone is taken away.</summary>
    private static bool ClearedStale(int n)
    {
        try
        {
            var text = File.Exists($"/tmp/.X{n}-lock") ? File.ReadAllText($"/tmp/.X{n}-lock").Trim() : "";
            // Only a lock holding a process id with no entry under /proc counts as stale; text
            // that is not a number leaves the display marked as taken.
            if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                || Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                return false;
            }
            File.Delete($"/tmp/.X{n}-lock");
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb?.Dispose();
    }
}
