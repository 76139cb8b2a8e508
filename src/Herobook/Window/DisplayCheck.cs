using System.Globalization;
using System.Net.Sockets;

namespace Herobook.Window;

/// <summary>raylib crashes instead of failing when there is no X display, so on Linux the display's socket is
/// looked for first. (Opening a full X connection here would slow the window's own start by tens of ms.)</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set); run under a desktop or Xvfb, or use --headless";
        }
        return Reachable(display) ? null : $"cannot reach the display {display}";
    }

    /// <summary>DISPLAY is [host]:number[.screen]; a local one has a socket under /tmp/.X11-unix.</summary>
    private static bool Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            return false;
        }
        if (host.Length == 0 || host == "unix" || host.StartsWith('/'))
        {
            return host.StartsWith('/') ? File.Exists(display[..colon]) || Directory.Exists(Path.GetDirectoryName(host))
                : File.Exists($"/tmp/.X11-unix/X{number}");
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(1)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
