using Herobook.App;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using Herobook.Platform;
using Microsoft.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>The composed app: the controller over its tree and the pieces the frame loop drives.</summary>
internal sealed class AppSession
{
    private bool ended;

    public AppSession(IDataFolder folder, IRandomSource random, TimeProvider time, MessagingSettings messaging, ILogger log)
        : this(AppLayout.Build(), folder, random, time, messaging, log)
    {
    }

    public AppSession(AppRoot root, IDataFolder folder, IRandomSource random, TimeProvider time, MessagingSettings messaging, ILogger log)
    {
        Queue = new MainThreadQueue();
        Time = time;
        Scheduler = new Scheduler(time);
        Log = log;
        Gm = new GameManager(root, folder, random, Scheduler, s => new MqttMessagingClient(s, Queue, log), messaging, log);
        Gm.QuitRequested += () => ended = true;
    }

    public MainThreadQueue Queue { get; }
    public TimeProvider Time { get; }
    public Scheduler Scheduler { get; }
    public GameManager Gm { get; }
    public ILogger Log { get; }

    /// <summary>The app asked to end, or the window was closed.</summary>
    public bool Ended => ended;

    /// <summary>Lines still on their way to the broker, or a room joined whose connection is not up yet: a script that
    /// waits for things to settle waits for these too.</summary>
    public bool MessagesInFlight => Gm.Messaging is MqttMessagingClient c && (c.Unsent > 0 || (Gm.Chat.Length > 0 && !c.IsConnected));

    public void End() => ended = true;

    /// <summary>Says goodbye to the broker, so that a broker this app hosted passes to another window at once.</summary>
    public void CloseMessaging()
    {
        if (Gm.Messaging is IDisposable d)
        {
            d.Dispose();
        }
    }

    /// <summary>A second window on the same data folder: it shows why, writes nothing, and OK closes it.</summary>
    public void ShowFolderInUse(string message)
    {
        Gm.CanvasPrincipal.SetActive(false);
        Gm.MostrarMensaje(message);
        Gm.Root.Get<Ui.Button>("salirError").Click += _ => ended = true;
    }
}
