using System.Diagnostics;
using System.Net.Sockets;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>A Mosquitto broker of the test's own on loopback, stopped when disposed. On CI it must be there; on a
/// developer's machine without it the test says so and ends.</summary>
public sealed class Mosquitto : IDisposable
{
    private readonly Process process;

    private Mosquitto(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public static string? Binary => new[] { "/usr/sbin/mosquitto", "/usr/bin/mosquitto", "/usr/local/sbin/mosquitto" }.FirstOrDefault(File.Exists);

    /// <summary>True when the test can go on; false (after failing the test on CI) when mosquitto is not installed.</summary>
    public static bool Available()
    {
        if (Binary is not null)
        {
            return true;
        }
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci, "CI must run the Mosquitto tests, but mosquitto is not installed");
        return false;
    }

    /// <summary>Starts mosquitto with the configuration (which must name the port) and waits until the port answers.</summary>
    public static Mosquitto Start(TempFolder folder, int port, string config)
    {
        var conf = folder.Write("mosquitto-" + port + ".conf", config);
        var p = Process.Start(new ProcessStartInfo(Binary!, ["-c", conf]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        var m = new Mosquitto(p, port);
        var sw = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", port);
                // Something else answering on the port while mosquitto gives up on it would pass the probe.
                Thread.Sleep(30);
                if (p.HasExited)
                {
                    throw new SocketException((int)SocketError.AddressAlreadyInUse);
                }
                return m;
            }
            catch (SocketException) when (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                Thread.Sleep(20);
            }
            catch (SocketException)
            {
                string err = p.HasExited ? p.StandardError.ReadToEnd() : "";
                m.Dispose();
                throw new InvalidOperationException("mosquitto did not start: " + err);
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
