using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Herobook.App;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using Herobook.Platform;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.Integration.Tests.Messaging;

/// <summary>Log lines kept in memory; a test fails on any error among them.</summary>
public sealed class MemoryLog : ILogger
{
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines.Select(l => l.Text)];
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (lines)
            {
                return [.. lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text)];
            }
        }
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines)
        {
            lines.Add((logLevel, formatter(state, exception)));
        }
    }
}

/// <summary>One player's app over a real MQTT client: its own data folder, queue and log.</summary>
public sealed class MqttPlayer : IAsyncDisposable
{
    private readonly TempFolder folder;
    private readonly bool ownsFolder;
    private bool disposed;

    /// <summary>A folder given is the player's data folder and stays after the player goes (an app started again).</summary>
    public MqttPlayer(string name, MessagingSettings settings, TempFolder? dataFolder = null)
    {
        ownsFolder = dataFolder is null;
        folder = dataFolder ?? new TempFolder();
        Queue = new MainThreadQueue();
        Client = new MqttMessagingClient(settings, Queue, Log);
        Scheduler = new Scheduler(TimeProvider.System);
        Gm = new GameManager(AppLayout.Build(), new DataFolder(folder.Path), new SystemRandomSource(1),
            Scheduler, _ => Client, settings, Log);
        Gm.Start();
        Gm.Annadir();
        Gm.CanvasCrear.All<TextField>()[0].Text = name;
        Gm.CrearPersonaje();
        var field = Gm.Field("characterName");
        field.Text = name;
        field.SubmitEdit();
    }

    public MainThreadQueue Queue { get; }
    /// <summary>The app's timers, run by the loops below as the frame loop runs them.</summary>
    public Scheduler Scheduler { get; }
    public MqttMessagingClient Client { get; }
    public GameManager Gm { get; }
    public MemoryLog Log { get; } = new();

    /// <summary>The others in the room, as the room screen lists them.</summary>
    public List<string> Members => [.. Gm.Members.Names];

    public string MembersLine => Gm.CanvasChat.Get<Label>("chatMembers").Text;

    public List<string> Lines => [.. Enumerable.Range(0, Gm.ChatLog.Count).Select(i => Gm.ChatLog[i].Text).Where(t => t.Length > 0)];

    public void Join(string room)
    {
        Gm.AbrirChat();
        Gm.CanvasCrearChat.All<TextField>()[0].Text = room;
        Gm.CrearSalaChat();
    }

    public void Say(string line)
    {
        Gm.CanvasChat.All<TextField>()[0].Text = line;
        Gm.EnviarTexto();
    }

    public void Leave()
    {
        Gm.Atras();
        Gm.ConfirmarAtras();
    }

    /// <summary>Runs the queues of the players, as their frame loops would, until the condition holds.</summary>
    public static void Until(Func<bool> condition, TimeSpan timeout, params MqttPlayer[] players)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > timeout)
            {
                throw new TimeoutException("condition not met in " + timeout + "; lines: " +
                    string.Join(" / ", players.Select(p => string.Join(" | ", p.Lines))));
            }
            foreach (var p in players)
            {
                p.Queue.Drain();
                p.Scheduler.RunDue();
            }
            Thread.Sleep(2);
        }
        foreach (var p in players)
        {
            p.Queue.Drain();
        }
    }

    /// <summary>Runs the queues for a while, for checks that something does not happen.</summary>
    public static void For(TimeSpan span, params MqttPlayer[] players)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < span)
        {
            foreach (var p in players)
            {
                p.Queue.Drain();
                p.Scheduler.RunDue();
            }
            Thread.Sleep(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        await Client.DisposeAsync();
        if (ownsFolder)
        {
            folder.Dispose();
        }
    }

    private static int nextPort = 20000 + Random.Shared.Next(0, 9000);

    /// <summary>A port for a broker that a test starts next. It comes from below the range the system hands to
    /// listeners on port 0 (32768 and up), and never twice in a run, so a test running beside this one cannot
    /// take it between this check and the broker binding it.</summary>
    public static int FreePort()
    {
        while (true)
        {
            int port = Interlocked.Increment(ref nextPort);
            if (port >= 30000)
            {
                Interlocked.CompareExchange(ref nextPort, 20000, port);
                continue;
            }
            try
            {
                var l = new TcpListener(IPAddress.Loopback, port);
                l.Start();
                l.Stop();
                return port;
            }
            catch (SocketException)
            {
            }
        }
    }

    public static MessagingSettings Embedded(int port) => new("test", "", "player", MessagingSettings.Embedded, "local", port);

    public static MessagingSettings At(int port) => new("test", "", "player", "mqtt://127.0.0.1:" + port);
}
