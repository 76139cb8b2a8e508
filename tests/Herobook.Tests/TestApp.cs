using Herobook.App;
using Herobook.Chat;
using Herobook.Platform;
using Herobook.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Herobook.Tests;

/// <summary>Dice that give the queued values in order, then fail loudly.</summary>
public sealed class ScriptedDice : IRandomSource
{
    private readonly Queue<int> values = new();
    public List<(int Lower, int Upper)> Draws { get; } = [];

    public ScriptedDice(params int[] values) => Push(values);

    public void Push(params int[] more)
    {
        foreach (var v in more)
        {
            values.Enqueue(v);
        }
    }

    public int Remaining => values.Count;

    public int Draw(int lower, int upperExclusive)
    {
        Draws.Add((lower, upperExclusive));
        if (values.Count == 0)
        {
            throw new InvalidOperationException("No scripted die left.");
        }
        int v = values.Dequeue();
        Assert.InRange(v, lower, Math.Max(lower, upperExclusive - 1));
        return v;
    }
}

/// <summary>Keeps every log line so tests can read them.</summary>
public sealed class ListLogger : ILogger
{
    public List<string> Lines { get; } = [];
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add(formatter(state, exception));
}

/// <summary>A controller over a temp data folder, scripted dice and a fake clock.</summary>
public sealed class TestApp : IDisposable
{
    public string Dir { get; }
    public DataFolder Folder { get; }
    public ScriptedDice Dice { get; } = new();
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
    public Scheduler Scheduler { get; }
    public ListLogger Log { get; } = new();
    public GameManager Gm { get; }
    public Panel Root => Gm.Root;

    public MainThreadQueue Queue { get; } = new();

    private readonly bool ownsDir;

    public TestApp(string[]? listFile = null, bool start = true, IMessagingClient? messaging = null, Func<IDataFolder, IDataFolder>? wrapFolder = null,
        InMemoryMessagingHub? hub = null, string? dir = null, string sender = "")
    {
        // A given folder is another app's, as after a restart; that app removes it.
        ownsDir = dir is null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "herobook-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Dir);
        Folder = new DataFolder(Dir);
        if (listFile is not null)
        {
            File.WriteAllText(Path.Combine(Dir, GameManager.ListFile), string.Join("\n", listFile) + (listFile.Length > 0 ? "\n" : ""));
        }
        Scheduler = new Scheduler(Clock);
        var client = messaging ?? hub?.Connect(Queue, sender) ?? new NullMessagingClient();
        Gm = new GameManager(AppLayout.Build(), wrapFolder?.Invoke(Folder) ?? Folder, Dice, Scheduler, _ => client,
            new MessagingSettings("sub", "pub", "client", InstallationId: sender), Log);
        if (start)
        {
            Gm.Start();
        }
    }

    public T Get<T>(string name) where T : Widget => Root.Get<T>(name);

    /// <summary>Runs queued messaging events and completions, as the frame loop does between frames.</summary>
    public void Pump()
    {
        while (Queue.Drain() > 0)
        {
        }
    }
    public void Click(string name) => Get<Button>(name).Press();
    public void Type(string field, string text)
    {
        var f = Gm.CanvasPersonaje.Find<TextField>(field) ?? Get<TextField>(field);
        f.Text = text;
        f.SubmitEdit();
    }
    public string Text(string label) => Gm.CanvasPersonaje.Get<Label>(label).Text;
    public CheckBox Check(string name) => Root.Get<CheckBox>(name);

    /// <summary>Advances the fake clock and runs the timers that came due, as the frame loop does.</summary>
    public void Advance(TimeSpan by)
    {
        var end = Clock.GetUtcNow() + by;
        while (Scheduler.NextDue is { } due && due <= end)
        {
            Clock.SetUtcNow(due);
            Scheduler.RunDue();
        }
        Clock.SetUtcNow(end);
    }

    public void Dispose()
    {
        if (!ownsDir)
        {
            return;
        }
        try
        {
            System.IO.Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A data folder whose reads of some files fail, as a file without read permission or a failing disk does.</summary>
public sealed class UnreadableFiles(IDataFolder inner, params string[] names) : IDataFolder
{
    public string Root => inner.Root;
    public bool Exists(string fileName) => inner.Exists(fileName);
    public IReadOnlyList<string> ReadLines(string fileName) => Denied(fileName) ?? inner.ReadLines(fileName);
    public string ReadAllText(string fileName) => Denied(fileName) is null ? inner.ReadAllText(fileName) : "";
    public void WriteLines(string fileName, IEnumerable<string> lines) => inner.WriteLines(fileName, lines);
    public void WriteAllText(string fileName, string text) => inner.WriteAllText(fileName, text);
    public void Delete(string fileName) => inner.Delete(fileName);
    public void Move(string fileName, string newName) => inner.Move(fileName, newName);
    public string PathOf(string fileName) => inner.PathOf(fileName);

    private IReadOnlyList<string>? Denied(string fileName) =>
        names.Contains(fileName) ? throw new UnauthorizedAccessException($"Access to the path '{PathOf(fileName)}' is denied.") : null;
}

/// <summary>A data folder on a disk that can fill up: while Full, every write (of the named files, or of all) fails as
/// the system's does, and the file on disk stays as it was.</summary>
public sealed class FullDisk(IDataFolder inner, params string[] names) : IDataFolder
{
    public bool Full { get; set; } = true;
    public int RefusedWrites { get; private set; }

    public string Root => inner.Root;
    public bool Exists(string fileName) => inner.Exists(fileName);
    public IReadOnlyList<string> ReadLines(string fileName) => inner.ReadLines(fileName);
    public string ReadAllText(string fileName) => inner.ReadAllText(fileName);
    public void WriteLines(string fileName, IEnumerable<string> lines)
    {
        Refuse(fileName);
        inner.WriteLines(fileName, lines);
    }
    public void WriteAllText(string fileName, string text)
    {
        Refuse(fileName);
        inner.WriteAllText(fileName, text);
    }
    public void Delete(string fileName) => inner.Delete(fileName);
    public void Move(string fileName, string newName) => inner.Move(fileName, newName);
    public string PathOf(string fileName) => inner.PathOf(fileName);

    /// <summary>Writes of the named files (or of all) that reached the disk.</summary>
    public int Writes { get; private set; }

    private void Refuse(string fileName)
    {
        bool named = names.Length == 0 || names.Contains(fileName);
        if (named && !Full)
        {
            Writes++;
        }
        if (Full && named)
        {
            RefusedWrites++;
            throw new IOException($"No space left on device : '{PathOf(fileName)}'", 28);
        }
    }
}
