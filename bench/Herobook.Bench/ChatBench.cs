using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Herobook.App;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using Herobook.Platform;
using Herobook.Ui;
using Microsoft.Extensions.Logging.Abstractions;
using MQTTnet;
using MQTTnet.Formatter;
using MQTTnet.Protocol;

/// <summary>Chat through a real broker: the time from the send button to the line in another member's log,
/// and lines per second to ten members, each beside bare MQTTnet publish/subscribe of the same payload.</summary>
internal static class ChatBench
{
    private const string Payload = "Brom Ironfist: Strength: Bonus: 14 + 4 = 18 Save: 14 + 6 = 20";

    public static int Run(int lines)
    {
        Console.WriteLine($"chat: {lines} lines, payload {Payload.Length} bytes");
        int port = FreePort();
        var broker = EmbeddedBroker.TryStartAsync(port, false, "", NullLogger.Instance).GetAwaiter().GetResult()!;
        Report("embedded broker", "mqtt://127.0.0.1:" + port, port, lines);
        broker.DisposeAsync().AsTask().GetAwaiter().GetResult();

        var mosquitto = new[] { "/usr/sbin/mosquitto", "/usr/bin/mosquitto" }.FirstOrDefault(File.Exists);
        if (mosquitto is null)
        {
            Console.WriteLine("mosquitto: not installed, skipped");
            return 0;
        }
        int mport = FreePort();
        var conf = Path.Combine(Path.GetTempPath(), $"herobook-bench-mosquitto-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, $"listener {mport} 127.0.0.1\nallow_anonymous true\npersistence false\nmax_queued_messages 0\n");
        using var p = Process.Start(new ProcessStartInfo(mosquitto, ["-c", conf]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        Thread.Sleep(300);
        try
        {
            Report("mosquitto", "mqtt://127.0.0.1:" + mport, mport, lines);
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }
        return 0;
    }

    /// <summary>Floods a room of a running app with lines from a bare client, to see the window cope.</summary>
    public static int Flood(int port, string room, int lines)
    {
        using var pub = Raw(port);
        var topic = Topics.For(Topics.Root("herobook"), room);
        long bytes = 0;
        for (int i = 0; i < lines; i++)
        {
            var text = $"Brom Ironfist: line {i} of the flood, long enough to wrap now and then when the window is narrow";
            bytes += System.Text.Encoding.UTF8.GetByteCount(text);
            pub.PublishAsync(new MqttApplicationMessageBuilder().WithTopic(topic).WithPayload(text)
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build()).GetAwaiter().GetResult();
        }
        Console.WriteLine($"flood: {lines} lines into {room}, {bytes} bytes of text");
        return 0;
    }

    private static void Report(string name, string url, int port, int lines)
    {
        var (app, bare, echoed) = Latencies(url, port, lines);
        Console.WriteLine($"{name}: send to other member's log  p50 {app.P50:0.000} ms  p99 {app.P99:0.000} ms");
        Console.WriteLine($"{name}: bare MQTTnet pub/sub          p50 {bare.P50:0.000} ms  p99 {bare.P99:0.000} ms  (ratio p99 {app.P99 / bare.P99:0.00}x)");
        Console.WriteLine($"{name}: bare, publisher subscribed    p50 {echoed.P50:0.000} ms  p99 {echoed.P99:0.000} ms  (its line comes back to it first, as the app's does)");
        double appRate = Throughput(url, lines);
        double bareRate = BareThroughput(port, lines);
        Console.WriteLine($"{name}: ten members, lines/s app {appRate:0}  bare {bareRate:0}  (ratio {bareRate / appRate:0.00}x)");
        Bench.Row($"chat line to another member's log, p50 ({name})", app.P50, "ms", bare.P50, "bare MQTTnet", "2x", app.P50 <= 2 * bare.P50);
        Bench.Row($"chat line to another member's log, p99 ({name})", app.P99, "ms", bare.P99, "bare MQTTnet", "2x", app.P99 <= 2 * bare.P99);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| chat lines per second to ten members ({name}) | {appRate:0} /s | {bareRate:0} /s (bare MQTTnet) | {bareRate / appRate:0.00}x slower | at most 2x slower | {Bench.Verdict(bareRate <= 2 * appRate)} |"));
    }

    /// <summary>One member's app. Like the window's frame loop it sleeps until its queue is posted to, then runs the
    /// queue and the timers that came due (the roll log's writes among them).</summary>
    private sealed record Player(GameManager Gm, MainThreadQueue Queue, MqttMessagingClient Client, Scheduler Scheduler, SemaphoreSlim Posted, string Dir)
    {
        public void Step()
        {
            Queue.Drain();
            Scheduler.RunDue();
        }
    }

    private static List<Player> Players(string url, int count)
    {
        var settings = new MessagingSettings("bench", "", "bench", url);
        var players = new List<Player>();
        for (int i = 0; i < count; i++)
        {
            var q = new MainThreadQueue();
            var posted = new SemaphoreSlim(0);
            q.Posted += () => posted.Release();
            var client = new MqttMessagingClient(settings, q, NullLogger.Instance);
            // A fresh folder for every row: each member really opens a new sheet, whose roll log takes the room's rolls.
            var dir = Path.Combine(Path.GetTempPath(), $"herobook-bench-chat-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            var scheduler = new Scheduler(TimeProvider.System);
            var gm = new GameManager(AppLayout.Build(), new DataFolder(dir), new SystemRandomSource(1), scheduler,
                _ => client, settings, NullLogger.Instance);
            gm.Start();
            gm.Annadir();
            gm.CanvasCrear.All<TextField>()[0].Text = "P" + i.ToString(CultureInfo.InvariantCulture);
            gm.CrearPersonaje();
            gm.AbrirChat();
            gm.CanvasCrearChat.All<TextField>()[0].Text = "bench";
            gm.CrearSalaChat();
            if (!gm.CanvasPersonaje.ActiveSelf)
            {
                throw new InvalidOperationException("the member's sheet did not open: " + gm.MessageText);
            }
            players.Add(new Player(gm, q, client, scheduler, posted, dir));
        }
        // The first member has seen every arrival, and each member its own: everyone is subscribed.
        Pump(players, () => players[0].Gm.ChatLog.Count > count && players.All(p => p.Gm.ChatLog.Count > 1));
        return players;
    }

    private static void Pump(List<Player> players, Func<bool> until)
    {
        var sw = Stopwatch.StartNew();
        while (!until())
        {
            foreach (var p in players)
            {
                p.Step();
            }
            if (sw.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("the room did not answer");
            }
        }
    }

    /// <summary>The app's line and the bare client's, measured in turns of a hundred lines each, so that both meet the
    /// same state of the machine and the broker (one after the other, the second often ran on a warmer or a colder
    /// broker than the first). A third turn is for reference only: the bare pair again, with the publisher subscribed
    /// to its own topic before the receiver, as the app's sender listens to its room and joined it first.</summary>
    private static ((double P50, double P99) App, (double P50, double P99) Bare, (double P50, double P99) Echoed) Latencies(string url, int port, int lines)
    {
        var players = Players(url, 2);
        var (from, to) = (players[0], players[1]);
        var field = from.Gm.CanvasChat.All<TextField>()[0];
        var got = new SemaphoreSlim(0);
        using var sub = Raw(port, _ =>
        {
            got.Release();
            return Task.CompletedTask;
        });
        using var pub = Raw(port);
        var echoGot = new SemaphoreSlim(0);
        using var echoPub = Raw(port, _ => Task.CompletedTask, EchoTopic);
        using var echoSub = Raw(port, _ =>
        {
            echoGot.Release();
            return Task.CompletedTask;
        }, EchoTopic);
        var app = new List<double>(lines);
        var bare = new List<double>(lines);
        var echoed = new List<double>(lines);
        const int Turn = 100;
        for (int done = -50; done < lines; done += Turn)
        {
            int n = done < 0 ? 50 : Math.Min(Turn, lines - done);
            for (int i = 0; i < n; i++)
            {
                long before = to.Gm.ChatLog.Dropped + to.Gm.ChatLog.Count;
                long sentBefore = from.Gm.ChatLog.Dropped + from.Gm.ChatLog.Count;
                long t0 = Stopwatch.GetTimestamp();
                field.Text = Payload;
                from.Gm.EnviarTexto();
                // The receiving member blocks until something is posted, as the bare subscriber blocks on its semaphore.
                while (to.Gm.ChatLog.Dropped + to.Gm.ChatLog.Count == before)
                {
                    to.Posted.Wait(TimeSpan.FromMilliseconds(50));
                    to.Step();
                }
                if (done >= 0)
                {
                    app.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                // The sender's own work (its acknowledgement, its line coming back) is awaited outside the timing, as
                // the bare publisher's acknowledgement is; otherwise it runs on into the next line's timing.
                while (from.Client.Unsent > 0 || from.Gm.ChatLog.Dropped + from.Gm.ChatLog.Count == sentBefore)
                {
                    from.Posted.Wait(TimeSpan.FromMilliseconds(50));
                    from.Step();
                }
                from.Step();
            }
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // As the app does, the line is sent and the delivery awaited; the broker's acknowledgement is not.
                var sent = pub.PublishAsync(Message());
                got.Wait();
                if (done >= 0)
                {
                    bare.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                sent.GetAwaiter().GetResult();
            }
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var sent = echoPub.PublishAsync(Message(EchoTopic));
                echoGot.Wait();
                if (done >= 0)
                {
                    echoed.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                sent.GetAwaiter().GetResult();
            }
        }
        Close(players);
        return (Percentiles(app), Percentiles(bare), Percentiles(echoed));
    }

    private static double Throughput(string url, int lines)
    {
        var players = Players(url, 11);
        var from = players[0];
        var field = from.Gm.CanvasChat.All<TextField>()[0];
        // The room log keeps its newest lines only; what was dropped was shown too.
        static long Seen(Player p) => p.Gm.ChatLog.Dropped + p.Gm.ChatLog.Count;
        var start = players.Select(Seen).ToArray();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < lines; i++)
        {
            field.Text = Payload;
            from.Gm.EnviarTexto();
        }
        Pump(players, () => players.Skip(1).Select((p, i) => Seen(p) - start[i + 1]).All(n => n >= lines));
        double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Close(players);
        return lines / s;
    }

    private static void Close(List<Player> players)
    {
        foreach (var p in players)
        {
            p.Gm.CerrarVentana();
            p.Client.Dispose();
            try
            {
                Directory.Delete(p.Dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private const string EchoTopic = "bare/echo";

    private static IMqttClient Raw(int port, Func<MqttApplicationMessageReceivedEventArgs, Task>? onMessage = null, string topic = "bare/room")
    {
        var c = new MqttClientFactory().CreateMqttClient();
        if (onMessage is not null)
        {
            c.ApplicationMessageReceivedAsync += onMessage;
        }
        c.ConnectAsync(new MqttClientOptionsBuilder().WithTcpServer("127.0.0.1", port).WithProtocolVersion(MqttProtocolVersion.V500).Build())
            .GetAwaiter().GetResult();
        if (onMessage is not null)
        {
            c.SubscribeAsync(new MqttClientSubscribeOptionsBuilder().WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce).Build())
                .GetAwaiter().GetResult();
        }
        return c;
    }

    private static MqttApplicationMessage Message(string topic = "bare/room") => new MqttApplicationMessageBuilder().WithTopic(topic)
        .WithPayload(Payload).WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build();

    private static double BareThroughput(int port, int lines)
    {
        int received = 0;
        var subs = Enumerable.Range(0, 10).Select(_ => Raw(port, _ =>
        {
            Interlocked.Increment(ref received);
            return Task.CompletedTask;
        })).ToList();
        using var pub = Raw(port);
        long t0 = Stopwatch.GetTimestamp();
        // Every line handed over at once, as the app's loop hands them to its client.
        var sent = new List<Task>(lines);
        for (int i = 0; i < lines; i++)
        {
            sent.Add(pub.PublishAsync(Message()));
        }
        while (Volatile.Read(ref received) < lines * 10)
        {
            Thread.Sleep(0);
        }
        Task.WaitAll(sent);
        double s = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        subs.ForEach(c => c.Dispose());
        return lines / s;
    }

    private static (double P50, double P99) Percentiles(List<double> ms)
    {
        ms.Sort();
        return (ms[ms.Count / 2], ms[(int)(ms.Count * 0.99)]);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
